/*
 * Builds the demo scene without a window and steps it by hand, so 60 steps stand for one second
 * and the results do not depend on the machine's speed. Open wires host, input, silent audio and
 * platform together, and hands the stick to the autopilot only when asked. GamePlatform is static
 * state shared by whatever runs in the process, so it is installed for each scene and cleared
 * again in Dispose.
 */
using System.Numerics;
using Pottlewick.Desktop.Demo;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Frame;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// The window's demo scene, headless on the fixed clock: the same scene the window draws, played by the
/// autopilot through the input stage only, with the save stores in a fresh temp folder.
/// </summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-demo-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Dispose deletes the folder without looking for it first, so it has to exist from the start.
    /// </summary>
    public DemoSceneTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clears the static platform before its folder goes, so nothing later reaches stores that
        // point at a deleted path.
        GamePlatform.Install(null, null, null);
        Directory.Delete(_dir, recursive: true);
    }

    private (GameHost Host, DemoScene Demo, MemoryLog Log) Open(bool autoplay)
    {
        var log = new MemoryLog();
        // A fixed starting time gives each run the same clock readings.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));
        var host = new GameHost(log, clock);
        var input = new InputState();
        var inputSystem = host.PersistentScene.AddSystem(new InputSystem(input));
        var audio = new AudioMixer(new SilentAudioBackend(), log);
        // Installed before the scene is built, so objects that ask for the platform while being
        // created find it.
        GamePlatform.Install(new FakeServices(clock, log).Set, new SaveStore(_dir, log), new PreferenceStore(_dir, log));
        var demo = DemoScene.Build(host, input, audio);
        if (autoplay)
        {
            inputSystem.Source = new DemoAutopilot(demo);
        }

        return (host, demo, log);
    }

    [Fact]
    public void Ten_seconds_of_autoplay_carry_tomatoes_to_the_shelf_collect_the_sales_and_pay_for_experience()
    {
        var (host, demo, log) = Open(autoplay: true);

        host.Run(600);

        var player = demo.Player!;
        // At least one full load must have reached the shelf; the next line then bounds sales by
        // what was delivered.
        Assert.True(demo.Shelf.Delivered >= player.carryingLimit, demo.Summary(600));
        Assert.InRange(demo.Shelf.Sold, 1, demo.Shelf.Delivered);
        Assert.True(demo.CashMat.Collected > 0, demo.Summary(600));
        Assert.True(player.playerXP > 0, demo.Summary(600));

        // Every coin collected reached the wallet through the player's own cash path, and every coin paid
        // to the expansion mat left it as one experience point.
        Assert.Equal(demo.CashMat.Collected - player.playerXP, player.cashAmount);
        Assert.Equal(demo.ExpansionMat.Paid, player.playerXP);
        Assert.Empty(log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
    }

    [Fact]
    public void The_autopilot_moves_the_shopkeeper_only_by_the_stick_never_faster_than_he_walks()
    {
        var (host, demo, _) = Open(autoplay: true);
        var player = demo.Player!;
        var last = player.Object.Position;
        // One frame's walk at full speed, plus a millimetre for rounding.
        float stepLimit = (player.speed / 60f) + 1e-3f;
        float walked = 0;
        for (int f = 0; f < 600; f++)
        {
            host.Step();
            var now = player.Object.Position;
            float step = Vector3.Distance(last, now);
            Assert.True(step <= stepLimit, $"frame {f}: the shopkeeper jumped {step} m (at most {stepLimit} m a frame)");
            walked += step;
            last = now;
        }

        // Adds up the path and not the distance from the start, so walking in circles counts; it
        // keeps the speed check from passing on a shopkeeper who stands still.
        Assert.True(walked > 20f, $"walked only {walked} m in ten seconds");
    }

    [Fact]
    public void Two_runs_with_the_same_seed_end_the_same_way()
    {
        string first;
        {
            // No seed is passed, so both runs use the host's default. They also share one folder,
            // so the first must leave nothing there that changes the second.
            var (host, demo, _) = Open(autoplay: true);
            host.Run(480);
            first = demo.Summary(480);
        }

        GamePlatform.Install(null, null, null);
        var (host2, demo2, _) = Open(autoplay: true);
        host2.Run(480);

        Assert.Equal(first, demo2.Summary(480));
    }

    [Fact]
    public void Left_alone_the_shopkeeper_stays_put_while_the_output_mat_fills_up_to_its_limit()
    {
        var (host, demo, _) = Open(autoplay: false);

        // A single step lets the mat receive its opening stock, expected to be 6, before the
        // longer wait fills it.
        host.Run(1);
        int stocked = demo.OutputMat.GetOutputAmount();
        host.Run(600);

        // Compared without tolerance: any drift without input fails.
        Assert.Equal(DemoScene.Start, demo.Player!.Object.Position);
        Assert.Equal(0, demo.Player.carryingCount);
        Assert.Equal(6, stocked);
        Assert.Equal(demo.OutputMat.outputLimit, demo.OutputMat.GetOutputAmount());
        Assert.Equal(0, demo.Shelf.Delivered);
    }
}
