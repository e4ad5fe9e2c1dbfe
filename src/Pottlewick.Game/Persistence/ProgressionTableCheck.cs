using Pottlewick.Game.Content;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// The checks a progression table can get without its store: the chains are walked exactly as the store
/// reads them and every problem is reported at its cell as "ProgressionData: …". Fixture names are checked
/// by the store when it builds its mats (they are objects of the store's layout).
/// </summary>
public static class ProgressionTableCheck
{
    /// <summary>Checks the table in <paramref name="path"/>.</summary>
    public static void CheckFile(string path, ContentReport report)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            report.Add(path, 1, 1, $"ProgressionData: cannot read the table ({e.Message})");
            return;
        }

        var table = new TextArray();
        table.ParseFile(text, path);
        Check(table, report);
    }

    /// <summary>Checks a parsed table; problems are placed in its file.</summary>
    public static void Check(TextArray table, ContentReport report)
    {
        if (table.GetHeight() == 0)
        {
            report.Add(table.filename, 1, 1, "ProgressionData: the table has no rows");
            return;
        }

        int firstRow = string.Equals(table.Get(0, 0), "name", StringComparison.OrdinalIgnoreCase) ? 1 : 0;
        var nameCells = new HashSet<(int, int)>();
        Walk(table, 0, firstRow, report, nameCells);
        for (int y = firstRow; y < table.GetHeight(); y++)
        {
            for (int x = 0; x < table.GetWidth(); x++)
            {
                if (table.Get(x, y).Contains('*', StringComparison.Ordinal) && !nameCells.Contains((x, y)))
                {
                    Add(report, table, x, y, "ProgressionData: '*' outside a name cell (it marks the row auto-unlocking stops at)");
                }
            }
        }
    }

    private static void Walk(TextArray table, int c, int y, ContentReport report, HashSet<(int, int)> nameCells)
    {
        bool any = false;
        for (int row = y; row < table.GetHeight(); row++)
        {
            string cell = table.Get(c, row);
            var tokens = ProgressionData.Tokens(cell);
            if (tokens[0].Length == 0)
            {
                if (!any)
                {
                    Add(report, table, c, row, "ProgressionData: a chain must have at least one row before its first empty name cell");
                }

                if (tokens.Length > 1)
                {
                    Add(report, table, c, row, $"ProgressionData: the name cell '{cell}' has no fixture name first");
                }

                return;
            }

            nameCells.Add((c, row));
            if (tokens[0][0] == '#')
            {
                continue;
            }

            any = true;
            for (int t = 1; t < tokens.Length; t++)
            {
                if (tokens[t].Length == 0)
                {
                    Add(report, table, c, row, $"ProgressionData: an empty name in '{cell}'");
                }
            }

            string price = table.Get(c + 1, row);
            if (price.Length > 0 && !int.TryParse(price, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                Add(report, table, c + 1, row, $"ProgressionData: the price '{price}' of {tokens[0]} is not a whole number (read as 0)");
            }

            if (table.Get(c + 2, row).Contains(ProgressionData.BranchMarker, StringComparison.Ordinal))
            {
                int sc = -1;
                for (int x = c + 3; x < table.GetWidth(); x++)
                {
                    if (table.Get(x, row).Length > 0)
                    {
                        sc = x;
                        break;
                    }
                }

                if (sc < 0)
                {
                    Add(report, table, c + 2, row, "ProgressionData: side chain marker with no chain after it");
                }
                else
                {
                    Walk(table, sc, row, report, nameCells);
                }
            }
        }
    }

    private static void Add(ContentReport report, TextArray table, int x, int y, string message) =>
        report.Add(table.filename, table.LineOf(y), table.ColumnOf(x, y), message);
}
