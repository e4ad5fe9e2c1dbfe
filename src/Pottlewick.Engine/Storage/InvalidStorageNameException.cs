namespace Pottlewick.Engine.Storage;

/// <summary>
/// A save-file name or key that cannot be used: empty, containing a path separator, "..", or a character
/// that is not safe in a file name. File names become paths, so they are checked before any path is built.
/// </summary>
public sealed class InvalidStorageNameException : ArgumentException
{
    public InvalidStorageNameException()
    {
    }

    public InvalidStorageNameException(string message)
        : base(message)
    {
    }

    public InvalidStorageNameException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public InvalidStorageNameException(string message, string paramName)
        : base(message, paramName)
    {
    }

    /// <summary>The message alone: players read it (`saves restore ../x`), and "(Parameter 'name')" means nothing to them.</summary>
    public override string Message =>
        ParamName is { } name ? base.Message.Replace($" (Parameter '{name}')", "", StringComparison.Ordinal) : base.Message;
}
