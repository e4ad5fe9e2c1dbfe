namespace Pottlewick.Engine.Storage;

/// <summary>
/// Writing a file to storage failed (disk full, read-only directory, something in the way). The file and
/// its backup on storage are as they were before the attempt, and the cache keeps its unsaved changes, so
/// the next save tries again. The game shows "Save Failed".
/// </summary>
public sealed class SaveFailedException : IOException
{
    public SaveFailedException()
    {
    }

    public SaveFailedException(string message)
        : base(message)
    {
    }

    public SaveFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
        OsMessage = innerException.Message;
    }

    public SaveFailedException(string path, string osMessage, Exception? innerException)
        : base($"Save Failed: could not write {path}: {Cause(path, osMessage, innerException)}", innerException)
    {
        FilePath = path;
        OsMessage = osMessage;
    }

    /// <summary>The file that could not be written.</summary>
    public string FilePath { get; } = "";

    /// <summary>What the operating system said, e.g. "No space left on device".</summary>
    public string OsMessage { get; } = "";

    /// <summary>
    /// What went wrong in words a player can act on; the system's own text only when there is nothing
    /// better to say. The screen that shows it already says the disk could be full, so a cause that is
    /// not a full disk must be named.
    /// </summary>
    private static string Cause(string path, string osMessage, Exception? inner)
    {
        const int NoSpace = 28;
        const int ReadOnlyFileSystem = 30;
        if (Directory.Exists(path))
        {
            return "a folder is in the way of the save file; move or rename it";
        }

        return inner switch
        {
            UnauthorizedAccessException => $"there is no permission to write in {Path.GetDirectoryName(path)} ({osMessage})",
            IOException io when (io.HResult & 0xFFFF) == NoSpace => $"the disk is full ({osMessage})",
            IOException io when (io.HResult & 0xFFFF) == ReadOnlyFileSystem => $"the disk is read-only ({osMessage})",
            _ => osMessage,
        };
    }
}
