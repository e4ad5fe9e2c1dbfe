/*
 * Checks what a store earns while the player is away: the sums and texts of IdleIncome alone, then
 * the management menu and the welcome back screen in a whole store. Time is simulated in two ways,
 * by writing a backdated stamp into the preferences and by running the store for some seconds. The
 * stamp has to be in place before the menu or screen opens. Payments are checked as differences in
 * the wallet, with the amount noted beforehand.
 */
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Tests.Screens;

/// <summary>Idle income: its arithmetic, store 1's row in the management menu on the fixed clock, and the welcome back.</summary>
public sealed class IdleIncomeTests
{
    [Fact]
    public void A_store_three_eighths_done_with_a_cap_of_1000_offers_375_and_reads_37_percent()
    {
        // 1000 × 3 / 8 = 375. The share is 37.5 percent, which the title cuts to 37, and the video
        // pays half as much again: 562.5, rounded up to 563.
        Assert.Equal(375, IdleIncome.IncomeFor(3, 8, 1000));
        Assert.Equal("Kitchen 2 - 37% completed", IdleIncome.TitleLine("Kitchen 2", 3, 8, isHere: false, isUnlocked: true));
        Assert.Equal(563, ManageMenuHolder.WithVideo(375));
    }

    /// <summary>
    /// The visit is asked for when a store is unlocked, is not the one being played and has nothing
    /// done; changing any one of the three gives a percentage.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, "Kitchen 2 - Visit to update")]
    [InlineData(0, true, true, "Kitchen 2 - 0% completed")]
    [InlineData(0, false, false, "Kitchen 2 - 0% completed")]
    [InlineData(8, false, true, "Kitchen 2 - 100% completed")]
    public void The_title_line_says_how_far_a_store_is_or_asks_for_a_visit(int done, bool here, bool unlocked, string expected) =>
        Assert.Equal(expected, IdleIncome.TitleLine("Kitchen 2", done, 8, here, unlocked));

    /// <summary>
    /// Minutes and seconds always show, with two digits; hours and days appear once reached,
    /// without a leading zero. 3725 is 3600 + 2 × 60 + 5, and 90061 is 86400 + 3600 + 60 + 1.
    /// </summary>
    [Theory]
    [InlineData(30, "00m 30s")]
    [InlineData(3725, "1h 02m 05s")]
    [InlineData(90061, "1d 1h 01m 01s")]
    [InlineData(10800, "3h 00m 00s")]
    public void The_timer_shows_days_hours_minutes_and_seconds_as_far_as_they_are_needed(double seconds, string expected)
    {
        var sb = new StringBuilder();
        IdleIncome.TimerText(sb, seconds);
        Assert.Equal(expected, sb.ToString());
    }

    /// <summary>
    /// A minute begun counts as whole, so 181 s pays 4. A negative time pays nothing, and very long
    /// ones stop at 240.
    /// </summary>
    [Theory]
    [InlineData(180, 3)] // 1/60 × 180 in single precision is a hair above 3, and its ceiling 4
    [InlineData(181, 4)]
    [InlineData(60, 1)]
    [InlineData(0, 0)]
    [InlineData(-50, 0)]
    [InlineData(1e9, 240)]
    public void The_welcome_back_pays_a_coin_a_minute_up_to_240(double seconds, int expected) =>
        Assert.Equal(expected, IdleIncome.WelcomeBackFor(seconds));

    [Fact]
    public void A_stamp_2h_59m_30s_old_shows_30_seconds_left_with_collect_disabled_and_pays_when_ready()
    {
        using var store = new ScreensStore();
        // The total comes first, then the number done: 3 of 8.
        store.Player.Progress.UpdateCompletion(8, 3);
        var prefs = store.Session.Preferences;
        // The interval is 10,800 s, three hours; a stamp 10,770 s old leaves 30 s to wait.
        prefs.SetString("Mart1IdleIncomeNew", IdleIncome.Stamp(store.Clock.Now.DateTime.AddSeconds(-(10800 - 30))));
        store.Screens.OnPressManageMenuButton();
        int cash = store.Player.Wallet.Amount;

        Assert.Equal("00m 30s", store.Ui.Get<Label>("Mart1Timer").PlainText);
        Assert.False(store.Ui.Get<Button>("Mart1Collect").Interactable);
        Assert.Equal("Kitchen 1 - 37% completed", store.Ui.Get<Label>("Mart1Title").PlainText);
        Assert.Equal("+113", store.Ui.Get<Label>("Mart1Earning").PlainText); // ceil(300 × 3 / 8)
        // The click on the disabled button is made on purpose: the wallet must not move.
        store.Ui.Click("Mart1Collect");
        Assert.Equal(cash, store.Player.Wallet.Amount);

        store.RunSeconds(10);
        Assert.Equal("00m 20s", store.Ui.Get<Label>("Mart1Timer").PlainText);
        // 10 s and 21 s make 31, one second past the wait.
        store.RunSeconds(21);
        Assert.True(store.Ui.Click("Mart1Collect"));
        Assert.Equal(cash + 113, store.Player.Wallet.Amount);
        // Collecting starts a new interval, so the timer is full again and the next click is
        // refused.
        Assert.Equal("3h 00m 00s", store.Ui.Get<Label>("Mart1Timer").PlainText);
        Assert.False(store.Ui.Click("Mart1Collect"));
        Assert.Equal(cash + 113, store.Player.Wallet.Amount);
    }

