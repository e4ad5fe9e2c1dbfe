/*
 * Plays store 1 with its screens to check how boosters are offered, earned through videos, shown
 * on the HUD and ended. Offers are either waited for or switched on with TurnOnButton, then
 * pressed by widget name; a finished video pays its requester on a following tick. Most tests use
 * the scripted fake, whose events they raise themselves. Tests of countdowns, skipping and missing
 * ads use LocalAdNetwork, which runs on its own times and needs about a second to load before
 * anything can play.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Persistence;
using Pottlewick.Services.Ads;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>Boosters in store 1 with its screens: offers on their timers, videos, the HUD timers, extra cash.</summary>
public sealed class BoosterTests
{
    /// <summary>
    /// The seconds left are rounded up: 300 − 240.5 leaves 59.5 and reads 01m 00s, and 90 − 89.5
    /// leaves half a second and still reads 00m 01s. The 1.01 s row runs 61 ticks, just enough to
    /// pass the first whole second and show 04m 59s.
    /// </summary>
    [Theory]
    [InlineData(300f, 0.5f, "05m 00s")]
    [InlineData(300f, 1.01f, "04m 59s")]
    [InlineData(300f, 240.5f, "01m 00s")]
    [InlineData(90f, 89.5f, "00m 01s")]
    public void A_running_booster_reads_its_time_left_rounded_up_to_whole_seconds(float length, float after, string shown)
    {
        using var store = new AdsStore();
        store.Boosters.RewardPlayerBooster(length);
        store.RunSeconds(after);
        var widget = store.Ui.Get<Panel>("BoosterPlayerTimer");
        Assert.True(widget.VisibleInTree);
        Assert.Equal(shown, store.Ui.Get<Label>("BoosterPlayerTimerText").PlainText);
    }

    [Fact]
    public void A_booster_hides_its_timer_and_ends_its_effect_at_zero()
    {
        using var store = new AdsStore();
        // Taken before the boost because the end of the test compares it exactly: the old speed
        // must come back without a rounding trace.
        float walk = store.Player.speed;
        store.Boosters.RewardPlayerBooster(10);
        store.Run(2);
        Assert.True(store.Player.speed > walk);

        store.RunSeconds(10.1);
        Assert.False(store.Ui.Get<Panel>("BoosterPlayerTimer").VisibleInTree);
        Assert.Equal(walk, store.Player.speed);
    }

    [Theory]
    [InlineData(150f, 600f, "10m 00s")] // bought during a watched booster: the longer time, not both added
    [InlineData(500f, 300f, "08m 20s")] // watched during a bought booster: the bought time is not cut short
    public void A_booster_started_while_the_same_one_runs_lasts_until_the_later_end(float runningFor, float second, string shown)
    {
        using var store = new AdsStore();
        // Both boosters start before any tick, so nothing has run off yet and the result is simply
        // the larger length: 600 s from 150 and 600, 500 s from 500 and 300. The single tick after
        // them takes off 1/60 s, which the display rounds up again.
        store.Boosters.RewardPlayerBooster(runningFor);
        store.Boosters.RewardPlayerBooster(second);
        store.Run(1);

        Assert.Equal(shown, store.Ui.Get<Label>("BoosterPlayerTimerText").PlainText);
        Assert.Equal(Math.Max(runningFor, second), store.Player.boosterTimer, 1);
    }

    [Fact]
    public void A_machine_booster_bought_during_a_running_one_keeps_producers_fast_to_the_later_end()
    {
        using var store = new AdsStore();
        // The HUD timer and the producers' boost are kept in different objects, so both are
        // checked; extending only one would leave the display and the machines disagreeing.
        var boosts = store.Session.Scene!.FindComponent<StoreBoosters>(includeInactive: true)!;
        store.Boosters.RewardMachineBooster(20);
        store.RunSeconds(10);
        store.Boosters.RewardMachineBooster(60);
        // The second booster starts with 10 s of the first left and runs 60 s from there. After 30
        // of those seconds about 30 remain, while a boost that kept its first end would be over by
        // now.
        store.RunSeconds(30);

        Assert.True(store.Boosters.CheckIfMachineBoosterActive());
        Assert.True(boosts.GetMachineBoostRemaining() > 25, $"the producers' boost ends in {boosts.GetMachineBoostRemaining()} s");
    }

    [Fact]
    public void A_new_installation_sees_no_offer_for_its_first_180_s_and_one_15_s_after()
    {
        using var store = new AdsStore(returning: false);
        // Just short of the 180 s in which a new installation is left alone.
        store.RunSeconds(179);
        Assert.Equal(0, store.Spawner.OffersShown);
        Assert.False(store.Boosters.CheckIfAnyButtonActive());

        // One second completes the 180 s and the usual 15 s wait follows, with a little to spare
        // for whole ticks.
        store.RunSeconds(1 + 15.1);
        Assert.Equal(1, store.Spawner.OffersShown);
        Assert.True(store.Boosters.CheckIfAnyButtonActive());
        // Stored in the preferences so that the quiet first minutes are not repeated in the next
        // session.
        Assert.Equal(1, store.Session.Preferences.GetInt(MatRVSpawnerController.FirstTimeUserKey));
    }

    [Fact]
    public void A_returning_player_gets_an_offer_after_15_s()
    {
        using var store = new AdsStore();
        // The limits lie on either side of the 15 s wait: nothing at 14.5 s, an offer by 15.5 s.
        store.RunSeconds(14.5);
        Assert.False(store.Boosters.CheckIfAnyButtonActive());
        store.RunSeconds(1);
        Assert.True(store.Boosters.CheckIfAnyButtonActive());
        Assert.Equal(1, store.Spawner.OffersShown);

        // One offer at a time: none is drawn while it stands.
        store.RunSeconds(100);
        Assert.Equal(1, store.Spawner.OffersShown);
    }

    [Fact]
    public void An_offer_stands_for_its_time_then_hides_and_lets_presses_through()
    {
        var ui = new UiTree(1920, 1080);
        var offer = new AdsButtonController(ui.Add(new ScreenCanvas("Hud")), "Offer", "Faster walk (ad)");
        offer.ActivateWithTimer(120);
        // Ticked by hand, without a store: 119 s pass and the 120 s offer must still stand.
        for (int i = 0; i < 119 * 60; i++)
        {
            offer.Tick(1 / 60f);
        }

        Assert.True(offer.Enabled);
        // One tick more than the missing second, since 1/60 cannot be held exactly in a float and
        // the sum may fall a little short of 120.
        for (int i = 0; i < 61; i++)
        {
            offer.Tick(1 / 60f);
        }

        Assert.False(offer.Enabled);
        // Hiding is not enough. A button that still blocked the pointer would swallow presses
        // meant for whatever lies beneath it.
        Assert.False(offer.Button.BlocksPointer);
        Assert.False(offer.Button.Interactable);
    }

    [Fact]
    public void Without_a_worker_a_machine_or_more_than_one_customer_only_the_walk_booster_and_extra_cash_are_offered()
    {
        using var store = new AdsStore();
        // Rebuilds the candidate list from what the store has at this moment. A booster with
        // nobody or nothing to speed up is left out, and the list is compared in order.
        store.Spawner.UpdateAvailableMatRV();
        Assert.Equal([MatRVType.PlayerBooster, MatRVType.ExtraCash], store.Spawner.availableMatRVTypeList);
    }

    [Fact]
    public void Watching_an_offered_booster_to_the_end_starts_it_and_pauses_the_game_only_meanwhile()
    {
        using var store = new AdsStore();
        store.Boosters.TurnOnButton(MatRVType.PlayerBooster, 120);
        Assert.True(store.Ui.Click("PlayerSpeedBoosterButton"));
        Assert.Equal(["PlayerSpeedBooster"], store.Fake.VideosShown);
        // The pause starts with the press itself, before another tick has run.
        Assert.Equal(0, store.TimeScale);

        store.Fake.FinishVideo();
        store.Run(1);
        Assert.Equal(1, store.TimeScale);
        Assert.True(store.Boosters.CheckIfPlayerBoosterActive());
        Assert.False(store.Boosters.playerSpeedBoosterbutton.Enabled);

        // The same reward again (a network that repeats itself) starts nothing more.
        store.Boosters.RewardPlayerBooster(0);
        // Read after the zero-length call above, so the comparison below is about the network's
        // repeat alone: one tick later the timer may only have lost 1/60 s.
        float left = store.Boosters.GetPlayerBoosterTimer();
        store.Fake.RaiseRewarded("PlayerSpeedBooster");
        store.Run(1);
        Assert.Equal(left - (1 / 60f), store.Boosters.GetPlayerBoosterTimer(), 3);
    }

    [Fact]
    public void A_booster_video_closed_early_gives_nothing_even_when_the_extra_cash_mat_pays_later()
    {
        using var store = new AdsStore();
        store.Boosters.TurnOnButton(MatRVType.PlayerBooster, 120);
        store.Ui.Click("PlayerSpeedBoosterButton");
        // Closing drops the booster as the waiting requester. Otherwise the video finished further
        // down for the mat could start the booster too.
        store.Fake.RaiseClosed();
        store.Run(1);
        Assert.Equal(1, store.TimeScale);

        var mat = store.Session.Scene!.CreateObject("MatExtraCash").AddComponent(new MatAdvertisingExtraCash());
        // Gives the new mat a tick to start before it is put on offer.
        store.Run(1);
        mat.ActivateWithTimer(120);
        int cash = store.Player.Wallet.Amount;
        // Stands in for the shopkeeper waiting on the mat until its ring is full, and starts the
        // mat's own video.
        mat.FillUpCompleted();
        store.Fake.FinishVideo();
        store.Run(1);

        Assert.False(store.Boosters.CheckIfPlayerBoosterActive());
        Assert.Equal(cash + mat.extraCash, store.Player.Wallet.Amount);
        // Without this the cash check above would also pass for a mat that offers nothing.
        Assert.True(mat.extraCash > 0);
    }

    /// <summary>
    /// Half of 75 is 37.5 and becomes 38. Rounding up also keeps the smallest price of 1 worth one
    /// coin, while 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(75, 38)]
    [InlineData(1000, 500)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Extra_cash_is_half_the_cheapest_open_unlock_rounded_up(int cheapest, int cash) =>
        Assert.Equal(cash, ExtraCashAdsButton.ExtraCashFor(cheapest));

    [Fact]
    public void Watched_extra_cash_pays_the_offered_coins_once()
    {
        using var store = new AdsStore();
        store.Boosters.TurnOnButton(MatRVType.ExtraCash, 120);
        // The amount is fixed when the offer is switched on. It is read here so that the label and
        // the later payout can be held against the same number.
        int offered = store.Boosters.extraCashButton.extraCash;
        Assert.True(offered > 0);
        Assert.Equal("+" + offered + " coins (ad)", store.Ui.Get<Button>("ExtraCashButton").Label!.PlainText);
        int cash = store.Player.Wallet.Amount;
        store.Ui.Click("ExtraCashButton");
        store.Fake.FinishVideo();
        // Repeats the reward before the store has had a tick to handle the first one; the wallet
        // must still grow by one payout only.
        store.Fake.RaiseRewarded("ExtraCash");
        store.Run(2);

        Assert.Equal(cash + offered, store.Player.Wallet.Amount);
        Assert.False(store.Boosters.CheckIfExtraCashActive());
    }

    [Fact]
    public void A_store_with_nothing_to_base_extra_cash_on_offers_none_and_with_every_booster_running_draws_nothing()
    {
        using var store = new AdsStore();
        // Leaves the extra cash without an amount to work from, so the direct request below must
        // not put up an offer worth nothing.
        store.Session.Scene!.FindComponent<ProgressManager>(includeInactive: true)!.currentMartDoubleMaxIdleIncome = 0;
        store.Spawner.ShowExtraCash();
        Assert.False(store.Boosters.CheckIfExtraCashActive());

        // The walk booster runs; nothing else is of use here: the candidate list is empty and no offer is drawn.
        store.Boosters.RewardPlayerBooster(300);
        store.Spawner.UpdateAvailableMatRV();
        Assert.Empty(store.Spawner.availableMatRVTypeList);
        // Drawing from an empty list must simply do nothing. The 20 s that follow go past the
        // regular 15 s wait, so the spawner's own timer meets the empty list as well.
        store.Spawner.ShowRandomMatAds();
        store.RunSeconds(20);
        Assert.False(store.Boosters.CheckIfAnyButtonActive());
        Assert.Equal(0, store.Spawner.OffersShown);
    }

    [Fact]
    public void An_ad_break_counts_down_5_to_0_then_pauses_the_game_until_it_is_skipped()
    {
        using var store = new AdsStore(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 1, SkipAfterSeconds = 3 }, Pottlewick.Engine.Diagnostics.NullLog.Instance));
        store.RunSeconds(1.1);
        // Jumps to half a second before the break is due instead of playing through the whole
        // first interval.
        store.Ads.currentTimer = MyAdsManager.FirstInterval - 0.5;
        var shown = new List<string>();
        var label = store.Ui.Get<Label>("AdBreakSeconds");
        // Seven seconds are enough for the countdown; the loop ends sooner, as soon as the ad is
        // playing.
        for (int i = 0; i < 60 * 7 && store.Network.Playing is null; i++)
        {
            store.Run(1);
            // Adds the text only when it differs from the last one, so the many ticks of each
            // second leave one entry and a number that is skipped or comes back shows up.
            if (store.Ui.Get<Panel>("AdBreakTimer").Visible && (shown.Count == 0 || shown[^1] != label.PlainText))
            {
                shown.Add(label.PlainText);
            }
        }

        Assert.Equal(["5", "4", "3", "2", "1", "0"], shown);
        Assert.Equal(AdKind.Interstitial, store.Network.Playing?.Kind);
        store.Run(1);
        Assert.Equal(0, store.TimeScale);
        // The skip button must not react before its 3 s are up.
        Assert.False(store.Ui.Click("AdSkip"));

        // Ticks still count for the ad although the game's time scale is 0; if its wait used game
        // time, it could never be skipped.
        store.RunSeconds(3.1);
        Assert.True(store.Ui.Click("AdSkip"));
        store.Run(1);
        Assert.Null(store.Network.Playing);
        Assert.Equal(1, store.TimeScale);
        // The wait for the next break starts over once the ad has been left.
        Assert.Equal(0, store.Ads.currentTimer, 1);
    }

    [Fact]
    public void The_stand_in_video_counts_down_on_its_card_and_closing_it_early_pays_nothing()
    {
        using var store = new AdsStore(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 1, VideoSeconds = 5 }, Pottlewick.Engine.Diagnostics.NullLog.Instance));
        // Waits for the video to load, since the press below must find one ready.
        store.RunSeconds(1.1);
        store.Boosters.TurnOnButton(MatRVType.PlayerBooster, 120);
        Assert.True(store.Ui.Click("PlayerSpeedBoosterButton"));
        store.Run(1);
        Assert.Equal("Reward in 5", store.Ui.Get<Label>("AdVideoCountdown").PlainText);
        store.RunSeconds(2);
        // After two seconds slightly less than 3 s remain, and the card rounds up just as the HUD
        // does.
        Assert.Equal("Reward in 3", store.Ui.Get<Label>("AdVideoCountdown").PlainText);
        Assert.True(store.Ui.Click("AdVideoClose"));
        // Runs past the point where the full 5 s would have ended, so a reward that came late in
        // spite of the closing would be noticed.
        store.RunSeconds(4);

        Assert.False(store.Ui.Get<Panel>("AdVideo").Visible);
        Assert.False(store.Boosters.CheckIfPlayerBoosterActive());
        Assert.Equal(1, store.TimeScale);

        // Watched to the end the next time (a new video has loaded by now), the booster starts.
        store.Boosters.TurnOnButton(MatRVType.PlayerBooster, 120);
        Assert.True(store.Ui.Click("PlayerSpeedBoosterButton"));
        store.RunSeconds(5.1);
        Assert.True(store.Boosters.CheckIfPlayerBoosterActive());
        Assert.False(store.Ui.Get<Panel>("AdVideo").Visible);
    }

    [Fact]
    public void The_extra_cash_offer_puts_its_mat_on_the_floor_and_standing_on_it_plays_the_video_that_pays()
    {
        using var store = new AdsStore();
        store.Spawner.ShowExtraCash();
        store.RunSeconds(0.5);
        var mat = store.Spawner.matExtraCash!;
        Assert.True(mat.IsShown);
        Assert.True(store.Boosters.CheckIfExtraCashActive());
        // Half a second has gone by, but 119.5 s still reads as 120s because the label rounds up.
        Assert.Equal("+" + mat.extraCash + " coins  120s", mat.Label!.Text);

        int cash = store.Player.Wallet.Amount;
        Assert.Equal(0, mat.Label.Fill);
        // Put directly on the mat, so the fill starts from 0 without any walking time in it.
        store.Player.Object.Position = mat.Object.Position;

        // The ring round the label's coin fills over the 2.5 s the shopkeeper stands there.
        store.RunSeconds(1.25);
        // 1.25 of 2.5 s is half a ring; the margin allows for the ticks until the mat notices the
        // player.
        Assert.InRange(mat.Label.Fill, 0.4f, 0.6f);
        // Makes 2.7 s in all, just past the full ring. The video then starts by itself and the
        // offer is taken back at once, before anything is paid.
        store.RunSeconds(1.45);
        Assert.Equal(["ExtraCash"], store.Fake.VideosShown);
        Assert.False(store.Boosters.CheckIfExtraCashActive());
        Assert.Equal(0, store.TimeScale);

        store.Fake.FinishVideo();
        store.RunSeconds(0.5);
        Assert.Equal(cash + mat.extraCash, store.Player.Wallet.Amount);
        Assert.False(mat.IsShown);
        Assert.Equal(1, store.TimeScale);
    }

    [Fact]
    public void A_bought_speed_boost_runs_the_walk_and_worker_boosters_for_ten_minutes()
    {
        using var store = new AdsStore();
        store.Boosters.GrantPurchasedSpeedBoost();
        // One tick leaves a little under 600 s on both timers, which still reads as ten full
        // minutes. The machine booster is not part of the purchase.
        store.Run(1);
        Assert.Equal("10m 00s", store.Ui.Get<Label>("BoosterPlayerTimerText").PlainText);
        Assert.Equal("10m 00s", store.Ui.Get<Label>("BoosterWorkerTimerText").PlainText);
        Assert.False(store.Boosters.CheckIfMachineBoosterActive());
    }

    [Fact]
    public void Running_boosters_go_with_the_player_to_the_next_store_and_the_carried_time_is_spent_once()
    {
        using var store = new AdsStore();
        // Holds the carried times, so it has to exist before Leave is called, and it goes in the
        // persistent scene because it must outlast the store.
        store.Session.Host.PersistentScene.CreateObject("Services").AddComponent(new GameSingleton());
        store.Boosters.RewardPlayerBooster(300);
        store.Boosters.RewardCustomerBooster(100);
        store.RunSeconds(60);
        Pottlewick.Game.Stores.BoosterHandOver.Leave(store.Session.Scene);
        // 300 − 60 and 100 − 60 s are handed over; a booster that never ran is handed over as 0.
        Assert.Equal(240, GameSingleton.GetPlayerBoosterRemainingTimer(), 0);
        Assert.Equal(40, GameSingleton.GetCustomerBoosterRemainingTimer(), 0);
        Assert.Equal(0, GameSingleton.GetMachineBoosterRemainingTimer());

        // The next store's screens start them again for what was left.
        store.RunSeconds(241);
        // Leave does not stop the boosters in this store. They are run out first, so that the four
        // minutes seen after Arrive can only come from the carried time.
        Assert.False(store.Boosters.CheckIfPlayerBoosterActive());
        Pottlewick.Game.Stores.BoosterHandOver.Arrive(store.Boosters);
        store.Run(1);
        Assert.Equal("04m 00s", store.Ui.Get<Label>("BoosterPlayerTimerText").PlainText);
        // Arrive clears what it has used, so entering yet another store would not grant the same
        // minutes again.
        Assert.Equal(0, GameSingleton.GetPlayerBoosterRemainingTimer());
        Assert.False(store.Boosters.CheckIfMachineBoosterActive());
    }

    [Fact]
    public void No_countdown_comes_while_the_shopkeeper_chases_a_thief_and_the_wait_starts_again()
    {
        using var store = new AdsStore(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 1 }, Pottlewick.Engine.Diagnostics.NullLog.Instance));
        store.RunSeconds(1.1);
        store.Player.isChasingThiefMode = true;
        // The break falls due a tenth of a second into the half second that is run.
        store.Ads.currentTimer = MyAdsManager.FirstInterval - 0.1;
        store.RunSeconds(0.5);

        // The manager did ask for the break, but the screens showed no countdown. The timer has
        // started again and stands near 0.4 s, so the break is put off by a whole interval and
        // does not jump in the moment the chase ends.
        Assert.Equal(1, store.Ads.AdBreaksRequested);
        Assert.False(store.Ui.Get<Panel>("AdBreakTimer").Visible);
        Assert.True(store.Ads.currentTimer < 1);
    }

    [Fact]
    public void Escape_during_a_video_closes_it_early_and_pays_nothing()
    {
        using var store = new AdsStore(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 1, VideoSeconds = 5 }, Pottlewick.Engine.Diagnostics.NullLog.Instance));
        store.RunSeconds(1.1);
        store.Boosters.TurnOnButton(MatRVType.WorkerBooster, 120);
        Assert.True(store.Ui.Click("WorkerBoosterButton"));
        store.Run(1);
        // The video is the topmost menu, which is why Back closes it and not something beneath it.
        Assert.IsType<AdsVideoScreen>(store.Screens.OpenMenus[^1]);

        Assert.True(store.Screens.Back());
        // Longer than the 5 s video, so a reward still on its way would have arrived by now.
        store.RunSeconds(6);
        Assert.Empty(store.Screens.OpenMenus);
        Assert.False(store.Boosters.CheckIfWorkerBoosterActive());
        Assert.Equal(1, store.TimeScale);
    }

    [Fact]
    public void With_no_fill_no_offer_ever_appears_and_an_offer_button_pressed_shows_nothing()
    {
        using var store = new AdsStore(new LocalAdNetwork(new AdNetworkOptions { LoadDelaySeconds = 1, NoFill = true }, Pottlewick.Engine.Diagnostics.NullLog.Instance));
        // Four times the usual 15 s wait, in which an offer would have come if an ad were
        // available.
        store.RunSeconds(60);
        Assert.Equal(0, store.Spawner.OffersShown);

        // Switches the button on directly, past the spawner, to see what a press does when no ad
        // can be shown: nothing plays and the game must not be left paused.
        store.Boosters.TurnOnButton(MatRVType.PlayerBooster, 120);
        store.Ui.Click("PlayerSpeedBoosterButton");
        store.Run(1);
        Assert.Null(store.Network.Playing);
        Assert.Equal(1, store.TimeScale);
    }

    [Fact]
    public void The_test_menu_switches_ad_breaks_and_the_banner_off_and_on()
    {
        using var store = new AdsStore();
        store.Screens.OnPressABButton();
        Assert.True(store.Ui.Click("ABAdsOff"));
        // The test menu uses the same flag as a real purchase. Clearing it again has to bring the
        // banner back, not just permit later ad breaks.
        Assert.True(store.Ads.hasPurchasedSomething);
        Assert.False(store.Fake.IsBannerShown);
        Assert.True(store.Ui.Click("ABAdsOn"));
        Assert.False(store.Ads.hasPurchasedSomething);
        Assert.True(store.Fake.IsBannerShown);
    }
}
