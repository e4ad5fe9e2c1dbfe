using System.Globalization;

namespace Pottlewick.Bench;

/// <summary>
/// Store 1 fully unlocked under autoplay with 10, 40 and 160 customers (the extra ones let in as the
/// table's "cust" rows let them in): µs per tick at each. Target: the cost grows no faster than the
/// number of customers (per-customer cost at 160 no more than at 10).
/// </summary>
public sealed class StoreScalingScenario : IBenchScenario
{
    private const int WarmUpTicks = 60 * 60 * 2;
    private const int MeasuredTicks = 60 * 60 * 5;
    private static readonly int[] Populations = [10, 40, 160];

    public string Name => "store-scaling";

    public string Description => "store 1 fully unlocked under autoplay with 10, 40 and 160 customers: us per tick";

    public bool Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var us = new double[Populations.Length];
        var counts = new int[Populations.Length];
        for (int p = 0; p < Populations.Length; p++)
        {
            using var rig = new StoreRig();
            rig.UnlockAll();
            counts[p] = rig.ReleaseCustomers(Populations[p]);
            rig.StartAutoplay();
            rig.Ticks(WarmUpTicks);
            var r = StoreScenario.Measure(rig, MeasuredTicks);
            us[p] = 1e6 / r.TicksPerSecond;
            output.WriteLine(string.Create(inv, $"store-scaling {Populations[p]} customers ({counts[p]} in the store): {us[p]:0.0} us/tick mean, p50 {r.P50:0.0} us, p99 {r.P99:0.0} us, {r.BytesPerTick:0.##} B/tick"));
        }

        // Linear or better: the growth in cost from the smallest to the largest population is at most
        // proportional to the growth in customers.
        double costRatio = us[^1] / us[0];
        double customerRatio = (double)counts[^1] / Math.Max(1, counts[0]);
        bool met = counts[0] > 0 && costRatio <= customerRatio;
        output.WriteLine(string.Create(inv, $"store-scaling cost 160 vs 10 customers: {costRatio:0.00}x for {customerRatio:0.0}x the customers (target: no faster than linear)"));
        output.WriteLine(met ? "store-scaling: target met" : "store-scaling: TARGET MISSED");
        return met;
    }
}
