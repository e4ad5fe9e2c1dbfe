using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Desktop.Store;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;
using Raylib_cs;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// The world labels as the window lays them out over a store being played: no bubble or label ever reaches into
/// the HUD, and nothing covers a mat's price label. Checked on the laid-out rectangles, frame after frame, headless.
/// </summary>
public sealed class WorldLabelLayoutTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-layout-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void In_ten_minutes_of_autoplay_no_label_overlaps_the_hud_or_a_mat_price_label()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(_dir, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock);
        var player = session.Player!;
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, player);
        var screen = new StoreScreen(session, session.Input);
        var camera = new FramedCamera(new RigCamera(screen.Scene, new FollowCamera(player.Object, player.Object.Position)), player.Object) { Aspect = (float)Width / Height };
        var layout = new WorldLabelLayout();
        int checkedFrames = 0, labelsSeen = 0, bubblesSeen = 0, extraCashSeen = 0;

        // The extra-cash offer is put on the floor every three minutes where the store puts it (its label is a world
        // label too): this store's test services have no ad network, so the offer comes only when asked for here, and
        // standing on it plays nothing.
        var made = screen.Scene.Instantiate(Pottlewick.Game.Monetisation.MatRVSpawnerController.MatTemplate)!;
        made.Position = screen.Scene.Find("SlotRV")?.Position ?? (player.Object.Position + Pottlewick.Game.Monetisation.MatRVSpawnerController.MatOffset);
        var extraCash = made.GetComponent<Pottlewick.Game.Monetisation.MatAdvertisingExtraCash>()!;
        for (int frame = 1; frame <= 60 * 60 * 10; frame++)
        {
            if (frame % (60 * 60 * 3) == 60 * 60)
            {
                extraCash.ActivateWithTimer(60);
            }

            session.Step();
            screen.Update();
            screen.Ui.Resize(Width, Height);
            screen.Ui.Layout();
            var pose = camera.Pose(GameTime.FixedStep);
            if (frame % 5 != 0)
            {
                continue;
            }

            var cam = new Camera3D(pose.Position, pose.Target, Vector3.UnitY, pose.FovY, CameraProjection.Perspective);
            var placed = layout.Arrange(screen.Ui, cam, Width, Height);
            checkedFrames++;
            for (int i = 0; i < placed.Length; i++)
            {
                var p = placed[i];
                if (p.Hidden || p.Width < 1 || WorldLabelLayout.IsEffect(p.Canvas))
                {
                    continue;
                }

                labelsSeen++;
                bubblesSeen += p.Canvas.Name.EndsWith("Bubble", StringComparison.Ordinal) ? 1 : 0;
                extraCashSeen += p.Canvas.Name.EndsWith("ExtraCashCanvas", StringComparison.Ordinal) ? 1 : 0;
                foreach (var hud in layout.Hud)
                {
                    Assert.False(p.Overlaps(hud), $"frame {frame}: {p.Canvas.Name} at {Rect(p)} overlaps the HUD at {hud.X:0},{hud.Y:0} {hud.Width:0}x{hud.Height:0}");
                }

                for (int j = 0; j < placed.Length; j++)
                {
                    var other = placed[j];
                    if (j != i && !other.Hidden && other.Canvas.Name.EndsWith("PriceCanvas", StringComparison.Ordinal))
                    {
                        Assert.False(p.Overlaps(other), $"frame {frame}: {p.Canvas.Name} at {Rect(p)} overlaps {other.Canvas.Name} at {Rect(other)}");
                    }
                }
            }
        }

        // The run showed plenty to check: labels every frame and customers' bubbles among them.
        Assert.True(labelsSeen > checkedFrames, $"{labelsSeen} labels over {checkedFrames} frames");
        Assert.True(bubblesSeen > 100, $"only {bubblesSeen} bubbles seen");
        Assert.True(extraCashSeen > 100, $"the extra-cash label was seen only {extraCashSeen} times");
    }

    [Fact]
    public void A_label_reaching_into_a_hud_piece_is_left_out_and_one_beside_it_stays()
    {
        UiRenderer.Placed[] placed =
        [
            new(new WorldCanvas("under the banner"), new Vector2(400, 130), 1f, top: -40, height: 40, left: -50, width: 100),
            new(new WorldCanvas("clear below"), new Vector2(400, 200), 1f, top: -40, height: 40, left: -50, width: 100),
        ];
        List<Rectangle> hud = [new Rectangle(180, 60, 400, 75)];

        WorldLabelLayout.AvoidHud(placed, hud);

        Assert.True(placed[0].Hidden);
        Assert.False(placed[1].Hidden);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4f, 1.5f, -3f)]
    [InlineData(-9f, 0f, 6f)]
    [InlineData(12f, 3f, 20f)]
    public void A_world_point_lands_where_raylib_draws_it(float x, float y, float z)
    {
        // A camera behind and above the store, looking down into it, as the window's does.
        var cam = new Camera3D(new Vector3(2, 20, -14), new Vector3(1, 0, 2), Vector3.UnitY, 40, CameraProjection.Perspective);
        var at = new Vector3(x, y, z);

        var ours = WorldLabelLayout.WorldToScreen(at, cam, Width, Height);
        var raylib = Raylib.GetWorldToScreenEx(at, cam, Width, Height);

        Assert.True(Vector2.Distance(ours, raylib) < 0.5f, $"{ours} where raylib draws {raylib}");
    }

    private static string Rect(UiRenderer.Placed p) => $"{p.Origin.X + p.Left:0},{p.Origin.Y + p.Top:0} {p.Width:0}x{p.Height:0}";
}
