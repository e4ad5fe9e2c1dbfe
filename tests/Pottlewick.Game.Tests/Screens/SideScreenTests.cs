/*
 * Tests the smaller screens reached from the HUD and the settings: volume and switches, links, the
 * credits' access code, the test menu and the cash burst. Controls are mostly pressed by their
 * names in the UI tree, and results are read from labels, stored preferences and the fake
 * services. Tests that need sound first add a SoundManager through Sound and end with the static
 * SoundManager.Clear.
 */
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;
using Pottlewick.Services.Keyboard;

namespace Pottlewick.Game.Tests.Screens;

/// <summary>Settings, credits with the test-mode code, the test menu and the cash burst, pressed by name.</summary>
public sealed class SideScreenTests
{
    /// <summary>
    /// Adds a manager with a silent backend to the session's persistent scene. It shares the
    /// session's preferences, so a test can read back what the settings screen stored.
    /// </summary>
    private static SoundManager Sound(ScreensStore store) =>
        store.Session.Host.PersistentScene.AddSystem(SoundManager.Create(new AudioMixer(new SilentAudioBackend()), store.Session.Preferences, store.Log, 0.01f));

    [Fact]
    public void Dragging_the_music_volume_to_nothing_switches_music_off_and_letting_go_stores_it()
    {
        using var store = new ScreensStore();
        var sound = Sound(store);
        Assert.True(store.Ui.Click("SettingsButton"));
        Assert.Equal("Music ON", store.Ui.Get<Label>("SettingMusicLabel").PlainText);

        store.Ui.DragSlider("SettingMusicVolume", 0.9f, 0f);

        Assert.Equal("Music OFF", store.Ui.Get<Label>("SettingMusicLabel").PlainText);
        // The fallback of 1 differs from the expected 0, so a volume that was never stored would
        // fail here.
        Assert.Equal(0f, store.Session.Preferences.GetFloat(SoundManager.MusicVolumeKey, 1f));
        Assert.False(sound.IsMusicOn);
        SoundManager.Clear();
    }

    [Fact]
    public void The_switches_flip_what_they_say_and_remember_it()
    {
        using var store = new ScreensStore();
        var sound = Sound(store);
        store.Screens.OnPressSettingMenuButton();

        Assert.True(store.Ui.Click("SettingSfx"));
        Assert.False(sound.IsSfxOn);
        Assert.Equal("Sound effects OFF", store.Ui.Get<Label>("SettingSfxLabel").PlainText);
        // Switching effects off also takes their slider to zero, so label, switch and volume
        // agree.
        Assert.Equal(0f, store.Ui.Get<Slider>("SettingSfxVolume").Value);

        // The setting is read before the press, so the test holds whichever way the joystick
        // starts.
        bool fixedStick = store.Player.IsFixedJoystickOn();
        Assert.True(store.Ui.Click("SettingJoystick"));
        Assert.Equal(!fixedStick, store.Player.IsFixedJoystickOn());
        Assert.Equal(fixedStick ? "Fixed Joystick OFF" : "Fixed Joystick ON", store.Ui.Get<Label>("SettingJoystickLabel").PlainText);

        Assert.True(store.Ui.Click("SettingReminders"));
        Assert.True(store.Session.Preferences.GetBool("ShouldSendNotification"));

        int fullscreen = 0;
        // The settings screen only raises an event for fullscreen, so counting it shows that one
        // press asks once.
        store.Screens.FullscreenRequested += () => fullscreen++;
        Assert.True(store.Ui.Click("SettingFullscreen"));
        Assert.Equal(1, fullscreen);
        // The label must start with v, have at least one character after it and end in -0.
        Assert.Matches(@"^v.+-0$", store.Ui.Get<Label>("SettingVersion").PlainText);
        SoundManager.Clear();
    }

    [Fact]
    public void Links_go_through_the_url_opener_and_contact_drafts_a_mail_naming_the_version()
    {
        using var store = new ScreensStore();
        store.Screens.OnPressSettingMenuButton();
        store.Ui.Click("SettingPrivacy");
        store.Ui.Click("SettingContact");

        // The fake launcher records each request, so nothing is opened on the machine running the
        // test.
        var launches = store.Fakes.Launcher.Launches;
        var settings = store.Fakes.Set.Settings;
        Assert.Contains(launches, l => l.Argument == settings.PrivacyPolicyUrl);
        // The subject is percent-encoded, so its spaces are looked for as %20.
        Assert.Contains(launches, l => l.Argument.StartsWith("mailto:support@example.com", StringComparison.Ordinal) && l.Argument.Contains("Pottlewick%20-%20v", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Typing_text_with_the_access_code_into_the_credits_switches_test_mode_on_and_anything_else_off(bool withCode)
    {
        using var store = new ScreensStore();
        store.Screens.OnPressSettingMenuButton();
        Assert.True(store.Ui.Click("SettingCredits"));
        Assert.True(store.Ui.Click("CreditKey"));
        string code = store.Fakes.Set.Settings.TestMenuAccessCode;
        // The first case buries the code between other letters, since containing it is enough. The
        // second types only the code's opening part, which must not count.
        store.Fakes.Keyboard.Finish(withCode ? "xx" + code + "yy" : "PaleOrchids", KeyboardStatus.Done);
        // The keyboard has finished, and a tick lets the credits screen take up the text.
        store.Run(1);

        bool on = withCode;
        Assert.Equal(on ? 1 : 0, store.Session.Preferences.GetInt(CreditMenuController.ABModeKey));
        Assert.Equal(on ? CreditMenuController.EnabledText : "", store.Ui.Get<Label>("CreditPass").PlainText);
        Assert.Equal(2, store.Screens.OpenMenus.Count); // credits over settings; Esc unwinds them in turn
        Assert.True(store.Screens.Back());
        Assert.IsType<SettingMenuController>(Assert.Single(store.Screens.OpenMenus));
    }

    [Fact]
    public void A_gift_bursts_over_the_wallet_and_fades()
    {
        using var store = new ScreensStore();
        // Credited with the Gift reason rather than through GiveCash, which uses CashMat, because
        // the burst is tied to a gift.
        store.Player.Wallet.Credit(500, CashReason.Gift);

        Assert.True(store.Screens.CashBurst!.Visible);
        Assert.Equal("+500", store.Screens.CashBurst.PlainText);
        // The extra 0.1 second puts the check six ticks past the end of the burst.
        store.RunSeconds(CanvasManager.BurstDuration + 0.1);
        Assert.False(store.Screens.CashBurst.Visible);
    }

    [Fact]
    public void The_test_menu_sets_a_variant_for_the_next_start()
    {
        using var store = new ScreensStore();
        store.Screens.OnPressABButton();
        Assert.True(store.Ui.Click("ABChoice2"));
        // The press only stores the choice, and the status line asks for a relaunch, since the
        // variant counts from the next start.
        Assert.Equal(2, store.Session.Preferences.GetInt(ABMenuController.saveName));
        Assert.Equal(ABMenuController.RelaunchText, store.Ui.Get<Label>("ABStatus").PlainText);
    }
}
