using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// Keyed records in named save files under "&lt;data-dir&gt;/saves/" ("Store1", "Mat1", "Player", …; the store
/// adds <see cref="Extension"/>). Each file is read into a cache on first use; sets and deletes change only
/// the cache, and <see cref="Write"/>/<see cref="WriteAll"/> put files on storage, atomically and keeping the
/// previous good file as "&lt;name&gt;.json.bak".
///
/// Bad data never throws out of the store: a damaged file is reported (<see cref="LoadProblems"/> and the
/// log) and its backup is used, or the file starts empty. What does throw: <see cref="SaveFailedException"/>
/// from writes (the game shows "Save Failed"; the changes stay in the cache for the next write), and
/// <see cref="InvalidStorageNameException"/> for a file name or key that cannot be used.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The record writer writes into a buffer the store owns; it holds nothing to release.")]
public sealed class SaveStore
{
    public const string Extension = ".json";

    /// <summary>The sub-folder of the data directory that holds the save files.</summary>
    public const string SavesFolder = "saves";

    internal const string Format = "pottlewick-save";

    // Records are plain classes with public fields, written as they are named in code.
    private static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly Dictionary<string, KeyedFile> _files = new(StringComparer.Ordinal);
    private readonly List<LoadProblem> _problems = [];
    private readonly IStorageFileSystem _fs;
    private readonly ILog _log;
    private readonly StorageCodec _codec = new(Format, allowSaveOnlyKinds: true);
    private readonly ArrayBufferWriter<byte> _recordBuffer = new(1024);
    private readonly Dictionary<(string File, string Key), byte[]> _lastRecords = [];
    private readonly ConcurrentQueue<SaveWriter.Job> _done = new();
    private readonly Stack<SaveWriter.Job> _spareJobs = new();
    private readonly List<WrittenFile> _writtenDirectly = [];
    private readonly List<string> _digestNames = [];
    private readonly List<string> _digestKeys = [];
    private Utf8JsonWriter? _recordWriter;
    private SaveWriter? _writer;

    public SaveStore(string dataDirectory, ILog log, IStorageFileSystem? fileSystem = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        SavesDirectory = Path.Combine(DataDirectory, SavesFolder);
        _log = log;
        _fs = fileSystem ?? PhysicalFileSystem.Instance;
    }

    public string DataDirectory { get; }

    public string SavesDirectory { get; }

    /// <summary>Files put on storage so far.</summary>
    public int WritesDone { get; private set; }

    /// <summary>Writes that failed so far (each raised a <see cref="SaveFailedException"/>).</summary>
    public int WritesFailed { get; private set; }

    /// <summary>Records stored in the cache so far: every save of a component, whether or not its file is written then.</summary>
    public int RecordsStored { get; private set; }

    /// <summary>Every file this store could not load as it was, in the order met.</summary>
    public IReadOnlyList<LoadProblem> LoadProblems => _problems;

    /// <summary>The path the file with this base name has on storage.</summary>
    public string PathOf(string file)
    {
        StorageNames.CheckFileName(file);
        return StorageNames.Inside(SavesDirectory, file + Extension);
    }

    public bool HasKey(string file, string key)
    {
        StorageNames.CheckKey(key);
        return Get(file).Values.ContainsKey(key);
    }

    /// <summary>Number of keys in the cached file.</summary>
    public int KeyCount(string file) => Get(file).Values.Count;

    /// <summary>
    /// True when storage holds a good copy of the file: it loaded from its main file or backup, or was
    /// written since. False when both were missing or damaged, so the cache is the only state there is.
    /// </summary>
    public bool HasStoredState(string file) => Get(file).HasStoredState;

    /// <summary>True when the file has changes that are not on storage yet.</summary>
    public bool IsDirty(string file)
    {
        var f = Get(file);
        return f.Dirty || f.PendingWrites > 0;
    }

    public int GetInt(string file, string key, int defaultValue = 0) =>
        TryRead(file, key, StoredValueKind.Int, out var v) ? v.Number : defaultValue;

    public float GetFloat(string file, string key, float defaultValue = 0f) =>
        TryRead(file, key, StoredValueKind.Float, out var v) ? v.Real : defaultValue;

    public bool GetBool(string file, string key, bool defaultValue = false) =>
        TryRead(file, key, StoredValueKind.Bool, out var v) ? v.Number != 0 : defaultValue;

    public string GetString(string file, string key, string defaultValue = "") =>
        TryRead(file, key, StoredValueKind.String, out var v) ? v.Text! : defaultValue;

