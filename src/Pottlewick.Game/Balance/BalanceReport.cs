/*
 * Turns finished bot runs into two strings, a CSV table and a Markdown summary, without touching
 * the disk. Both methods only read the lists they are given and share no state, so they can be
 * called in either order. Flags arrive already decided and are only grouped and printed here,
 * while medians and spreads come from BalanceFlags. Numbers are formatted with the invariant
 * culture and lines end in a bare \n, so the machine's locale does not change the output.
 */
using System.Globalization;
using System.Text;

namespace Pottlewick.Game.Balance;

/// <summary>The text half of a balance report: the CSV of every mat paid and the summary a designer reads.</summary>
public static class BalanceReport
{
    public const string MatsFile = "mats.csv";

    public const string SummaryFile = "report.md";

    /// <summary>One line per mat paid: store, seed, mat, price, simulated second (and when it became live).</summary>
    public static string MatsCsv(IReadOnlyList<StoreRunResult> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var sb = new StringBuilder("store,seed,mat,price,second,liveSecond\n");
        // Sorting by store and seed makes the rows independent of the order in which runs
        // finished.
        foreach (var r in runs.OrderBy(r => r.Store).ThenBy(r => r.Seed))
        {
            // Unpaid mats are left out, so a run that paid nothing, or never opened its store,
            // adds no rows.
            foreach (var m in r.Mats.Where(m => m.PaidSecond is not null).OrderBy(m => m.PaidSecond))
            {
                // Only the mat name is free text and needs escaping. A comma as decimal separator
                // would split a column, hence the invariant culture; 90.50 prints as 90.5 and
                // 12.00 as 12.
                sb.Append(CultureInfo.InvariantCulture, $"{r.Store},{r.Seed},{Csv(m.Mat)},{m.Price},{m.PaidSecond:0.##},{m.LiveSecond:0.##}\n");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// The summary: per store the completion times over seeds and their spread, then every flag, then how long it took.
    /// </summary>
    /// <param name="charts">Chart files written beside it, by name, to link.</param>
    public static string Summary(IReadOnlyList<StoreRunResult> runs, IReadOnlyList<BalanceFlag> flags, double wallSeconds, int jobs, IReadOnlyList<string> charts, IReadOnlyList<string> notes)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(flags);
        ArgumentNullException.ThrowIfNull(charts);
        ArgumentNullException.ThrowIfNull(notes);
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("# Balance report\n\n");
        sb.Append(c, $"{runs.Count} run(s) of the autoplay bot from a fresh save, {jobs} at a time.\n\n");
        sb.Append("| store | seeds | complete | minutes to complete (min / median / max) | spread | customers served (median) | items lost |\n");
        sb.Append("|---|---|---|---|---|---|---|\n");
        foreach (var store in runs.GroupBy(r => r.Store).OrderBy(g => g.Key))
        {
            // Runs that did not complete have null minutes and drop out here, so "complete" can be
            // lower than "seeds".
            var minutes = store.Where(r => r.CompletionMinutes is not null).Select(r => r.CompletionMinutes!.Value).ToList();
            // Min and Max throw on an empty list, so a store with no completed run gets a dash.
            string range = minutes.Count == 0 ? "–" : string.Create(c, $"{minutes.Min():0.0} / {BalanceFlags.Median(minutes):0.0} / {minutes.Max():0.0}");
            // Unlike the minutes, this median and the lost items count every run, including
            // unfinished ones.
            double served = BalanceFlags.Median(store.Select(r => (double)r.CustomersServed).ToList());
            sb.Append(c, $"| {store.Key} | {store.Count()} | {minutes.Count} | {range} | {BalanceFlags.SpreadOf(minutes):0%} | {served:0} | {store.Sum(r => r.ItemsLost)} |\n");
        }

        sb.Append("\n## Flags\n\n");
        if (flags.Count == 0)
        {
            // These limits are plain text, not read from the code that raises flags; change both
            // together.
            sb.Append("Nothing to look at: no mat waited more than 3× its store's median, no store's completion spread is over 30 %, no agent was stuck for more than 60 s, and no item was lost.\n");
        }

        // Sections follow the enum's numeric order; within one, flags keep the order they were
        // passed in.
        foreach (var kind in flags.GroupBy(f => f.Kind).OrderBy(g => g.Key))
        {
            sb.Append(c, $"### {Title(kind.Key)} ({kind.Count()})\n\n");
            foreach (var f in kind)
            {
                sb.Append("- ").Append(f.Message).Append('\n');
            }

            sb.Append('\n');
        }

        foreach (var note in notes)
        {
            sb.Append('\n').Append(note).Append('\n');
        }

        if (charts.Count > 0)
        {
            sb.Append("\n## Charts\n\n");
            foreach (var chart in charts)
            {
                sb.Append(c, $"![{chart}]({chart})\n\n");
            }
        }

        // Summed over runs that may have overlapped, so the ratio below grows with parallel jobs:
        // four runs of 1800 s in 60 s of wall time give 120×. The 1e-9 floor avoids dividing by
        // zero.
        double simulated = runs.Sum(r => r.SimulatedSeconds);
        sb.Append("\n## Time\n\n");
        sb.Append(c, $"{simulated / 60:0.0} simulated minutes in {wallSeconds:0.0} s of wall time: {simulated / Math.Max(wallSeconds, 1e-9):0}× real time in aggregate over {jobs} job(s).\n");
        return sb.ToString();
    }

    private static string Title(BalanceFlagKind kind) => kind switch
    {
        BalanceFlagKind.SlowMat => "Mats that waited long",
        BalanceFlagKind.Spread => "Stores whose completion time varies",
        BalanceFlagKind.Stuck => "Agents stuck",
        BalanceFlagKind.ItemsLost => "Items lost",
        _ => "Runs that did not complete",
    };

    /// <summary>
    /// Inner quotes are doubled before the outer pair is added: a,"b" becomes "a,""b""".
    /// </summary>
    private static string Csv(string text) =>
        text.AsSpan().IndexOfAny(",\"\n\r") >= 0 ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;
}
