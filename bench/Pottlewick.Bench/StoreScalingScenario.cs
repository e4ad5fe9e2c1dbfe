using System.Diagnostics;
using System.Globalization;

namespace Pottlewick.Bench;

/// <summary>
/// Store 1 fully unlocked under autoplay with 16, 40, 160, 640 and 2,560 customers, each population in a process
/// of its own (so one population's compiled code, heap and caches do not flatter the next). In each: the store is
/// unlocked, the extra customers are made waiting at the entrance (as the store makes its own when it is built),
/// the store is played for a minute with its own customers, then the rest are released onto the entrance at once,
/// as a "cust" row of the table releases them; the first ticks after that release are the burst. After a
/// minute to spread out, five simulated minutes are measured.
/// Targets: cost per customer per tick at the largest population no more than 2× that at the smallest; the
/// burst at 640 customers under 1 ms per tick; 0 B per tick in the steady ticks with 640 customers.
/// </summary>
public sealed class StoreScalingScenario : IBenchScenario
{
    /// <summary>The argument that makes the bench one population's measuring process.</summary>
    public const string ChildArgument = "--store-scaling-population";

    private const int SettleTicks = 60 * 60;
    private const int BurstTicks = 60 * 5;
    private const int SpreadTicks = 60 * 60;
    private const int MeasuredTicks = 60 * 60 * 5;
    private const double BurstTargetMs = 1;
    private const int BurstPopulation = 640;
    private static readonly int[] Populations = [16, 40, 160, 640, 2560];

    public string Name => "store-scaling";

    public string Description => "store 1 fully unlocked under autoplay with 16 to 2,560 customers, each in its own process: us per tick, the release burst";

    public bool Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var results = new List<Result>();
        foreach (int population in Populations)
        {
            var r = Launch(population, output);
            if (r is null)
            {
                output.WriteLine("store-scaling: TARGET MISSED");
                return false;
            }

            results.Add(r);
            output.WriteLine(string.Create(inv, $"store-scaling {population} customers ({r.Customers} in the store): {r.MeanUs:0.0} us/tick mean ({r.MeanUs / r.Customers:0.000} us per customer), p50 {r.P50:0.0} us, p99 {r.P99:0.0} us, max {r.Max:0} us; {r.BytesPerTick:0.##} B/tick, {r.AllocatingTicks} of {MeasuredTicks} ticks allocated; release burst over {BurstTicks} ticks: mean {r.BurstMeanUs:0} us, median {r.BurstMedianUs:0} us, worst {r.BurstMaxUs:0} us (tick {r.WorstTick}), next worst {r.BurstSecondUs:0} us; the last path searched {r.PathWaitTicks} ticks in; {r.Contacts} contacts held"));
        }

