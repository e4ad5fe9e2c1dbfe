using System.Diagnostics;
using System.Globalization;
using Pottlewick.Desktop;
using Pottlewick.Desktop.Commands;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine.Diagnostics;
using Raylib_cs;

namespace Pottlewick.Bench.Render;

/// <summary>
/// The window's frame on store 1 fully unlocked: `simulate --until complete` plays the store to its last mat into a
/// data directory, then the game's own window opens on that save with the bot playing, at 1280×720 without vertical
/// sync, one fixed step a frame as a counted `play` run does. One of its frames is recorded primitive by primitive and
/// replayed by a bare raylib loop (<see cref="BareLoop"/>); the two run in interleaved blocks in this one process.
/// The window's frame is the whole frame (the game's step, labels, layout, drawing and present). Target: within 1.3×.
/// </summary>
internal static class StoreFrameBench
{
    private const float Target = 1.3f;

    // The 60 fps frame at 1280x720 that the whole frame must fit.
    private const double Budget = 1000.0 / 60;
    private const int WarmUp = 120;
    private const int Blocks = 4;
    private const int Frames = 150;

    public static bool Run()
    {
        var dir = GameProcess.TempDirectory("store");
        try
        {
            var summary = GameProcess.RunToEnd("simulate", "--store", "1", "--autoplay", "--until", "complete", "--data-dir", dir);
            if (!summary.Contains("(complete)", StringComparison.Ordinal))
            {
                Console.WriteLine("store frame: the store did not reach its last mat: " + summary.Trim());
                return false;
            }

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
        var options = new PlayOptions { DataDirectory = dir, Store = 1, Autoplay = true, Frames = int.MaxValue };
        var background = new Color(124, 176, 108, 255);
        double ours = 0, bare = 0;
        var single = new double[600];
        long perFrame;
        string paid;
        using var list = new DrawList();
        using (var window = new GameWindow(options, new TextWriterLog(Console.Error, LogLevel.Warning)))
        {
            paid = window.Screen.Summary(0);
            for (int i = 0; i < WarmUp; i++)
            {
                window.Frame();
            }

            window.Record = list;
            window.Frame();
            window.Record = null;
            list.Camera = window.LastCamera;
            for (int i = 0; i < 60; i++)
            {
                BareLoop.Frame(list, background);
            }

            for (int b = 0; b < Blocks; b++)
            {
                // Interleaved blocks, so drift in the machine's speed hits both loops alike.
                ours += Time(() => window.Frame()) / Blocks;
                bare += Time(() => BareLoop.Frame(list, background)) / Blocks;
            }

            // Frame by frame, for the spread: the 99th percentile and the worst frame after the warm-up.
            for (int i = 0; i < single.Length; i++)
            {
                long from = Stopwatch.GetTimestamp();
                window.Frame();
                single[i] = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                window.Frame();
            }

            perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
            paid = window.Screen.Summary(WarmUp + 1 + (Blocks * Frames) + single.Length + 100);
        }

        Raylib.CloseWindow();
        int texts = 0;
        foreach (var f in list.Flats)
        {
            texts += f.Kind == DrawList.FlatKind.Text ? 1 : 0;
        }

        double ratio = ours / bare;
        Console.WriteLine(paid);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 frame drew: {list.Meshes.Count} parts and {list.Solids.Count} shadows and tiles ({list.Vertices} vertices), {list.Flats.Count - texts} flat shapes, {texts} text draws"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 window frame (step, labels, layout, draw, present): {ours:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 frames per second: {1000 / ours:0} (target >= 60: a frame within {Budget:0.00} ms)"));
        Array.Sort(single);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 single frames ({single.Length}): median {single[single.Length / 2]:0.00} ms, 99th percentile {single[(single.Length * 99) / 100]:0.00} ms, worst {single[^1]:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib frame (same primitives and texts): {bare:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 frame ratio: {ratio:0.00} x (target <= {Target:0.0})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 window allocations: {perFrame} bytes/frame"));
        return ratio <= Target && ours <= Budget;
    }

    private static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            frame();
        }

        return sw.Elapsed.TotalMilliseconds / Frames;
    }
}
