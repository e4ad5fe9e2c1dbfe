/*
 * Builds a small store around a real save folder in the temp directory and measures it in two
 * phases. The first steps the host with autosaving held off and counts allocated bytes; the second
 * calls SaveGame repeatedly under a stopwatch. The platform services are installed before the
 * scene is built and reset at the end, because they are shared through GamePlatform and not owned
 * by this host. Only the allocation figure decides the result.
 */
using System.Diagnostics;
using System.Globalization;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Bench;

/// <summary>
/// The store's save coordinator: its per-frame autosave clock must allocate nothing, and one autosave
/// (save events, records, files with backups) over a store of 200 fixture records is timed.
/// </summary>
public sealed class ProgressScenario : IBenchScenario
{
    private const int WarmUpTicks = 600;
    private const int MeasuredTicks = 3_000;
    private const int Records = 200;
    private const int Saves = 50;

    public string Name => "progress";

    public string Description => $"the save coordinator's frame tick, and one autosave of a store with {Records} fixture records";

    public bool Run(TextWriter output)
    {
        var root = Path.Combine(Path.GetTempPath(), "pottlewick-bench-progress", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var saves = new SaveStore(root, NullLog.Instance);
            GamePlatform.Install(null, saves, new PreferenceStore(root, NullLog.Instance));
            var host = new GameHost(NullLog.Instance);
            host.Components.RegisterAll(typeof(TriggerVolume).Assembly);
            host.Components.RegisterAll(typeof(GameManager).Assembly);
            var scene = host.CreateScene("bench");
            scene.CreateObject("EventManager").AddComponent<EventManager>();
            scene.CreateObject("GameManager").AddComponent(new GameManager { testing = true });
            // Created inactive so that both managers are attached before the store is activated.
            var store = scene.CreateObject("Store", active: false);
            store.AddComponent<ShelfManager>();
            var progress = store.AddComponent<ProgressManager>();
            store.SetActive(true);
            string main = progress.saveFileName;
            // Stands in for the fixtures: each save event writes the same 200 keys again, so the
            // record count stays constant from one save to the next.
            EventManager.StartListening(EventManager.StartSaving, () =>
            {
                for (int i = 0; i < Records; i++)
                {
                    saves.SetInt(main, "Fixture" + i.ToString(CultureInfo.InvariantCulture), i);
                }
            });

            // The clock alone: no autosave falls into the measured ticks.
            progress.saveGameTimer = float.MaxValue;
            host.Run(WarmUpTicks);
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(MeasuredTicks);
            double perTick = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredTicks;

            // Runs once before the watch starts, which keeps its cost out of the average.
            progress.SaveAllFiles();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Saves; i++)
            {
                progress.SaveGame();
            }

            watch.Stop();
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(inv, $"allocated per tick: {perTick:0.##} B (target 0 B)"));
            output.WriteLine(string.Create(inv, $"time per autosave: {watch.Elapsed.TotalMilliseconds / Saves:0.00} ms"));
            // No tolerance here: 9 bytes over 3000 ticks is 0.003 per tick, which prints as 0 but
            // fails.
            return perTick == 0;
        }
        finally
        {
            // Uninstalls the save store before its folder is deleted.
            GamePlatform.Install(null, null, null);
            Directory.Delete(root, recursive: true);
        }
    }
}