    /// <summary>A copy of the stored list; an empty list when the key is missing or holds another type.</summary>
    public int[] GetIntList(string file, string key) =>
        TryRead(file, key, StoredValueKind.IntList, out var v) ? (int[])v.List!.Clone() : [];

    /// <summary>Replaces <paramref name="destination"/>'s contents with the stored list; false (and left empty) when missing.</summary>
    public bool GetIntList(string file, string key, List<int> destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.Clear();
        if (!TryRead(file, key, StoredValueKind.IntList, out var v))
        {
            return false;
        }

        destination.AddRange(v.List!);
        return true;
    }

    public void SetInt(string file, string key, int value) => Put(file, key, StoredValue.OfInt(value));

    public void SetFloat(string file, string key, float value) => Put(file, key, StoredValue.OfFloat(value));

    public void SetBool(string file, string key, bool value) => Put(file, key, StoredValue.OfBool(value));

    public void SetString(string file, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(file, key, StoredValue.OfString(TextSafety.Clean(value, file, key, _log)));
    }

    public void SetIntList(string file, string key, IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = new int[values.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = values[i];
        }

        Put(file, key, StoredValue.OfIntList(copy));
    }

    /// <summary>
    /// Stores <paramref name="record"/> — a component's fixed set of fields — under one key, as a JSON object
    /// of its public fields and properties. Throws <see cref="ArgumentException"/> for a value that is not
    /// such an object (a number, a list, null): that is a programming error, not bad data.
    /// </summary>
    public void SetRecord<T>(string file, string key, T record)
    {
        ArgumentNullException.ThrowIfNull(record);
        JsonSerializer.Serialize(StartRecord(), record, RecordOptions);
        PutRecord(file, key, typeof(T).Name);
    }

    /// <summary>
    /// Stores a component's saved fields as one record under one key. This is the path every saving
    /// component takes; it allocates nothing while the record keeps its length.
    /// </summary>
    public void SetRecord(string file, string key, SavedFields record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var writer = StartRecord();
        writer.WriteStartObject();
        record.WriteFields(writer);
        writer.WriteEndObject();
        PutRecord(file, key, record.GetType().Name);
    }

    /// <summary>
    /// Reads the record under <paramref name="key"/> into <paramref name="into"/>'s owners. False when the
    /// key is missing or holds another type. A record with a field that does not fit is damage, as for
    /// <see cref="TryGetRecord{T}"/>: the file is kept aside, the backup's copy of the record is used when it
    /// reads cleanly, else the record's readable fields load and the others keep the owners' values.
    /// </summary>
    public bool TryGetRecord(string file, string key, SavedFields into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!TryGetRecordText(file, key, out var utf8))
        {
            return false;
        }

        var problems = new List<string>();
        if (into.Fits(utf8.Span, problems))
        {
            return into.Read(utf8.Span, problems);
        }

        string reason = $"record \"{key}\" {string.Join("; ", problems)}";
        if (SetAsideAndTakeBackup(file, key, reason, backup => into.Fits(backup, []) && into.Read(backup, []), out var kept))
        {
            return true;
        }

        problems.Clear();
        bool read = into.Read(utf8.Span, problems);
        if (read)
        {
            SetRecord(file, key, into);
        }

