/*
 * Tests XpLevelReader, which reads the experience thresholds as a strictly rising array, on the
 * shipped file and on broken texts. Bad thresholds are reported and skipped, and DefaultTable
 * takes over when none is left.
 */
using Pottlewick.Game.Content;

namespace Pottlewick.Game.Tests.Content;

public sealed class XpLevelReaderTests
{
    [Fact]
    public void The_shipped_table_rises_and_has_no_problems()
    {
        var report = new ContentReport();

        var table = XpLevelReader.ReadFile(Path.Combine(ContentLocator.Find()!, XpLevelReader.FileName), report);

        Assert.Empty(report.Problems);
        Assert.True(table.Length >= 10);
        for (int i = 1; i < table.Length; i++)
        {
            // Equal neighbours fail too, since each threshold must be above the one before.
            Assert.True(table[i] > table[i - 1]);
        }
    }

    /// <summary>
    /// A threshold is compared with the last one kept: in [10, 30, 20, 60], 20 is dropped and 60 is
    /// measured against 30. A null in the last column stands for DefaultTable.
    /// </summary>
    [Theory]
    [InlineData("xpLevel: [10, 30, 20, 60]\n", "xp.yaml:1:19: threshold 20 must be above the one before it (30)", new[] { 10, 30, 60 })]
    [InlineData("xpLevel: [10, -5, lots]\n", "xp.yaml:1:15: an experience threshold is a whole number above 0, got '-5'", new[] { 10 })]
    [InlineData("xpLevel: 12\n", "xp.yaml:1:10: xpLevel must be a list of whole numbers", null)]
    [InlineData("levels: [1, 2]\n", "xp.yaml:1:1: unknown key 'levels' (expected xpLevel)", null)]
    [InlineData("xpLevel: []\n", "xp.yaml:1:10: xpLevel has no usable threshold; the default table is used", null)]
    [InlineData("xpLevel: [1, 2\n", "xp.yaml:", null)]
    public void Each_problem_is_reported_at_its_place_and_the_rest_of_the_table_is_kept(string yaml, string problem, int[]? kept)
    {
        var report = new ContentReport();

        var table = XpLevelReader.Read(yaml, "xp.yaml", report);

        Assert.Contains(report.Problems, p => p.ToString()!.StartsWith(problem, StringComparison.Ordinal));
        Assert.Equal(kept ?? XpLevelReader.DefaultTable, table);
    }
}
