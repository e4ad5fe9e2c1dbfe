/*
 * Checks when the ads manager asks for an ad break and which requester gets a reward, with a fake
 * network whose events the tests raise by hand. App puts that network among the services, opens a
 * store with nothing but a floor and attaches the manager. Tests then raise an event, step the
 * store so that the manager can act on it, and read the manager, the time scale or the Watcher's
 * count. Timing tests go by the manager's own session timer, which RunTo steps up to a given
 * second.
 */
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Upgrades;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>The ads manager on the fixed clock in an empty store: ad breaks by session length, rewards routed to their requester.</summary>
public sealed class AdPacingTests : IDisposable
{
    /// <summary>
    /// xUnit builds the test class anew for each test case, so timers, counts and requesters do not
    /// carry over from one case to the next.
    /// </summary>
    private readonly App _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_interval_is_120_s_until_1200_s_of_play_then_90_s_and_from_1800_s_55_s()
    {
        var ads = _app.Ads;
        var at = new List<double>();
        // The session time of each request, rounded to hundredths so that tiny sums of step
        // lengths do not matter.
        ads.AdBreakRequested += () => at.Add(Math.Round(ads.currentSessionTimer, 2));

        _app.RunTo(1199);
        Assert.Equal(120, ads.numberOfSecondsBeforeShowingAds);
        _app.RunTo(1200);
        Assert.Equal(90, ads.numberOfSecondsBeforeShowingAds);
        _app.RunTo(1799);
        Assert.Equal(90, ads.numberOfSecondsBeforeShowingAds);
        // The change at 1,800 s cuts a wait short. The last break came at 1,740 s and the next was
        // due at 1,830 s, but 60 s have already passed when the interval drops to 55, so a break
        // comes at the next step (1800.02) and the following ones count from there.
        _app.RunTo(1800);
        Assert.Equal(55, ads.numberOfSecondsBeforeShowingAds);
        _app.RunTo(1920);

        // Ten ad breaks 120 s apart (the tenth at 1,200 s), then 90 s apart, then 55 s apart.
        Assert.Equal([120, 240, 360, 480, 600, 720, 840, 960, 1080, 1200, 1290, 1380, 1470, 1560, 1650, 1740, 1800.02, 1855.02, 1910.02], at);
    }

    [Fact]
    public void A_rewarded_video_puts_the_next_ad_break_a_full_interval_after_its_reward()
    {
        var ads = _app.Ads;
        var at = new List<double>();
        ads.AdBreakRequested += () => at.Add(Math.Round(ads.currentSessionTimer, 2));
        var watcher = new Watcher();

        _app.RunTo(100);
        // The reward arrives at 100 s and restarts the wait, so the break comes at 100 + 120 = 220
        // s instead of 120 s. The one after that would be at 340 s, past the end of the run.
        ads.StartWatchingAds(watcher, "PlayerSpeedBooster");
        _app.Network.FinishVideo();
        _app.Step();
        Assert.Equal(1, watcher.Rewards);

        _app.RunTo(300);
        Assert.Equal([220], at);
    }

    [Fact]
    public void A_reward_event_that_comes_twice_pays_the_requester_once()
    {
        var watcher = new Watcher();
        _app.Ads.StartWatchingAds(watcher, "ExtraCash");
        // The repeats come both ways: twice before the manager has had a step, and once more after
        // the reward was paid.
        _app.Network.RaiseRewarded("ExtraCash");
        _app.Network.RaiseRewarded("ExtraCash");
        _app.Step();
        _app.Network.RaiseRewarded("ExtraCash");
        _app.Step();

        Assert.Equal(1, watcher.Rewards);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_closed_early_or_failed_leaves_no_requester_for_the_next_reward(bool failed)
    {
        var first = new Watcher();
        _app.Ads.StartWatchingAds(first, "PlayerSpeedBooster");
        if (failed)
        {
            _app.Network.RaiseShowFailed("no fill");
        }
        else
        {
            _app.Network.RaiseClosed();
        }

        _app.Step();
        // The requester must be dropped on both paths. If it stayed, the next reward event would
        // pay someone whose video was never finished.
        Assert.Null(_app.Ads.rVAdDelegate);

        // Someone else's video is watched to the end later: only it is paid.
        _app.Network.RaiseRewarded("ExtraCash");
        _app.Step();
        Assert.Equal(0, first.Rewards);
    }

    [Fact]
    public void The_offer_menu_follows_the_3rd_5th_10th_and_20th_ad_break_by_one_and_a_half_seconds()
    {
        var ads = _app.Ads;
        var offers = new List<int>();
        ads.IAPMenuRequested += () => offers.Add(ads.numberOfInterstitialWatched);
        for (int i = 1; i <= 20; i++)
        {
            _app.Network.RaiseInterstitialOpened();
            _app.Step();
            // The game stands still while the full-screen ad is open and runs again one step after
            // it closes.
            Assert.Equal(0, _app.Host.Time.TimeScale);
            _app.Network.RaiseInterstitialClosed();
            _app.Step();
            Assert.Equal(1, _app.Host.Time.TimeScale);
            if (i == 3)
            {
                // After the third break the offer is still missing at 1.4 s. The 2 s below take
                // every round past the 1.5 s mark, so an offer is raised while the count still
                // shows the break it belongs to.
                _app.StepSeconds(1.4);
                Assert.Empty(offers);
            }

            _app.StepSeconds(2);
        }

        Assert.Equal([3, 5, 10, 20], offers);
    }

    [Fact]
    public void A_purchase_stops_the_ad_breaks_and_the_banner()
    {
        var ads = _app.Ads;
        // Checked first so that the missing banner at the end is a change made by the purchase.
        Assert.True(_app.Network.IsBannerShown);
        ads.HasPurchasedSomething();
        // Five full intervals of 120 s, in which an unpaid game would have asked for several
        // breaks.
        _app.StepSeconds(600);

        Assert.Equal(0, ads.AdBreaksRequested);
        Assert.False(_app.Network.IsBannerShown);
    }

    private sealed class Watcher : RVAdDelegate
    {
        public int Rewards { get; private set; }

        // Pays and nothing else: the ad timer is the manager's to reset, whoever watched.
        public override void RewardPlayerAfterWatchingAds() => Rewards++;
    }

    private sealed class App : TestStore
    {
        public App()
        {
            // The network has to be in the service set before the store opens and the manager is
            // created. Property initialisers run before the constructor body, so Network already
            // exists here.
            Services.Set.Ads = Network;
            Open(static scene => scene.CreateObject("Floor"), []);
            LoadScene();
            Ads = MyAdsManager.Ensure(Scene)!;
            Step();
        }

        public FakeAdNetwork Network { get; } = new();

        public MyAdsManager Ads { get; }

        /// <summary>Runs until the session has been played for <paramref name="seconds"/>.</summary>
        public void RunTo(double seconds)
        {
            // The small tolerance stops the loop from taking one step too many when the summed
            // step lengths end just below the wanted second. The guard turns a stalled timer, for
            // example with the game left paused, into a failure that names the time reached.
            for (int guard = 0; Ads.currentSessionTimer < seconds - 1e-6; guard++)
            {
                Assert.True(guard < 200_000, $"the session timer stands at {Ads.currentSessionTimer} s");
                Step();
            }
        }
    }
}
