/*
 * Feeds the content linter one broken file at a time and checks how it copes. Each row of Cases
 * names a kind of damage, the file to spoil and a fragment of the expected message; Damage turns
 * the case name into the new text, which overwrites or creates that file in a private content
 * folder. The single test then lints the whole folder and looks for one matching problem with a
 * usable position, while measuring what the lint allocated. The case names tie the steps together,
 * because Damage and the extra position checks both select on them.
 */
using System.Text;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Content;

/// <summary>
/// Damaged and hostile YAML in any content file: each must end as one placed problem in the report,
/// never as an exception, a stack overflow or gigabytes of memory.
/// </summary>
public sealed class YamlDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so every case spoils its own
    /// folder and no damage carries over into the next.
    /// </summary>
    private readonly ContentCopy _content = new("pottlewick-yaml-");

    private string Dir => _content.Dir;

    private ComponentRegistry Components => _content.Components;

    /// <summary>
    /// xUnit calls this after each row, whether the assertions held or not.
    /// </summary>
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each level lists the one before it ten times through an alias, so a few short lines stand
    /// for a huge tree. The list a0 holds 10 leaves, a1 reaches 10 x 10 = 100, a6 reaches
    /// 10,000,000, and B7 would unfold to 100,000,000. A reader that expands aliases without
    /// counting them would run out of memory here.
    /// </summary>
    private const string Bomb = """
        - name: Bomb
          children: &a0 [ { name: X }, { name: X }, { name: X }, { name: X }, { name: X }, { name: X }, { name: X }, { name: X }, { name: X }, { name: X } ]
        - { name: B1, children: &a1 [ { name: Y, children: *a0 }, { name: Y, children: *a0 }, { name: Y, children: *a0 }, { name: Y, children: *a0 }, { name: Y, children: *a0 }, { name: Y, children: *a0 }, { name: Y, children: *a0 }, { name: Y, children: *a0 }, { name: Y, children: *a0 }, { name: Y, children: *a0 } ] }
        - { name: B2, children: &a2 [ { name: Y, children: *a1 }, { name: Y, children: *a1 }, { name: Y, children: *a1 }, { name: Y, children: *a1 }, { name: Y, children: *a1 }, { name: Y, children: *a1 }, { name: Y, children: *a1 }, { name: Y, children: *a1 }, { name: Y, children: *a1 }, { name: Y, children: *a1 } ] }
        - { name: B3, children: &a3 [ { name: Y, children: *a2 }, { name: Y, children: *a2 }, { name: Y, children: *a2 }, { name: Y, children: *a2 }, { name: Y, children: *a2 }, { name: Y, children: *a2 }, { name: Y, children: *a2 }, { name: Y, children: *a2 }, { name: Y, children: *a2 }, { name: Y, children: *a2 } ] }
        - { name: B4, children: &a4 [ { name: Y, children: *a3 }, { name: Y, children: *a3 }, { name: Y, children: *a3 }, { name: Y, children: *a3 }, { name: Y, children: *a3 }, { name: Y, children: *a3 }, { name: Y, children: *a3 }, { name: Y, children: *a3 }, { name: Y, children: *a3 }, { name: Y, children: *a3 } ] }
        - { name: B5, children: &a5 [ { name: Y, children: *a4 }, { name: Y, children: *a4 }, { name: Y, children: *a4 }, { name: Y, children: *a4 }, { name: Y, children: *a4 }, { name: Y, children: *a4 }, { name: Y, children: *a4 }, { name: Y, children: *a4 }, { name: Y, children: *a4 }, { name: Y, children: *a4 } ] }
        - { name: B6, children: &a6 [ { name: Y, children: *a5 }, { name: Y, children: *a5 }, { name: Y, children: *a5 }, { name: Y, children: *a5 }, { name: Y, children: *a5 }, { name: Y, children: *a5 }, { name: Y, children: *a5 }, { name: Y, children: *a5 }, { name: Y, children: *a5 }, { name: Y, children: *a5 } ] }
        - { name: B7, children: [ { name: Y, children: *a6 }, { name: Y, children: *a6 }, { name: Y, children: *a6 }, { name: Y, children: *a6 }, { name: Y, children: *a6 }, { name: Y, children: *a6 }, { name: Y, children: *a6 }, { name: Y, children: *a6 }, { name: Y, children: *a6 }, { name: Y, children: *a6 } ] }
        """;

    /// <summary>How each case damages the copy: the file (relative to the content folder) and its new text from the old.</summary>
    public static TheoryData<string, string, string> Cases() => new()
    {
        // An unclosed bracket with more lines after it used to escape the parser as an InvalidOperationException.
        { "unclosed [ in the store layout", "stores/store1.yaml", "this '[' is never closed" },
        { "unclosed { in the item catalogue", "items.yaml", "this '{' is never closed" },
        { "unclosed [ in a template", "templates/coins.yaml", "this '[' is never closed" },
        { "unclosed [ in the settings", "settings.yaml", "this '[' is never closed" },
        { "unclosed { in the sound recipes", "audio.yaml", "this '{' is never closed" },
        { "unclosed [ in the experience table", "xp-levels.yaml", "this '[' is never closed" },
        // Limits: an alias bomb, a runaway nesting and a huge file.
        { "alias bomb in a template's children", "templates/bomb.yaml", "aliases counted" },
        { "[ nested 40,000 deep", "templates/deep.yaml", "nested more than 64 levels deep" },
        { "a 20 MB content file", "templates/huge.yaml", "the file is too large" },
        // A tab where indentation belongs is reported at the tab, not at the top of the file.
        { "a tab in the indentation", "templates/trash.yaml", "tab" },
    };

    private static string Damage(string name, string text) => name switch
    {
        _ when name.StartsWith("unclosed [", StringComparison.Ordinal) => "broken: [1, 2\nmore: 3\nandMore: 4\n" + text,
        _ when name.StartsWith("unclosed {", StringComparison.Ordinal) => "broken: { a: 1\nmore: 3\nandMore: 4\n" + text,
        "alias bomb in a template's children" => Bomb,
        "[ nested 40,000 deep" => "- name: Deep\n  at: " + new string('[', 40_000) + "\n",
        "a 20 MB content file" => "- name: Huge\n  components:\n" + new StringBuilder().Insert(0, "    - TriggerVolume: { size: [1, 1, 1] }\n", 500_000),
        "a tab in the indentation" => text.Replace("\n  components:", "\n\tcomponents:", StringComparison.Ordinal),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damaged_yaml_is_one_placed_problem_and_lint_carries_on(string name, string file, string message)
    {
        string path = Path.Combine(Dir, file);
        // The bomb, deep and huge templates may not exist beforehand, so a missing file counts as
        // empty text and is created by the write.
        File.WriteAllText(path, Damage(name, File.Exists(path) ? File.ReadAllText(path) : ""));

        // Lint runs on this thread; what tests running alongside allocate is not lint's.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var report = ContentLinter.Lint(Dir, Components, out _);
        // The counter only grows and a garbage collection doesn't lower it, so the difference is
        // everything the lint allocated, not just what survived.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly one problem must match both file and message; a second copy of it fails the
        // test, while problems with other text don't count against it.
        var problem = Assert.Single(report.Problems, p => p.File == path && p.Message.Contains(message, StringComparison.Ordinal));
        // Positions count from 1, so a zero would mean the problem was never placed.
        Assert.True(problem.Line >= 1 && problem.Column >= 1);
        if (name == "a tab in the indentation")
        {
            // Reads the damaged file back and looks up the reported character, taking 1 off line
            // and column to turn them into array indexes.
            string[] lines = File.ReadAllLines(path);
            Assert.Equal('\t', lines[problem.Line - 1][problem.Column - 1]);
        }

        if (name.StartsWith("unclosed", StringComparison.Ordinal))
        {
            Assert.Equal((1, 9), (problem.Line, problem.Column));
        }

        // The limit is 1 GiB (2 to the power 30 bytes), which leaves ample room for reading the 20
        // MB file but none for unfolding the bomb.
        Assert.True(allocated < 1L << 30, $"{name}: lint allocated {allocated:N0} bytes");
    }
}
