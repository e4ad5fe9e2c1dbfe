/*
 * Drives the Easter event menu inside a running store 1 and checks its goals, claims, countdown,
 * saved state and travel to the Easter Market. Open goes through the button on the HUD as a player
 * would, Sell raises the sold counts that the goals read, and Leave moves the clock to a chosen
 * distance from the event's end. Messages to the player are gathered in _told. Restarts are played
 * by reopening the storage and building a second EventMenuController, so what that one reports
 * must have come from the saves. The hat service is static and is cleared after each test.
 */
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Events;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Screens;

namespace Pottlewick.Game.Tests.Events;

/// <summary>
/// The Easter event's menu in store 1 as shipped (a clock at noon on 24 December 2026; events.yaml ends
/// Easter on 6 April 2027 and gives four prizes: 40 purple eggs for 300, 60 blue for 500, 80 green for 800
/// and 25 golden eggs for the Easter hat).
/// </summary>
public sealed class EventMenuTests : IDisposable
{
    /// <summary>
    /// Midnight at the start of the last date, so the event is already over during that day.
    /// </summary>
    private static readonly DateTime End = new(2027, 4, 6);
    private readonly ScreensStore _store = new();
    private readonly List<(string Title, string Text)> _told = [];

    public EventMenuTests()
    {
        // Messages are kept as title and text, and the tests look for a title instead of a dialog
        // on the screen.
        GameManager.instance!.InformationRequested += (title, text) => _told.Add((title, text));
    }

    public void Dispose()
    {
        // Without this a hat service installed by one test would still answer claims in the next.
        PrizeHats.Current = null;
        _store.Dispose();
    }

    private static MyObjectManager Catalogue => MyObjectManager.instance!;

    /// <summary>
    /// Opens the menu by clicking the HUD button, so it also proves that the button is there and
    /// visible. It may be called again after the menu is closed. One frame is run before the menu
    /// is read.
    /// </summary>
    private EventMenuController Open()
    {
        _store.Ui.Layout();
        var button = _store.Ui.Find<Button>("EventButton");
        Assert.NotNull(button);
        Assert.True(button.VisibleInTree);
        button.Click();
        _store.Run(1);
        var menu = _store.Screens.eventMenuInstance;
        Assert.NotNull(menu);
        Assert.True(menu.IsShown);
        return menu;
    }

    /// <summary>
    /// Raises the sold count directly, with no customer or delivery played. Amounts add up: 39 and
    /// then 1 reach a goal of 40.
    /// </summary>
    private static void Sell(MyObjectType kind, int amount) => Catalogue.AddSoldObject(kind, amount);

    // The clock moved on so that exactly this much of the event is left.
    private void Leave(TimeSpan left) => _store.Clock.Advance(End - left - _store.Clock.Now.DateTime);

    [Fact]
    public void Each_goal_counts_the_sales_of_its_own_kind_and_reads_completed_once_reached()
    {
        Sell(MyObjectType.Egg, 500);
        Sell(MyObjectType.EggEaster01, 39);
        var menu = Open();
        var purple = menu.prizeHolderList[0];
        Assert.Equal("<b>Sell 40 purple eggs</b>", purple.goalTMP.Text);
        Assert.Equal("<b>39/40</b>", purple.progressTMP.Text);
        // 39 of 40 is 0.975, compared to three decimals.
        Assert.Equal(39f / 40, purple.progressImage.FillAmount, 3);
        Assert.False(purple.claimButton.Interactable);
        Assert.Equal("<b>300 cash</b>", purple.cashTMP.Text);

        // Plain eggs count for nothing; the other prizes have sold none of theirs.
        for (int i = 1; i < 4; i++)
        {
            Assert.Equal($"<b>0/{menu.goalList[i]}</b>", menu.prizeHolderList[i].progressTMP.Text);
        }

        Assert.Equal("<b>Easter hat</b>", menu.prizeHolderList[3].cashTMP.Text);

        Sell(MyObjectType.EggEaster01, 1);
        menu.OnPressCloseButton();
        menu = Open();
        // The row was fetched before the menu was closed, so this also shows that reopening
        // refreshes the same rows and does not build new ones.
        Assert.Equal("<b>Completed</b>", purple.progressTMP.Text);
        Assert.Equal(1f, purple.progressImage.FillAmount);
        Assert.True(purple.claimButton.Interactable);
    }

