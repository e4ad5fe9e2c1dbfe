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
        : base($"Save Failed: could not write {path}: {osMessage}", innerException)
    {
        FilePath = path;
        OsMessage = osMessage;
    }

    /// <summary>The file that could not be written.</summary>
    public string FilePath { get; } = "";

    /// <summary>What the operating system said, e.g. "No space left on device".</summary>
    public string OsMessage { get; } = "";
}
