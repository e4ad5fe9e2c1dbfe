using System.Globalization;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// The logic of `pottlewick saves list|check|restore` over one data directory: what files exist, whether
/// each loads (directly or from its backup), and putting a backup back on request. List and check only
/// read; restore keeps the file it replaces aside. Exit codes: 0 fine, 1 a problem the command reports
/// (an unrecoverable file, no usable backup, a failed write), 2 a bad file name.
/// The preference file is named "preferences" here, beside the save files' base names.
/// </summary>
public sealed class SaveMaintenance
{
    public const string PreferencesName = "preferences";

    private readonly IStorageFileSystem _fs;
    private readonly StorageCodec _saveCodec = new(SaveStore.Format, allowSaveOnlyKinds: true);
    private readonly StorageCodec _preferenceCodec = new(PreferenceStore.Format, allowSaveOnlyKinds: false);

    public SaveMaintenance(string dataDirectory, IStorageFileSystem? fileSystem = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        SavesDirectory = Path.Combine(DataDirectory, SaveStore.SavesFolder);
        _fs = fileSystem ?? PhysicalFileSystem.Instance;
    }

    public string DataDirectory { get; }

    public string SavesDirectory { get; }

    /// <summary>One line per file: name, size, key count (or "damaged"), whether a backup exists; then copies kept aside.</summary>
    public int List(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine($"data directory: {DataDirectory}");
        var (names, aside) = Survey();
        if (names.Count == 0)
        {
            output.WriteLine("no save files");
        }

        foreach (var name in names)
        {
            var (main, codec) = PathAndCodec(name);
            var inspected = codec.Inspect(_fs, main);
            var backup = _fs.FileExists(main + KeyedFile.BackupSuffix) ? "backup" : "no backup";
            var what = inspected.State switch
            {
                FileState.Good => $"{inspected.Values!.Count} keys, {inspected.Length} bytes",
                FileState.Missing => "missing",
                _ => "damaged",
            };
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-24} {what}, {backup}"));
        }

        foreach (var file in aside)
        {
            output.WriteLine($"kept aside: {file}");
        }

