using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Workers;

namespace Pottlewick.Bench;

/// <summary>
/// Store 1 fully unlocked (its porter, shelver and cashier hired) under autoplay with 40 customers, and
/// porters added until the store has 5, 20 and 50 workers, each count in a process of its own. The added
/// porters share the store's shelves, kinds round-robin, so they choose jobs, walk, pick up, deliver, bin
/// surplus and rest as the shipped ones do. After two minutes to settle, three simulated minutes are measured.
/// Targets: at 50 workers at most 64 B per tick; the cost of a worker from 20 to 50 no more than twice its
/// cost from 5 to 20 (growth no worse than linear, with room for noise).
/// </summary>
public sealed class WorkersScenario : IBenchScenario
{
    /// <summary>The argument that makes the bench one worker count's measuring process.</summary>
    public const string ChildArgument = "--workers-count";

    private const int Customers = 40;
    private const int SettleTicks = 60 * 60 * 2;
    private const int MeasuredTicks = 60 * 60 * 3;
    private const double BytesTarget = 64;
    private static readonly int[] Counts = [5, 20, 50];

    private static readonly MyObjectType[] Kinds =
        [MyObjectType.Tomato, MyObjectType.Corn, MyObjectType.Wheat, MyObjectType.Egg, MyObjectType.FlourBag, MyObjectType.Milk, MyObjectType.Carrot];

    public string Name => "workers";

    public string Description => "store 1 fully unlocked with 40 customers and 5, 20, 50 workers, each in its own process: us per tick, B per tick";

    public bool Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var results = new List<(int Workers, double Us, double Bytes, int Allocating, int Hired)>();
        foreach (int count in Counts)
        {
            var line = Launch(count);
            if (line is null)
            {
                output.WriteLine($"workers {count}: the measuring process failed");
                output.WriteLine("workers: TARGET MISSED");
                return false;
            }

            var p = line.Split(' ');
            var r = (int.Parse(p[1], inv), double.Parse(p[2], inv), double.Parse(p[3], inv), int.Parse(p[4], inv), int.Parse(p[5], inv));
            results.Add(r);
            output.WriteLine(string.Create(inv, $"workers {r.Item1} ({r.Item5} hired and working) with {Customers} customers: {r.Item2:0.0} us/tick, {r.Item3:0.##} B/tick, {r.Item4} of {MeasuredTicks} ticks allocated"));
        }

        double first = (results[1].Us - results[0].Us) / (results[1].Workers - results[0].Workers);
        double second = (results[2].Us - results[1].Us) / (results[2].Workers - results[1].Workers);
        double perWorkerAtFive = results[0].Us / results[0].Workers;
        output.WriteLine(string.Create(inv, $"workers cost per added worker: {first:0.00} us (5 to 20), {second:0.00} us (20 to 50); whole tick per worker at 5: {perWorkerAtFive:0.00} us"));
        bool linear = second <= Math.Max(2 * first, 0.5);
        bool bytes = results[^1].Bytes <= BytesTarget;
        output.WriteLine(string.Create(inv, $"workers growth 5 to 50: {results[2].Us / results[0].Us:0.00}x the tick for 10x the workers (target: cost per worker from 20 to 50 <= 2x that from 5 to 20)"));
        output.WriteLine(string.Create(inv, $"workers at 50: {results[^1].Bytes:0.##} B/tick (target <= {BytesTarget})"));
        output.WriteLine(linear && bytes ? "workers: targets met" : "workers: TARGET MISSED");
        return linear && bytes;
    }

    /// <summary>One worker count, measured in this process; prints one result line for the parent.</summary>
    public static int RunChild(int workers, TextWriter output)
    {
        using var rig = new StoreRig();
        rig.UnlockAll();
        rig.MakeWaitingCustomers(Customers);
        rig.ReleaseCustomers();
        var root = rig.Scene.Find(StoreBuilder.RootName) ?? throw new InvalidOperationException("no store root");
        var porters = new List<PlayerWorkerAgentController>();
        root.GetComponentsInChildren(porters, includeInactive: true);
        int shipped = porters.Count + rig.Session.Progress!.Workers.CashierWorkers.Count;
        for (int i = shipped; i < workers; i++)
        {
            var o = rig.Scene.Instantiate("Porter", root, activate: false) ?? throw new InvalidOperationException("no porter template");
            o.Name = $"BenchPorter{i}";
            o.Position = new Vector3(-16 + ((i % 9) * 4), 0, 3 + ((i / 9) % 3 * 1.5f));
            var porter = o.GetComponent<PlayerWorkerAgentController>()!;
            SettingApplier.Apply(porter, "responsibleObjectTypeList", new[] { Kinds[i % Kinds.Length], Kinds[(i + 3) % Kinds.Length] });
            o.SetActive(true);
            porter.SetWorkerRestArea(o);
            porter.ActivateObject(null, 0);
        }

        rig.StartAutoplay();
        rig.Ticks(SettleTicks);
        porters.Clear();
        root.GetComponentsInChildren(porters, includeInactive: false);
        int hired = porters.Count(p => p.isUnlocked) + rig.Session.Progress.Workers.CashierWorkers.Count(c => c.isUnlocked);
        var r = StoreScenario.Measure(rig, MeasuredTicks);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {workers} {1e6 / r.TicksPerSecond:R} {r.BytesPerTickOutsideSaves:R} {r.AllocatingTicks} {hired}"));
        return 0;
    }

    private static string? Launch(int workers)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pottlewick.Bench.dll"));
        info.ArgumentList.Add(ChildArgument);
        info.ArgumentList.Add(workers.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the bench");
        var errors = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = text.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        return p.ExitCode == 0 && line is not null ? line.Trim() : null;
    }
}
