/*
 * Builds small made-up store runs, passes them to BalanceFlags.Find and checks which flags come
 * back, then checks the summary and CSV text that BalanceReport makes from such runs. Run and
 * Waits supply the data, so each test spells out just the numbers its rule depends on. No game is
 * played and no state is shared between tests. The waits and minutes sit just below, on or just
 * above a limit, so changing a limit or the way a median is taken shows up here.
 */
using Pottlewick.Game.Balance;

namespace Pottlewick.Game.Tests.Balance;

/// <summary>The rules of the balance report, on small runs made up for each case.</summary>
public sealed class BalanceFlagsTests
{
    /// <summary>
    /// Minutes become ticks at 3600 a minute, which is 60 a second: 30 minutes give 108,000 ticks.
    /// Lists left null become empty ones, so a test names just what it needs.
    /// </summary>
    private static StoreRunResult Run(int store, ulong seed, double minutes, bool complete = true, IReadOnlyList<MatPayment>? mats = null, IReadOnlyList<StuckAgent>? stuck = null, int lost = 0, string? problem = null) => new()
    {
        Store = store,
        Seed = seed,
        Ticks = (long)(minutes * 3600),
        Complete = complete,
        MatsTotal = mats?.Count ?? 0,
        Mats = mats ?? [],
        Stuck = stuck ?? [],
        ItemsLost = lost,
        Problem = problem,
    };

    /// <summary>
    /// Mat i goes live at second i × 100 and is paid w seconds later, so its wait is exactly w.
    /// Waits(10, 35) gives Mat0 from 0 to 10 and Mat1 from 100 to 135.
    /// </summary>
    private static List<MatPayment> Waits(params double[] waits) =>
        [.. waits.Select((w, i) => new MatPayment($"Mat{i}", 10 + i, i * 100, (i * 100) + w))];

    [Theory]
    [InlineData(new[] { 10.0, 10, 10, 10, 30 }, 0)] // exactly 3× the median is not more than 3×
    [InlineData(new[] { 10.0, 10, 10, 10, 30.5 }, 1)]
    [InlineData(new[] { 10.0, 10, 40, 50, 300 }, 1)] // the median (40), not the mean, is the yardstick
    [InlineData(new[] { 20.0, 21, 22 }, 0)]
    public void A_mat_is_flagged_when_its_wait_is_more_than_three_times_its_stores_median(double[] waits, int flagged)
    {
        // In the third case the limit is 3 × 40 = 120, so 50 passes and 300 is flagged. In the
        // last the median is 21 and nothing comes near 63.
        var flags = BalanceFlags.Find([Run(1, 1, 30, mats: Waits(waits))]);

        Assert.Equal(flagged, flags.Count(f => f.Kind == BalanceFlagKind.SlowMat));
    }

    [Fact]
    public void The_median_wait_is_taken_per_store_over_every_seed_and_unpaid_mats_are_left_out()
    {
        // Store 2's waits are all long: only store 1's outlier is flagged, and an unpaid mat has no wait at all.
        var unpaid = new MatPayment("Never", 99, 5, null);
        // Store 1 pools 10, 10, 10 and 35: the median is 10, the limit 30, and 35 is over it. Seed
        // 2 alone would have a median of 22.5 and a limit of 67.5, and both stores together a
        // limit of 202.5, so either of those groupings would flag nothing.
        var flags = BalanceFlags.Find(
        [
            Run(1, 1, 30, mats: Waits(10, 10)),
            Run(1, 2, 30, mats: [.. Waits(10, 35), unpaid]),
            Run(2, 1, 30, mats: Waits(100, 110)),
            Run(2, 2, 30, mats: Waits(120, 100)),
        ]);

        var slow = Assert.Single(flags, f => f.Kind == BalanceFlagKind.SlowMat);
        Assert.Equal((1, (ulong?)2), (slow.Store, slow.Seed));
        Assert.Contains("Mat1", slow.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { 30.0, 40 }, false)] // 10 / 35 = 29 %
    [InlineData(new[] { 30.0, 41 }, true)] // 11 / 35.5 = 31 %
    [InlineData(new[] { 30.0, 31, 32, 45 }, true)]
    [InlineData(new[] { 30.0 }, false)] // one seed has no spread
    public void A_store_is_flagged_when_its_completion_spread_over_seeds_is_above_thirty_percent(double[] minutes, bool flagged)
    {
        // Seeds count up from 1 in the order of the minutes. In the four-seed case the range is 45
        // - 30 = 15 around a median of 31.5, about 48 %.
        var runs = minutes.Select((m, i) => Run(1, (ulong)i + 1, m)).ToList();

        Assert.Equal(flagged, BalanceFlags.Find(runs).Any(f => f.Kind == BalanceFlagKind.Spread));
    }

