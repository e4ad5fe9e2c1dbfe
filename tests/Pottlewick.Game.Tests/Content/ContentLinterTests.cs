/*
 * Runs ContentLinter over the shipped content, which must be free of problems, and over copies
 * with mistakes written into them. Each test has a ContentCopy of its own, which also supplies the
 * component registry and is disposed afterwards, so edits never touch the shipped files. Problems
 * are compared as text that starts with file, line and column, because that position is what leads
 * an author to the mistake.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Content;

public sealed class ContentLinterTests : IDisposable
{
    private readonly ContentCopy _content = new("pottlewick-lint-");

    private string Dir => _content.Dir;

    private ComponentRegistry Components => _content.Components;

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        var report = ContentLinter.Lint(ContentLocator.Find()!, Components, out int files);

        Assert.Empty(report.Problems);
        // An empty report would also come from a linter that found nothing to read, so the file
        // count is checked too.
        Assert.True(files >= 2);
    }

    [Fact]
    public void A_broken_copy_reports_each_problem_at_its_file_line_and_column()
    {
        File.WriteAllText(Path.Combine(Dir, "items.yaml"), File.ReadAllText(Path.Combine(Dir, "items.yaml")).Replace("kind: Milk,", "kind: Mlik,", StringComparison.Ordinal));
        Directory.CreateDirectory(Path.Combine(Dir, "templates"));
        File.WriteAllText(Path.Combine(Dir, "templates", "pools.yaml"), """
            - name: PuffPool
              components:
                - GameObjectPool: { preloadAmount: many }
                - Conveyor
            - name: PuffPool
            - name: Cheat
              components:
                - ShelfController: { isUnlocked: true }
            - name: CounterWithoutTill
              components:
                - CashierController
            """);
        // The setting goes at the end of a file whose length may change, so the check for it names
        // the file and the setting but no line.
        File.AppendAllText(Path.Combine(Dir, "settings.yaml"), "unknownSetting: 3\n");

        var report = ContentLinter.Lint(Dir, Components, out _);
        // All the mistakes are linted in one go, so a problem in one file or template must not
        // keep the others from being reported.
        var lines = report.Problems.Select(p => p.ToString()).ToList();

        Assert.Contains(lines, l => l.StartsWith(Path.Combine(Dir, "items.yaml") + ":17:13: 'Mlik' is not an item kind", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(Dir, "templates", "pools.yaml") + ":3:7: GameObjectPool.preloadAmount: expected a whole number", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(Dir, "templates", "pools.yaml") + ":4:7: unknown component 'Conveyor'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("template 'PuffPool' is defined twice", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(Dir, "templates", "pools.yaml") + ":11:7: CashierController needs a child 'TillMat' (cashierMat)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(Dir, "templates", "pools.yaml") + ":8:7: ShelfController.isUnlocked: 'isUnlocked' is run-time state, not a setting", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(Dir, "settings.yaml") + ":", StringComparison.Ordinal) && l.Contains("unknownSetting", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_store_whose_start_coins_have_the_first_store_s_name_is_reported_at_its_pile()
    {
        string stores = Path.Combine(Dir, ContentLinter.StoresFolder);
        // Only the store number changes, so every start coin pile keeps its name from store 1. The
        // line breaks around the text make it match a whole line and not, say, the start of
        // "store: 10".
        string layout = File.ReadAllText(Path.Combine(stores, "store1.yaml")).Replace("\nstore: 1\n", "\nstore: 3\n", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(stores, "store3.yaml"), layout);
        // FindIndex counts from 0 and reported lines from 1. Searching the layout keeps the
        // expected line right when the shipped store is edited.
        int line = Array.FindIndex(layout.Split('\n'), l => l.Contains("StartCash1", StringComparison.Ordinal)) + 1;

        var lines = ContentLinter.Lint(Dir, Components, out _).Problems.Select(p => p.ToString()).ToList();
        // Exactly one clash is expected, reported in the later file. Other problems the copied
        // store may have are left out by the filter.
        var problem = Assert.Single(lines, l => l.Contains("start coins", StringComparison.Ordinal));
        Assert.StartsWith($"{Path.Combine(stores, "store3.yaml")}:{line}:1: start coins 'StartCash1' have the name of store1.yaml's", problem, StringComparison.Ordinal);

        // Renaming the pile in the same copy must clear the problem, which shows that the name was
        // the cause and not the second store itself.
        File.WriteAllText(Path.Combine(stores, "store3.yaml"), layout.Replace("StartCash1", "StartCash3", StringComparison.Ordinal));
        Assert.DoesNotContain(ContentLinter.Lint(Dir, Components, out _).Problems, p => p.ToString()!.Contains("start coins", StringComparison.Ordinal));
    }
}
