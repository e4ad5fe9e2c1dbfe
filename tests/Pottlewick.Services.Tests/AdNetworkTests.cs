/*
 * Drives LocalAdNetwork through loading, showing, skipping and failing ads, and checks the order
 * of the events it raises. Listen subscribes to the network and turns each event into a short
 * string in _events, while Step advances the network in frames of a sixtieth of a second, so no
 * real time passes. Tests clear _events just before the part they care about, which lets them
 * compare the whole list. The last test covers AdSettingsFile, which applies settings text on top
 * of default options.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Ads;

namespace Pottlewick.Services.Tests;

/// <summary>The local ad stand-in on a stepped clock, and its settings file.</summary>
public sealed class AdNetworkTests
{
    private readonly MemoryLog _log = new();
    private readonly List<string> _events = [];

    [Fact]
    public void A_video_loads_after_the_delay_and_watched_to_its_end_raises_rewarded_ended_closed_then_loads_again()
    {
        var ads = Listen(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 2, VideoSeconds = 5 }, _log));
        Step(ads, 1.9);
        // The 2 s load delay is approached from both sides: 1.9 s is too early, and 0.2 s more
        // brings the total to 2.1 s.
        Assert.False(ads.IsRewardedVideoAvailable);
        Step(ads, 0.2);
        Assert.True(ads.IsRewardedVideoAvailable);
        Assert.Equal(["available True"], _events);

        _events.Clear();
        ads.ShowRewardedVideo("WorkerBooster");
        Step(ads, 4.9);
        // About 0.1 s of the 5 s video remains, yet the countdown shows 1, so it rounds up to
        // whole seconds.
        Assert.Equal(1, ads.Playing!.SecondsLeft);
        Assert.DoesNotContain("rewarded WorkerBooster", _events);
        Step(ads, 0.2);
        Assert.Null(ads.Playing);
        Assert.Equal(["available False", "rewarded WorkerBooster", "ended", "closed"], _events);

        Step(ads, 2.1);
        Assert.True(ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void A_video_closed_before_its_end_raises_closed_alone()
    {
        var ads = Listen(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 0 }, _log));
        Step(ads, 0.1);
        ads.ShowRewardedVideo("ExtraCash");
        Step(ads, 2);
        // Dropping the events of loading and showing leaves just what closing causes: no reward
        // and no "ended", then a fresh load.
        _events.Clear();
        ads.Close();
        Step(ads, 10);

        Assert.Equal(["closed", "available True"], _events);
    }

    [Theory]
    [InlineData(true, false, "no video is loaded")]
    [InlineData(false, true, "showFails is set")]
    public void With_no_fill_nothing_loads_and_with_show_fails_every_show_fails(bool noFill, bool showFails, string why)
    {
        // The two cases fail at different points: with NoFill nothing ever becomes available,
        // while with ShowFails the ad loads normally and only the show is refused.
        var ads = Listen(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 1, NoFill = noFill, ShowFails = showFails }, _log));
        Step(ads, 30);
        Assert.Equal(!noFill, ads.IsRewardedVideoAvailable);
        // An ad break has to be requested, unlike the rewarded video, which loaded from stepping
        // alone.
        ads.LoadInterstitial();
        Step(ads, 30);
        Assert.Equal(!noFill, ads.IsInterstitialReady);

        _events.Clear();
        ads.ShowRewardedVideo("PlayerSpeedBooster");
        Step(ads, 0.1);
        Assert.Null(ads.Playing);
        Assert.Contains(_events, e => e.StartsWith("failed", StringComparison.Ordinal) && e.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void An_ad_break_opens_can_be_skipped_only_after_its_delay_and_then_closes()
    {
        var ads = Listen(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 1, SkipAfterSeconds = 3 }, _log));
        ads.LoadInterstitial();
        Step(ads, 1.1);
        _events.Clear();
        ads.ShowInterstitial();
        Step(ads, 1);
        Assert.Equal(2, ads.Playing!.SecondsUntilSkip);
        // One second in, 2 of the 3 s before skipping remain, so this Close must have no effect.
        // The later one comes at about 3.1 s and works.
        ads.Close();
        Step(ads, 0.1);
        Assert.NotNull(ads.Playing);
        Step(ads, 2);
        ads.Click();
        ads.Close();
        Step(ads, 0.1);

        Assert.Null(ads.Playing);
        Assert.Equal(["opened", "clicked", "closed break"], _events);
    }

    [Fact]
    public void The_settings_file_changes_only_the_keys_it_gives_and_reports_bad_ones_at_their_line()
    {
        var options = AdSettingsFile.Apply(new AdNetworkOptions(), "noFill: true\nvideoSeconds: lots\nloadDelaySeconds: 0.5\ncolour: red\n", "ads.yaml", _log);

        Assert.True(options.NoFill);
        Assert.Equal(0.5, options.LoadDelaySeconds);
        Assert.Equal(new AdNetworkOptions().VideoSeconds, options.VideoSeconds);
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("ads.yaml:2:1: 'videoSeconds' must be a number", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("ads.yaml:4:1: unknown ad setting 'colour'", StringComparison.Ordinal));
    }

    private static void Step(LocalAdNetwork ads, double seconds)
    {
        // Adding up sixtieths is inexact, so the small tolerance stops rounding from adding one
        // more frame. For example, 0.2 s gives 12 frames.
        for (double t = 0; t < seconds - 1e-9; t += 1.0 / 60)
        {
            ads.Advance(1.0 / 60);
        }
    }

    private LocalAdNetwork Listen(LocalAdNetwork ads)
    {
        ads.RewardedVideoAvailabilityChanged += a => _events.Add("available " + a);
        ads.RewardedVideoRewarded += p => _events.Add("rewarded " + p);
        ads.RewardedVideoEnded += () => _events.Add("ended");
        ads.RewardedVideoClosed += () => _events.Add("closed");
        ads.RewardedVideoShowFailed += why => _events.Add("failed " + why);
        ads.InterstitialOpened += () => _events.Add("opened");
        // Worded differently from the rewarded video's "closed", so a test can tell which kind of
        // ad ended.
        ads.InterstitialClosed += () => _events.Add("closed break");
        ads.InterstitialClicked += () => _events.Add("clicked");
        return ads;
    }
}
