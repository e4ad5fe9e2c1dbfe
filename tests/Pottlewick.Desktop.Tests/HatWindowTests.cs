using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Desktop.Tests;

/// <summary>The hat shop in the window, opened from the HUD's hat button by a mouse click.</summary>
public sealed class HatWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-hats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [DisplayFact]
    public void The_hat_button_opens_the_shop_with_every_hat_drawn_in_its_grid_and_a_press_on_a_dear_hat_keeps_it_open()
    {
        string data = Path.Combine(_root, "data");
        OpenTheVan(data);
        string shot = Path.Combine(_root, "hats.png");

        var (code, err, output) = WindowSmokeTests.RunExecutable(
            "play", "--store", "1", "--frames", "150", "--data-dir", data,
            "--ui-script", "90:click:HatButton; 120:click:HatHolder17; 140:shot:" + shot);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("script: clicked HatButton", err, StringComparison.Ordinal);
        Assert.Contains("script: clicked HatHolder17", err, StringComparison.Ordinal);
        Assert.Contains("menus open: CustomiseScreen", output, StringComparison.Ordinal);

        // The card is up, and its grid holds pictures: the top hat, the special hats' black shapes and the
        // glasses are dark on the cream paper, which plain price labels never are.
        var png = PngImage.Load(shot);
        int dark = 0;
        for (int y = png.Height / 4; y < png.Height * 7 / 8; y += 2)
        {
            for (int x = png.Width / 3; x < png.Width * 5 / 6; x += 2)
            {
                var (r, g, b) = png.Pixel(x, y);
                dark += r < 60 && g < 60 && b < 60 ? 1 : 0;
            }
        }

        Assert.True(dark > 300, $"only {dark} dark samples in the hat grid");
    }

    // The first store finished and its van bought: the hat button is on the HUD from the start.
    private static void OpenTheVan(string data)
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(data, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock);
        session.Run(2);
        session.Player!.Entitlements.OpenVanFrom(1);
        session.SaveAndPause();
    }
}
