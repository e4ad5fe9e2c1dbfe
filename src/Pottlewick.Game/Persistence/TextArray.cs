using System.Globalization;
using System.Text;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// The small reader of a store's progression table: lines split at line feeds, empty lines and lines
/// starting with "#" skipped, cells split at commas outside double quotes (a quote toggles quoting and is
/// dropped). Every cell is trimmed. Each kept row remembers its line in the file and each cell its column,
/// so a problem can be shown as file:line:column. The width is the widest row, not the last one, so a
/// short last line does not hide the side chains of the rows above it.
/// </summary>
public sealed class TextArray
{
    private readonly List<int> _lines = [];
    private readonly List<int[]> _columns = [];

    public string filename = "";

    /// <summary>The rows, each an array of cells.</summary>
    public string[][] array = [];

    /// <summary>Cells in the widest row.</summary>
    public int x_size;

    /// <summary>Number of kept rows.</summary>
    public int y_size;

    /// <summary>Reads <paramref name="text"/>; <paramref name="file"/> names it in problem positions.</summary>
    public void ParseFile(string text, string file = "")
    {
        filename = file;
        _lines.Clear();
        _columns.Clear();
        var rows = new List<string[]>();
        var cells = new List<string>();
        var starts = new List<int>();
        var cell = new StringBuilder();
        string[] lines = text.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            string line = lines[l];
            if (line.Trim().Length == 0 || line[0] == '#')
            {
                continue;
            }

            cells.Clear();
            starts.Clear();
            cell.Clear();
            bool quoted = false;
            int start = 0;
            for (int i = 0; i < line.Length; i++)
            {
                char ch = line[i];
                if (ch == '"')
                {
                    quoted = !quoted;
                }
                else if (ch == ',' && !quoted)
                {
                    cells.Add(cell.ToString().Trim());
                    starts.Add(start);
                    cell.Clear();
                    start = i + 1;
                }
                else
                {
                    cell.Append(ch);
                }
            }

            cells.Add(cell.ToString().Trim());
            starts.Add(start);
            rows.Add([.. cells]);
            _lines.Add(l + 1);
            _columns.Add([.. starts]);
        }

        array = [.. rows];
        y_size = array.Length;
        x_size = 0;
        foreach (var r in array)
        {
            x_size = Math.Max(x_size, r.Length);
        }
    }

    /// <summary>The cell in column <paramref name="x"/> of row <paramref name="y"/>; empty outside the table or past a shorter row's end.</summary>
    public string Get(int x, int y)
    {
        if (x < 0 || y < 0 || x >= x_size || y >= y_size)
        {
            return "";
        }

        var row = array[y];
        return x < row.Length ? row[x] : "";
    }

    public int GetWidth() => x_size;

    public int GetHeight() => y_size;

    /// <summary>Line in the file (from 1) of row <paramref name="y"/>.</summary>
    public int LineOf(int y) => y >= 0 && y < _lines.Count ? _lines[y] : 1;

    /// <summary>Column in the file (from 1) where cell <paramref name="x"/> of row <paramref name="y"/> starts; past a row's end, one past its last character.</summary>
    public int ColumnOf(int x, int y)
    {
        if (y < 0 || y >= _columns.Count)
        {
            return 1;
        }

        var c = _columns[y];
        return x >= 0 && x < c.Length ? c[x] + 1 : c[^1] + array[y][^1].Length + 2;
    }

    /// <summary>"file:line:column" of a cell.</summary>
    public string PlaceOf(int x, int y) => string.Create(CultureInfo.InvariantCulture, $"{filename}:{LineOf(y)}:{ColumnOf(x, y)}");

    /// <summary>A whole number, or 0 when the text is not one.</summary>
    public static int convert_int(string value) =>
        int.TryParse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
