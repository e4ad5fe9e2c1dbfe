using System.Diagnostics;
using System.Globalization;
using Pottlewick.Desktop;

namespace Pottlewick.Bench.Render;

/// <summary>
/// Start-up of the window: the real program launched with `play --store 1 --frames 1` into a fresh data directory (a
/// new player), timed from Process.Start to the line it writes the moment its first frame is presented, and to its
/// exit (which includes saving on the way out). Median of five launches. Target: first frame under 1.5 s.
/// </summary>
internal static class StartupBench
{
    private const int Runs = 5;
    private const double TargetMs = 1500;

    public static bool Run()
    {
        var first = new double[Runs];
        var exit = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            (first[i], exit[i]) = Launch();
        }

        Array.Sort(first);
        Array.Sort(exit);
        double median = first[Runs / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"process start to first frame of store 1 (median of {Runs}): {median:0} ms (range {first[0]:0}-{first[Runs - 1]:0} ms, target < {TargetMs:0})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch to exit, one frame (median of {Runs}): {exit[Runs / 2]:0} ms"));
        return median < TargetMs;
    }

    private static (double FirstMs, double ExitMs) Launch()
    {
        var dir = GameProcess.TempDirectory("startup");
        try
        {
            var info = GameProcess.StartInfo("play", "--store", "1", "--frames", "1", "--data-dir", dir);
            info.Environment[GameWindow.ReportFirstFrameVariable] = "1";
            double firstMs = double.NaN;
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(info) ?? throw new InvalidOperationException("pottlewick did not start");
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("first frame:", StringComparison.Ordinal) && double.IsNaN(firstMs))
                {
                    firstMs = sw.Elapsed.TotalMilliseconds;
                }
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            double exitMs = sw.Elapsed.TotalMilliseconds;
            if (p.ExitCode != 0 || double.IsNaN(firstMs))
            {
                throw new InvalidOperationException($"pottlewick play exited {p.ExitCode} without presenting a frame");
            }

            return (firstMs, exitMs);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
