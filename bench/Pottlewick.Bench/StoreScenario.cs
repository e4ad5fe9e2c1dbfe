/*
 * Steps one fully unlocked store headless and turns the time and memory cost of its ticks into
 * printed figures and a pass or fail. Run prepares a StoreRig, lets it settle through the warm-up,
 * then hands it to Measure, which times it tick by tick and returns a TickResult. Measure does no
 * set-up of its own, so unlocking, autoplay and warm-up have to come first. WorkersScenario calls
 * the same Measure, so a change there shifts its numbers too.
 */
using System.Diagnostics;
using System.Globalization;

namespace Pottlewick.Bench;

/// <summary>
/// Store 1 fully unlocked with its customers, the autoplay bot at the controls, played for 60 simulated
/// minutes on one thread: simulated seconds per wall second, ticks per second, µs per tick (50th and 99th
/// percentile), bytes allocated per tick and gen-0 collections over the hour. Targets: ≥ 1,000× real time,
/// 0 B per tick, no gen-0 collection.
/// </summary>
public sealed class StoreScenario : IBenchScenario
{
    public const int WarmUpTicks = 60 * 60 * 5;
    /// <summary>
    /// At 60 ticks per simulated second this is 216,000 ticks, so 1,000 times real time means
    /// finishing them in 3.6 wall seconds.
    /// </summary>
    public const int MeasuredTicks = 60 * 60 * 60;
    public const double TargetSpeed = 1000;

    public string Name => "store";

    public string Description => "store 1 fully unlocked, customers and autoplay, 60 simulated minutes headless";

    public bool Run(TextWriter output)
    {
        using var rig = new StoreRig();
        int paid = rig.UnlockAll();
        int mats = rig.Session.UnlockMats.Count;
        rig.StartAutoplay();
        rig.Ticks(WarmUpTicks);
        int customers = rig.ActiveCustomers();
        // The counter already includes customers served in the warm-up, so it is read here and
        // subtracted after the measured hour.
        int servedBefore = rig.Session.Customers?.numberOfCustomerServed ?? 0;

        var result = Measure(rig, MeasuredTicks);
        int served = (rig.Session.Customers?.numberOfCustomerServed ?? 0) - servedBefore;

        var inv = CultureInfo.InvariantCulture;
        double speed = result.TicksPerSecond / 60.0;
        output.WriteLine(string.Create(inv, $"store mats paid: {paid}/{mats}"));
        output.WriteLine(string.Create(inv, $"store customers: {customers}"));
        output.WriteLine(string.Create(inv, $"store customers served in the hour: {served} (before {servedBefore}), cash {rig.Session.Player!.Wallet.Amount}"));
        output.WriteLine(string.Create(inv, $"store simulated seconds per wall second: {speed:0} x (target >= {TargetSpeed:0})"));
        output.WriteLine(string.Create(inv, $"store ticks per second: {result.TicksPerSecond:0} (target >= {TargetSpeed * 60:0})"));
        output.WriteLine(string.Create(inv, $"store tick p50: {result.P50:0.0} us"));
        output.WriteLine(string.Create(inv, $"store tick p99: {result.P99:0.0} us"));
        output.WriteLine(string.Create(inv, $"store tick max: {result.Max:0.0} us"));
        // Autosave bytes are spread over all ticks, not shown per save: 21,600 B across the hour's
        // saves appear as 0.1 B.
        output.WriteLine(string.Create(inv, $"store allocated per tick: {result.BytesPerTick:0.##} B (target 0), of which autosaves ({result.Saves} in the hour) {result.BytesPerTick - result.BytesPerTickOutsideSaves:0.##} B"));
        output.WriteLine(string.Create(inv, $"store allocated per tick outside autosave ticks: {result.BytesPerTickOutsideSaves:0.##} B (target 0)"));
        output.WriteLine(string.Create(inv, $"store ticks that allocated anything: {result.AllocatingTicks} of {MeasuredTicks} ({100.0 * result.AllocatingTicks / MeasuredTicks:0.00} %)"));
        output.WriteLine(string.Create(inv, $"store gen-0 collections in 60 simulated minutes: {result.Gen0} (target 0)"));
        if (rig.Log is Engine.Diagnostics.MemoryLog memory)
        {
            output.WriteLine(string.Create(inv, $"store log lines: {memory.Lines.Count}, warnings {memory.Count(Engine.Diagnostics.LogLevel.Warning)}, errors {memory.Count(Engine.Diagnostics.LogLevel.Error)}"));
            foreach (var line in memory.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Warning).Select(l => l.Message).Distinct().Take(10))
            {
                output.WriteLine("store log: " + line);
            }
        }

        // The paid and served checks keep a half-unlocked or stalled store, which is cheap to
        // simulate, from passing. Bytes are compared unrounded and with autosave ticks included,
        // so 1,000 B in the hour fails although it prints as 0 B.
        bool met = paid == mats && speed >= TargetSpeed && result.BytesPerTick == 0 && result.Gen0 == 0 && served > 0;
        output.WriteLine(met ? "store: targets met" : "store: TARGET MISSED");
        return met;
    }

    /// <summary>Runs <paramref name="ticks"/> frames timing each one; the sample buffer is made before counting starts.</summary>
    internal static TickResult Measure(StoreRig rig, int ticks)
    {
        var samples = new long[ticks];
        bool saving = false;
        // Held in a local so that StopListening later receives the same delegate that was
        // registered.
        Action heard = () => saving = true;
        Game.Guidance.EventManager.StartListening(Game.Guidance.EventManager.StartSaving, heard);
        long savingBytes = 0;
        int saves = 0;
        int allocating = 0;
        // The first collection finds dead objects with finalizers, the wait lets these run, and
        // the second frees them. The counters are read only afterwards, so the forced collections
        // stay out of the result.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < ticks; i++)
        {
            saving = false;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rig.Tick();
            // The sample closes before the allocation checks, so their cost is missing from the
            // percentiles but still counts in ticks per second.
            samples[i] = Stopwatch.GetTimestamp() - t0;
            if (GC.GetAllocatedBytesForCurrentThread() != a0)
            {
                allocating++;
            }

            if (saving)
            {
                // The whole tick's bytes are charged to saving, since the flag marks a tick and
                // not the save within it.
                savingBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                saves++;
            }
        }

        long end = Stopwatch.GetTimestamp();
        Game.Guidance.EventManager.StopListening(Game.Guidance.EventManager.StartSaving, heard);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gen0 = GC.CollectionCount(0) - gen0;
        double seconds = (double)(end - start) / Stopwatch.Frequency;
        // Sorting makes an index a rank: of 216,000 samples the median is at 108,000, p99 at
        // 213,840 and the maximum at 215,999. Zero ticks would make these lookups throw.
        Array.Sort(samples);
        double us = 1e6 / Stopwatch.Frequency;
        return new TickResult(
            ticks / seconds,
            samples[ticks / 2] * us,
            samples[(int)(ticks * 0.99)] * us,
            samples[ticks - 1] * us,
            (double)allocated / ticks,
            (double)(allocated - savingBytes) / ticks,
            saves,
            gen0,
            allocating);
    }

    internal readonly record struct TickResult(double TicksPerSecond, double P50, double P99, double Max, double BytesPerTick, double BytesPerTickOutsideSaves, int Saves, int Gen0, int AllocatingTicks);
}
