using System.Collections.Concurrent;

namespace Pottlewick.Engine.Storage;

/// <summary>
/// One thread that puts save files on storage for the stores that hand it their writes, so a tick that
/// saves only encodes its files in memory. Each write keeps the protocol of a direct one (temp file flushed
/// to the disk, rename, the previous good file kept as the backup) and writes run one at a time in the
/// order they were handed over, so two writes of one file never cross.
///
/// A store hears how each write ended only when the game's thread asks (<see cref="SaveStore.CompleteWrites"/>):
/// nothing counts as written before it is on storage, and a failure is raised on the game's thread. Saves
/// that are made of several files in a set order rely on a failed file stopping the ones after it, as a
/// direct write's exception does: every write handed over before the game's thread has taken a failure is
/// skipped (its file stays dirty for the next save), so no later file of the same save gets ahead of it.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    private readonly Queue<Job> _queue = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private int _unfinished;
    private bool _stopping;

    // Failures met by the writer, and failures the game's thread has taken: a write handed over while the
    // two differ belongs to a save whose earlier file failed.
    private int _failuresMet;
    private int _failuresTaken;

    public SaveWriter()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
        _thread.Start();
    }

    /// <summary>Writes handed over and not yet finished on storage.</summary>
    public int Unfinished
    {
        get
        {
            lock (_gate)
            {
                return _unfinished;
            }
        }
    }

    /// <summary>Waits until every write handed over so far is finished (on storage, or failed).</summary>
    public void Drain()
    {
        lock (_gate)
        {
            while (_unfinished > 0)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Finishes every write handed over, then stops the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            while (_unfinished > 0)
            {
                Monitor.Wait(_gate);
            }

            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread.Join();
    }

    internal void Hand(Job job)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            job.FailuresTaken = _failuresTaken;
            _queue.Enqueue(job);
            _unfinished++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The game's thread has taken a failed write's outcome: writes handed over from now on run again.</summary>
    internal void FailureTaken()
    {
        lock (_gate)
        {
            _failuresTaken++;
        }
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            bool skip;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_queue.Count == 0)
                {
                    return;
                }

                job = _queue.Dequeue();
                skip = job.FailuresTaken < _failuresMet;
            }

            if (skip)
            {
                job.Skipped = true;
            }
            else
            {
                try
                {
                    job.File.Commit(job.FileSystem, job.Bytes, job.Directory);
                }
                catch (SaveFailedException e)
                {
                    job.Error = e;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    job.Error = new SaveFailedException(job.File.MainPath, e.Message, e);
                }
            }

            lock (_gate)
            {
                // Counted before the store can see it, so the game's thread never takes a failure the writer has not met.
                if (job.Error is not null)
                {
                    _failuresMet++;
                }

                job.Done.Enqueue(job);
                _unfinished--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>One file's bytes on their way to storage, and how it went.</summary>
    internal sealed class Job(ConcurrentQueue<Job> done)
    {
        // The file's bytes; the buffer is the job's own and is kept (and grown when a file outgrows it)
        // when the store reuses the job for a later write, so handing a save over makes no garbage.
        private byte[] _buffer = [];

        public KeyedFile File { get; private set; } = null!;

        /// <summary>The bytes to put on storage.</summary>
        public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, Length);

        public int Length { get; private set; }

        public string Directory { get; private set; } = "";

        public IStorageFileSystem FileSystem { get; private set; } = null!;

        public string? Tag { get; private set; }

        public int KeyCount { get; private set; }

        /// <summary>Where the finished job goes for its store to take on the game's thread.</summary>
        public ConcurrentQueue<Job> Done { get; } = done;

        public int FailuresTaken { get; set; }

        public SaveFailedException? Error { get; set; }

        public bool Skipped { get; set; }

        /// <summary>
        /// Readies the job (new, or taken back from <see cref="Done"/>) to write <paramref name="file"/>'s cache
        /// as it is now. Throws <see cref="SaveFailedException"/> for a file too large to save, leaving it dirty.
        /// </summary>
        public void Load(KeyedFile file, StorageCodec codec, string directory, IStorageFileSystem fileSystem, string? tag)
        {
            KeyCount = file.Values.Count;
            Length = file.Capture(codec, ref _buffer);
            File = file;
            Directory = directory;
            FileSystem = fileSystem;
            Tag = tag;
            FailuresTaken = 0;
            Error = null;
            Skipped = false;
        }
    }
}