        return NoteReadableFields(file, key, reason, kept, read, "");
    }

    /// <summary>The record under <paramref name="key"/> as its compact UTF-8 JSON object; false when the key is missing or holds another type.</summary>
    public bool TryGetRecordText(string file, string key, out ReadOnlyMemory<byte> utf8)
    {
        utf8 = default;
        if (!TryRead(file, key, StoredValueKind.Record, out var v))
        {
            return false;
        }

        utf8 = v.Utf8!;
        return true;
    }

    private Utf8JsonWriter StartRecord()
    {
        // Components save their records on every save event, mostly unchanged: written into one reused
        // buffer and compared with the last record written under the key, an unchanged record costs no
        // garbage; only a changed one is turned into its canonical text.
        _recordBuffer.ResetWrittenCount();
        if (_recordWriter is null)
        {
            _recordWriter = new Utf8JsonWriter(_recordBuffer, StorageCodec.CompactOptions);
        }
        else
        {
            _recordWriter.Reset(_recordBuffer);
        }

        return _recordWriter;
    }

    private void PutRecord(string file, string key, string typeName)
    {
        _recordWriter!.Flush();
        var raw = _recordBuffer.WrittenSpan;
        if (raw.Length < 2 || raw[0] != (byte)'{')
        {
            throw new ArgumentException($"a {typeName} is not stored as a record of named fields", nameof(typeName));
        }

        RecordsStored++;

        // Written compactly in property order with the files' escaping, the serializer's text already is
        // the canonical text. The array kept for the key is reused while the record keeps its length (a
        // count going from 12 to 13), so a changing record costs nothing either, most of the time.
        if (_lastRecords.TryGetValue((file, key), out var last))
        {
            if (!raw.SequenceEqual(last) && raw.Length == last.Length)
            {
                raw.CopyTo(last);
            }

            if (raw.Length == last.Length)
            {
                Put(file, key, StoredValue.OfRecord(last));
                return;
            }
        }

        var owned = raw.ToArray();
        _lastRecords[(file, key)] = owned;
        Put(file, key, StoredValue.OfRecord(owned));
    }

    /// <summary>
    /// Reads the record under <paramref name="key"/>. False when the key is missing or holds another type
    /// (logged). Fields the record lacks keep <typeparamref name="T"/>'s defaults and fields it has that
    /// <typeparamref name="T"/> lacks are ignored, so records written by older or newer builds still load.
    ///
    /// A record with a field of the wrong type (a text where a number belongs, 2.5 for a whole number,
    /// 1e400, null) means the file is damaged: the file on storage is set aside as "…damaged-N" and reported
    /// in <see cref="LoadProblems"/>, and the record comes from the backup when the backup's fits, else from
    /// the readable fields of the damaged one. The next write puts a good file back and leaves the backup as
    /// it was. Never throws for bad data.
    /// </summary>
    public bool TryGetRecord<T>(string file, string key, [MaybeNullWhen(false)] out T record)
    {
        record = default;
        if (!TryRead(file, key, StoredValueKind.Record, out var v))
        {
            return false;
        }

        var problem = RecordRepair.TryRead(v.Utf8!, RecordOptions, out record);
        if (problem is null)
        {
            return record is not null;
        }

        string reason = $"record \"{key}\" {problem}";
        T? fromBackup = default;
        if (SetAsideAndTakeBackup(file, key, reason, backup => RecordRepair.TryRead(backup, RecordOptions, out fromBackup) is null, out var kept))
        {
            record = fromBackup!;
            return true;
        }

        var dropped = new List<string>();
        record = RecordRepair.KeepReadableFields<T>(v.Utf8!, RecordOptions, dropped);
        if (record is not null)
        {
            SetRecord(file, key, record);
        }

        return NoteReadableFields(file, key, reason, kept, record is not null, $", {string.Join(", ", dropped)} start from the default");
    }

    /// <summary>
    /// A record of <paramref name="file"/> that does not fit is damage: the file on storage is kept aside, and the
    /// backup's copy of the record is taken when <paramref name="take"/> accepts it. True when it did (the record
    /// is then the backup's, reported as used from the backup).
    /// </summary>
    private bool SetAsideAndTakeBackup(string file, string key, string reason, Func<byte[], bool> take, out string? kept)
    {
        FinishWrites();
        var f = Get(file);
        kept = f.SetAsideDamaged(_fs, _log);
        f.Dirty = true;
        if (f.BackupValue(_fs, _codec, key) is not { Kind: StoredValueKind.Record } b || !take(b.Utf8!))
        {
            return false;
        }

        f.Values[key] = b;
        _problems.Add(new LoadProblem(file, f.MainPath, reason, LoadRecovery.UsedBackup, kept));
        _log.Warning($"{f.MainPath}: {reason}; loaded the record from its backup{KeptNote(kept)}.");
        return true;
    }

    /// <summary>No backup had the record: what was readable of it stays (rewritten by the caller), or it starts from the default.</summary>
    private bool NoteReadableFields(string file, string key, string reason, string? kept, bool anyRead, string droppedNote)
    {
        var f = Get(file);
        _problems.Add(new LoadProblem(file, f.MainPath, reason, anyRead ? LoadRecovery.KeptReadableFields : LoadRecovery.StartedEmpty, kept));
        if (!anyRead)
        {
            f.Values.Remove(key);
            _log.Warning($"{f.MainPath}: {reason} and no backup has it; it starts from the default{KeptNote(kept)}.");
            return false;
        }

        _log.Warning($"{f.MainPath}: {reason} and no backup has it; kept every other field{droppedNote}{KeptNote(kept)}.");
        return true;
    }

    private static string KeptNote(string? kept) => kept is null ? "" : $"; the damaged file is kept as {kept}";

    /// <summary>Removes a key from the cached file. False if it was not there.</summary>
    public bool DeleteKey(string file, string key)
    {
        StorageNames.CheckKey(key);
        var f = Get(file);
        if (!f.Values.Remove(key))
        {
            return false;
        }

        f.Dirty = true;
        return true;
    }

    /// <summary>Deletes the file and its backup from storage and empties its cache. Throws <see cref="SaveFailedException"/>.</summary>
    public void DeleteFile(string file)
    {
        FinishWrites();
        Get(file).DeleteFromStorage(_fs);
    }

    /// <summary>
    /// True when writes go through a <see cref="SaveWriter"/>: <see cref="Write"/> then only hands the file's
    /// bytes over, and <see cref="CompleteWrites"/> tells how they went.
    /// </summary>
    public bool WritesInBackground => _writer is not null;

    /// <summary>
    /// From now on hands writes to <paramref name="writer"/> (null: writes go to storage directly again).
    /// Writes already handed to a previous writer are finished first.
    /// </summary>
    public void WriteThrough(SaveWriter? writer)
    {
        FinishWrites();
        _writer = writer;
    }

    /// <summary>
    /// Puts one file on storage if it has unsaved changes. Throws <see cref="SaveFailedException"/>. In the
    /// background the file's bytes are handed to the writer instead: it is written after every write handed
    /// over before it, and <see cref="CompleteWrites"/> later reports it. A file written with a
    /// <paramref name="tag"/> is reported to <see cref="CompleteWrites"/> once it is on storage, in both modes.
    /// False when the file had no unsaved changes, so nothing was written or handed over.
    /// </summary>
    public bool Write(string file, string? tag = null)
    {
        var f = Get(file);
        if (!f.Dirty)
        {
            return false;
        }

        Counted(f, tag);
        return true;
    }

    /// <summary>
    /// Puts every cached file with unsaved changes on storage. Every file is tried even if one fails; the
    /// first failure is then thrown (the others are logged).
    /// </summary>
    public void WriteAll()
    {
        SaveFailedException? first = null;
        foreach (var f in _files.Values)
        {
            if (!f.Dirty)
            {
                continue;
            }

            try
            {
                Counted(f, null);
            }
            catch (SaveFailedException e)
            {
                if (first is null)
                {
                    first = e;
                }
                else
                {
                    _log.Error(e.Message);
                }
            }
        }

        if (first is not null)
        {
            throw first;
        }
    }

    /// <summary>
    /// Takes how the writes finished so far ended, on the game's thread: the tagged files now on storage are
    /// added to <paramref name="written"/> in the order they were written; a file whose background write
    /// failed or was skipped is dirty again, so the next save writes it. Throws the first failure (the
    /// others are logged) after taking everything.
    /// </summary>
    public void CompleteWrites(List<WrittenFile> written)
    {
        ArgumentNullException.ThrowIfNull(written);
        written.AddRange(_writtenDirectly);
        _writtenDirectly.Clear();
        SaveFailedException? first = null;
        while (_done.TryDequeue(out var job))
        {
            // The writer is done with the job: it serves a later write, buffer and all.
            _spareJobs.Push(job);
            var f = job.File;
            f.PendingWrites--;
            if (job.Error is null && !job.Skipped)
            {
                WritesDone++;
                if (job.Tag is not null)
                {
                    written.Add(new WrittenFile(f.Name, job.Tag, job.KeyCount));
                }

                continue;
            }

            f.Dirty = true;
            if (job.Error is { } e)
            {
                WritesFailed++;
                _writer?.FailureTaken();
                _log.Error(e.Message);
                first ??= e;
            }
        }

        if (first is not null)
        {
            throw first;
        }
    }

    /// <summary>
    /// Writes what the store holds now — every file it has cached (read or written so far), saved or not — into <paramref name="into"/> as bytes laid
    /// out by this method alone, in an order that depends only on the content (files and keys by ordinal name), so
    /// two stores holding the same values write the same bytes in any process. Allocates nothing once its lists
    /// have grown to the store's size.
    /// </summary>
    public void Digest(IBufferWriter<byte> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        _digestNames.Clear();
        _digestNames.AddRange(_files.Keys);
        _digestNames.Sort(StringComparer.Ordinal);
        foreach (var name in _digestNames)
        {
            var values = _files[name].Values;
            DigestText(into, name);
            _digestKeys.Clear();
            _digestKeys.AddRange(values.Keys);
            _digestKeys.Sort(StringComparer.Ordinal);
            foreach (var key in _digestKeys)
            {
                var v = values[key];
                DigestText(into, key);
                var head = into.GetSpan(9);
                head[0] = (byte)v.Kind;
                BinaryPrimitives.WriteInt32LittleEndian(head[1..], v.Number);
                BinaryPrimitives.WriteInt32LittleEndian(head[5..], BitConverter.SingleToInt32Bits(v.Real));
                into.Advance(9);
                if (v.Text is { } text)
                {
                    DigestText(into, text);
                }

                if (v.List is { } list)
                {
                    var span = into.GetSpan(4 + (4 * list.Length));
                    BinaryPrimitives.WriteInt32LittleEndian(span, list.Length);
                    for (int i = 0; i < list.Length; i++)
                    {
                        BinaryPrimitives.WriteInt32LittleEndian(span[(4 + (4 * i))..], list[i]);
                    }

                    into.Advance(4 + (4 * list.Length));
                }

                if (v.Utf8 is { } utf8)
                {
                    var span = into.GetSpan(4 + utf8.Length);
                    BinaryPrimitives.WriteInt32LittleEndian(span, utf8.Length);
                    utf8.CopyTo(span[4..]);
                    into.Advance(4 + utf8.Length);
                }
            }
        }

        static void DigestText(IBufferWriter<byte> into, string text)
        {
            var span = into.GetSpan(4 + Encoding.UTF8.GetMaxByteCount(text.Length));
            int n = Encoding.UTF8.GetBytes(text, span[4..]);
            BinaryPrimitives.WriteInt32LittleEndian(span, n);
            into.Advance(4 + n);
        }
    }

    /// <summary>Background writes handed over whose outcome <see cref="CompleteWrites"/> has not taken yet.</summary>
    public int WritesPending
    {
        get
        {
            int n = 0;
            foreach (var f in _files.Values)
            {
                n += f.PendingWrites;
            }

            return n;
        }
    }

    /// <summary>Waits until the writer has put on storage (or failed) every write handed over so far; their outcomes are then for <see cref="CompleteWrites"/>.</summary>
    public void FinishWrites() => _writer?.Drain();

    private void Counted(KeyedFile f, string? tag)
    {
        try
        {
            if (_writer is { } writer)
            {
                var job = _spareJobs.Count > 0 ? _spareJobs.Pop() : new SaveWriter.Job(_done);
                try
                {
                    job.Load(f, _codec, SavesDirectory, _fs, tag);
                }
                catch (SaveFailedException)
                {
                    _spareJobs.Push(job);
                    throw;
                }

                f.PendingWrites++;
                writer.Hand(job);
                return;
            }

            f.Write(_fs, _codec, SavesDirectory);
            WritesDone++;
            if (tag is not null)
            {
                _writtenDirectly.Add(new WrittenFile(f.Name, tag, f.Values.Count));
            }
        }
        catch (SaveFailedException)
        {
            WritesFailed++;
            throw;
        }
    }

    /// <summary>Copies the file now on storage to its backup. False when there is no good file on storage to copy.</summary>
    public bool CopyToBackup(string file)
    {
        FinishWrites();
        return Get(file).CopyToBackup(_fs, _codec);
    }

    /// <summary>
    /// Puts the file's backup back as the file on storage and loads it into the cache, dropping unsaved
    /// changes. The file it replaces is kept aside. False (logged, cache unchanged) when there is no usable backup.
    /// </summary>
    public bool RestoreBackup(string file)
    {
        FinishWrites();
        var f = Get(file);
        var reason = f.RestoreBackup(_fs, _codec, _log);
        if (reason is null)
        {
            return true;
        }

        _log.Warning($"could not restore {file}: {reason}");
        return false;
    }

    /// <summary>Drops the cache of one file (unsaved changes too) and loads it from storage again.</summary>
    public void Reload(string file)
    {
        FinishWrites();
        Get(file).LoadFromStorage(_fs, _codec, _log, _problems);
    }

    /// <summary>Base names of the files cached so far.</summary>
    public IEnumerable<string> CachedFiles => _files.Keys;

    /// <summary>Whether <paramref name="file"/> is in the cache (loaded or written this session).</summary>
    public bool IsCached(string file) => _files.ContainsKey(file);

    private KeyedFile Get(string file)
    {
        if (file is not null && _files.TryGetValue(file, out var f))
        {
            return f;
        }

        var path = PathOf(file!);
        f = KeyedFile.Load(file!, path, _fs, _codec, _log, _problems);
        _files.Add(file!, f);
        return f;
    }

    private bool TryRead(string file, string key, StoredValueKind kind, out StoredValue value)
    {
        StorageNames.CheckKey(key);
        if (!Get(file).Values.TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Kind == kind)
        {
            return true;
        }

        _log.Warning($"save file {file}: key \"{key}\" holds {StorageCodec.TagOf(value.Kind)}, read as {StorageCodec.TagOf(kind)}; using the default.");
        return false;
    }

    private void Put(string file, string key, StoredValue value)
    {
        StorageNames.CheckKey(key);
        var f = Get(file);
        f.Values[key] = value;
        f.Dirty = true;
    }
}