    [Fact]
    public void A_reached_cash_prize_is_claimed_once_for_its_cash_and_shows_claimed_after_a_restart()
    {
        Sell(MyObjectType.EggEaster01, 40);
        var menu = Open();
        int before = _store.Player.Wallet.Amount;
        menu.prizeHolderList[0].claimButton.Click();

        Assert.True(menu.claimed[0]);
        Assert.Equal(before + 300, _store.Player.Wallet.Amount);
        Assert.False(menu.prizeHolderList[0].claimButton.Visible);
        Assert.True(menu.prizeHolderList[0].claimedHolderObj.Visible);
        // Beside the saved list, a claim sets a preference whose name ends in the prize's index.
        Assert.True(_store.Session.Preferences.GetBool("Valentine0", false));

        // Once only: a second claim gives nothing.
        Assert.False(menu.ClaimButton(0));
        Assert.Equal(before + 300, _store.Player.Wallet.Amount);

        // After a restart the claim is read back from the "Event" file under the event's key.
        _store.Session.ReopenStorage();
        // A second controller stands in for the restarted game. Its claims are compared before
        // ShowMenu, so they must be loaded without the menu being shown; the rows are checked
        // after it.
        var again = new EventMenuController(_store.Screens, GameManager.instance!.seasonalEvents);
        Assert.Equal([true, false, false, false], again.claimed);
        again.ShowMenu();
        Assert.True(again.prizeHolderList[0].claimedHolderObj.Visible);
        Assert.False(again.prizeHolderList[0].claimButton.Visible);
        Assert.False(again.prizeHolderList[1].claimedHolderObj.Visible);
        // The default passed is true, so a false answer means that false was really stored for the
        // unclaimed prize and the key is not merely missing.
        Assert.False(_store.Session.Preferences.GetBool("Valentine1", true));
    }

    [Fact]
    public void A_goal_not_reached_is_not_claimed()
    {
        // One short of the 60 that this goal asks for.
        Sell(MyObjectType.EggEaster02, 59);
        var menu = Open();
        int before = _store.Player.Wallet.Amount;
        Assert.False(menu.ClaimButton(1));
        // There is no prize 7; an index outside the list is refused and must not throw.
        Assert.False(menu.ClaimButton(7));
        Assert.False(menu.claimed[1]);
        Assert.Equal(before, _store.Player.Wallet.Amount);
    }

    /// <summary>
    /// Leading units that are zero are dropped, days first and then hours, while minutes and
    /// seconds keep two digits. The last case crosses a boundary: one second after exactly one day,
    /// the day disappears and the text becomes 23h 59m 59s.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 5, "Ends in 2d 3h 04m 05s", "Ends in 2d 3h 04m 04s")]
    [InlineData(0, 3, 4, 5, "Ends in 3h 04m 05s", "Ends in 3h 04m 04s")]
    [InlineData(0, 0, 4, 5, "Ends in 04m 05s", "Ends in 04m 04s")]
    [InlineData(1, 0, 0, 0, "Ends in 1d 0h 00m 00s", "Ends in 23h 59m 59s")]
    public void The_countdown_reads_in_days_hours_or_minutes_and_runs_down_with_the_clock(int d, int h, int m, int s, string shown, string aSecondLater)
    {
        // The clock is moved to the end minus this span. With 3h 04m 05s left it stands at
        // 20:55:55 on the day before the event closes.
        Leave(new TimeSpan(d, h, m, s));
        var menu = Open();
        Assert.Equal(shown, menu.countdownTimerTMP.Text);
        // Sixty frames make one second. Open has already run one frame, which must not cost the
        // first reading a second.
        _store.Run(60);
        Assert.Equal(aSecondLater, menu.countdownTimerTMP.Text);
    }

    [Fact]
    public void After_the_end_no_claim_is_accepted_and_the_button_leaves_the_hud()
    {
        Sell(MyObjectType.EggEaster01, 40);
        var menu = Open();
        Assert.True(menu.prizeHolderList[0].claimButton.Interactable);

        // The event closes while the menu is open: the rows close with it.
        Leave(TimeSpan.FromSeconds(0.5));
        // Takes a reading while half a second is left, so the menu has seen the event open. The 60
        // frames after it carry the clock past the end.
        menu.UpdateTimer();
        _store.Run(60);
        Assert.Equal("<b>The event is over</b>", menu.countdownTimerTMP.Text);
        Assert.False(menu.prizeHolderList[0].claimButton.Interactable);

        int before = _store.Player.Wallet.Amount;
        Assert.False(menu.ClaimButton(0));
        Assert.False(menu.claimed[0]);
        Assert.Equal(before, _store.Player.Wallet.Amount);
        Assert.Contains(_told, t => t.Title == EventMenuController.EventOverTitle);

        menu.OnPressCloseButton();
        // The button goes a little after the event does, so just over a second of frames is run
        // before looking for it.
        _store.Run(61);
        Assert.False(_store.Screens.eventMenuButton!.Button.Visible);
    }

    /// <summary>
    /// Gives the same answer to every request and notes the season asked for, so a test can tell a
    /// refusal from a service that was never called.
    /// </summary>
    private sealed class Hats(bool gives) : IPrizeHats
    {
        public List<PrizeSeason> Asked { get; } = [];

