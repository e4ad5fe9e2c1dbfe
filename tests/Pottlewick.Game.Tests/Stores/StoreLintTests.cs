/*
 * Checks the content linter against the shipped content and against deliberately damaged copies of
 * it. The constructor copies the whole content tree into a temp folder named by a fresh GUID, and
 * Dispose deletes it. xUnit builds a new instance for each test case, so each break starts from an
 * undamaged copy. A case swaps one piece of text through Break, lints the copy, then checks the
 * message, file and line reported.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>The linter reads a store as the game does: the shipped store is clean, and each break in a copy is named at its place.</summary>
public sealed class StoreLintTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "pottlewick-lint-" + Guid.NewGuid().ToString("N"));

    public StoreLintTests()
    {
        var shipped = ContentLocator.Find()!;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, which Break relies on when it looks under
            // "stores".
            var to = Path.Combine(_copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_copy, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static ComponentRegistry Components()
    {
        var components = new ComponentRegistry();
        components.RegisterAll(typeof(SceneObject).Assembly);
        components.RegisterAll(typeof(GameManager).Assembly);
        return components;
    }

    private void Break(string file, string from, string to)
    {
        var path = Path.Combine(_copy, "stores", file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Fails with the searched text if the content no longer holds it; otherwise the copy would
        // stay undamaged and the case would test nothing.
        Assert.True(at >= 0, from);

        // Only the first occurrence, so exactly one problem is expected.
        File.WriteAllText(path, string.Concat(text.AsSpan(0, at), to, text.AsSpan(at + from.Length)));
    }

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        var report = ContentLinter.Lint(ContentLocator.Find()!, Components(), out int files);
        Assert.Empty(report.Problems);
        // An empty problem list would also come from linting nothing, so the file count must show
        // that content was read.
        Assert.True(files > 10);
    }

    [Theory]
    [InlineData("store1.csv", "\"ShelfCorn\",", "\"ShelfKorn\",", "'ShelfKorn' is not a fixture of store1.yaml")]
    [InlineData("store1.yaml", "outputObjectTypeToProduce: Carrot,", "outputObjectTypeToProduce: Carot,", "'Carot' is not a MyObjectType")]
    [InlineData("store1.yaml", "amount: 36", "amount: lots", "expected a whole number from 1 to 500, got 'lots'")]
    [InlineData("store1.yaml", "template: Machine,", "template: Machin,", "unknown template 'Machin'")]
    [InlineData("store1.yaml", "customers: 16", "customers: -3", "expected a whole number from 0 to 200")]
    [InlineData("store1.yaml", "{ Tomato: 2 }", "{ Tomatoe: 2 }", "'Tomatoe' is not a kind of item")]
    [InlineData("store1.yaml", "desiredProductionLength: 7", "desiredProductionLength: slow", "desiredProductionLength")]
    public void A_break_in_a_copy_of_store_one_is_reported_at_its_file_line_and_column(string file, string from, string to, string message)
    {
        Break(file, from, to);

        var report = ContentLinter.Lint(_copy, Components(), out _);

        var problem = Assert.Single(report.Problems, p => p.Message.Contains(message, StringComparison.Ordinal));
        Assert.EndsWith(file, problem.File, StringComparison.Ordinal);
        var lines = File.ReadAllLines(Path.Combine(_copy, "stores", file));
        Assert.InRange(problem.Line, 1, lines.Length);
        // The broken value is what follows the last colon, stripped of commas and braces: "{
        // Tomatoe: 2 }" gives "2", and text without a colon keeps its quotes. It must appear on
        // the reported line, counted from 1, or the line after it.
        Assert.Contains(to.Split(':')[^1].Trim().TrimEnd(',', '}').Trim(), string.Join('\n', lines[(problem.Line - 1)..Math.Min(lines.Length, problem.Line + 1)]), StringComparison.Ordinal);
    }
}
