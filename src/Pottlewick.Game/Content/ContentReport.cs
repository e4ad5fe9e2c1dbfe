using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Game.Content;

/// <summary>The problems found while reading content. Loading goes on past each one, so an author sees them all at once.</summary>
public sealed class ContentReport
{
    private readonly List<ContentProblem> _problems = [];
    private readonly HashSet<ContentProblem> _seen = [];

    public IReadOnlyList<ContentProblem> Problems => _problems;

    public bool HasProblems => _problems.Count > 0;

    /// <summary>Adds a problem; the same problem found again (a file several loaders read) is listed once.</summary>
    public void Add(string file, int line, int column, string message)
    {
        var problem = new ContentProblem(file, line, column, message);
        if (_seen.Add(problem))
        {
            _problems.Add(problem);
        }
    }

    /// <summary>Writes every problem to the log as an error.</summary>
    public void LogTo(ILog log)
    {
        foreach (var p in _problems)
        {
            log.Error(p.ToString());
        }
    }
}
