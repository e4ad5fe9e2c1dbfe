/*
 * Drives GameManager from outside through ItemsTestStore, which supplies a host, a settable clock,
 * preferences and recording services. The first tests send pause or focus events to the host and
 * read back the quit stamp and the pending reminders. Later ones put idle stamps in the
 * preferences, then step frames or call the check directly, and watch whether the hub asks for the
 * welcome-back screen. The last two cover a store's first frame and a restart. Times are reckoned
 * from the clock's opening reading, 15:00 UTC.
 */
using System.Globalization;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Frame;

public sealed class GameManagerLeavingTests
{
    [Fact]
    public void Leaving_the_app_stamps_the_local_time_as_a_file_time_string()
    {
        using var store = new ItemsTestStore();

        store.Host.NotifyAppPause(true);

        // File time counts 100-nanosecond ticks since 1601 in UTC, so the stamp is one long
        // integer without separators.
        var expected = new DateTime(2026, 3, 14, 15, 0, 0, DateTimeKind.Utc).ToFileTimeUtc().ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, store.Preferences.GetString("QuitTimeStamp"));
        Assert.False(store.Preferences.IsDirty); // written to storage, not only cached
        Assert.Empty(store.Services.Notifications.Pending); // reminders are off
    }

    [Fact]
    public void Losing_focus_stamps_the_time_too()
    {
        using var store = new ItemsTestStore();

        store.Host.NotifyAppFocus(false);

        Assert.True(store.Preferences.HasKey(CONSTANTS.QUIT_TIME_STAMP_FOR_IDLE_INCOME));
    }

    [Fact]
    public void Leaving_twice_leaves_exactly_the_two_reminders_as_worded()
    {
        using var store = new ItemsTestStore();
        // Has to be on before leaving: without it, as in the first test, nothing is pending.
        store.Preferences.SetBool("ShouldSendNotification", true);

        store.Host.NotifyAppPause(true);
        store.Host.NotifyAppPause(false);
        // Moves the clock to 15:10, so reminders kept from the first departure would show: they
        // would fire at 18:00 and 15:00, not 18:10 and 15:10.
        store.Clock.Advance(TimeSpan.FromMinutes(10));
        store.Host.NotifyAppPause(true);

        var pending = store.Services.Notifications.Pending;
        Assert.Equal(2, pending.Count);
        var income = Assert.Single(pending, p => p.ChannelId == "channel_managemenu");
        var customers = Assert.Single(pending, p => p.ChannelId == "channel_main");
        Assert.Equal("Pottlewick", income.Title);
        Assert.Equal("Your Kitchen income is ready. Collect it now", income.Body);
        Assert.Equal(store.Clock.UtcNow.AddHours(3), income.FireAt);
        Assert.Equal("Pottlewick", customers.Title);
        Assert.Matches("^[456] customers are waiting for you$", customers.Body);
        Assert.Equal(store.Clock.UtcNow.AddHours(24), customers.FireAt);
        // The right side is a new object, so this match relies on channels comparing by value.
        Assert.Contains(store.Services.Notifications.Channels, c => c == new Pottlewick.Services.Notifications.NotificationChannel("channel_main", "channel_main_name", 3, "Generic notifications"));
        Assert.Contains(store.Services.Notifications.Channels, c => c.Id == "channel_managemenu" && c.Name == "channel_managemenu_name");
    }

    [Fact]
    public void The_number_of_waiting_customers_is_four_five_or_six_and_takes_each_value()
    {
        var seen = new HashSet<string>();
        using var store = new ItemsTestStore();
        store.Preferences.SetBool("ShouldSendNotification", true);
        // Single throws if two channel_main reminders are pending, so each pass also checks that
        // the previous one is gone. With even, independent draws, 60 passes would miss one of
        // three values less than once in ten billion runs.
        for (int i = 0; i < 60; i++)
        {
            store.Host.NotifyAppPause(true);
            seen.Add(store.Services.Notifications.Pending.Single(p => p.ChannelId == "channel_main").Body[..1]);
        }

        Assert.Equal(["4", "5", "6"], seen.Order());
    }

    /// <summary>
    /// Each string is a store number, "=", then a stamp in day month year order, judged against
    /// 15:00. The limit is inclusive: 12:01 is 179 minutes ago and too recent, 12:00 is 180 and
    /// enough.
    /// </summary>
    public static TheoryData<string[], bool> IdleStamps => new()
    {
        { ["3=14 03 2026 12:01:00"], false }, // 2 h 59 min
        { ["4=14 03 2026 12:00:00"], true }, // exactly 3 h
        { ["3=14 03 2026 12:01:00", "4=14 03 2026 12:00:00"], true },
        { ["6=13 03 2026 12:00:00", "8=01 01 2026 00:00:00"], false }, // stores 6 to 8 never ask
        { ["1=yesterday", "2=14 03 2026 11:00:00"], true }, // a bad stamp is skipped, not thrown
        { ["1=14 03 2026 15:30:00"], false }, // a stamp in the future
        { [], false },
    };

    [Theory]
    [MemberData(nameof(IdleStamps))]
    public void The_welcome_back_screen_is_asked_for_when_some_early_store_has_waited_three_hours(string[] stamps, bool expected)
    {
        using var store = new ItemsTestStore(beforeLoad: s =>
        {
            s.HubTesting = false;
            foreach (var stamp in stamps)
            {
                var parts = stamp.Split('=');
                s.Preferences.SetString(GameManager.IdleIncomeKey(int.Parse(parts[0], CultureInfo.InvariantCulture)), parts[1]);
            }
        });
        int raised = 0;
        store.Hub.WelcomeBackRequested += () => raised++;

        // At 60 frames a second, the 14 frames after the first make 0.233 s, just short of the
        // delay; three more make 0.283 s.
        store.Step(1 + 14);
        Assert.False(store.Hub.isWelcomeBackRequested); // the check waits 0.25 s after the first frame
        store.Step(3);

        Assert.Equal(expected, store.Hub.isWelcomeBackRequested);
        Assert.Equal(expected ? 1 : 0, raised);
    }

    [Fact]
    public void A_bad_idle_stamp_is_reported_with_its_key()
    {
        using var store = new ItemsTestStore();
        // Ten o'clock is five hours before the clock's time, so a readable stamp would have raised
        // the request; the False below shows that this one was rejected.
        store.Preferences.SetString("Mart2IdleIncomeNew", "2026-03-14T10:00");

        store.Hub.CheckManageMenuIncome();

        Assert.True(store.Log.Has(Pottlewick.Engine.Diagnostics.LogLevel.Warning, "Mart2IdleIncomeNew"));
        Assert.False(store.Hub.isWelcomeBackRequested);
    }

    [Fact]
    public void The_first_frame_remembers_the_store_to_reopen_and_hands_the_catalogue_the_store()
    {
        using var store = new ItemsTestStore(sceneIndex: 3, sceneName: "Store_3", beforeLoad: s => s.HubTesting = false);

        store.Step();

        Assert.Equal(3, store.Preferences.GetInt("LastSceneIndex"));
        Assert.Equal(3, store.Catalogue.currentSceneType);
    }

    [Fact]
    public void Restarting_a_store_pulses_once_loads_it_and_runs_time_at_full_speed()
    {
        using var store = new ItemsTestStore();
        store.Host.Catalog.Register(2, "Store_2", s => s.CreateObject("Marker"));
        // Stops time first, so the scale of 1 checked below has to come from the restart.
        GameManager.PauseGame();

        GameManager.RestartGameOnly(2);
        store.Step(2);

        Assert.Equal(2, store.Host.CurrentSceneIndex);
        Assert.Equal(1f, store.Host.Time.TimeScale);
        Assert.Equal(1, store.Services.Haptics.CountOf(Pottlewick.Services.Haptics.HapticPreset.LightImpact));
        Assert.Single(store.Services.Haptics.Events);
    }
}