        return 0;
    }

    /// <summary>
    /// Loads every file and its backup without changing anything. Returns 1 if any file cannot be recovered,
    /// holds a record field that cannot be what was written (null or a number out of range where its backup
    /// holds a value, a value of another kind than the backup's), or is one of <paramref name="expected"/>
    /// (files the game has written before) and is gone with its backup.
    /// </summary>
    public int Check(TextWriter output, IEnumerable<string>? expected = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var (names, aside) = Survey();
        int unrecoverable = 0;
        foreach (var name in expected ?? [])
        {
            if (!names.Contains(name))
            {
                unrecoverable++;
                string path = PathAndCodec(name).Path;
                output.WriteLine(Directory.Exists(path)
                    ? $"LOST            {name}: {path} is a folder, not a save file, and there is no backup; move or rename the folder"
                    : $"LOST            {name}: {path} and its backup are both gone, though the game wrote them before");
            }
        }

        foreach (var name in names)
        {
            var (main, codec) = PathAndCodec(name);
            var m = codec.Inspect(_fs, main);
            var b = codec.Inspect(_fs, main + KeyedFile.BackupSuffix);
            if (m.State == FileState.Good && RecordCheck.Problems(m.Values!, b.State == FileState.Good ? b.Values : null) is { Count: > 0 } damage)
            {
                unrecoverable++;
                output.WriteLine($"DAMAGED         {name}: {main}: {string.Join("; ", damage)} ({(b.State == FileState.Good ? "the game loads those records from the backup" : "no backup; the game keeps the readable fields")})");
            }
            else if (m.State == FileState.Good)
            {
                var backupNote = b.State switch
                {
                    FileState.Good => "backup ok",
                    FileState.Missing => "no backup",
                    _ => $"backup damaged: {b.Reason}",
                };
                output.WriteLine($"ok              {name}: {m.Values!.Count} keys ({backupNote})");
            }
            else if (b.State == FileState.Good)
            {
                var mainNote = m.State == FileState.Missing ? "file missing" : $"file damaged: {m.Reason}";
                output.WriteLine($"recoverable     {name}: {mainNote}; its backup loads ({b.Values!.Count} keys)");
            }
            else
            {
                unrecoverable++;
                var mainNote = m.State == FileState.Missing ? "file missing" : $"file damaged: {m.Reason}";
                var backupNote = b.State == FileState.Missing ? "no backup" : $"backup damaged: {b.Reason}";
                output.WriteLine($"UNRECOVERABLE   {name}: {mainNote}; {backupNote}");
            }
        }

        foreach (var file in aside)
        {
            output.WriteLine($"note            {file} was kept aside when it failed to load");
        }

        output.WriteLine(unrecoverable == 0
            ? $"{names.Count} files checked, all load"
            : $"{names.Count} files checked, {unrecoverable} damaged or lost");
        return unrecoverable == 0 ? 0 : 1;
    }

    /// <summary>
    /// Puts the backup of <paramref name="fileName"/> (a save file's base name, or "preferences") back as the
    /// file; the file it replaces is kept as "…replaced-N".
    /// </summary>
    public int Restore(string fileName, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        try
        {
            StorageNames.CheckFileName(fileName);
        }
        catch (InvalidStorageNameException e)
        {
            output.WriteLine(e.Message);
            return 2;
        }

        var (main, codec) = PathAndCodec(fileName);
        try
        {
            var (reason, kept) = KeyedFile.RestoreBackupOnStorage(_fs, codec, main, NullLog.Instance);
            if (reason is not null)
            {
                output.WriteLine($"cannot restore {fileName}: {reason}");
                return 1;
            }

            output.WriteLine(kept is null
                ? $"restored {main} from its backup"
                : $"restored {main} from its backup; the file it replaced is kept as {kept}");
            return 0;
        }
        catch (SaveFailedException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>A whole-number preference as stored (the file, else its backup), read without changing anything; 0 when absent.</summary>
    public int PreferenceInt(string key)
    {
        var (main, codec) = PathAndCodec(PreferencesName);
        foreach (var path in (ReadOnlySpan<string>)[main, main + KeyedFile.BackupSuffix])
        {
            var inspected = codec.Inspect(_fs, path);
            if (inspected.State == FileState.Good)
            {
                return inspected.Values!.TryGetValue(key, out var v) && v.Kind == StoredValueKind.Int ? v.Number : 0;
            }
        }

        return 0;
    }

    private (string Path, StorageCodec Codec) PathAndCodec(string name) =>
        name == PreferencesName
            ? (Path.Combine(DataDirectory, PreferenceStore.FileName), _preferenceCodec)
            : (StorageNames.Inside(SavesDirectory, name + SaveStore.Extension), _saveCodec);

    /// <summary>Base names with a main file or a backup ("preferences" first), and the names of copies kept aside.</summary>
    private (List<string> Names, List<string> Aside) Survey()
    {
        var names = new List<string>();
        var aside = new List<string>();
        foreach (var file in _fs.ListFiles(DataDirectory))
        {
            if (file is PreferenceStore.FileName or PreferenceStore.FileName + KeyedFile.BackupSuffix)
            {
                if (!names.Contains(PreferencesName))
                {
                    names.Add(PreferencesName);
                }
            }
            else if (file.StartsWith(PreferenceStore.FileName, StringComparison.Ordinal) && IsAside(file))
            {
                aside.Add(file);
            }
        }

        var saves = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in _fs.ListFiles(SavesDirectory))
        {
            if (IsAside(file))
            {
                aside.Add(Path.Combine(SaveStore.SavesFolder, file));
                continue;
            }

            var main = file.EndsWith(KeyedFile.BackupSuffix, StringComparison.Ordinal) ? file[..^KeyedFile.BackupSuffix.Length] : file;
            if (main.EndsWith(SaveStore.Extension, StringComparison.Ordinal))
            {
                saves.Add(main[..^SaveStore.Extension.Length]);
            }
        }

        names.AddRange(saves);
        return (names, aside);
    }

    private static bool IsAside(string file) =>
        file.Contains(KeyedFile.DamagedSuffix, StringComparison.Ordinal) || file.Contains(KeyedFile.ReplacedSuffix, StringComparison.Ordinal);
}
