/*
 * Picks a mode from the arguments: one case of a child-process scenario, the BenchmarkDotNet
 * switcher, the list, or a run of the scenarios found in this assembly. The child and bdn modes
 * are tested first, so their keywords never reach the name lookup. A scenario run exits with 0 if
 * all targets are met, 1 if one is missed and 2 if no name matched.
 */
using BenchmarkDotNet.Running;

namespace Pottlewick.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Pottlewick.Bench -- [scenario ...]   (none: all)
///   --list                 the scenarios
///   bdn [BenchmarkDotNet args]   the BenchmarkDotNet micro-benchmarks of this assembly
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A scenario that measures each case in a process of its own starts this bench again with one case.
        if (args.Length == 2 && args[0] == StoreScalingScenario.ChildArgument)
        {
            return StoreScalingScenario.RunOne(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), Console.Out);
        }

        if (args.Length == 2 && args[0] == WorkersScenario.ChildArgument)
        {
            return WorkersScenario.RunChild(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), Console.Out);
        }

        if (args.Length > 0 && args[0] == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }

        var scenarios = new List<IBenchScenario>();
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            if (typeof(IBenchScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            {
                // Needs a public parameterless constructor; without one this throws before any
                // scenario runs.
                scenarios.Add((IBenchScenario)Activator.CreateInstance(t)!);
            }
        }

        // Reflection promises no order, so sorting by name keeps the listing and the run order
        // stable.
        scenarios.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        if (args.Contains("--list"))
        {
            foreach (var s in scenarios)
            {
                Console.WriteLine($"{s.Name,-16} {s.Description}");
            }

            return 0;
        }

        // Names must match exactly, including case. The run follows the sorted order, not the
        // order of the arguments.
        var chosen = args.Length == 0 ? scenarios : scenarios.FindAll(s => args.Contains(s.Name));
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no scenario named {string.Join(", ", args)}; try --list");
            return 2;
        }

        bool allMet = true;
        foreach (var s in chosen)
        {
            Console.WriteLine($"## {s.Name}: {s.Description}");
            // The &= operator does not short-circuit, so later scenarios still run after a miss.
            allMet &= s.Run(Console.Out);
        }

        Console.WriteLine(allMet ? "all targets met" : "some targets missed");
        return allMet ? 0 : 1;
    }
}
