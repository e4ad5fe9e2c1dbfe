/*
 * Builds the settings card once in the constructor, then keeps re-reading live state into it. A
 * switch press runs a handler that changes the value where it is kept (sound manager, game
 * singleton, player or preferences), and Refresh then copies the result back into the controls.
 * Full screen differs: its switch holds the last state shown, and ShowFullscreen sets it from
 * outside. Sliders work in two stages: dragging applies a volume at once, and letting go stores
 * both volumes. Sound and vibration settings fall back to the preferences when their live object
 * is absent.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Screens;

/// <summary>
/// Settings: music and sound effects (a switch and a volume each, the stored preferences), haptics, the
/// fixed joystick, reminders, full screen, the links (through the URL opener), contact, credits, and the
/// version. Every switch shows what it is now.
/// </summary>
public sealed class SettingMenuController : MenuController
{
    public const string VersionFormat = "v{0}-{1}";

    /// <summary>
    /// Parsed once and shared, so a malformed VersionFormat would fail when the type is initialised
    /// and not at the Format call.
    /// </summary>
    private static readonly CompositeFormat s_version = CompositeFormat.Parse(VersionFormat);

    public SettingMenuController(CanvasManager owner)
        : base(owner, "SettingMenu", 10)
    {
        var (shade, card) = MenuStyle.Card(Canvas, "SettingMenu", MenuStyle.LargeCard);
        overlay = shade;
        panelRT = card;
        MenuStyle.Title(card, "SettingTitle", "Settings");
        MenuStyle.Close(card, "SettingClose").Clicked += _ => OnPressCloseButton();

        // The last two arguments are column and row. The volume sliders fill column 1 of rows 0
        // and 1, so the second column's switches start at row 2.
        musicOnButton = Switch(card, "SettingMusic", 0, 0);
        musicOnButton.Clicked += _ => OnPressMusicButton();
        musicSlider = Volume(card, "SettingMusicVolume", 0);
        // Changed fires during the drag and Released at its end, so the preferences and the tap
        // sound are left until the player lets go.
        musicSlider.Changed += OnMusicVolumeChange;
        musicSlider.Released += _ => UpdateSliderValue();
        sfxOnButton = Switch(card, "SettingSfx", 0, 1);
        sfxOnButton.Clicked += _ => OnPressSFXButton();
        sfxSlider = Volume(card, "SettingSfxVolume", 1);
        sfxSlider.Changed += OnSFXVolumeChange;
        sfxSlider.Released += _ => UpdateSliderValue();
        hapticPrefTMP = Switch(card, "SettingHaptics", 0, 2);
        hapticPrefTMP.Clicked += _ => OnPressVibrateButton();
        joystickPrefTMP = Switch(card, "SettingJoystick", 1, 2);
        joystickPrefTMP.Clicked += _ => OnPressFixedJoystickButton();
        notificationButton = Switch(card, "SettingReminders", 0, 3);
        notificationButton.Clicked += _ => OnPressNotificationButton();
        fullscreenButton = Switch(card, "SettingFullscreen", 1, 3);
        fullscreenButton.Clicked += _ => OnPressFullscreenButton();

        Link(card, "SettingPrivacy", "Privacy policy", 0).Clicked += _ => OnPressPrivacyPolicyButton();
        Link(card, "SettingSocial", "Follow us", 1).Clicked += _ => OnPressTwitterButton();
        Link(card, "SettingCommunity", "Community", 2).Clicked += _ => OnPressDiscordButton();
        Link(card, "SettingContact", "Contact us", 3).Clicked += _ => OnPressContactUsButton();
        var credits = MenuStyle.Action(card, "SettingCredits", "Credits", new Vector2(320, 84), MenuStyle.Yellow, 36);
        credits.AnchorAt(0, 1);
        credits.AnchoredPosition = new Vector2(50, -40);
        credits.Clicked += _ => OnPressCreditButton();

        versionText = MenuStyle.Text(card, "SettingVersion", "", 32, new Vector2(500, 50));
        versionText.AnchorAt(1, 1);
        versionText.AnchoredPosition = new Vector2(-50, -56);
        versionText.Align = TextAlign.Right;
        var services = GamePlatform.Services;
        // App version 1.2 gives "v1.2-0"; without services the text is "v0-0". The contact mail
        // reuses this text in its subject.
        versionText.Text = string.Format(CultureInfo.InvariantCulture, s_version, services?.Device.AppVersion ?? "0", EvenBiggerK1Value);
        // Must come last: Refresh writes to every switch and slider, and the switch labels stay
        // empty until it runs.
        Refresh();
    }

    /// <summary>The integer value of the store-layout test variant (this build has the control only).</summary>
    public static int EvenBiggerK1Value => 0;

    public Toggle musicOnButton { get; }

    public Toggle sfxOnButton { get; }

    public Slider musicSlider { get; }

    public Slider sfxSlider { get; }

    public Toggle hapticPrefTMP { get; }

    public Toggle joystickPrefTMP { get; }

    public Toggle notificationButton { get; }

    public Toggle fullscreenButton { get; }

    public Label versionText { get; }

    /// <summary>
    /// The running sound manager decides; without one the stored preference does, and a key never
    /// written counts as on.
    /// </summary>
    public bool isMusicOn => SoundManager.Instance?.IsMusicOn ?? Prefs(CONSTANTS.PLAYER_PREFS_MUSIC, true);

    public bool isSFXOn => SoundManager.Instance?.IsSfxOn ?? Prefs(CONSTANTS.PLAYER_PREFS_SFX, true);

    /// <summary>
    /// The volume last read or dragged to. It keeps its value while music is off and the slider
    /// shows 0, so a stored 0.6 is not lost from view of UpdateSliderValue.
    /// </summary>
    public float musicVolume { get; private set; } = 1f;

    public float sfxVolume { get; private set; } = 1f;

    /// <summary>
    /// Refreshes before showing, because the menu is kept between showings and its values may have
    /// changed elsewhere meanwhile.
    /// </summary>
    public override void ShowMenu()
    {
        Refresh();
        base.ShowMenu();
    }

    public void OnPressMusicButton()
    {
        SoundManager.ChangeMusicStatus();
        SoundManager.PlayTapSfx();
        Refresh();
    }

    /// <summary>
    /// The status changes before the tap sound is asked for, so the tap is played under the new
    /// setting.
    /// </summary>
    public void OnPressSFXButton()
    {
        SoundManager.ChangeSfxStatus();
        SoundManager.PlayTapSfx();
        Refresh();
    }

    /// <summary>The volume applies at once (the menu's music level while the menu is open); at 0 the switch shows off.</summary>
    public void OnMusicVolumeChange(float volume)
    {
        musicVolume = volume;
        SoundManager.ChangeMusicVolumeTo(volume, true);
        // Only a preview while dragging: 0.001 or less reads OFF, 0.05 reads ON. On release,
        // Refresh sets the switch again from isMusicOn.
        Say(musicOnButton, "Music", volume > 0.001f);
    }

    public void OnSFXVolumeChange(float volume)
    {
        sfxVolume = volume;
        SoundManager.ChangeSfxVolumeTo(volume);
        Say(sfxOnButton, "Sound effects", volume > 0.001f);
    }

    /// <summary>Letting a slider go stores both volumes and sets both switches from them.</summary>
    public void UpdateSliderValue()
    {
        SoundManager.PlayTapSfx();
        // Without a sound manager the two volume properties are written straight to the
        // preferences. They are used instead of the slider positions, since a slider shows 0
        // whenever its sound is off.
        if (SoundManager.Instance is null)
        {
            GamePlatform.Preferences?.SetFloat(SoundManager.MusicVolumeKey, musicVolume);
            GamePlatform.Preferences?.SetFloat(SoundManager.SfxVolumeKey, sfxVolume);
        }
        else
        {
            SoundManager.ApplyMusicAndSfxVolume();
        }

        Refresh();
    }

    public void OnPressVibrateButton()
    {
        SoundManager.PlayTapSfx();
        if (GameSingleton.instance is not null)
        {
            GameSingleton.UpdateVibrate();
        }
        else
        {
            // Writes the opposite of what IsVibrateOn reads from the same key. A key never written
            // counts as on, so the first press stores 0.
            GamePlatform.Preferences?.SetInt(GameSingleton.VibratePrefKey, IsVibrateOn ? 0 : 1);
        }

        Refresh();
    }

    public void OnPressFixedJoystickButton()
    {
        SoundManager.PlayTapSfx();
        // The player object owns this preference; with no player nothing changes and Refresh shows
        // the switch off.
        Owner.Player?.UpdateJoystickPreference();
        Refresh();
    }

    public void OnPressNotificationButton()
    {
        SoundManager.PlayTapSfx();
        // Flips the stored value. A key never written counts as off, so the first press turns
        // reminders on.
        GamePlatform.Preferences?.SetBool(GameSingleton.NotificationPrefKey, !Prefs(GameSingleton.NotificationPrefKey, false));
        Refresh();
    }

    public void OnPressFullscreenButton()
    {
        SoundManager.PlayTapSfx();
        Owner.RequestFullscreen();
        // Rewrites the label from the switch's own state, as no stored preference is read for full
        // screen; ShowFullscreen later puts in the window's actual state.
        Say(fullscreenButton, "Full screen", fullscreenButton.IsOn);
    }

    public void OnPressPrivacyPolicyButton() => Open(GamePlatform.Services?.Settings.PrivacyPolicyUrl);

    public void OnPressTwitterButton() => Open(GamePlatform.Services?.Settings.SocialPageUrl);

    public void OnPressDiscordButton() => Open(GamePlatform.Services?.Settings.CommunityInviteUrl);

    /// <summary>An e-mail draft to support naming the version and the machine.</summary>
    public void OnPressContactUsButton()
    {
        SoundManager.PlayTapSfx();
        if (GamePlatform.Services is { } services)
        {
            // The subject joins the version label and device model, for example "Pottlewick -
            // v1.2-0" followed by the model. Without services a press makes only the tap sound.
            services.Urls.OpenMailDraft(services.Settings.SupportEmail, "Pottlewick - " + versionText.PlainText + " " + services.Device.Model, "Dear Developer,\r\n");
        }
    }

    public void OnPressCreditButton()
    {
        SoundManager.PlayTapSfx();
        Owner.ShowCreditMenu();
    }

    /// <summary>Whether the full-screen switch shows on (the window says).</summary>
    public void ShowFullscreen(bool on)
    {
        Say(fullscreenButton, "Full screen", on);
    }

    /// <summary>
    /// Reads in the same order as OnPressVibrateButton writes: the game singleton first, then the
    /// preference. Keep the two in step, or a press would change one value and show another.
    /// </summary>
    private static bool IsVibrateOn => GameSingleton.instance?.IsVibrateOn ?? Prefs(GameSingleton.VibratePrefKey, true);

    private static bool Prefs(string key, bool fallback) => GamePlatform.Preferences?.GetInt(key, fallback ? 1 : 0) != 0;

    private static string SwitchText(string what, bool on) => "<b>" + what + (on ? " ON" : " OFF") + "</b>";

    private static void Open(string? url)
    {
        SoundManager.PlayTapSfx();
        // A null or empty address opens nothing, though the tap sound has already played.
        if (url is { Length: > 0 } && GamePlatform.Services is { } services)
        {
            services.Urls.Open(url);
        }
    }

    // A switch with what it does written beside it on the card (text on the switch itself would sit on
    // its grey "off" colour, too faint to read).
    private static Toggle Switch(UiElement card, string name, int column, int row)
    {
        // The label's name must stay the switch's name plus "Label", because Say finds it by that
        // name.
        var label = card.Add(new Label(name + "Label", "") { FontSize = 36, Colour = MenuStyle.Brown, Align = TextAlign.Left, Size = new Vector2(360, 80) });
        label.AnchorAt(0, 0);
        label.AnchoredPosition = new Vector2(50 + (column * 590), 130 + (row * 108));
        var toggle = card.Add(new Toggle(name) { Size = new Vector2(140, 72) });
        toggle.AnchorAt(0, 0);
        // Rows are 108 apart and columns 590. The 72-high switch starts 4 lower than its 80-high
        // label so both centre on 170 in row 0; column 1 ends at 420 + 590 + 140 = 1150, inside
        // the 1240-wide card.
        toggle.AnchoredPosition = new Vector2(420 + (column * 590), 134 + (row * 108));
        return toggle;
    }

    /// <summary>
    /// Sets switch and label together so they cannot disagree; if no label is found, the switch
    /// alone changes.
    /// </summary>
    private static void Say(Toggle toggle, string what, bool on)
    {
        toggle.SetWithoutNotify(on);
        if (toggle.Parent?.Find<Label>(toggle.Name + "Label") is { } label)
        {
            label.Text = SwitchText(what, on);
        }
    }

    private static Slider Volume(UiElement card, string name, int row)
    {
        var slider = card.Add(new Slider(name, 0, 1, 1) { Size = new Vector2(520, 60) });
        slider.AnchorAt(0, 0);
        // Starts at 140 so the 60-high slider shares the centre line of its row's switch and
        // label.
        slider.AnchoredPosition = new Vector2(650, 140 + (row * 108));
        return slider;
    }

    private static Button Link(UiElement card, string name, string text, int index)
    {
        var link = MenuStyle.Action(card, name, text, new Vector2(270, 84), MenuStyle.Yellow, 32);
        link.AnchorAt(0, 0);
        // Four links of 270 with gaps of 20 run from 50 to 1190. The top at 572 clears the last
        // switch row, whose labels end at 130 + 3 × 108 + 80 = 534.
        link.AnchoredPosition = new Vector2(50 + (index * 290), 572);
        return link;
    }

    private void Refresh()
    {
        // The source is the sound manager, then the stored preference, then full volume when
        // neither exists.
        musicVolume = SoundManager.Instance?.musicVolume ?? GamePlatform.Preferences?.GetFloat(SoundManager.MusicVolumeKey, 1f) ?? 1f;
        sfxVolume = SoundManager.Instance?.sfxVolume ?? GamePlatform.Preferences?.GetFloat(SoundManager.SfxVolumeKey, 1f) ?? 1f;
        Say(musicOnButton, "Music", isMusicOn);
        // Off is drawn as 0 without raising Changed; otherwise OnMusicVolumeChange would run and
        // overwrite the remembered volume with that 0.
        musicSlider.SetWithoutNotify(isMusicOn ? musicVolume : 0f);
        Say(sfxOnButton, "Sound effects", isSFXOn);
        sfxSlider.SetWithoutNotify(isSFXOn ? sfxVolume : 0f);
        Say(hapticPrefTMP, "Haptics", IsVibrateOn);
        bool fixedStick = Owner.Player?.IsFixedJoystickOn() ?? false;
        Say(joystickPrefTMP, "Fixed Joystick", fixedStick);
        bool reminders = Prefs(GameSingleton.NotificationPrefKey, false);
        Say(notificationButton, "Reminders", reminders);
        // The switch keeps its state here; the call is needed to fill in its label, which is
        // created empty.
        Say(fullscreenButton, "Full screen", fullscreenButton.IsOn);
    }
}
