using System.Diagnostics;
using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Bench;

/// <summary>
/// The saves of store 1 fully unlocked, written directly and through the background writer (as the window
/// plays): every save file written by the store's save coordinator (as after a paid mat) until on storage,
/// the part of that the tick pays, the files read back by a fresh save store (medians of many runs), then
/// ten simulated minutes of play under autoplay with the longest tick that held an autosave. Also the disk's
/// own floor: the same files written, flushed and renamed into place with nothing else done.
/// Targets: under 5 ms each, no autosave tick over 4 ms (through the background writer, as the game runs).
/// </summary>
public sealed class StoreSavesScenario : IBenchScenario
{
    private const int Runs = 40;
    private const int Warmup = 20;
    private const double FileTargetMs = 5;
    private const double TickTargetMs = 4;

    public string Name => "store-saves";

    public string Description => "store 1 fully unlocked: all save files written and read back, and the longest autosave tick, direct and in the background";

    public bool Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var direct = Measure(background: false, output);
        var background = Measure(background: true, output);
        double floor = DiskFloor(direct.Sizes);
        output.WriteLine(string.Create(inv, $"store-saves disk floor ({direct.Sizes.Count} files written, flushed and renamed, nothing else; median): {floor:0.000} ms"));
        bool met = background.WriteAll < FileTargetMs && background.Read < FileTargetMs && background.Autosaves > 0 && background.Longest < TickTargetMs;
        output.WriteLine(met ? "store-saves: targets met" : "store-saves: TARGET MISSED");
        return met;
    }

    private readonly record struct Figures(double WriteAll, double Read, double Longest, int Autosaves, List<long> Sizes);

    private static Figures Measure(bool background, TextWriter output)
    {
        using var rig = new StoreRig();
        if (background)
        {
            rig.Session.WriteSavesInBackground();
        }

        rig.UnlockAll();
        rig.StartAutoplay();
        rig.Ticks(60 * 60);
        rig.Session.FinishWrites();
        var progress = rig.Session.Progress ?? throw new InvalidOperationException("store has no save coordinator");

        var write = new double[Runs];
        var onTick = new double[Runs];
        var read = new double[Runs];
        int files = 0;
        int keys = 0;
        for (int run = -Warmup; run < Runs; run++)
        {
            rig.Tick();
            rig.Session.FinishWrites();
            long t0 = Stopwatch.GetTimestamp();
            progress.SaveAllFiles();
            double handed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            rig.Session.FinishWrites();
            double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            long t1 = Stopwatch.GetTimestamp();
            var fresh = new SaveStore(rig.DataDirectory, NullLog.Instance);
            keys = 0;
            files = 0;
            foreach (var file in rig.Session.Saves.CachedFiles)
            {
                keys += fresh.KeyCount(file);
                files++;
            }

            double r = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            if (run >= 0)
            {
                write[run] = w;
                onTick[run] = handed;
                read[run] = r;
            }
        }

        var sizes = new List<long>();
        foreach (var file in rig.Session.Saves.CachedFiles)
        {
            var path = rig.Session.Saves.PathOf(file);
            if (File.Exists(path))
            {
                sizes.Add(new FileInfo(path).Length);
            }
        }

        // The key counts go to the preference file after the files they count: part of every save.
        var prefsPath = Path.Combine(rig.DataDirectory, PreferenceStore.FileName);
        if (File.Exists(prefsPath))
        {
            sizes.Add(new FileInfo(prefsPath).Length);
        }

        // Ten minutes of play: every tick in which the coordinator saved is timed, and the longest of all.
        bool saving = false;
        EventManager.StartListening(EventManager.StartSaving, () => saving = true);
        double longest = 0, longestAny = 0;
        int autosaves = 0;
        for (int t = 0; t < 60 * 60 * 10; t++)
        {
            saving = false;
            long t0 = Stopwatch.GetTimestamp();
            rig.Tick();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            longestAny = Math.Max(longestAny, ms);
            if (saving)
            {
                autosaves++;
                longest = Math.Max(longest, ms);
            }
        }

        rig.Session.FinishWrites();
        Array.Sort(write);
        Array.Sort(onTick);
        Array.Sort(read);
        var inv = CultureInfo.InvariantCulture;
        string mode = background ? "background" : "direct";
        long bytes = 0;
        foreach (var b in sizes)
        {
            bytes += b;
        }

        output.WriteLine(string.Create(inv, $"store-saves {mode} files: {files} files cached, {sizes.Count} on storage with the preference file, {keys} keys, {bytes} bytes"));
        output.WriteLine(string.Create(inv, $"store-saves {mode} write all until on storage (median): {write[Runs / 2]:0.000} ms, 95th percentile {write[Runs * 95 / 100]:0.000} ms (target < {FileTargetMs} ms)"));
        output.WriteLine(string.Create(inv, $"store-saves {mode} write all, the tick's part (median): {onTick[Runs / 2]:0.000} ms, 95th percentile {onTick[Runs * 95 / 100]:0.000} ms"));
        output.WriteLine(string.Create(inv, $"store-saves {mode} read all back (median): {read[Runs / 2]:0.000} ms, 95th percentile {read[Runs * 95 / 100]:0.000} ms (target < {FileTargetMs} ms)"));
        output.WriteLine(string.Create(inv, $"store-saves {mode} longest tick with an autosave: {longest:0.000} ms over {autosaves} autosaving ticks (target < {TickTargetMs} ms); longest tick of all {longestAny:0.000} ms"));
        return new Figures(write[Runs / 2], read[Runs / 2], longest, autosaves, sizes);
    }

    /// <summary>The files' sizes written to a temp name, flushed and renamed into place, one after another, as plainly as the disk allows.</summary>
    private static double DiskFloor(List<long> sizes)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pottlewick-bench-floor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var times = new double[Runs];
            for (int run = -Warmup; run < Runs; run++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < sizes.Count; i++)
                {
                    var bytes = new byte[sizes[i]];
                    var target = Path.Combine(dir, $"f{i}.json");
                    PhysicalFileSystem.Instance.WriteDurably(target + ".tmp", bytes);
                    File.Move(target + ".tmp", target, overwrite: true);
                }

                if (run >= 0)
                {
                    times[run] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
            }

            Array.Sort(times);
            return times[Runs / 2];
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
