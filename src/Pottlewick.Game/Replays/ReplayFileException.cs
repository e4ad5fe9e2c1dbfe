namespace Pottlewick.Game.Replays;

/// <summary>A replay file that cannot be read or replayed, with a message naming the file.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException()
    {
    }

    public ReplayFileException(string message)
        : base(message)
    {
    }

    public ReplayFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
