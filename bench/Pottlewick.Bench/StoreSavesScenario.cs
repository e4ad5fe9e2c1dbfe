using System.Diagnostics;
using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Guidance;

namespace Pottlewick.Bench;

/// <summary>
/// The saves of store 1 fully unlocked: every save file written by the store's save coordinator (as after a
/// paid mat) and read back by a fresh save store (medians of many runs), then ten simulated minutes of play
/// under autoplay with the longest tick that held an autosave. Targets: under 5 ms each, no autosave tick over 4 ms.
/// </summary>
public sealed class StoreSavesScenario : IBenchScenario
{
    private const int Runs = 40;
    private const int Warmup = 20;
    private const double FileTargetMs = 5;
    private const double TickTargetMs = 4;

    public string Name => "store-saves";

    public string Description => "store 1 fully unlocked: all save files written and read back, and the longest autosave tick";

    public bool Run(TextWriter output)
    {
        using var rig = new StoreRig();
        rig.UnlockAll();
        rig.StartAutoplay();
        rig.Ticks(60 * 60);
        var progress = rig.Session.Progress ?? throw new InvalidOperationException("store has no save coordinator");

        var write = new double[Runs];
        var read = new double[Runs];
        int files = 0;
        long bytes = 0;
        int keys = 0;
        for (int run = -Warmup; run < Runs; run++)
        {
            rig.Tick();
            long t0 = Stopwatch.GetTimestamp();
            progress.SaveAllFiles();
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
                read[run] = r;
            }
        }

        foreach (var file in rig.Session.Saves.CachedFiles)
        {
            var path = rig.Session.Saves.PathOf(file);
            bytes += File.Exists(path) ? new FileInfo(path).Length : 0;
        }

        // Ten minutes of play: every tick in which the coordinator saved is timed.
        bool saving = false;
        EventManager.StartListening(EventManager.StartSaving, () => saving = true);
        double longest = 0;
        int autosaves = 0;
        for (int t = 0; t < 60 * 60 * 10; t++)
        {
            saving = false;
            long t0 = Stopwatch.GetTimestamp();
            rig.Tick();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (saving)
            {
                autosaves++;
                longest = Math.Max(longest, ms);
            }
        }

        Array.Sort(write);
        Array.Sort(read);
        var inv = CultureInfo.InvariantCulture;
        double wm = write[Runs / 2], rm = read[Runs / 2];
        output.WriteLine(string.Create(inv, $"store-saves files: {files} files, {keys} keys, {bytes} bytes"));
        output.WriteLine(string.Create(inv, $"store-saves write all (median): {wm:0.000} ms, 95th percentile {write[Runs * 95 / 100]:0.000} ms (target < {FileTargetMs} ms)"));
        output.WriteLine(string.Create(inv, $"store-saves read all back (median): {rm:0.000} ms, 95th percentile {read[Runs * 95 / 100]:0.000} ms (target < {FileTargetMs} ms)"));
        output.WriteLine(string.Create(inv, $"store-saves longest tick with an autosave: {longest:0.000} ms over {autosaves} autosaving ticks (target < {TickTargetMs} ms)"));
        bool met = wm < FileTargetMs && rm < FileTargetMs && autosaves > 0 && longest < TickTargetMs;
        output.WriteLine(met ? "store-saves: targets met" : "store-saves: TARGET MISSED");
        return met;
    }
}
