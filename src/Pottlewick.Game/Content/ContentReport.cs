using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Game.Content;

/// <summary>The problems found while reading content. Loading goes on past each one, so an author sees them all at once.</summary>
public sealed class ContentReport
{
    private readonly List<ContentProblem> _problems = [];

    public IReadOnlyList<ContentProblem> Problems => _problems;

    public bool HasProblems => _problems.Count > 0;

    public void Add(string file, int line, int column, string message) => _problems.Add(new ContentProblem(file, line, column, message));

    /// <summary>Writes every problem to the log as an error.</summary>
    public void LogTo(ILog log)
    {
        foreach (var p in _problems)
        {
            log.Error(p.ToString());
        }
    }
}
