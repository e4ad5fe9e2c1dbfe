using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// One keyed file: its cache and the safe way it goes to and comes from storage. Shared by the save
/// store (one per save file) and the preference store (the preference file).
///
/// Write protocol: the new contents go to "&lt;file&gt;.tmp" and are flushed to the disk; only then does
/// the current good file become "&lt;file&gt;.bak" (a rename), and the temp file is renamed over the main
/// name. At every instant storage holds the previous state in one of the two names and the loader tries
/// the main file first, then the backup, so a crash at any point loads the last or the previous state.
/// </summary>
internal sealed class KeyedFile
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged-";
    public const string ReplacedSuffix = ".replaced-";

    private KeyedFile(string name, string mainPath, Dictionary<string, StoredValue> values)
    {
        Name = name;
        MainPath = mainPath;
        BackupPath = mainPath + BackupSuffix;
        TempPath = mainPath + TempSuffix;
        Values = values;
    }

    public string Name { get; }

    public string MainPath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    public Dictionary<string, StoredValue> Values { get; private set; }

    /// <summary>The cache holds changes storage has not got yet.</summary>
    public bool Dirty { get; set; }

    // Both change on the save writer's thread while a background write of this file is under way; the
    // game's thread reads them then, and changes them only once the writer has drained.
    private volatile bool _mainIsGood;
    private volatile bool _hasStoredState;

    /// <summary>The main file on storage is known to be a complete, good file (so it may become the backup).</summary>
    public bool MainIsGood { get => _mainIsGood; private set => _mainIsGood = value; }

    /// <summary>
    /// Storage holds a good copy of this file (it loaded from the main file or its backup, or has been
    /// written since). When it does not, the cache is all there is of the file, whatever its key count.
    /// </summary>
    public bool HasStoredState { get => _hasStoredState; private set => _hasStoredState = value; }

    /// <summary>Background writes of this file handed to the save writer whose outcome the game's thread has not taken yet.</summary>
    public int PendingWrites { get; set; }

    /// <summary>Loads the file, falling back to its backup; never throws. Problems are logged and added to <paramref name="problems"/>.</summary>
    public static KeyedFile Load(string name, string mainPath, IStorageFileSystem fs, StorageCodec codec, ILog log, List<LoadProblem> problems)
    {
        var file = new KeyedFile(name, mainPath, new Dictionary<string, StoredValue>(StringComparer.Ordinal));
        file.LoadFromStorage(fs, codec, log, problems);
        return file;
    }

    /// <summary>Drops the cache and loads the file from storage again.</summary>
    public void LoadFromStorage(IStorageFileSystem fs, StorageCodec codec, ILog log, List<LoadProblem> problems)
    {
        Dirty = false;
        MainIsGood = false;
        var main = codec.Inspect(fs, MainPath);
        if (main.State == FileState.Good)
        {
            Values = main.Values!;
            MainIsGood = true;
            HasStoredState = true;
            return;
        }

        var backup = codec.Inspect(fs, BackupPath);
        Values = backup.State == FileState.Good ? backup.Values! : new Dictionary<string, StoredValue>(StringComparer.Ordinal);

        // The next write puts a good main file back; the backup stays as it is until then.
        Dirty = backup.State == FileState.Good;
        HasStoredState = backup.State == FileState.Good;

        if (main.State == FileState.Missing)
        {
            if (backup.State == FileState.Good)
            {
                // A save was cut off between its two renames: the backup is the latest complete state.
                log.Info($"{MainPath} is missing but its backup is there (a save was interrupted); loaded {BackupPath}.");
            }
            else if (backup.State == FileState.Damaged)
            {
                var kept = KeepAside(fs, BackupPath, DamagedSuffix, log);
                problems.Add(new LoadProblem(Name, BackupPath, backup.Reason, LoadRecovery.StartedEmpty, kept));
                log.Error($"{BackupPath} is damaged ({backup.Reason}) and there is no {MainPath}; {Name} starts empty{KeptNote(kept)}.");
            }

            return;
        }

        var keptMain = KeepAside(fs, MainPath, DamagedSuffix, log);
        if (backup.State == FileState.Good)
        {
            problems.Add(new LoadProblem(Name, MainPath, main.Reason, LoadRecovery.UsedBackup, keptMain));
            log.Warning($"{MainPath} is damaged ({main.Reason}); loaded its backup {BackupPath}{KeptNote(keptMain)}.");
            return;
        }

        problems.Add(new LoadProblem(Name, MainPath, main.Reason, LoadRecovery.StartedEmpty, keptMain));
        if (backup.State == FileState.Damaged)
        {
            var keptBackup = KeepAside(fs, BackupPath, DamagedSuffix, log);
            problems.Add(new LoadProblem(Name, BackupPath, backup.Reason, LoadRecovery.StartedEmpty, keptBackup));
            log.Error($"{MainPath} is damaged ({main.Reason}) and so is its backup ({backup.Reason}); {Name} starts empty{KeptNote(keptMain)}{KeptNote(keptBackup)}.");
        }
        else
        {
            log.Error($"{MainPath} is damaged ({main.Reason}) and has no backup; {Name} starts empty{KeptNote(keptMain)}.");
        }
    }

    /// <summary>Puts the cache on storage by the write protocol above. Throws <see cref="SaveFailedException"/>; storage is then as before.</summary>
    public void Write(IStorageFileSystem fs, StorageCodec codec, string directory)
    {
        Commit(fs, Encoded(codec).Span, directory);
        Dirty = false;
    }

    /// <summary>
    /// The cache as the bytes of a whole file, copied out into <paramref name="buffer"/> (replaced by a larger
    /// one only when the file has outgrown it) so a background write can put them on storage while the cache
    /// goes on changing; the cache then counts as handed over (not dirty). Returns how many of the buffer's
    /// bytes are the file. Throws <see cref="SaveFailedException"/> for a file too large to save, leaving it dirty.
    /// </summary>
    public int Capture(StorageCodec codec, ref byte[] buffer)
    {
        var bytes = Encoded(codec).Span;
        if (buffer.Length < bytes.Length)
        {
            // Room to grow: a file that gains a digit or a key on its next save still fits.
            buffer = new byte[Math.Max(bytes.Length + (bytes.Length / 2), buffer.Length * 2)];
        }

        bytes.CopyTo(buffer);
        Dirty = false;
        return bytes.Length;
    }

    private ReadOnlyMemory<byte> Encoded(StorageCodec codec)
    {
        var bytes = codec.Encode(Values);
        if (bytes.Length > StorageCodec.MaxFileBytes)
        {
            throw new SaveFailedException(MainPath, $"the file would be {bytes.Length} bytes, more than a save may be", null);
        }

        return bytes;
    }

    /// <summary>
    /// The storage half of <see cref="Write"/>: puts these bytes on storage by the write protocol above.
    /// Runs on the save writer's thread for a background write. Throws <see cref="SaveFailedException"/>;
    /// storage is then as before.
    /// </summary>
    public void Commit(IStorageFileSystem fs, ReadOnlySpan<byte> bytes, string directory)
    {
        CreateDirectory(fs, directory, MainPath);
        WriteTemp(fs, TempPath, bytes, MainPath);

        bool rotated = false;
        try
        {
            if (MainIsGood && fs.FileExists(MainPath))
            {
                fs.Move(MainPath, BackupPath, overwrite: true);
                rotated = true;
            }

            fs.Move(TempPath, MainPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (rotated)
            {
                // Put the previous file back under its own name rather than leave only the backup.
                TryMove(fs, BackupPath, MainPath);
            }

            TryDelete(fs, TempPath);
            throw new SaveFailedException(MainPath, e.Message, e);
        }

        MainIsGood = true;
        HasStoredState = true;
    }

    /// <summary>
    /// The main file on storage turned out damaged after it loaded (a record in it does not fit): it is
    /// moved aside, once, so it is neither read again nor rotated over the backup. The kept path, or null.
    /// </summary>
    public string? SetAsideDamaged(IStorageFileSystem fs, ILog log)
    {
        if (!MainIsGood)
        {
            return null;
        }

        MainIsGood = false;
        HasStoredState = fs.FileExists(BackupPath);
        return fs.FileExists(MainPath) ? KeepAside(fs, MainPath, DamagedSuffix, log) : null;
    }

    /// <summary>The value the backup on storage holds under <paramref name="key"/>, if the backup is good and has it.</summary>
    public StoredValue? BackupValue(IStorageFileSystem fs, StorageCodec codec, string key)
    {
        var backup = codec.Inspect(fs, BackupPath);
        return backup.State == FileState.Good && backup.Values!.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Copies the good main file to the backup name. False when there is no good main file to copy.</summary>
    public bool CopyToBackup(IStorageFileSystem fs, StorageCodec codec)
    {
        var main = codec.Inspect(fs, MainPath);
        if (main.State != FileState.Good)
        {
            return false;
        }

        var bytes = codec.Encode(main.Values!);
        WriteTemp(fs, BackupPath + TempSuffix, bytes.Span, BackupPath);
        try
        {
            fs.Move(BackupPath + TempSuffix, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(fs, BackupPath + TempSuffix);
            throw new SaveFailedException(BackupPath, e.Message, e);
        }

        return true;
    }

    /// <summary>
    /// Puts the backup back as the main file on storage and loads it into the cache. The main file it
    /// replaces is kept aside ("&lt;file&gt;.replaced-N"), never deleted. Returns the reason it could not, or null.
    /// </summary>
    public string? RestoreBackup(IStorageFileSystem fs, StorageCodec codec, ILog log)
    {
        var (reason, _) = RestoreBackupOnStorage(fs, codec, MainPath, log);
        if (reason is not null)
        {
            return reason;
        }

        var main = codec.Inspect(fs, MainPath);
        Values = main.Values ?? new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        MainIsGood = main.State == FileState.Good;
        HasStoredState = MainIsGood;
        Dirty = false;
        return null;
    }

    /// <summary>The storage half of <see cref="RestoreBackup"/>, also used by the maintenance command. Returns (reason or null, where the replaced main file went).</summary>
    public static (string? Reason, string? KeptAs) RestoreBackupOnStorage(IStorageFileSystem fs, StorageCodec codec, string mainPath, ILog log)
    {
        var backupPath = mainPath + BackupSuffix;
        var backup = codec.Inspect(fs, backupPath);
        if (backup.State == FileState.Missing)
        {
            return ($"there is no backup {backupPath}", null);
        }

        if (backup.State == FileState.Damaged)
        {
            return ($"the backup {backupPath} is damaged ({backup.Reason})", null);
        }

        var bytes = codec.Encode(backup.Values!);
        var temp = mainPath + TempSuffix;
        WriteTemp(fs, temp, bytes.Span, mainPath);
        string? kept = null;
        try
        {
            if (fs.FileExists(mainPath))
            {
                kept = NextFreeName(fs, mainPath, ReplacedSuffix);
                fs.Move(mainPath, kept, overwrite: false);
            }

            fs.Move(temp, mainPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (kept is not null && !fs.FileExists(mainPath))
            {
                TryMove(fs, kept, mainPath);
            }

            TryDelete(fs, temp);
            throw new SaveFailedException(mainPath, e.Message, e);
        }

        log.Info(kept is null ? $"restored {mainPath} from its backup." : $"restored {mainPath} from its backup; the file it replaced is kept as {kept}.");
        return (null, kept);
    }

    /// <summary>Removes the file and its backup from storage and empties the cache. Damaged copies kept aside stay.</summary>
    public void DeleteFromStorage(IStorageFileSystem fs)
    {
        try
        {
            if (fs.FileExists(MainPath))
            {
                fs.Delete(MainPath);
            }

            if (fs.FileExists(BackupPath))
            {
                fs.Delete(BackupPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFailedException(MainPath, e.Message, e);
        }

        Values.Clear();
        MainIsGood = false;
        HasStoredState = false;
        Dirty = false;
    }

    /// <summary>Renames a damaged file to "&lt;path&gt;&lt;suffix&gt;N" so it is neither loaded nor lost. Null if that failed.</summary>
    public static string? KeepAside(IStorageFileSystem fs, string path, string suffix, ILog log)
    {
        try
        {
            var target = NextFreeName(fs, path, suffix);
            fs.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not move the damaged file {path} aside: {e.Message}");
            return null;
        }
    }

    private static string NextFreeName(IStorageFileSystem fs, string path, string suffix)
    {
        for (int n = 1; ; n++)
        {
            var candidate = path + suffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!fs.FileExists(candidate))
            {
                return candidate;
            }
        }
    }

    private static void CreateDirectory(IStorageFileSystem fs, string directory, string forPath)
    {
        try
        {
            fs.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFailedException(forPath, e.Message, e);
        }
    }

    private static void WriteTemp(IStorageFileSystem fs, string temp, ReadOnlySpan<byte> bytes, string forPath)
    {
        try
        {
            fs.WriteDurably(temp, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(fs, temp);
            throw new SaveFailedException(forPath, e.Message, e);
        }
    }

    private static void TryDelete(IStorageFileSystem fs, string path)
    {
        try
        {
            if (fs.FileExists(path))
            {
                fs.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover temp file; the next write truncates it.
        }
    }

    private static void TryMove(IStorageFileSystem fs, string from, string to)
    {
        try
        {
            fs.Move(from, to, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file stays under the backup name, which the loader reads when the main name is missing.
        }
    }

    private static string KeptNote(string? kept) => kept is null ? "" : $"; kept the damaged copy as {kept}";
}
