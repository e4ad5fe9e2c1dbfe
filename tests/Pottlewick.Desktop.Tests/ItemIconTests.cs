using Pottlewick.Desktop.Rendering;
using Pottlewick.Game.Items;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// The item icons a player reads in bubbles and labels, rendered by the window from each kind's look: every kind
/// gets a drawn picture, and no two pictures are so alike that a player could take one kind for another.
/// </summary>
public class ItemIconTests
{
    // Each icon is compared at this many pixels a side: small enough to ignore a pixel of jitter, large enough to
    // tell a tomato's leaf from an apple's.
    private const int Grid = 32;

    /// <summary>Mean difference per colour channel (0–255) two icons must at least have.</summary>
    private const double MinDifference = 6;

    [DisplayFact]
    public void Every_kind_has_a_drawn_icon_and_no_two_icons_look_alike()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-icons-" + Guid.NewGuid().ToString("N"));
        var sheet = Path.Combine(dir, "items.png");
        try
        {
            var (code, err, _) = WindowSmokeTests.RunExecutable("play", "--frames", "2", "--item-sheet", sheet, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {err}");
            var png = PngImage.Load(sheet);
            int kinds = (int)MyObjectType.NumberOfTypes;
            var background = png.Pixel(1, 1);

            var icons = new double[kinds][];
            for (int k = 0; k < kinds; k++)
            {
                int x0 = (k % IconAtlas.Columns * IconAtlas.SheetWidth) + ((IconAtlas.SheetWidth - IconAtlas.Cell) / 2);
                int y0 = k / IconAtlas.Columns * IconAtlas.SheetHeight;
                icons[k] = Sample(png, x0, y0, background, out int drawn);
                Assert.True(drawn > Grid * Grid / 25, $"{(MyObjectType)k}: its icon is nearly empty ({drawn} of {Grid * Grid} samples drawn)");
            }

            var alike = new List<string>();
            for (int a = 0; a < kinds; a++)
            {
                for (int b = a + 1; b < kinds; b++)
                {
                    double d = Difference(icons[a], icons[b]);
                    if (d < MinDifference)
                    {
                        alike.Add($"{(MyObjectType)a} and {(MyObjectType)b} ({d:F1})");
                    }
                }
            }

            Assert.True(alike.Count == 0, "icons too alike: " + string.Join(", ", alike));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>The icon at (x0, y0) averaged down to Grid × Grid colours; <paramref name="drawn"/> counts samples that are not background.</summary>
    private static double[] Sample(PngImage png, int x0, int y0, (byte R, byte G, byte B) background, out int drawn)
    {
        var values = new double[Grid * Grid * 3];
        int step = IconAtlas.Cell / Grid;
        drawn = 0;
        for (int gy = 0; gy < Grid; gy++)
        {
            for (int gx = 0; gx < Grid; gx++)
            {
                double r = 0, g = 0, b = 0;
                for (int y = 0; y < step; y++)
                {
                    for (int x = 0; x < step; x++)
                    {
                        var p = png.Pixel(x0 + (gx * step) + x, y0 + (gy * step) + y);
                        r += p.R;
                        g += p.G;
                        b += p.B;
                    }
                }

                int n = step * step;
                int i = ((gy * Grid) + gx) * 3;
                (values[i], values[i + 1], values[i + 2]) = (r / n, g / n, b / n);
                if (Math.Abs(values[i] - background.R) + Math.Abs(values[i + 1] - background.G) + Math.Abs(values[i + 2] - background.B) > 30)
                {
                    drawn++;
                }
            }
        }

        return values;
    }

    private static double Difference(double[] a, double[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            sum += Math.Abs(a[i] - b[i]);
        }

        return sum / a.Length;
    }
}
