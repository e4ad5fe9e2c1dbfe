using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Pottlewick.Bench;

/// <summary>
/// The command a user runs, from a cold process: `pottlewick simulate --store 1 --autoplay --until complete
/// --seed 1 --json`, launched afresh five times into fresh data directories, timed from launch to exit (start-up,
/// compiling and the final save included). Simulated seconds over the median launch-to-exit time; target ≥ 1,000×.
/// Every run must also end where the game's rules put it (the same mats, customers served and cash each time):
/// speed changes no rule.
/// </summary>
public sealed class SimulateColdScenario : IBenchScenario
{
    private const int Launches = 5;
    private const double TargetSpeed = 1000;

    // Where seed 1 ends when store 1 is played to its last mat (customers come in as the table releases them).
    private const int ExpectedMats = 48;
    private const int ExpectedServed = 524;
    private const int ExpectedCash = 44;
    private const long ExpectedTicks = 177_728;

    public string Name => "simulate-cold";

    public string Description => "`simulate --store 1 --autoplay --until complete --seed 1` from a cold process, median of 5";

    public bool Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var game = Path.Combine(AppContext.BaseDirectory, "pottlewick.dll");
        var runs = new List<(double Wall, double Inner, double Simulated)>();
        bool same = true;
        for (int i = 0; i < Launches; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "pottlewick-bench-simulate-" + Guid.NewGuid().ToString("N"));
            try
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { game, "simulate", "--store", "1", "--autoplay", "--until", "complete", "--seed", "1", "--json", "--data-dir", dir })
                {
                    info.ArgumentList.Add(a);
                }

                long t0 = Stopwatch.GetTimestamp();
                using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
                var errors = p.StandardError.ReadToEndAsync();
                string text = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                var last = text.TrimEnd().Split('\n')[^1];
                if (p.ExitCode != 0 || !last.StartsWith('{'))
                {
                    output.WriteLine($"simulate-cold: the game exited with {p.ExitCode}: {errors.Result.Trim()}");
                    output.WriteLine("simulate-cold: TARGET MISSED");
                    return false;
                }

                using var json = JsonDocument.Parse(last);
                var r = json.RootElement;
                int mats = r.GetProperty("matsUnlocked").GetInt32();
                int served = r.GetProperty("customersServed").GetInt32();
                long cash = r.GetProperty("cash").GetInt64();
                long ticks = r.GetProperty("ticks").GetInt64();
                bool complete = r.GetProperty("complete").GetBoolean();
                double simulated = r.GetProperty("simulatedSeconds").GetDouble();
                double inner = r.GetProperty("wallSeconds").GetDouble();
                output.WriteLine(string.Create(inv, $"simulate-cold run {i + 1}: launch to exit {wall:0.000} s (the game's own clock {inner:0.000} s), {simulated:0.0} simulated s = {simulated / wall:0}x; mats {mats}, served {served}, cash {cash}, ticks {ticks}, complete {complete}"));
                same &= mats == ExpectedMats && served == ExpectedServed && cash == ExpectedCash && ticks == ExpectedTicks && complete;
                runs.Add((wall, inner, simulated));
            }
            finally
            {
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }

        runs.Sort((a, b) => a.Wall.CompareTo(b.Wall));
        var median = runs[Launches / 2];
        double speed = median.Simulated / median.Wall;
        output.WriteLine(string.Create(inv, $"simulate-cold median launch to exit: {median.Wall:0.000} s = {speed:0}x real time (target >= {TargetSpeed:0}x); range {runs[0].Simulated / runs[^1].Wall:0}-{runs[0].Simulated / runs[0].Wall:0}x"));
        output.WriteLine(same
            ? string.Create(inv, $"simulate-cold result: {ExpectedMats} mats, {ExpectedServed} served, cash {ExpectedCash}, {ExpectedTicks} ticks in every run, as before")
            : "simulate-cold result: DIFFERS from the expected seed-1 result");
        bool met = same && speed >= TargetSpeed;
        output.WriteLine(met ? "simulate-cold: targets met" : "simulate-cold: TARGET MISSED");
        return met;
    }
}