        var small = results[0];
        var large = results[^1];
        double perSmall = small.MeanUs / small.Customers;
        double perLarge = large.MeanUs / large.Customers;
        double growth = perLarge / perSmall;
        var burst = results.Find(r => r.Population == BurstPopulation)!;
        output.WriteLine(string.Create(inv, $"store-scaling cost per customer per tick, {large.Customers} vs {small.Customers} customers: {perLarge:0.000} vs {perSmall:0.000} us = {growth:0.00}x (target <= 2x)"));
        output.WriteLine(string.Create(inv, $"store-scaling release burst at {BurstPopulation} customers: worst tick {burst.BurstMaxUs / 1000:0.000} ms, next worst {burst.BurstSecondUs / 1000:0.000} ms, median {burst.BurstMedianUs / 1000:0.000} ms (target < {BurstTargetMs} ms)"));
        output.WriteLine(string.Create(inv, $"store-scaling steady ticks with {BurstPopulation} customers: {burst.BytesPerTick:0.##} B/tick, {burst.AllocatingTicks} ticks allocated (target 0 B)"));
        bool met = growth <= 2 && burst.BurstMaxUs < BurstTargetMs * 1000 && burst.BytesPerTick == 0;
        output.WriteLine(met ? "store-scaling: targets met" : "store-scaling: TARGET MISSED");
        return met;
    }

    /// <summary>One population, measured in this process; its figures go out as one line the parent reads.</summary>
    public static int RunOne(int population, TextWriter output)
    {
        using var rig = new StoreRig();
        rig.UnlockAll();

        // Saves go to the writer thread as the window plays; what they cost the tick is store-saves' to measure.
        rig.Session.WriteSavesInBackground();
        rig.MakeWaitingCustomers(population);
        rig.StartAutoplay();
        rig.Ticks(SettleTicks);

        // The customers made above are still young garbage-collector objects; the first collection would move them
        // all, and that pause belongs to loading the store, not to letting them in. Collect first, as the steady
        // measurement does.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var grid = Engine.Navigation.NavGrid.Of(rig.Scene)!;
        rig.ReleaseCustomers();
        var burst = new long[BurstTicks];
        int worst = 0;
        int lastWaitingTick = -1;
        for (int i = 0; i < BurstTicks; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.Tick();
            burst[i] = Stopwatch.GetTimestamp() - t0;
            worst = burst[i] > burst[worst] ? i : worst;
            lastWaitingTick = grid.WaitingAgents > 0 ? i : lastWaitingTick;
        }

        rig.Ticks(SpreadTicks);
        var sorted = (long[])burst.Clone();
        Array.Sort(sorted);
        int customers = rig.ActiveCustomers();
        var r = StoreScenario.Measure(rig, MeasuredTicks);
        double us = 1e6 / Stopwatch.Frequency;
        var result = new Result(
            population,
            customers,
            1e6 / r.TicksPerSecond,
            r.P50,
            r.P99,
            r.Max,
            r.BytesPerTick,
            r.AllocatingTicks,
            burst.Average() * us,
            sorted[BurstTicks / 2] * us,
            sorted[^1] * us,
            sorted[^2] * us,
            Engine.Physics.TriggerWorld.Of(rig.Scene).ContactCount,
            worst,
            lastWaitingTick + 1);
        output.WriteLine(result.ToLine());
        return 0;
    }

    private static Result? Launch(int population, TextWriter output)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pottlewick.Bench.dll"));
        info.ArgumentList.Add(ChildArgument);
        info.ArgumentList.Add(population.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the bench");
        var errors = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = text.Split('\n').LastOrDefault(l => l.StartsWith(Result.Tag, StringComparison.Ordinal));
        if (p.ExitCode != 0 || line is null)
        {
            output.WriteLine($"store-scaling: the {population}-customer process failed ({p.ExitCode}): {errors.Result.Trim()}");
            return null;
        }

        return Result.Parse(line);
    }

    private sealed record Result(
        int Population, int Customers, double MeanUs, double P50, double P99, double Max, double BytesPerTick, int AllocatingTicks, double BurstMeanUs, double BurstMedianUs, double BurstMaxUs, double BurstSecondUs, int Contacts, int WorstTick, int PathWaitTicks)
    {
        public const string Tag = "population-result";

        public string ToLine() => string.Create(
            CultureInfo.InvariantCulture,
            $"{Tag} {Population} {Customers} {MeanUs:R} {P50:R} {P99:R} {Max:R} {BytesPerTick:R} {AllocatingTicks} {BurstMeanUs:R} {BurstMedianUs:R} {BurstMaxUs:R} {BurstSecondUs:R} {Contacts} {WorstTick} {PathWaitTicks}");

        public static Result Parse(string line)
        {
            var f = line.Trim().Split(' ');
            var inv = CultureInfo.InvariantCulture;
            return new Result(
                int.Parse(f[1], inv), int.Parse(f[2], inv), double.Parse(f[3], inv), double.Parse(f[4], inv), double.Parse(f[5], inv), double.Parse(f[6], inv),
                double.Parse(f[7], inv), int.Parse(f[8], inv), double.Parse(f[9], inv), double.Parse(f[10], inv), double.Parse(f[11], inv), double.Parse(f[12], inv),
                int.Parse(f[13], inv), int.Parse(f[14], inv), int.Parse(f[15], inv));
        }
    }
}
