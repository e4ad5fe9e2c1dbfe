using System.Diagnostics;
using System.Globalization;

namespace Pottlewick.Bench;

/// <summary>
/// Start-up to a loaded headless store 1: a fresh process of the game (`pottlewick simulate` for one tick,
/// which opens the store, plays one frame, saves and exits) timed from launch to exit, the best of several;
/// and, in this process, opening the store again once everything is loaded. Target: under 300 ms.
/// </summary>
public sealed class StoreStartupScenario : IBenchScenario
{
    private const int Launches = 5;
    private const double TargetMs = 300;

    public string Name => "store-startup";

    public string Description => "process start to a loaded headless store 1 (and a warm open in-process)";

    public bool Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        string game = Path.Combine(AppContext.BaseDirectory, "pottlewick.dll");
        var times = new List<double>();
        for (int i = 0; i < Launches; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "pottlewick-bench-start-" + Guid.NewGuid().ToString("N"));
            try
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { game, "simulate", "--seconds", "0.0167", "--data-dir", dir })
                {
                    info.ArgumentList.Add(a);
                }

                long t0 = Stopwatch.GetTimestamp();
                using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (p.ExitCode != 0)
                {
                    output.WriteLine(string.Create(inv, $"store-startup: the game exited with {p.ExitCode}"));
                    return false;
                }

                times.Add(ms);
            }
            finally
            {
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }

        times.Sort();
        using (new StoreRig())
        {
        }

        long w0 = Stopwatch.GetTimestamp();
        using (var rig = new StoreRig())
        {
            rig.Tick();
        }

        double warm = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
        output.WriteLine(string.Create(inv, $"store-startup process start to loaded store, one frame played and exited (best of {Launches}): {times[0]:0} ms, median {times[Launches / 2]:0} ms (target < {TargetMs} ms)"));
        output.WriteLine(string.Create(inv, $"store-startup open again in a warm process: {warm:0.0} ms"));
        bool met = times[0] < TargetMs;
        output.WriteLine(met ? "store-startup: target met" : "store-startup: TARGET MISSED");
        return met;
    }
}
