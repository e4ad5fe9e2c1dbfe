/*
 * Writes a small content folder to the temp directory, runs the content linter over it and checks
 * that table problems come back with file, line and column. The folder lives for one test and is
 * deleted in Dispose.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Persistence;

public sealed class ProgressionLintTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs at the same time from sharing a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-lint-tables-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Delete throws if the folder is missing, so each test has to create it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Lint_reads_every_table_of_the_stores_folder_and_places_each_problem()
    {
        string stores = Path.Combine(_dir, "stores");
        Directory.CreateDirectory(stores);
        File.WriteAllText(Path.Combine(stores, "store1.csv"), "Name,Price\n\"Shelf\",10\n");
        File.WriteAllText(Path.Combine(stores, "store2.csv"), "Name,Price\n# a comment\n\"Shelf\",lots\n\"Mill\",5,-----\n");
        var components = new ComponentRegistry();
        components.RegisterAll(typeof(GameManager).Assembly);

        var report = ContentLinter.Lint(_dir, components, out int files);
        var lines = report.Problems.Select(p => p.ToString()).ToList();

        Assert.Equal(2, lines.Count(l => l.StartsWith(Path.Combine(stores, "store2.csv"), StringComparison.Ordinal)));
        Assert.Contains(Path.Combine(stores, "store2.csv") + ":3:9: ProgressionData: the price 'lots' of Shelf is not a whole number (read as 0)", lines);
        // Column 10 follows from the quoted name (6), a comma, the 5 and another comma.
        Assert.Contains(Path.Combine(stores, "store2.csv") + ":4:10: ProgressionData: side chain marker with no chain after it", lines);
        Assert.DoesNotContain(lines, l => l.Contains("store1.csv", StringComparison.Ordinal));
        Assert.True(files >= 2);
    }
}
