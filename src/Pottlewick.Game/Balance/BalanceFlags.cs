/*
 * Turns the results of simulated store runs into a list of findings for a designer. Find groups
 * the runs by store, compares a store's runs with each other for slow mats and uneven completion
 * times, then checks each run by itself for problems, unpaid mats, stuck agents and lost items.
 * The private checks append to the one list Find creates, and nothing is kept between calls.
 */
using System.Globalization;

namespace Pottlewick.Game.Balance;

/// <summary>The rules a balance report applies to its runs.</summary>
public static class BalanceFlags
{
    public const double SlowMatFactor = 3;

    /// <summary>Completion spread across seeds, (slowest − fastest) / mean, above which a store is flagged.</summary>
    public const double MaxSpread = 0.30;

    /// <summary>
    /// Flags come out by ascending store; within a store, slow mats first, then spread, then the
    /// per-run findings in seed order. No runs give an empty list.
    /// </summary>
    public static List<BalanceFlag> Find(IReadOnlyList<StoreRunResult> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        var flags = new List<BalanceFlag>();
        var stores = new SortedSet<int>();
        foreach (var r in runs)
        {
            stores.Add(r.Store);
        }

        foreach (int store in stores)
        {
            var mine = runs.Where(r => r.Store == store).OrderBy(r => r.Seed).ToList();
            SlowMats(store, mine, flags);
            Spread(store, mine, flags);
            foreach (var r in mine)
            {
                if (r.Problem is { } problem)
                {
                    flags.Add(new BalanceFlag(BalanceFlagKind.Incomplete, store, r.Seed, problem));
                    // A run with a problem gets no further per-run flags, but its waits and
                    // completion time have already counted in the two store-wide checks above.
                    continue;
                }

                if (!r.Complete)
                {
                    flags.Add(new BalanceFlag(BalanceFlagKind.Incomplete, store, r.Seed, F($"store {store} seed {r.Seed}: only {r.Mats.Count(m => m.PaidSecond is not null)} of {r.MatsTotal} mats paid in {r.SimulatedSeconds / 60:0.0} simulated minutes")));
                }

                foreach (var s in r.Stuck)
                {
                    flags.Add(new BalanceFlag(BalanceFlagKind.Stuck, store, r.Seed, F($"store {store} seed {r.Seed}: {s.Agent} stuck for {s.Seconds:0} s from {Clock(s.FromSecond)}")));
                }

                if (r.ItemsLost > 0)
                {
                    flags.Add(new BalanceFlag(BalanceFlagKind.ItemsLost, store, r.Seed, F($"store {store} seed {r.Seed}: {r.ItemsLost} item(s) lost")));
                }
            }
        }

        return flags;
    }

    /// <summary>The median of <paramref name="values"/> (the mean of the middle two for an even count); 0 for none.</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToArray();
        // For four values mid is 2, so the even case averages sorted[1] and sorted[2].
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>(slowest − fastest) / mean of the completion times; 0 for fewer than two.</summary>
    public static double SpreadOf(IReadOnlyList<double> minutes)
    {
        ArgumentNullException.ThrowIfNull(minutes);
        if (minutes.Count < 2)
        {
            return 0;
        }

        double mean = minutes.Average();
        // The test on the mean avoids dividing by zero when the times are all 0.
        return mean > 0 ? (minutes.Max() - minutes.Min()) / mean : 0;
    }

    /// <summary>A simulated moment as minutes:seconds.</summary>
    public static string Clock(double second) => F($"{(int)(second / 60)}:{(int)(second % 60):00}");

    private static void SlowMats(int store, List<StoreRunResult> runs, List<BalanceFlag> flags)
    {
        var waits = new List<double>();
        foreach (var r in runs)
        {
            foreach (var m in r.Mats)
            {
                if (m.Wait is double w)
                {
                    waits.Add(w);
                }
            }
        }

        // Waits from all seeds are pooled: 10, 20 and 70 s give a median of 20 and a limit of 60,
        // so only the 70 is flagged, at 3.5×.
        double median = Median(waits);
        foreach (var r in runs)
        {
            foreach (var m in r.Mats)
            {
                if (m.Wait is double w && w > SlowMatFactor * median)
                {
                    // A median of 0 flags any positive wait, so the divisor has a tiny floor.
                    flags.Add(new BalanceFlag(BalanceFlagKind.SlowMat, store, r.Seed, F($"store {store} seed {r.Seed}: {m.Mat} (price {m.Price}) waited {w:0} s from live to paid, {w / Math.Max(median, 1e-9):0.0#}× the store's median of {median:0} s")));
                }
            }
        }
    }

    private static void Spread(int store, List<StoreRunResult> runs, List<BalanceFlag> flags)
    {
        // Runs without a completion time are left out. Times of 10, 12 and 14 give 4 / 12, about
        // 33%, which is flagged.
        var minutes = runs.Where(r => r.CompletionMinutes is not null).Select(r => r.CompletionMinutes!.Value).ToList();
        double spread = SpreadOf(minutes);
        if (spread > MaxSpread)
        {
            // The seed is null because the finding belongs to the runs together.
            flags.Add(new BalanceFlag(BalanceFlagKind.Spread, store, null, F($"store {store}: completion takes {minutes.Min():0.0}–{minutes.Max():0.0} minutes over {minutes.Count} seeds, a spread of {spread:0%} (more than {MaxSpread:0%})")));
        }
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until here, so decimal points don't follow the
    /// machine's culture.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
