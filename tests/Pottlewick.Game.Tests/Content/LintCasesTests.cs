/*
 * Makes one edit to a content folder, lints the whole folder and expects exactly one problem, in
 * the edited file and at the edited line. Each row of Cases gives the file, the text to find, its
 * replacement and a fragment of the message. The single-problem check only holds while the
 * unedited content lints clean, so a new fault in the content fails these cases too.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Content;

/// <summary>Content that cannot be played as meant: lint must name each at its file and line.</summary>
public sealed class LintCasesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each edit is made in its own
    /// ContentCopy, which Dispose then releases.
    /// </summary>
    private readonly ContentCopy _content = new("pottlewick-lintcases-");

    private string Dir => _content.Dir;

    private ComponentRegistry Components => _content.Components;

    public void Dispose() => _content.Dispose();

    /// <summary>The file changed, the text replaced and its replacement, the line the problem must be on (0: none expected) and a fragment of its message.</summary>
    public static TheoryData<string, string, string, string, string> Cases() => new()
    {
        { "a duplicate row", "stores/store1.csv", "\"ShelfCorn\",5,\n", "\"ShelfCorn\",5,\n\"PlantCorn\",5,\n", "PlantCorn already has a row" },
        { "a header and no rows", "stores/store1.csv", "*", "Name,Price,Branch\n", "a header and no rows" },
        { "an empty store layout", "stores/store1.yaml", "*", "", "the store layout is empty" },
        { "a price of 0", "stores/store1.csv", "\"Counter\",5,", "\"Counter\",0,", "not above 0" },
        { "a negative price", "stores/store1.csv", "\"Counter\",5,", "\"Counter\",-5,", "not above 0" },
        { "an empty price", "stores/store1.csv", "\"Counter\",5,", "\"Counter\",,", "Counter has no price" },
        { "a price past any overflow", "stores/store1.csv", "\"Counter\",5,", "\"Counter\",1073741824,", "more than 100,000,000" },
        { "a deliberately free row", "stores/store1.csv", "\"Counter\",5,", "\"Counter\",free,", "" },
        { "an item without rewardPrize", "items.yaml", "kind: Tomato, rewardPrize: 2,", "kind: Tomato,", "Tomato has no rewardPrize" },
        { "a reward past any overflow", "items.yaml", "kind: Tomato, rewardPrize: 2,", "kind: Tomato, rewardPrize: 2000000000,", "rewardPrize is more than" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_case_is_one_problem_at_its_line(string name, string file, string find, string replace, string message)
    {
        string path = Path.Combine(Dir, file);
        string text = File.ReadAllText(path);
        // Stops a case whose text has since changed in the content; otherwise Replace would do
        // nothing and the failure would look like a lint fault.
        Assert.True(find == "*" || text.Contains(find, StringComparison.Ordinal), $"{name}: '{find}' is not in {file}");
        string changed = find == "*" ? replace : text.Replace(find, replace, StringComparison.Ordinal);
        File.WriteAllText(path, changed);

        var report = ContentLinter.Lint(Dir, Components, out _);

        if (message.Length == 0)
        {
            Assert.Empty(report.Problems);
            return;
        }

        var problem = Assert.Single(report.Problems);
        Assert.Equal(path, problem.File);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
        string[] lines = changed.Split('\n');
        if (replace.Length > 0 && find != "*")
        {
            // The line the replaced text ends on (for a duplicate, the added row).
            int at = changed.IndexOf(replace, StringComparison.Ordinal) + replace.TrimEnd('\n').Length;
            // Counts the line breaks before the end of the replacement. For the duplicate row,
            // with ShelfCorn on line n, one break lies inside the replacement, giving n + 1. The
            // trailing break is trimmed above, or the result would be one line too far.
            int line = changed[..at].Count(c => c == '\n') + 1;
            Assert.Equal(line, problem.Line);
        }
        else
        {
            // A wholly replaced file has no edited line to look for, so any line inside it will
            // do. Empty text splits into one piece, which makes the range 1 to 1.
            Assert.InRange(problem.Line, 1, Math.Max(1, lines.Length));
        }
    }
}