        public bool UnlockEventHat(PrizeSeason season)
        {
            Asked.Add(season);
            return gives;
        }
    }

    /// <summary>
    /// Three cases: no hat service, one that refuses, and one that gives. Just the last may mark
    /// the prize as claimed; the other two tell the player that no hat was given and leave the
    /// prize open. The wallet stays the same in all three.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_hat_prize_is_claimed_only_once_its_hat_is_given_and_never_for_cash(bool hasHatService, bool gives)
    {
        var hats = new Hats(gives);
        PrizeHats.Current = hasHatService ? hats : null;
        Sell(MyObjectType.Egg_Golden, 25);
        var menu = Open();
        int before = _store.Player.Wallet.Amount;

        bool took = menu.ClaimButton(3);

        Assert.Equal(gives, took);
        Assert.Equal(gives, menu.claimed[3]);
        Assert.Equal(gives, menu.prizeHolderList[3].claimedHolderObj.Visible);
        Assert.Equal(before, _store.Player.Wallet.Amount);
        // With no service installed the Hats object is never reached, so its list stays empty.
        Assert.Equal(hasHatService ? [PrizeSeason.Easter] : [], hats.Asked);
        Assert.Equal(!gives, _told.Exists(t => t.Title == EventMenuController.HatNotGivenTitle));

        // The claim is saved only when the hat was given.
        _store.Session.ReopenStorage();
        Assert.Equal(gives, new EventMenuController(_store.Screens, GameManager.instance!.seasonalEvents).claimed[3]);
    }

    [Fact]
    public void With_the_game_s_hats_the_golden_egg_prize_gives_the_Easter_hat_once()
    {
        var report = new Pottlewick.Game.Content.ContentReport();
        var catalogue = Pottlewick.Game.Content.HatCatalogueReader.ReadFile(Path.Combine(Pottlewick.Game.Content.ContentLocator.Find()!, Pottlewick.Game.Content.HatCatalogueReader.FileName), report);
        var hats = Pottlewick.Game.Hats.HatManager.Ensure(_store.Session.Host, catalogue);
        // Ensure has installed the manager as the current hat service, which is how the menu's
        // claim reaches it without being handed it.
        Assert.Same(hats, PrizeHats.Current);
        Assert.False(hats.GetEasterHatUnlocked());
        int owned = hats.numberOfHatUnlocked;
        Sell(MyObjectType.Egg_Golden, 25);
        var menu = Open();

        Assert.True(menu.ClaimButton(3));
        Assert.True(hats.GetEasterHatUnlocked());
        Assert.Equal(owned + 1, hats.numberOfHatUnlocked);

        // Claimed: the button is gone, and a second press gives nothing more.
        Assert.False(menu.ClaimButton(3));
        Assert.Equal(owned + 1, hats.numberOfHatUnlocked);
    }

    /// <summary>
    /// The shape of the saved record, used both to write test saves and to read them back. The
    /// field must keep the name claimed, by which the saved value is matched.
    /// </summary>
    private sealed class Claims
    {
        public bool[] claimed = [];
    }

    /// <summary>
    /// The same field name holding text where a list of flags is expected, so reading it as claims
    /// cannot succeed.
    /// </summary>
    private sealed class DamagedClaims
    {
        public string claimed = "all of them";
    }

