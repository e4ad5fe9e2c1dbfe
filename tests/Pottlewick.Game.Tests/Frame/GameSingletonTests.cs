/*
 * Checks GameSingleton, the one object that outlives store changes and carries settings, booster
 * times and start-up facts between them. LoadingTestApp provides the host, preferences, device and
 * recording services. Preferences and screen sizes are put in place before Start, because the
 * singleton takes them up as it starts. After that the tests go through its static methods and
 * read the outcome from the services or the saved preferences.
 */
using Pottlewick.Game.Frame;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Haptics;

namespace Pottlewick.Game.Tests.Frame;

public sealed class GameSingletonTests : IDisposable
{
    private readonly LoadingTestApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_second_copy_removes_itself_and_the_first_survives_a_store_change()
    {
        _app.Start();
        var first = GameSingleton.instance!;

        // The newcomer gives way, not the first copy, which sits in the persistent scene and so
        // isn't unloaded with the store.
        var second = _app.Host.ActiveScene!.CreateObject("Another").AddComponent(new GameSingleton());
        _app.Host.LoadScene(2);

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, GameSingleton.instance);
        Assert.Same(_app.Host.PersistentScene, first.Object.Scene);
        Assert.Equal(2, _app.ActiveIndex);
    }

    [Fact]
    public void With_haptics_switched_off_nothing_vibrates_until_the_player_switches_them_on()
    {
        // Saved before Start so that the singleton begins with haptics off; the calls below then
        // have to leave no event at all.
        _app.Preferences.SetBool(GameSingleton.VibratePrefKey, false);
        _app.Start();
        var haptics = _app.Services.Haptics;

        GameSingleton.VibrateLight();
        GameSingleton.VibrateMedium();
        GameSingleton.VibrateHeavy();
        GameSingleton.VibrateSelectionChange();
        GameSingleton.VibrateSuccess();
        GameSingleton.VibrateGameOver();
        GameSingleton.PlayEmphasisedHaptic(1f, 0.5f);
        GameSingleton.PlayContinuousHaptic(1f, 0.5f, 2f);
        GameSingleton.StopContinuousHaptic();
        Assert.Empty(haptics.Events);

        // Flips the setting, saves it and, when that turns haptics on, gives one light pulse as
        // confirmation.
        GameSingleton.UpdateVibrate();
        Assert.Equal(1, haptics.CountOf(HapticPreset.LightImpact));
        // The fallback is the opposite of the expected value, so a key that was never saved would
        // fail the check.
        Assert.True(_app.Preferences.GetBool(GameSingleton.VibratePrefKey, false));

        GameSingleton.SetVibrateTo(true);
        GameSingleton.VibrateSuccess();
        // The second light pulse comes from SetVibrateTo(true), which confirms even though haptics
        // were already on.
        Assert.Equal(2, haptics.CountOf(HapticPreset.LightImpact));
        Assert.Equal(1, haptics.CountOf(HapticPreset.Success));

        GameSingleton.UpdateVibrate();
        GameSingleton.VibrateHeavy();
        Assert.Equal(0, haptics.CountOf(HapticPreset.HeavyImpact));
        Assert.False(_app.Preferences.GetBool(GameSingleton.VibratePrefKey, true));
    }

    [Fact]
    public void Booster_times_left_survive_changing_store()
    {
        _app.Start();
        _app.Host.LoadScene(1);
        // Five different values, so timers that got mixed up would show. The negative one is
        // stored as 0.
        GameSingleton.SetWorkerBoosterRemainingTimer(11f);
        GameSingleton.SetCustomerBoosterRemainingTimer(22f);
        GameSingleton.SetPlayerBoosterRemainingTimer(33f);
        GameSingleton.SetMachineBoosterRemainingTimer(44f);
        GameSingleton.SetCashRevBoosterRemainingTimer(-5f);

        _app.Host.LoadScene(3);
        // The values stay the same after a second of play: the singleton only holds them and
        // doesn't count them down.
        _app.Host.RunSeconds(1);

        Assert.Equal(11f, GameSingleton.GetWorkerBoosterRemainingTimer());
        Assert.Equal(22f, GameSingleton.GetCustomerBoosterRemainingTimer());
        Assert.Equal(33f, GameSingleton.GetPlayerBoosterRemainingTimer());
        Assert.Equal(44f, GameSingleton.GetMachineBoosterRemainingTimer());
        Assert.Equal(0f, GameSingleton.GetCashRevBoosterRemainingTimer());
    }

    [Fact]
    public void Reminders_are_off_until_switched_on_and_stay_on_after_a_restart()
    {
        _app.Start();
        _app.Host.Step();
        Assert.False(GameSingleton.ShouldSendNotification());

        // Switching reminders on also saves the choice, which is how it can last beyond this run.
        GameSingleton.ShouldStartSendingNotification();

        Assert.True(GameSingleton.ShouldSendNotification());
        Assert.True(_app.Preferences.GetBool(GameSingleton.NotificationPrefKey, false));
    }

    /// <summary>
    /// The word alone decides, whatever the scheme, host or place in the path. Such a link also
    /// clears the "seen" flag, so the event counts as new again.
    /// </summary>
    [Theory]
    [InlineData("pottlewick://open/pottlewick/easter", true)]
    [InlineData("https://example.org/promo/easter-week", true)]
    [InlineData("pottlewick://open/store", false)]
    public void A_deep_link_mentioning_easter_opens_the_easter_store_and_any_other_the_last_store(string url, bool easter)
    {
        _app.Preferences.SetBool(GameSingleton.HasSeenEasterEventKey, true);
        _app.Preferences.SetInt(GameSingleton.LastSceneIndexKey, 2);
        var screen = _app.Start();

        _app.Services.Set.DeepLinks.Deliver(url);
        // Deliver only hands the link in; it is passed on during Update, so nothing could be
        // checked before this call.
        _app.Services.Set.Update();

        Assert.Equal(easter, GameSingleton.ForcedToSeeEasterMart());
        Assert.Equal(!easter, _app.Preferences.GetBool(GameSingleton.HasSeenEasterEventKey, true));
        // The last store's index stays 2 even for an Easter link; the Easter choice travels
        // separately, through ForcedToSeeEasterMart.
        Assert.Equal(2, screen.sceneIndexToLoad);
    }

    [Fact]
    public void A_deep_link_is_logged_escaped_and_cut_short()
    {
        _app.Start();

        // The line break would otherwise split the entry and let the link's text pass for a log
        // line of its own. The 500 letters test the length cut.
        _app.Services.Set.DeepLinks.Deliver("pottlewick://x\nFAKE LINE" + new string('a', 500));
        _app.Services.Set.Update();

        var line = Assert.Single(_app.Log.Lines, l => l.Message.StartsWith("url is ", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line.Message);
        Assert.True(line.Message.Length < 250);
    }

    /// <summary>
    /// 1080 by 2340 has a ratio of about 0.46 and counts as narrow, so the scale is 750 / 1080, or
    /// 0.694. 1080 by 1920, at 0.5625, is not narrow and uses 1334 / 1920, or 0.695.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true, 750f / 1080)]
    [InlineData(750, 1334, false, 1f)]
    [InlineData(1080, 1920, false, 1334f / 1920)]
    public void Narrow_screens_scale_by_width_and_others_by_height(int width, int height, bool narrow, float heightRatio)
    {
        _app.Services.Device.ScreenWidth = width;
        _app.Services.Device.ScreenHeight = height;
        _app.Start();
        var self = GameSingleton.instance!;

        Assert.Equal(narrow, self.IsiPhoneX);
        Assert.Equal(heightRatio, self.HeightRatio, 5);
        // Without the cast, 1080 / 2340 would be integer division and give 0.
        Assert.Equal(GameSingleton.ReferenceScreenRatio / ((float)width / height), self.ScreenScaleRatio, 5);
    }

    /// <summary>
    /// With nothing stored, the running version is taken, unless the player has seen the Valentine
    /// event, which places them at 1.5.5. A stored value wins over both. A suffix such as "-beta"
    /// is dropped when reading, and unreadable text counts as 0.0.
    /// </summary>
    [Theory]
    [InlineData(null, false, "2.0.1", "2.0.1")]
    [InlineData(null, true, "2.0.1", "1.5.5")]
    [InlineData("1.10.0", true, "2.0.1", "1.10.0")]
    [InlineData("1.6.0-beta", false, "2.0.1", "1.6.0")]
    [InlineData("nonsense", false, "2.0.1", "0.0")]
    public void The_first_version_played_is_kept_and_read_as_a_version(string? stored, bool sawValentine, string running, string expected)
    {
        if (stored is not null)
        {
            _app.Preferences.SetString(GameSingleton.FirstVersionKey, stored);
        }

        _app.Preferences.SetBool(GameSingleton.HasSeenValentineEventKey, sawValentine);
        _app.Services.Device.AppVersion = running;
        _app.Start();

        Assert.Equal(Version.Parse(expected), GameSingleton.GetUserApplicationVersion());
        // Only a missing key gets written. Stored text stays as it was, so "nonsense" remains in
        // the preferences although it reads as 0.0.
        Assert.Equal(stored ?? expected, _app.Preferences.GetString(GameSingleton.FirstVersionKey));
    }

    [Fact]
    public void Version_1_10_counts_as_later_than_1_9()
    {
        // Compared as text, "1.10.0" would sort before "1.9.9"; as versions, the minor number 10
        // beats 9.
        _app.Preferences.SetString(GameSingleton.FirstVersionKey, "1.10.0");
        _app.Start();

        Assert.True(GameSingleton.GetUserApplicationVersion() > new Version(1, 9, 9));
    }

    [Fact]
    public void Analytics_events_name_the_store_being_played()
    {
        _app.Start();
        _app.Host.LoadScene(2);
        var analytics = _app.Services.Analytics;

        GameSingleton.SubmitGAProgressionStart("Shelf", 3);
        GameSingleton.SubmitGAProgressionCompleted("Shelf", 3);
        GameSingleton.SubmitGAProgressionFailed("Shelf", 4);
        // Here a fixed marker takes the first place and the store name moves to second.
        GameSingleton.SubmitSaveKeyNameGAProgressionCompleted("Mat_Bread");
        GameSingleton.SubmitDAUStore("Store_2");
        // This one leaves the store name out and sends 7 as the event's value, not as a text part.
        GameSingleton.SubmitGAProgressionCompletedSceneFree("Tutorial", 7);
        GameSingleton.SubmitFailSaveProgress("Save Failed", "disk full");

        Assert.Equal(1, analytics.Count("progression:start", "Store_2", "Shelf", "3"));
        Assert.Equal(1, analytics.Count("progression:complete", "Store_2", "Shelf", "3"));
        Assert.Equal(1, analytics.Count("progression:fail", "Store_2", "Shelf", "4"));
        Assert.Equal(1, analytics.Count("progression:complete", "_NewSaveKeyName", "Store_2", "Mat_Bread"));
        Assert.Equal(1, analytics.Count("progression:start", "Store_2"));
        // The tutorial event is still the last one here, because the failed save after it goes to
        // the publisher SDK instead.
        var free = analytics.Events[^1];
        Assert.Equal(["Tutorial"], free.Parts);
        Assert.Equal(7, free.Value);
        Assert.Equal(("Save Failed", "disk full"), Assert.Single(_app.Services.PublisherSdk.DesignEvents));
    }

    [Fact]
    public void A_copy_left_by_an_earlier_host_neither_blocks_nor_silences_a_new_one()
    {
        _app.Preferences.SetBool(GameSingleton.VibratePrefKey, false);
        _app.Start();
        var old = GameSingleton.instance!;

        // Making a new app is enough to stop the old copy from counting as the instance, though
        // its own app hasn't been disposed.
        using var next = new LoadingTestApp();
        Assert.Null(GameSingleton.instance);
        // With no instance yet, haptics count as on and reach the new app's services; the old
        // copy's "off" no longer applies.
        GameSingleton.VibrateLight();
        Assert.Equal(1, next.Services.Haptics.CountOf(HapticPreset.LightImpact));

        next.Start();
        Assert.NotSame(old, GameSingleton.instance);
        Assert.NotNull(GameSingleton.instance);
    }
}
