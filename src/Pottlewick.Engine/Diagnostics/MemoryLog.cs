/*
 * Appends each message with its level to one list in call order, which the queries scan and Clear
 * empties.
 */
namespace Pottlewick.Engine.Diagnostics;

/// <summary>Keeps every line in memory; tests assert on what was reported.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    /// <summary>
    /// A live view, not a copy: later writes and Clear show through it, and a write while
    /// enumerating it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    /// <summary>
    /// The level must match exactly and case counts; an empty fragment matches any message of that
    /// level.
    /// </summary>
    public bool Has(LogLevel level, string fragment)
    {
        foreach (var (l, m) in _lines)
        {
            if (l == level && m.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var (l, _) in _lines)
        {
            if (l == level)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => _lines.Clear();
}
