namespace Pottlewick.Engine.Storage;

/// <summary>
/// One process at a time on a data directory. Two games writing the same saves would each overwrite the
/// other's progress and trip over the shared temporary files, so whatever writes there (the window,
/// `simulate`, `saves restore`) first holds "pottlewick.lock", an exclusive lock the system drops when the
/// process ends, however it ends. The file itself holds the holder's process id, for a person to read.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "pottlewick.lock";

    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;

    private readonly FileStream? _file;

    private DataDirectoryLock(FileStream? file, string directory)
    {
        _file = file;
        Directory = directory;
    }

    public string Directory { get; }

    /// <summary>The lock on <paramref name="dataDirectory"/> (created if need be), or null with the reason a player can act on.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        string dir = Path.GetFullPath(dataDirectory);
        string path = Path.Combine(dir, FileName);
        try
        {
            System.IO.Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use the data directory {dir}: {e.Message}";
            return null;
        }

        FileStream file;
        try
        {
            // Unbuffered: nothing is left to flush on closing, which could fail on a full disk.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another Pottlewick is using {dir}";
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException && (e.HResult & 0xFFFF) is ReadOnlyFileSystem or NoSpace))
        {
            // A directory nobody may write to (or with no room for the lock) cannot be written by a second
            // process either: the game starts, and its saves report "Save Failed" as they fail.
            problem = null;
            return new DataDirectoryLock(null, dir);
        }
        catch (IOException e)
        {
            problem = $"cannot use the data directory {dir}: {e.Message}";
            return null;
        }

        try
        {
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.Write(pid);
            file.Flush();
        }
        catch (IOException)
        {
            // The lock is what counts; the process id is only a courtesy.
        }

        problem = null;
        return new DataDirectoryLock(file, dir);
    }

    /// <summary>False when the directory could not take a lock file (read-only, full) and nothing is held.</summary>
    public bool Held => _file is not null;

    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Closing lets go of the lock whatever the disk says.
        }
    }
}
