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
        if (firstRow >= table.GetHeight())
        {
            Add(report, table, 0, 0, "ProgressionData: the table has a header and no rows, so the store has no unlock mats");
            return;
        }

        var nameCells = new HashSet<(int, int)>();
        var fixtures = new Dictionary<string, (int X, int Y)>(StringComparer.Ordinal);
        Walk(table, 0, firstRow, report, nameCells, fixtures);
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

    /// <summary>The price cell of a fixture meant to open at no cost (it reads as 0 like any word).</summary>
    public const string FreePrice = "free";

    private static void Walk(TextArray table, int c, int y, ContentReport report, HashSet<(int, int)> nameCells, Dictionary<string, (int X, int Y)> fixtures)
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

            // A fixture gets one mat however often it is named: a second row would wait for a payment
            // that can never come, and the store could never be completed.
            string name = tokens[0].Replace("*", "", StringComparison.Ordinal).Trim();
            if (fixtures.TryGetValue(name, out var first))
            {
                Add(report, table, c, row, $"ProgressionData: {name} already has a row (line {table.LineOf(first.Y)}); a fixture is unlocked once, so this row could never be paid and the store never completed");
            }
            else
            {
                fixtures[name] = (c, row);
            }

            for (int t = 1; t < tokens.Length; t++)
            {
                if (tokens[t].Length == 0)
                {
                    Add(report, table, c, row, $"ProgressionData: an empty name in '{cell}'");
                }
            }

            CheckPrice(table, c + 1, row, tokens[0], report);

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
                    Walk(table, sc, row, report, nameCells, fixtures);
                }
            }
        }
    }

    /// <summary>Largest price a table may ask, before the store's multiplier: far above any store's, far below an overflow.</summary>
    public const int MaxPrice = 100_000_000;

    /// <summary>
    /// A price cell as the store uses it: a whole number bounded to 0 … <see cref="MaxPrice"/> (a number too
    /// long for an int is the most), anything else 0, as <see cref="TextArray.convert_int"/> reads it.
    /// </summary>
    public static int ReadPrice(string cell)
    {
        string text = (cell ?? "").Trim();
        if (text.Length > 1 && text.TrimStart('+').All(char.IsAsciiDigit) && !int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
        {
            return MaxPrice;
        }

        return Math.Clamp(TextArray.convert_int(text), 0, MaxPrice);
    }

    /// <summary>
    /// A price that is missing, not a number, 0 or negative opens the fixture at the start, out of order;
    /// a row meant to be free says so with "free".
    /// </summary>
    private static void CheckPrice(TextArray table, int x, int row, string fixture, ContentReport report)
    {
        string price = table.Get(x, row).Trim();
        if (price == FreePrice)
        {
            return;
        }

        if (price.Length == 0)
        {
            Add(report, table, x, row, $"ProgressionData: {fixture} has no price (it would open for nothing; write '{FreePrice}' if that is meant)");
        }
        else if (!int.TryParse(price, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int p))
        {
            Add(report, table, x, row, long.TryParse(price, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)
                ? $"ProgressionData: the price {price} of {fixture} is more than {MaxPrice:N0}"
                : $"ProgressionData: the price '{price}' of {fixture} is not a whole number (read as 0)");
        }
        else if (p <= 0)
        {
            Add(report, table, x, row, $"ProgressionData: the price {p} of {fixture} is not above 0 (it would open for nothing; write '{FreePrice}' if that is meant)");
        }
        else if (p > MaxPrice)
        {
            Add(report, table, x, row, $"ProgressionData: the price {price} of {fixture} is more than {MaxPrice:N0}");
        }
    }

    private static void Add(ContentReport report, TextArray table, int x, int y, string message) =>
        report.Add(table.filename, table.LineOf(y), table.ColumnOf(x, y), message);
}
