/*
 * Checks how TextArray turns table text into cells: which lines are dropped, how quotes and spaces
 * are read, and how a cell maps back to its line and column in the file. Cells are addressed as
 * column, then row, both from 0, while reported places count from 1.
 */
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Tests.Persistence;

public sealed class TextArrayTests
{
    // Each case: the table, then its width, height and a "x,y=value" cell that must read so.
    [Theory]
    [InlineData("Name,Price\nShelf,10\n", 2, 2, "0,1=Shelf")]
    [InlineData("a,1\n\n# a comment\nb,2\n", 2, 2, "0,1=b")]
    [InlineData("a,1\r\n\r\nb,2\r\n", 2, 2, "1,1=2")]
    [InlineData("\"Shelf, Sign ,cust\",25,-----", 3, 1, "0,0=Shelf, Sign ,cust")]
    [InlineData("a,1,-----,side,5\nb,2\n", 5, 2, "3,0=side")]
    [InlineData("a,1,-----,side,5\nb,2\n", 5, 2, "4,1=")]
    [InlineData("  a  ,  7  \n", 2, 1, "1,0=7")]
    [InlineData("a,1\n", 2, 1, "9,9=")]
    [InlineData("a,1\nb,2\n", 2, 2, "-1,0=")]
    [InlineData("a,1\nb,2\n", 2, 2, "0,-1=")]
    [InlineData("a,1\nb,2\n", 2, 2, "2,1=")]
    [InlineData("a,1\nb,2\n", 2, 2, "0,2=")]
    public void Cells_read_as_the_table_format_says(string text, int width, int height, string cell)
    {
        var t = new TextArray();
        t.ParseFile(text, "t.csv");
        // Width is that of the widest row, so with rows of 5 and 2 cells it is 5, and the missing
        // cells of the short row read as empty.
        Assert.Equal(width, t.GetWidth());
        Assert.Equal(height, t.GetHeight());
        // Splits at the first equals sign: "3,0=side" gives the position "3,0" and the value
        // "side".
        var (at, value) = (cell[..cell.IndexOf('=')], cell[(cell.IndexOf('=') + 1)..]);
        var xy = at.Split(',');
        // A position outside the table, negative ones included, reads as an empty string and does
        // not throw.
        Assert.Equal(value, t.Get(int.Parse(xy[0]), int.Parse(xy[1])));
    }

    [Fact]
    public void A_row_keeps_its_line_in_the_file_and_each_cell_its_column_after_skipped_lines()
    {
        var t = new TextArray();
        t.ParseFile("Name,Price\n# note\n\n\"Shelf,cust\",abc\n", "store.csv");
        Assert.Equal("store.csv:4:14", t.PlaceOf(1, 1));
        Assert.Equal("store.csv:4:1", t.PlaceOf(0, 1));
    }

    [Fact]
    public void A_second_file_read_with_the_same_reader_starts_clean()
    {
        var t = new TextArray();
        t.ParseFile("# first\n\naaa,1,-----,side,5\nb,2\nc,3\n", "first.csv");

        t.ParseFile("x,9\n", "second.csv");

        Assert.Equal((2, 1), (t.GetWidth(), t.GetHeight()));
        Assert.Equal("second.csv:1:3", t.PlaceOf(1, 0));
        Assert.Equal("", t.Get(3, 0));
        Assert.Equal("", t.Get(0, 1));
        // The second file has no row 1, so 1 is the fallback; a line left over from the first file
        // would give 4.
        Assert.Equal(1, t.LineOf(1));
    }

    [Theory]
    [InlineData("25", 25)]
    [InlineData(" 25\r", 25)]
    [InlineData("-1", -1)]
    [InlineData("2.5", 0)]
    [InlineData("ten", 0)]
    [InlineData("", 0)]
    public void Whole_numbers_parse_and_anything_else_is_0(string text, int expected) =>
        Assert.Equal(expected, TextArray.convert_int(text));
}
