using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Desktop.Tests;

/// <summary>A booster earned in the window with the mouse: the offer, the stand-in's video to its end, the timer on the HUD.</summary>
public sealed class BoosterWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-boosters-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [DisplayFact]
    public void Clicking_a_booster_offer_and_watching_the_video_to_its_end_shows_the_booster_timer_on_the_hud()
    {
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);

        // A player past the first three minutes of offers, and a quick stand-in (videos load in 1 s and run 3 s).
        var prefs = new PreferenceStore(data, NullLog.Instance);
        prefs.SetInt("RVFirstTimeUser", 1);
        prefs.Save();
        File.WriteAllText(Path.Combine(data, "ads.yaml"), "loadDelaySeconds: 1\nvideoSeconds: 3\n");
        string video = Path.Combine(_root, "video.png");
        string timer = Path.Combine(_root, "timer.png");

        var (code, err, output) = WindowSmokeTests.RunExecutable(
            "play", "--store", "1", "--seed", "2", "--frames", "1300", "--data-dir", data,
            "--ui-script", "930:shot:" + Path.Combine(_root, "offer.png") + "; 940:click:PlayerSpeedBoosterButton; 1000:shot:" + video + "; 1290:shot:" + timer);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("script: clicked PlayerSpeedBoosterButton", err, StringComparison.Ordinal);
        Assert.Matches(@"boosters running: Walk 04m 5\ds", output);
        Assert.True(File.Exists(video) && File.Exists(timer));
    }
}
