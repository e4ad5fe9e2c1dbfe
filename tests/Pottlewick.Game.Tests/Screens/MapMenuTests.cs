/*
 * Checks how the store map shows locked marts, event countdowns and the effect of buying a van, by
 * reading the controls the menu holds. The map tests go through Open, which presses the map
 * button, runs a tick and hands back the live MapMenuController. They then change entitlements,
 * preferences or end dates, or let the fixed clock run, and look again.
 */
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Tests.Screens;

/// <summary>The store map in store 1 as shipped (a clock at noon on 24 December 2026; events.yaml ends Valentine's on 15 February and Easter on 6 April).</summary>
public sealed class MapMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so entitlements, preferences
    /// and clock time changed in one test do not reach the next.
    /// </summary>
    private readonly ScreensStore _store = new();

    public void Dispose() => _store.Dispose();

    private MapMenuController Open()
    {
        _store.Ui.Layout();
        var button = _store.Ui.Find<Button>("MapButton");
        Assert.NotNull(button);
        Assert.True(button.VisibleInTree);
        button.Click();
        _store.Run(1);
        var map = _store.Screens.mapMenuInstance;
        Assert.NotNull(map);
        Assert.True(map.IsShown);
        return map;
    }

    [Fact]
    public void A_new_player_is_here_in_mart_1_and_sees_marts_2_to_4_locked_with_what_opens_each()
    {
        var map = Open();
        Assert.True(map.mart1HereObj.Visible);
        Assert.False(map.mart1Button.Visible);
        (Panel Lock, Label Text, Button Go, Panel Badge)[] locked =
        [
            (map.mart2LockedObj, map.lock2InstructionTMP, map.mart2Button, map.mart2Notif),
            (map.mart3LockedObj, map.lock3InstructionTMP, map.mart3Button, map.mart3Notif),
            (map.mart4LockedObj, map.lock4InstructionTMP, map.mart4Button, map.mart4Notif),
        ];
        // Each lock names the mart before its own: index 0 is mart 2, whose text asks for mart 1.
        for (int i = 0; i < locked.Length; i++)
        {
            Assert.True(locked[i].Lock.Visible);
            Assert.Equal($"<b>Complete Mart {i + 1}</b>", locked[i].Text.Text);
            Assert.False(locked[i].Go.Visible);
            Assert.False(locked[i].Badge.Visible);
        }
    }

    [Fact]
    public void Store_1_s_van_opens_mart_2_which_is_store_3_never_store_2_badged_until_visited()
    {
        _store.Player.Entitlements.OpenVanFrom(1);
        var map = Open();
        Assert.False(map.mart2LockedObj.Visible);
        Assert.True(map.mart2Notif.Visible);
        Assert.True(map.mart3LockedObj.Visible);
        // Mart numbers pass over store 2, so from mart 2 on the store is the mart number plus one.
        Assert.Equal(3, MapMenuController.StoreOfMart(2));
        Assert.Equal(4, MapMenuController.StoreOfMart(3));
        Assert.Equal(5, MapMenuController.StoreOfMart(4));

        // This build has no store 3 yet: no travel button, and a press is a trip to store 3, refused before the fade.
        Assert.False(map.mart2Button.Visible);
        // The handler is called directly because the button is hidden and cannot be pressed.
        map.OnPressMart2Button();
        Assert.False(_store.Screens.IsTravelling);
        Assert.Contains("store 3", _store.Screens.TravelRefusal, StringComparison.Ordinal);

        // The key carries the store number, 3, although the badge belongs to mart 2.
        _store.Session.Preferences.SetInt("HasBeenToMart3", 1);
        map.OnPressCloseButton();
        map = Open();
        Assert.False(map.mart2Notif.Visible);
    }

    [Fact]
    public void Both_event_countdowns_run_at_once_each_in_its_own_format_and_a_past_event_is_hidden()
    {
        var map = Open();
        Assert.True(map.martValHolderObj.Visible);
        Assert.True(map.martEasterHolderObj.Visible);
        // From noon on 24 December to the midnight that begins 15 February is 7 + 31 + 15 = 53
        // days less half a day, hence 52d 12h. For 6 April it is 7 + 31 + 28 + 31 + 6 = 103 less a
        // half.
        Assert.Equal("Closes in 52d 12h 00m 00s", map.countdownTimerValentineTMP.Text);
        Assert.Equal("Closes in 102d 12h 00m 00s", map.countdownTimerEasterTMP.Text);

        // The Valentine clock running never holds the Easter one.
        _store.RunSeconds(1.5);
        Assert.Equal(52.5 * 86400 - 1.5, map.valTimeRemainingInSeconds, 1);
        Assert.Equal(102.5 * 86400 - 1.5, map.easterTimeRemainingInSeconds, 1);
        // After 1.5 seconds the last minute holds 58.5 seconds and shows 59, so the fraction is
        // not simply cut off.
        Assert.Equal("Closes in 52d 11h 59m 59s", map.countdownTimerValentineTMP.Text);
        Assert.Equal("Closes in 102d 11h 59m 59s", map.countdownTimerEasterTMP.Text);

        // On the fixed clock the first date is past and the second begins in just under twelve
        // hours. UpdateTimer takes up the new strings without a tick, and the days part is left
        // out when it is zero.
        map.endDateValString = "2026/12/01";
        map.endDateEasterString = "2026/12/25";
        map.UpdateTimer();
        Assert.False(map.martValHolderObj.Visible);
        Assert.True(map.martEasterHolderObj.Visible);
        Assert.Equal("Closes in 11h 59m 59s", map.countdownTimerEasterTMP.Text);
    }

    [Fact]
    public void Buying_the_van_brings_the_kitchens_button_onto_the_hud_badged_for_the_store_not_yet_seen()
    {
        Assert.False(_store.Screens.manageMenuButton.Button.Visible);
        var van = _store.Session.Scene!.FindComponent<Pottlewick.Game.Mats.MatNextStore>(includeInactive: true)!;
        // Activating the van's mat directly stands for the purchase, so the test needs no cash and
        // no walking.
        van.ActivateObject(null, 0);
        Assert.True(_store.Screens.manageMenuButton.Button.Visible);
        Assert.True(_store.Screens.manageMenuButton.notifOn);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    public void Marts_follow_the_vans(int mart, int store) => Assert.Equal(store, MapMenuController.StoreOfMart(mart));
}
