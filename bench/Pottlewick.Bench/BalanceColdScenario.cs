using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pottlewick.Bench;

/// <summary>
/// The balance report a designer runs, from a cold process: `pottlewick balance --store all --seeds 8`, launched
/// afresh three times into fresh output folders. Reports the game's own aggregate figure (simulated seconds of every
/// run over the wall time of the runs, all threads together), the launch-to-exit time, and the machine's load
/// average at the start of each launch (the machine is shared; the figure depends on how many cores are free).
/// Target: ≥ 10,000× real time in aggregate.
/// </summary>
public sealed partial class BalanceColdScenario : IBenchScenario
{
    private const int Launches = 3;
    private const double TargetSpeed = 10_000;

    public string Name => "balance-cold";

    public string Description => "`balance --store all --seeds 8` from a cold process, median of 3";

    public bool Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var game = Path.Combine(AppContext.BaseDirectory, "pottlewick.dll");
        var speeds = new List<double>();
        for (int i = 0; i < Launches; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "pottlewick-bench-balance-" + Guid.NewGuid().ToString("N"));
            try
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { game, "balance", "--store", "all", "--seeds", "8", "--out", dir })
                {
                    info.ArgumentList.Add(a);
                }

                string load = LoadAverage();
                long t0 = Stopwatch.GetTimestamp();
                using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
                var errors = p.StandardError.ReadToEndAsync();
                string text = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                var m = Aggregate().Match(text);
                if (p.ExitCode != 0 || !m.Success)
                {
                    output.WriteLine($"balance-cold: the game exited with {p.ExitCode}: {errors.Result.Trim()}");
                    output.WriteLine("balance-cold: TARGET MISSED");
                    return false;
                }

                double speed = double.Parse(m.Groups["speed"].Value, inv);
                speeds.Add(speed);
                output.WriteLine(string.Create(inv, $"balance-cold run {i + 1}: {m.Groups["runs"].Value} runs on {m.Groups["threads"].Value} threads in {m.Groups["wall"].Value} s = {speed:0}x in aggregate; launch to exit {wall:0.00} s; load average {load}"));
            }
            finally
            {
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }

        speeds.Sort();
        double median = speeds[Launches / 2];
        output.WriteLine(string.Create(inv, $"balance-cold median aggregate: {median:0}x real time (target >= {TargetSpeed:0}x); range {speeds[0]:0}-{speeds[^1]:0}x"));
        bool met = median >= TargetSpeed;
        output.WriteLine(met ? "balance-cold: targets met" : "balance-cold: TARGET MISSED");
        return met;
    }

    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length > 0 ? parts[0] : "?";
        }
        catch (IOException)
        {
            return "?";
        }
    }

    [GeneratedRegex(@"balance: (?<runs>\d+) run\(s\) of \d+ store\(s\) in (?<wall>[0-9.]+) s on (?<threads>\d+) thread\(s\), (?<speed>\d+)× real time")]
    private static partial Regex Aggregate();
}