    [Fact]
    public void Stuck_agents_lost_items_and_runs_that_did_not_finish_are_each_flagged_with_their_seed()
    {
        // Each of the first four runs has one thing wrong and the fifth has none. The 240 and 0
        // minutes of the unfinished runs must not raise a Spread flag on top, as the exact list
        // below leaves no room for one.
        var flags = BalanceFlags.Find(
        [
            Run(1, 1, 30, stuck: [new StuckAgent("Customer3", 125, 61)]),
            Run(1, 2, 30, lost: 2),
            Run(1, 3, 240, complete: false),
            Run(1, 4, 0, complete: false, problem: "store 1 could not be opened"),
            Run(1, 5, 30),
        ]);

        // Sorting by seed makes this comparison independent of the order Find returns, but the
        // message check after it still needs the stuck flag to come first. Second 125 is written
        // there as 2:05.
        Assert.Equal(
            [(BalanceFlagKind.Stuck, 1UL), (BalanceFlagKind.ItemsLost, 2UL), (BalanceFlagKind.Incomplete, 3UL), (BalanceFlagKind.Incomplete, 4UL)],
            flags.Select(f => (f.Kind, f.Seed!.Value)).OrderBy(f => f.Value).ToList());
        Assert.Contains("Customer3 stuck for 61 s from 2:05", flags[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clean_set_of_runs_has_no_flags_and_the_summary_says_so()
    {
        var runs = new List<StoreRunResult> { Run(1, 1, 30, mats: Waits(10, 12)), Run(1, 2, 32, mats: Waits(11, 9)) };
        var flags = BalanceFlags.Find(runs);

        Assert.Empty(flags);
        var summary = BalanceReport.Summary(runs, flags, 2, 2, ["store1-cash.png"], []);
        Assert.Contains("Nothing to look at", summary, StringComparison.Ordinal);
        // Completion times of 30 and 32 minutes have 31.0 in the middle, and 2 / 31 = 6.45 % is
        // shown as 6%.
        Assert.Contains("| 1 | 2 | 2 | 30.0 / 31.0 / 32.0 | 6% |", summary, StringComparison.Ordinal);
        Assert.Contains("![store1-cash.png](store1-cash.png)", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void The_csv_has_a_line_per_mat_paid_in_order_of_payment_and_quotes_awkward_names()
    {
        // Seeds and payments are handed over out of order on purpose. The rows must come out by
        // seed and then by second paid, so "Early, first" at 12 goes before "Late" at 90.5, and
        // the unpaid mat gets no row.
        var csv = BalanceReport.MatsCsv(
        [
            Run(1, 2, 30, mats: [new MatPayment("Late", 20, 50, 90.5), new MatPayment("Early, first", 10, 0, 12), new MatPayment("Unpaid", 5, 3, null)]),
            Run(1, 1, 30, mats: [new MatPayment("Only", 7, 1, 2)]),
        ]);

        Assert.Equal(
            "store,seed,mat,price,second,liveSecond\n1,1,Only,7,2,1\n1,2,\"Early, first\",10,12,0\n1,2,Late,20,90.5,50\n",
            csv);
    }

    /// <summary>
    /// An empty list gives 0 instead of failing. The values come unsorted: 4, 1, 3, 2 has 2 and 3
    /// in the middle once sorted, hence 2.5.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0)]
    [InlineData(new[] { 3.0 }, 3)]
    [InlineData(new[] { 4.0, 1, 3 }, 3)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 2.5)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_middle_two(double[] values, double median) =>
        Assert.Equal(median, BalanceFlags.Median(values));
}