    /// <summary>
    /// A short list is filled up with false, a long one is cut to the four prizes, and an empty or
    /// unreadable one gives four times false. The property builds new arrays at each reading, so
    /// the test may change the one it receives.
    /// </summary>
    public static TheoryData<object, bool[]> SavedClaims => new()
    {
        { new Claims { claimed = [true] }, [true, false, false, false] },
        { new Claims { claimed = [false, true, false, true, true, true, true] }, [false, true, false, true] },
        { new Claims { claimed = [] }, [false, false, false, false] },
        { new DamagedClaims(), [false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(SavedClaims))]
    public void A_saved_claim_list_of_any_length_or_a_damaged_one_loads_one_flag_per_prize(object saved, bool[] loaded)
    {
        // Written before the menu is first opened, under the event's own save key, so that the
        // menu finds it when it loads.
        _store.Session.Saves.SetRecord(EventMenuController.EventFileName, "Eas2027", saved);
        var menu = Open();
        Assert.Equal(loaded, menu.claimed);

        // A claim after such a load saves one flag per prize.
        Sell(MyObjectType.EggEaster03, 80);
        Assert.True(menu.ClaimButton(2));
        _store.Session.ReopenStorage();
        var again = new EventMenuController(_store.Screens, GameManager.instance!.seasonalEvents);
        // The expected list now includes the claim just made, and the flags loaded earlier must
        // have been saved along with it.
        loaded[2] = true;
        Assert.Equal(loaded, again.claimed);
    }

    [Fact]
    public void Claims_of_an_older_build_are_read_from_the_old_single_file_and_moved_into_the_event_file()
    {
        _store.Session.Saves.SetRecord(SavedRecords.LegacyFileName, "Eas2027", new Claims { claimed = [false, true] });
        var menu = Open();
        Assert.Equal([false, true, false, false], menu.claimed);
        _store.Session.ReopenStorage();
        // The record moves as it was, still two flags long. The menu filled its own list up to
        // four, but without a new claim that longer list is not what the event file holds.
        Assert.True(_store.Session.Saves.TryGetRecord<Claims>(EventMenuController.EventFileName, "Eas2027", out var moved));
        Assert.Equal([false, true], moved!.claimed);
    }

    /// <summary>
    /// The format is strict: the hyphens and the day-first form close the event although both mean
    /// a day still to come. The last case is well formed but names the clock's own day, whose
    /// midnight passed twelve hours before noon.
    /// </summary>
    [Theory]
    [InlineData("2027/04/06", true)]
    [InlineData("2027-04-06", false)]
    [InlineData("6/4/2027", false)]
    [InlineData("2026/12/24", false)]
    public void An_end_date_not_written_yyyy_MM_dd_closes_the_event_instead_of_being_guessed(string end, bool open)
    {
        // A copy of the shipped dates with just the Easter end replaced; the prizes and their
        // goals stay as they are.
        var dates = GameManager.instance!.seasonalEvents with { EasterEnds = end };
        Sell(MyObjectType.EggEaster01, 40);
        var menu = new EventMenuController(_store.Screens, dates);
        menu.ShowMenu();
        Assert.Equal(open, menu.GetRemainingTimer() > 0);
        Assert.Equal(open, menu.ClaimButton(0));
    }

    [Fact]
    public void The_event_button_offers_travel_to_the_easter_market_where_the_build_has_it_and_the_menu_leaves_for_it()
    {
        // Store 1 alone: nowhere to travel, so no button.
        var menu = Open();
        Assert.False(menu.goToEventButtonObj.Visible);
        menu.OnPressCloseButton();

        var report = new ContentReport();
        // Registering the market's content with the host is what makes it a place to travel to.
        // The menu looks again when it is reopened, so the button appears without a restart.
        StoreBuilder.Register(_store.Session.Host, StoreContent.Load(ContentLocator.Find()!, EventStores.Easter, _store.Session.Host.Components, report)!);
        Assert.Empty(report.Problems);
        menu = Open();
        Assert.Equal(EventStores.Easter, menu.eventSceneType);
        Assert.True(menu.goToEventButtonObj.Visible);
        Assert.True(menu.infoNewUserObj.Visible);
        menu.goToEventButtonObj.Click();
        Assert.True(_store.Screens.IsTravelling);
        // Leaving for the market closes the menu as well.
        Assert.False(menu.IsShown);
    }

    [Fact]
    public void The_shipped_event_reads_without_a_problem()
    {
        var report = new ContentReport();
        var dates = SeasonalEventsReader.ReadFile(Path.Combine(ContentLocator.Find()!, SeasonalEventsReader.FileName), report);
        Assert.Empty(report.Problems);
        // The shipped dates must yield an actual event, and its key, store and order of prizes are
        // what the other tests rely on when they use Eas2027 and the indexes 0 to 3.
        var ev = Assert.IsType<SeasonalEvent>(dates.Event);
        Assert.Equal((PrizeSeason.Easter, "Eas2027", EventStores.Easter), (ev.Season, ev.SaveKey, ev.Store));
        Assert.Equal([MyObjectType.EggEaster01, MyObjectType.EggEaster02, MyObjectType.EggEaster03, MyObjectType.Egg_Golden], ev.Prizes.Select(p => p.Item));
    }

    [Fact]
    public void The_maps_easter_row_travels_to_the_easter_market_while_the_event_runs()
    {
        var report = new ContentReport();
        // The market is registered before the map is opened, so its row has a store to lead to.
        StoreBuilder.Register(_store.Session.Host, StoreContent.Load(ContentLocator.Find()!, EventStores.Easter, _store.Session.Host.Components, report)!);
        _store.Screens.OnPressMapMenuButton();
        var map = _store.Screens.mapMenuInstance!;
        Assert.True(map.martEasterHolderObj.Visible);
        Assert.True(map.easterMartButton.Visible);
        Assert.True(map.easterMartNotif.Visible);
        // The map shows the button of the running event and keeps the other one hidden.
        Assert.False(map.valMartButton.Visible);

        map.easterMartButton.Click();
        Assert.True(_store.Screens.IsTravelling);
    }
}
