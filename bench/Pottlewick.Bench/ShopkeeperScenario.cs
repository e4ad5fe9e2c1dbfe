using System.Diagnostics;
using System.Globalization;
using Pottlewick.Desktop.Demo;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Frame;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Bench;

/// <summary>
/// The window's demo store played headless by its autopilot: the real shopkeeper walking the grid, picking
/// tomatoes up, stocking the shelf, collecting coins and paying the expansion mat, with items flying and
/// coins piling. Target: nothing allocated per tick once warmed up. What it allocates today is the HUD:
/// the wallet figure counts up and its label formats a new string for every value it shows.
/// </summary>
public sealed class ShopkeeperScenario : IBenchScenario
{
    private const int WarmUpTicks = 3600;
    private const int MeasuredTicks = 7200;

    public string Name => "shopkeeper";

    public string Description => "the demo store played by the autopilot: time and allocation per tick";

    public bool Run(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "pottlewick-bench-shopkeeper-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new MemoryLog();
            var clock = new ManualClock();
            var host = new GameHost(log, clock);
            var input = new InputState();
            var inputSystem = host.PersistentScene.AddSystem(new InputSystem(input));
            GamePlatform.Install(new FakeServices(clock, log).Set, new SaveStore(dir, log), new PreferenceStore(dir, log));
            var demo = DemoScene.Build(host, input, new AudioMixer(new SilentAudioBackend(), log));
            inputSystem.Source = new DemoAutopilot(demo);

            host.Run(WarmUpTicks);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Run(MeasuredTicks);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            double perTick = bytes / (double)MeasuredTicks;
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Format(inv, "time per tick: {0:F1} us", sw.Elapsed.TotalMilliseconds * 1000 / MeasuredTicks));
            output.WriteLine(string.Format(inv, "allocated per tick: {0:F2} B ({1} B in {2} ticks; target 0)", perTick, bytes, MeasuredTicks));
            output.WriteLine(demo.Summary(WarmUpTicks + MeasuredTicks));
            return bytes == 0;
        }
        finally
        {
            GamePlatform.Install(null, null, null);
            Directory.Delete(dir, recursive: true);
        }
    }
}
