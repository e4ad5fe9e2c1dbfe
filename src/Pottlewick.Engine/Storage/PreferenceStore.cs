using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// The small typed key store for settings and flags ("LastSceneIndex", "MusicOnPref", …) in one file,
/// "&lt;data-dir&gt;/preferences.json", written and loaded the same safe way as the save files (temp file,
/// flush, rename; previous good file kept as "preferences.json.bak"; a damaged file falls back to the backup).
/// Values are ints, floats and strings; bools are stored as the ints 1 and 0.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    internal const string Format = "pottlewick-preferences";

    private readonly List<LoadProblem> _problems = [];
    private readonly IStorageFileSystem _fs;
    private readonly ILog _log;
    private readonly StorageCodec _codec = new(Format, allowSaveOnlyKinds: false);
    private readonly KeyedFile _file;
    private readonly System.Collections.Concurrent.ConcurrentQueue<SaveWriter.Job> _done = new();
    private readonly Stack<SaveWriter.Job> _spareJobs = new();
    private SaveWriter? _writer;

    /// <summary>Loads the preference file now; a damaged one is reported, never thrown.</summary>
    public PreferenceStore(string dataDirectory, ILog log, IStorageFileSystem? fileSystem = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        _log = log;
        _fs = fileSystem ?? PhysicalFileSystem.Instance;
        _file = KeyedFile.Load("preferences", Path.Combine(DataDirectory, FileName), _fs, _codec, _log, _problems);
    }

    public string DataDirectory { get; }

    public string FilePath => _file.MainPath;

    public IReadOnlyList<LoadProblem> LoadProblems => _problems;

    /// <summary>True when there are changes <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty => _file.Dirty || _file.PendingWrites > 0;

    public int KeyCount => _file.Values.Count;

    public bool HasKey(string key)
    {
        StorageNames.CheckKey(key);
        return _file.Values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, StoredValueKind.Int, out var v) ? v.Number : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, StoredValueKind.Float, out var v) ? v.Real : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryRead(key, StoredValueKind.String, out var v) ? v.Text! : defaultValue;

    /// <summary>A bool stored as an int: 1 is true, any other number false; a missing key gives <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        TryRead(key, StoredValueKind.Int, out var v) ? v.Number == 1 : defaultValue;

    public void SetInt(string key, int value) => Put(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, StoredValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, StoredValue.OfString(TextSafety.Clean(value, "preferences", key, _log)));
    }

    /// <summary>Stores 1 for true, 0 for false.</summary>
    public void SetBool(string key, bool value) => Put(key, StoredValue.OfInt(value ? 1 : 0));

    public bool DeleteKey(string key)
    {
        StorageNames.CheckKey(key);
        if (!_file.Values.Remove(key))
        {
            return false;
        }

        _file.Dirty = true;
        return true;
    }

    /// <summary>Removes every key; <see cref="Save"/> then writes an empty file (the old one becomes the backup).</summary>
    public void DeleteAll()
    {
        if (_file.Values.Count == 0)
        {
            return;
        }

        _file.Values.Clear();
        _file.Dirty = true;
    }

    /// <summary>Writes the file if anything changed. Throws <see cref="SaveFailedException"/>; the changes are kept for the next try.</summary>
    public void Save()
    {
        if (!_file.Dirty)
        {
            return;
        }

        if (_writer is { } writer)
        {
            var job = _spareJobs.Count > 0 ? _spareJobs.Pop() : new SaveWriter.Job(_done);
            try
            {
                job.Load(_file, _codec, DataDirectory, _fs, null);
            }
            catch (SaveFailedException)
            {
                _spareJobs.Push(job);
                throw;
            }

            _file.PendingWrites++;
            writer.Hand(job);
            return;
        }

        _file.Write(_fs, _codec, DataDirectory);
    }

    /// <summary>From now on <see cref="Save"/> hands the file to <paramref name="writer"/> (null: writes directly); earlier writes are finished first.</summary>
    public void WriteThrough(SaveWriter? writer)
    {
        FinishWrites();
        _writer = writer;
    }

    /// <summary>Waits until the writer has finished every write of this file handed over so far.</summary>
    public void FinishWrites() => _writer?.Drain();

    /// <summary>
    /// Takes how the background writes of the file ended, on the game's thread: a failed or skipped one leaves
    /// the changes for the next <see cref="Save"/>, and the first failure is thrown.
    /// </summary>
    public void CompleteWrites()
    {
        SaveFailedException? first = null;
        while (_done.TryDequeue(out var job))
        {
            // The writer is done with the job: it serves a later write, buffer and all.
            _spareJobs.Push(job);
            _file.PendingWrites--;
            if (job.Error is null && !job.Skipped)
            {
                continue;
            }

            _file.Dirty = true;
            if (job.Error is { } e)
            {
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

    private bool TryRead(string key, StoredValueKind kind, out StoredValue value)
    {
        StorageNames.CheckKey(key);
        if (!_file.Values.TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Kind == kind)
        {
            return true;
        }

        _log.Warning($"preference \"{key}\" holds {StorageCodec.TagOf(value.Kind)}, read as {StorageCodec.TagOf(kind)}; using the default.");
        return false;
    }

    private void Put(string key, StoredValue value)
    {
        StorageNames.CheckKey(key);
        _file.Values[key] = value;
        _file.Dirty = true;
    }
}
