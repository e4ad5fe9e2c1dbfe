namespace Pottlewick.Game.Content;

/// <summary>One thing wrong with a content file, reported as "file:line:column: message".</summary>
public readonly record struct ContentProblem(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
