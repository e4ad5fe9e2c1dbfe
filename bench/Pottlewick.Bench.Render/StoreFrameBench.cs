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
        double ours = 0, bare = 0, oursCpu = 0, bareCpu = 0, oursMain = 0, bareMain = 0;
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
            using var bareLoop = new BareLoop(list);
            for (int i = 0; i < 60; i++)
            {
                bareLoop.Frame(background);
            }

            for (int b = 0; b < Blocks; b++)
            {
                // Interleaved blocks, so drift in the machine's speed hits both loops alike.
                var (wall, cpu, main) = Time(() => window.Frame());
                (ours, oursCpu, oursMain) = (ours + (wall / Blocks), oursCpu + (cpu / Blocks), oursMain + (main / Blocks));
                (wall, cpu, main) = Time(() => bareLoop.Frame(background));
                (bare, bareCpu, bareMain) = (bare + (wall / Blocks), bareCpu + (cpu / Blocks), bareMain + (main / Blocks));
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

        int casting = 0, outlined = 0;
        foreach (var m in list.Meshes)
        {
            casting += m.Casts ? 1 : 0;
            outlined += m.Outlined ? 1 : 0;
        }

        double ratio = ours / bare;
        Console.WriteLine(paid);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 frame drew: {list.Meshes.Count} parts ({list.Vertices} vertices), {casting} of them casting shadows and {outlined} outlined, {list.Solids.Count} floor tiles, {list.Flats.Count - texts} flat shapes, {texts} text draws"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 window frame (step, labels, layout, draw, present): {ours:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 frames per second: {1000 / ours:0} (target >= 60: a frame within {Budget:0.00} ms)"));
        Array.Sort(single);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 single frames ({single.Length}): median {single[single.Length / 2]:0.00} ms, 99th percentile {single[(single.Length * 99) / 100]:0.00} ms, worst {single[^1]:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib frame (same primitives and texts): {bare:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 frame ratio: {ratio:0.00} x (target <= {Target:0.0})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"processor time per frame, all threads: window {oursCpu:0.00} ms, bare loop {bareCpu:0.00} ms ({oursCpu / bareCpu:0.00} x)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"processor time per frame, the drawing thread alone: window {oursMain:0.00} ms, bare loop {bareMain:0.00} ms ({oursMain / bareMain:0.00} x)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store 1 window allocations: {perFrame} bytes/frame"));
        return ratio <= Target && ours <= Budget;
    }

    /// <summary>
    /// Wall milliseconds per frame, and the process's processor milliseconds per frame (all its threads: the software
    /// renderer rasterises on several), which a busy machine stretches less than the wall clock.
    /// </summary>
    private static (double Wall, double Cpu, double Main) Time(Action frame)
    {
        using var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        long main = ThreadNanoseconds();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            frame();
        }

        double wall = sw.Elapsed.TotalMilliseconds / Frames;
        process.Refresh();
        return (wall, (process.TotalProcessorTime - cpu).TotalMilliseconds / Frames, (ThreadNanoseconds() - main) / 1e6 / Frames);
    }

    /// <summary>Processor nanoseconds this thread has run (Linux; 0 elsewhere).</summary>
    private static long ThreadNanoseconds()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            return long.Parse(text.AsSpan(0, text.IndexOf(' ', StringComparison.Ordinal)), CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
