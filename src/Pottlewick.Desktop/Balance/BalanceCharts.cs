using System.Globalization;
using Pottlewick.Game.Balance;
using ScottPlot;

namespace Pottlewick.Desktop.Balance;

/// <summary>The charts of a balance report, each written as PNG and SVG.</summary>
internal static class BalanceCharts
{
    private const int Width = 1200;
    private const int Height = 700;

    // The charts speak in the game's own UI font, shipped under content/fonts, so they read the same on every
    // machine, fonts installed or not; without the file ScottPlot's own choice stands.
    private static readonly string? ShippedFont = RegisterShippedFont();

    private static Plot NewPlot()
    {
        var plot = new Plot();
        if (ShippedFont is { } font)
        {
            plot.Font.Set(font);
        }

        return plot;
    }

    private static string? RegisterShippedFont()
    {
        if (Pottlewick.Game.Content.ContentLocator.Find() is not { } content)
        {
            return null;
        }

        string regular = Path.Combine(content, "fonts", "Inter-Regular.ttf");
        string bold = Path.Combine(content, "fonts", "Inter-Bold.ttf");
        if (!File.Exists(regular))
        {
            return null;
        }

        Fonts.AddFontFile("Inter", regular, bold: false, italic: false);
        if (File.Exists(bold))
        {
            Fonts.AddFontFile("Inter", bold, bold: true, italic: false);
        }

        return "Inter";
    }

    /// <summary>Store <paramref name="store"/>'s wallet over simulated time, a line per seed, a marker where each unlock mat was paid.</summary>
    public static IReadOnlyList<string> CashOverTime(int store, IReadOnlyList<StoreRunResult> runs, string dir)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var plot = NewPlot();
        var palette = new ScottPlot.Palettes.Category10();
        int i = 0;
        foreach (var run in runs.OrderBy(r => r.Seed))
        {
            var colour = palette.GetColor(i++);
            var xs = run.Cash.Select(c => c.Second / 60).ToArray();
            var ys = run.Cash.Select(c => (double)c.Cash).ToArray();
            if (xs.Length == 0)
            {
                continue;
            }

            var line = plot.Add.ScatterLine(xs, ys, colour);
            line.LineWidth = 1.5f;
            line.LegendText = string.Create(CultureInfo.InvariantCulture, $"seed {run.Seed}");

            // A payment empties the wallet into the mat: the marker sits on the line at the moment it was paid.
            var paid = run.Mats.Where(m => m.PaidSecond is not null).Select(m => m.PaidSecond!.Value).ToArray();
            if (paid.Length > 0)
            {
                var px = paid.Select(s => s / 60).ToArray();
                var py = paid.Select(s => (double)CashAt(run.Cash, s)).ToArray();
                var markers = plot.Add.Markers(px, py, MarkerShape.FilledTriangleDown, 7, colour);
                markers.LegendText = "";
            }
        }

        plot.Title(string.Create(CultureInfo.InvariantCulture, $"Store {store}: cash over time ({runs.Count} seed(s); ▼ an unlock mat paid)"));
        plot.XLabel("simulated minutes");
        plot.YLabel("cash in the wallet");
        plot.Axes.Margins(0.01, 0.05);
        plot.ShowLegend(Alignment.UpperLeft);
        return Save(plot, dir, string.Create(CultureInfo.InvariantCulture, $"store{store}-cash"));
    }

    /// <summary>Minutes to complete each store: a dot per seed, the range from fastest to slowest and the median.</summary>
    public static IReadOnlyList<string> CompareStores(IReadOnlyList<StoreRunResult> runs, string dir)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var plot = NewPlot();
        var stores = runs.Select(r => r.Store).Distinct().Order().ToList();
        var ticks = new List<Tick>();
        for (int i = 0; i < stores.Count; i++)
        {
            int store = stores[i];
            var minutes = runs.Where(r => r.Store == store && r.CompletionMinutes is not null).Select(r => r.CompletionMinutes!.Value).Order().ToArray();
            double x = i + 1;
            ticks.Add(new Tick(x, string.Create(CultureInfo.InvariantCulture, $"Store {store}")));
            if (minutes.Length == 0)
            {
                continue;
            }

            var range = plot.Add.Line(x, minutes[0], x, minutes[^1]);
            range.LineWidth = 3;
            range.LineColor = Colors.Gray.WithAlpha(0.6);
            double median = BalanceFlags.Median(minutes);
            var mid = plot.Add.Line(x - 0.15, median, x + 0.15, median);
            mid.LineWidth = 3;
            mid.LineColor = Colors.Black;

            // Seeds side by side so equal times stay visible.
            var xs = minutes.Select((_, k) => x - 0.1 + (0.2 * k / Math.Max(1, minutes.Length - 1))).ToArray();
            plot.Add.Markers(xs, minutes, MarkerShape.FilledCircle, 8, Colors.SteelBlue);
            var label = plot.Add.Text(string.Create(CultureInfo.InvariantCulture, $"spread {BalanceFlags.SpreadOf(minutes):0%}"), x + 0.2, median);
            label.LabelFontSize = 13;
        }

        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([.. ticks]);
        plot.Axes.SetLimitsX(0.4, stores.Count + 0.9);

        // From zero, so the spread reads against the whole time it takes.
        double longest = runs.Where(r => r.CompletionMinutes is not null).Select(r => r.CompletionMinutes!.Value).DefaultIfEmpty(1).Max();
        plot.Axes.SetLimitsY(0, longest * 1.1);
        plot.Title("Minutes to complete each store (a dot per seed, bar: median, line: fastest to slowest)");
        plot.YLabel("simulated minutes to pay every unlock mat");
        return Save(plot, dir, "stores");
    }

    private static int CashAt(IReadOnlyList<CashSample> samples, double second)
    {
        // The first look at or after the payment shows the wallet it left.
        int lo = 0;
        int hi = samples.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (samples[mid].Second < second)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return samples.Count == 0 ? 0 : samples[lo].Cash;
    }

    private static string[] Save(Plot plot, string dir, string name)
    {
        string png = name + ".png";
        string svg = name + ".svg";
        plot.SavePng(Path.Combine(dir, png), Width, Height);
        plot.SaveSvg(Path.Combine(dir, svg), Width, Height);
        return [png, svg];
    }
}
