using System.Diagnostics;
using System.Globalization;
using Pottlewick.Desktop;
using Pottlewick.Desktop.Commands;
using Pottlewick.Engine.Diagnostics;
using Raylib_cs;

namespace Pottlewick.Bench.Render;

/// <summary>
/// A new player's first minute, frame by frame: the game's window on store 1 from a fresh data directory, the bot
/// playing, one fixed step a frame as `play --autoplay --frames 3600` does, every frame timed on its own. This is where
/// the game keeps reaching code and content for the first time (the first customer, payment, unlock and station), so
/// it is where single long frames show. The first second is loading's; target: no frame over 50 ms after it.
/// </summary>
internal static class PlayRunBench
{
    private const int Frames = 3600;
    private const int FirstSecond = 60;
    private const double TargetMs = 50;

    public static bool Run()
    {
        var dir = GameProcess.TempDirectory("play");
        try
        {
            return Measure(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool Measure(string dir)
    {
        BenchWindow.Open();
        var options = new PlayOptions { DataDirectory = dir, Store = 1, Autoplay = true, Frames = Frames };
        var ms = new double[Frames];
        int gcFrom, gcTo;
        string summary;
        using (var window = new GameWindow(options, new TextWriterLog(Console.Error, LogLevel.Warning)))
        {
            gcFrom = GC.CollectionCount(0);
            for (int i = 0; i < Frames; i++)
            {
                long from = Stopwatch.GetTimestamp();
                window.Frame();
                ms[i] = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
            }

            gcTo = GC.CollectionCount(0);
            summary = window.Screen.Summary(Frames);
        }

        Raylib.CloseWindow();
        int worstAt = FirstSecond;
        double firstSecondWorst = 0;
        for (int i = 0; i < Frames; i++)
        {
            if (i < FirstSecond)
            {
                firstSecondWorst = Math.Max(firstSecondWorst, ms[i]);
            }
            else if (ms[i] > ms[worstAt])
            {
                worstAt = i;
            }
        }

        double worst = ms[worstAt];
        int over = 0;
        var after = ms[FirstSecond..];
        foreach (var m in after)
        {
            over += m > TargetMs ? 1 : 0;
        }

        Array.Sort(after);
        double mean = 0;
        foreach (var m in after)
        {
            mean += m / after.Length;
        }

        Console.WriteLine(summary);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first minute of store 1, frames after the first second ({after.Length}): mean {mean:0.00} ms, median {after[after.Length / 2]:0.00} ms, 99th percentile {after[(after.Length * 99) / 100]:0.00} ms, worst {worst:0.00} ms (frame {worstAt}), {over} over {TargetMs:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first minute of store 1, worst of the first second: {firstSecondWorst:0.00} ms; gen-0 collections over the minute: {gcTo - gcFrom}"));
        return worst <= TargetMs;
    }
}
