/*
 * Feeds short tables to ProgressionTableCheck and compares the problems it reports, then runs the
 * same check over the shipped store tables. Check parses the text first, because the checker works
 * on a filled TextArray and takes its places from it.
 */
using Pottlewick.Game.Content;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Tests.Persistence;

public sealed class ProgressionTableCheckTests
{
    [Theory]
    [InlineData("Name,Price\nShelf,ten\n", "t.csv:2:7: ProgressionData: the price 'ten' of Shelf is not a whole number")]
    [InlineData("Name,Price\nShelf,10,-----\n", "t.csv:2:10: ProgressionData: side chain marker with no chain after it")]
    [InlineData("Name,Price,B,Name,Price\nShelf,10,-----,Side,x\n", "t.csv:2:21: ProgressionData: the price 'x' of Side is not a whole number")]
    [InlineData("Name,Price\nShelf,10*\n", "t.csv:2:7: ProgressionData: '*' outside a name cell")]
    [InlineData("Name,Price\n,10\nShelf,5\n", "t.csv:2:1: ProgressionData: a chain must have at least one row")]
    [InlineData("Name,Price\n\"Shelf,,cust\",5\n", "t.csv:2:1: ProgressionData: an empty name in 'Shelf,,cust'")]
    [InlineData("# only a comment\n", "t.csv:1:1: ProgressionData: the table has no rows")]
    public void Each_problem_is_reported_at_its_cell(string text, string expected)
    {
        var report = Check(text);
        // Only the start is compared, since a message may go on with a remark such as how the bad
        // price is read. Places are 1-based: in "Shelf,10,-----,Side,x" the x is at column 21.
        Assert.Contains(report.Problems, p => p.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_valid_table_with_comments_skips_side_chains_and_an_auto_unlock_row_has_no_problems()
    {
        // The price x on the #C row raises nothing because a row whose name starts with # is
        // skipped whole.
        var report = Check("name,price,branch,name,price\n\"A\",1\n# note\n\"B , cust\",2,-----,\"S1\",3\n\"#C\",x\n\"D*,zoom\",4,,\"S2\",5\n");
        Assert.Empty(report.Problems);
    }

    [Fact]
    public void The_shipped_tables_pass_the_check()
    {
        var stores = Path.Combine(ContentLocator.Find()!, "stores");
        var files = Directory.GetFiles(stores, "*.csv");
        // Without this an empty folder would let the loop below pass with nothing checked.
        Assert.NotEmpty(files);
        var report = new ContentReport();
        foreach (var f in files)
        {
            ProgressionTableCheck.CheckFile(f, report);
        }

        Assert.Empty(report.Problems);
    }

    private static ContentReport Check(string text)
    {
        var t = new TextArray();
        t.ParseFile(text, "t.csv");
        var report = new ContentReport();
        ProgressionTableCheck.Check(t, report);
        return report;
    }
}
