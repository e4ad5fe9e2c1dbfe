using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pottlewick.Bench;

/// <summary>
/// Start-up to a loaded headless store 1: a fresh process of the game (`pottlewick simulate` for one tick,
/// which opens the store, plays one frame, saves and exits) timed from launch to exit, the best and the
/// median of several — once for the game as built (every method compiled on first use) and once for the
/// game as published with ReadyToRun (what a player installs); and, in this process, opening the store
/// again once everything is loaded. Target: under 300 ms for the published game.
/// </summary>
public sealed class StoreStartupScenario : IBenchScenario
{
    private const int Launches = 5;
    private const double TargetMs = 300;

    public string Name => "store-startup";

    public string Description => "process start to a loaded headless store 1, built and published (and a warm open in-process)";

    public bool Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var built = Launch(Path.Combine(AppContext.BaseDirectory, "pottlewick.dll"), output);
        if (built is null)
        {
            return false;
        }

        output.WriteLine(string.Create(inv, $"store-startup as built (compiled on first use), launch to exit (best of {Launches}): {built[0]:0} ms, median {built[Launches / 2]:0} ms"));

        var published = Path.Combine(Path.GetTempPath(), "pottlewick-bench-publish-" + Guid.NewGuid().ToString("N"));
        List<double>? shipped = null;
        try
        {
            if (Publish(published, output))
            {
                shipped = Launch(Path.Combine(published, "pottlewick.dll"), output);
            }
        }
        finally
        {
            if (Directory.Exists(published))
            {
                Directory.Delete(published, recursive: true);
            }
        }

        using (new StoreRig())
        {
        }

        long w0 = Stopwatch.GetTimestamp();
        using (var rig = new StoreRig())
        {
            rig.Tick();
        }

        double warm = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
        output.WriteLine(string.Create(inv, $"store-startup open again in a warm process: {warm:0.0} ms"));
        if (shipped is null)
        {
            output.WriteLine("store-startup: the published game could not be measured; TARGET MISSED");
            return false;
        }

        output.WriteLine(string.Create(inv, $"store-startup published with ReadyToRun, launch to exit (best of {Launches}): {shipped[0]:0} ms, median {shipped[Launches / 2]:0} ms (target < {TargetMs} ms)"));
        bool met = shipped[Launches / 2] < TargetMs;
        output.WriteLine(met ? "store-startup: target met" : "store-startup: TARGET MISSED");
        return met;
    }

    /// <summary>Launch-to-exit times of <see cref="Launches"/> one-tick runs, sorted; null (reported) if the game failed.</summary>
    private static List<double>? Launch(string game, TextWriter output)
    {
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
                string error = p.StandardError.ReadToEnd();
                p.WaitForExit();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (p.ExitCode != 0)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store-startup: {game} exited with {p.ExitCode}: {error.Trim()}"));
                    return null;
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
        return times;
    }

    /// <summary>Publishes the game with ReadyToRun into <paramref name="to"/>, from the checkout this bench runs in.</summary>
    private static bool Publish(string to, TextWriter output)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Pottlewick.slnx")))
        {
            root = root.Parent;
        }

        if (root is null)
        {
            output.WriteLine("store-startup: no checkout above the bench to publish the game from");
            return false;
        }

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(root.FullName, "src", "Pottlewick.Desktop"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", to })
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet publish");
        string log = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            output.WriteLine("store-startup: dotnet publish failed: " + log.Trim());
            return false;
        }

        return true;
    }
}