    /// <summary>
    /// One text is no date at all, one names a 31st of February, and the third stands for a stamp
    /// ahead of the clock.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("31 02 2026 10:00:00")]
    [InlineData("future")]
    public void An_unreadable_or_future_stamp_earns_nothing_and_starts_the_interval_again(string stamp)
    {
        using var store = new ScreensStore();
        // With everything done the store would pay its full income, so an unchanged wallet shows
        // that the stamp was not honoured.
        store.Player.Progress.UpdateCompletion(8, 8);
        var prefs = store.Session.Preferences;
        // The word "future" is replaced here because a stamp two days ahead depends on the store's
        // clock, which attribute data cannot reach.
        string text = stamp == "future" ? IdleIncome.Stamp(store.Clock.Now.DateTime.AddDays(2)) : stamp;
        prefs.SetString("Mart1IdleIncomeNew", text);
        int cash = store.Player.Wallet.Amount;

        store.Screens.OnPressManageMenuButton();
        store.Ui.Click("Mart1Collect");

        Assert.Equal(cash, store.Player.Wallet.Amount);
        Assert.False(store.Ui.Get<Button>("Mart1Collect").Interactable);
        Assert.Equal("3h 00m 00s", store.Ui.Get<Label>("Mart1Timer").PlainText);
        // The bad stamp is overwritten with the present time, so the next opening finds one it can
        // read.
        Assert.Equal(IdleIncome.Stamp(store.Clock.Now.DateTime), prefs.GetString("Mart1IdleIncomeNew"));
        Assert.Contains(store.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Mart1IdleIncomeNew", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stamp_of_the_older_format_is_replaced_by_one_three_hours_old_so_income_is_ready_at_once()
    {
        using var store = new ScreensStore();
        store.Player.Progress.UpdateCompletion(8, 8);
        var prefs = store.Session.Preferences;
        // Opening the store has already written a stamp under the new key; it has to go, so that
        // just the older one is left to be found.
        prefs.DeleteKey("Mart1IdleIncomeNew");
        prefs.SetString("Mart1IdleIncome", "01 01 2020 00:00:00");
        store.Screens.OnPressManageMenuButton();

        Assert.False(prefs.HasKey("Mart1IdleIncome"));
        Assert.True(store.Ui.Get<Button>("Mart1Collect").Interactable);
    }

    [Fact]
    public void Other_kitchens_stay_locked_until_their_van_and_travel_from_here_is_not_offered()
    {
        using var store = new ScreensStore();
        store.Screens.OnPressManageMenuButton();

        // Store 1 is the one being played, so its row shows the "here" label in place of the
        // travel button.
        Assert.False(store.Ui.Get<Button>("Mart1Travel").Visible);
        Assert.True(store.Ui.Get<Label>("Mart1Here").Visible);
        Assert.Equal("Unlock Kitchen 1 Van", store.Ui.Get<Label>("Mart3Lock").PlainText);
        Assert.False(store.Ui.Get<Button>("Mart3Collect").Visible);
        // Control names carry the store's number and titles the kitchen's: store 3 is Kitchen 2.
        // Mixing the two up finds the wrong row.
        Assert.Equal("Kitchen 2 - 0% completed", store.Ui.Get<Label>("Mart3Title").PlainText);
    }

    [Fact]
    public void A_first_visit_starts_the_store_income_clock_and_a_return_three_hours_later_is_welcomed_back()
    {
        using var store = new ScreensStore();
        var prefs = store.Session.Preferences;
        // Nothing was written by the test yet, so this stamp comes from opening the store.
        Assert.Equal(IdleIncome.Stamp(store.Clock.Now.DateTime), prefs.GetString("Mart1IdleIncomeNew"));

        // Three hours on, the store opens again: its check finds the income waiting.
        prefs.SetString("Mart1IdleIncomeNew", IdleIncome.Stamp(store.Clock.Now.DateTime.AddHours(-3).AddSeconds(-5)));
        store.Session.Load();
        // Load builds a new scene, so the screens are attached again and the checks below use
        // these, not store.Screens.
        var screens = CanvasManager.Attach(store.Session.Scene!, store.Ui);
        // Gives the opened store time to run its check for waiting income.
        store.RunSeconds(0.5);

        Assert.True(screens.welcomeBackInstance?.IsShown, "the welcome back shows");
        Assert.Equal(181, screens.welcomeBackInstance!.currentIdleIncome); // a coin for each of 180 minutes and the 5 s begun
    }

    [Fact]
    public void The_kitchens_badge_is_keyed_by_the_number_of_the_store_the_van_opened_as_its_first_visit_writes_it()
    {
        using var store = new ScreensStore();
        Assert.False(store.Screens.manageMenuButton.Button.Visible); // no van yet
        // The van from store 1 leads to store 3, whose row is the one that gets the badge.
        store.Player.Entitlements.OpenVanFrom(1);
        store.Screens.ShowManageMenuButton();
        Assert.True(store.Screens.manageMenuButton.notifOn);
        store.Screens.OnPressManageMenuButton();
        Assert.True(store.Ui.Get<Panel>("Mart3Badge").Visible);

        store.Session.Preferences.SetInt("HasBeenToMart3", 1); // the first visit to store 3
        // The badge on the menu button and those on the rows are refreshed by separate calls, and
        // both must see the visit.
        store.Screens.UpdateManageMenuNotif();
        store.Screens.manageMenuInstance!.UpdateButtons();

        Assert.False(store.Screens.manageMenuButton.notifOn);
        Assert.False(store.Ui.Get<Panel>("Mart3Badge").Visible);
        Assert.False(store.Ui.Get<Panel>("Mart4Badge").Visible); // store 4's row stays locked and unbadged
    }

    [Fact]
    public void The_welcome_back_pays_once_whatever_is_pressed_even_during_a_video_count_up()
    {
        using var store = new ScreensStore();
        var videos = new InstantVideos();
        store.Screens.Videos = videos;
        store.Session.Preferences.SetString(GameManager.IdleIncomeKey(1), IdleIncome.Stamp(store.Clock.Now.DateTime.AddSeconds(-180)));
        store.Screens.ShowWelcomeBackManageMenu();
        var screen = store.Screens.welcomeBackInstance!;
        // 180 s are three full minutes, so 3 coins.
        Assert.Equal(3, screen.currentIdleIncome);
        Assert.Equal("3", store.Ui.Get<Label>("WelcomeBackCash").PlainText);
        int cash = store.Player.Wallet.Amount;

        Assert.True(store.Ui.Click("WelcomeBackVideo"));
        // The reward is reported twice, and then collect is pressed as well; of these three, one
        // may pay.
        videos.Reward();
        videos.Reward();
        store.Ui.Click("WelcomeBackCollect"); // "No thanks" while the amount counts up
        // Lets the count-up finish, so that a late second payment would show in the wallet.
        store.RunSeconds(1);

        Assert.Equal(cash + 5, store.Player.Wallet.Amount); // ceil(1.5 × 3), once
        Assert.False(screen.IsShown);
    }

    [Fact]
    public void Collecting_the_welcome_back_pays_the_shown_amount_once()
    {
        using var store = new ScreensStore();
        // Four hours are 240 minutes, exactly the cap.
        store.Session.Preferences.SetString(GameManager.IdleIncomeKey(1), IdleIncome.Stamp(store.Clock.Now.DateTime.AddHours(-4)));
        store.Screens.ShowWelcomeBackManageMenu();
        int cash = store.Player.Wallet.Amount;
        // No video source is set in this test, and the button is expected to be hidden.
        Assert.False(store.Ui.Get<Button>("WelcomeBackVideo").Visible);

        Assert.True(store.Ui.Click("WelcomeBackCollect"));
        // Calls the handler directly, as a second press would, after the screen has already paid.
        store.Screens.welcomeBackInstance!.OnPressNoThanks();

        Assert.Equal(cash + 240, store.Player.Wallet.Amount);
        // Paying also renews the stamp, so the same hours cannot be earned again.
        Assert.Equal(IdleIncome.Stamp(store.Clock.Now.DateTime), store.Session.Preferences.GetString(GameManager.IdleIncomeKey(1)));
    }

    /// <summary>
    /// Stands in for a video player and gives its reward when the test says so. The watcher is kept
    /// after a reward, which lets a test report the same video twice; before any video was started,
    /// Reward does nothing.
    /// </summary>
    private sealed class InstantVideos : IRewardedVideos
    {
        private RVAdDelegate? _watcher;

        public bool IsAvailable => true;

        public void StartWatchingAds(RVAdDelegate watcher, string placementID) => _watcher = watcher;

        public void Reward() => _watcher?.RewardPlayerAfterWatchingAds();
    }
}
