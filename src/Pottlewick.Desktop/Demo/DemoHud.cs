/*
 * Builds the demo's screen widgets once, at scene set-up, and wires their events; after that the
 * code runs through those handlers and the controllers that were given widgets. `Build` fills a
 * "Hud" canvas, then the upgrades and pause menus go on canvases of their own with higher sort
 * orders. Both menus are built hidden and are opened and closed by flipping `Visible` on their
 * full-screen shade. `DemoScreen` finds the two shades and the Quit button by name, so those names
 * must stay in step. `DemoScene` calls `Build` before it adds the experience controller to the
 * scene, so the controller's widgets are already set by then.
 */
using System.Globalization;
using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Items;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// The demo's screen UI: the wallet (the shopkeeper's shown cash figure, which counts up after a gain),
/// the experience bar driven by the game's <see cref="XPController"/>, the sound switch, the upgrades
/// menu and the pause menu, and the on-screen joystick area under everything.
/// </summary>
internal static class DemoHud
{
    public static void Build(UiTree ui, InputState input, AudioMixer audio, PlayerHumanController? player, XPController xp)
    {
        var hud = ui.Add(new ScreenCanvas("Hud"));

        // The joystick area goes first so every button drawn after it takes its own clicks.
        var stick = hud.Add(new JoystickArea("Joystick", input.Joystick));
        stick.Stretch();

        // `player` is null when the shopkeeper's template gave no controller; the rest of the HUD
        // is built either way.
        WalletPill.Add(hud, player, 380);

        XpBar(hud, xp);

        var sound = hud.Add(new Toggle("SoundToggle", isOn: true) { Size = new Vector2(150, 80) });
        // Y grows downward in this UI: anchor (1, 0) is the top right corner, and an offset of
        // (-40, 60) moves the widget in from both edges.
        sound.AnchorAt(1, 0);
        sound.AnchoredPosition = new Vector2(-40, 60);
        // The switch covers 40 to 190 units from the right edge and this text ends at 210, which
        // leaves a gap of 20.
        var soundText = hud.Add(new Label("SoundLabel", "<b>Sound</b>") { FontSize = 44, Outline = true, Align = TextAlign.Right, Size = new Vector2(240, 80) });
        soundText.AnchorAt(1, 0);
        soundText.AnchoredPosition = new Vector2(-210, 60);
        // Switching on sets the master volume to full, whatever it was before; the mixer is left
        // alone until the first change.
        sound.Changed += on => audio.MasterVolume = on ? 1f : 0f;

        var upgrades = hud.Add(new Button("UpgradesButton", "<b>Upgrades</b>") { Size = new Vector2(420, 150) });
        upgrades.AnchorAt(1, 1);
        upgrades.AnchoredPosition = new Vector2(-50, -60);
        // `Label` is nullable; the `!` counts on a button made with a text having one, and a null
        // would throw here.
        upgrades.Label!.FontSize = 60;

        var hint = hud.Add(new Label("Hint", "Carry tomatoes to the shelf, collect the cash, pay to expand") { FontSize = 42, Outline = true, Size = new Vector2(1500, 80) });
        hint.AnchorAt(0.5f, 1);
        hint.AnchoredPosition = new Vector2(0, -80);

        // Built before the handler below, which captures the returned panel.
        var menu = UpgradesMenu(ui, audio);
        upgrades.Clicked += _ =>
        {
            menu.Visible = true;
            SoundManager.PlayTapSfx();
            SoundManager.GameIsInMenuMode();
        };

        PauseMenu(ui);
    }

    // A dark pill with the level number in a badge on its left and the progress bar filling the rest;
    // the bar image pulses (the controller scales its size), so it is centred rather than stretched.
    private static void XpBar(ScreenCanvas hud, XPController xp)
    {
        var level = hud.Add(new Panel("LevelBar") { Colour = new Colour(0.13f, 0.1f, 0.08f, 0.72f), Roundness = 1f, Size = new Vector2(560, 100) });
        level.AnchorAt(0.5f, 0);
        level.AnchoredPosition = new Vector2(0, 50);
        // Centred 50 right of the middle, the track runs from -150 to 250 in a pill that runs from
        // -280 to 280. The badge covers -296 to -184, so the two do not touch.
        var track = level.Add(new UiImage("LevelTrack", "rounded") { Colour = new Colour(1, 1, 1, 0.16f), Size = new Vector2(400, 56) });
        track.AnchoredPosition = new Vector2(50, 0);
        // Same size and offset as the track, so a full bar covers it exactly; it starts empty. The
        // title is added later and so is drawn over it.
        var fill = level.Add(new UiImage("LevelFill", "rounded") { Colour = new Colour(0.45f, 0.8f, 0.35f), Fill = ImageFill.Horizontal, FillAmount = 0, Size = new Vector2(400, 56) });
        fill.AnchoredPosition = new Vector2(50, 0);
        var title = level.Add(new Label("LevelTitle", "<b>Level</b>") { FontSize = 36, Outline = true, Size = new Vector2(400, 56) });
        title.AnchoredPosition = new Vector2(50, 0);
        var badge = level.Add(new UiImage("LevelBadge", "circle") { Colour = new Colour(0.33f, 0.62f, 0.95f), Size = new Vector2(112, 112) });
        badge.AnchorAt(0, 0.5f);
        badge.AnchoredPosition = new Vector2(-16, 0);
        // Starts at 1 because a stored level of 0 is shown as 1, as in the scene's summary line.
        var number = badge.Add(new Label("LevelNumber", "1") { FontSize = 56, Outline = true });
        number.Stretch();
        // From here the controller owns what these two widgets show.
        xp.levelText = number;
        xp.progressImage = fill;
    }

    /// <summary>
    /// Returns the shade rather than the window: the window is its child, so one `Visible` flag
    /// shows or hides the whole menu.
    /// </summary>
    private static Panel UpgradesMenu(UiTree ui, AudioMixer audio)
    {
        var canvas = ui.Add(new ScreenCanvas("Menus") { SortOrder = 10 });
        var shade = canvas.Add(new Panel("UpgradesMenu") { Colour = new Colour(0, 0, 0, 0.45f), Roundness = 0, Visible = false });
        shade.Stretch();
        var window = shade.Add(new Panel("UpgradesWindow") { Colour = new Colour(0.99f, 0.95f, 0.86f), Roundness = 0.08f, Size = new Vector2(980, 1500) });
        var title = window.Add(new Label("UpgradesTitle", "<b>Upgrades</b>") { FontSize = 84, Colour = new Colour(0.3f, 0.2f, 0.1f), Size = new Vector2(0, 140) });
        // With anchors at both top corners, the size is added to the window's width, so a width of
        // 0 means the full 980.
        title.AnchorMin = Vector2.Zero;
        title.AnchorMax = new Vector2(1, 0);
        title.Pivot = new Vector2(0.5f, 0);
        title.AnchoredPosition = new Vector2(0, 30);
        // Negative sizes shrink the list from the window's own: 980 - 80 by 1500 - 560 gives 900
        // by 940.
        var list = window.Add(new ScrollList("UpgradesList") { Colour = new Colour(0.3f, 0.2f, 0.1f, 0.1f), Size = new Vector2(-80, -560) });
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.One;
        list.AnchoredPosition = new Vector2(0, -20);
        string[] rows = ["Carry +1", "Walk speed", "Hire cashier", "Tomato bed", "Corn field", "Soup pot", "Milk fridge", "Bigger shelves"];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = list.Add(new Panel("Row" + i) { Colour = new Colour(1, 1, 1, 0.9f), Roundness = 0.3f, Size = new Vector2(0, 150) });
            // The text starts 40 in from the left and is 360 narrower than the row, so it ends 320
            // from the right edge. The buy button takes up the last 284, which leaves 36 between
            // them.
            var name = row.Add(new Label("RowLabel" + i, "<b>" + rows[i] + "</b>") { FontSize = 50, Align = TextAlign.Left, Colour = new Colour(0.3f, 0.2f, 0.1f), Size = new Vector2(-360, 0) });
            name.AnchorMin = Vector2.Zero;
            name.AnchorMax = Vector2.One;
            name.Pivot = new Vector2(0, 0.5f);
            name.AnchoredPosition = new Vector2(40, 0);
            // Prices rise by 150 a row: "Carry +1" shows 150 and the eighth row 1200.
            var buy = row.Add(new Button("Buy" + i, "<b>" + ((i + 1) * 150).ToString(CultureInfo.InvariantCulture) + "</b>") { Size = new Vector2(260, 110), Colour = new Colour(0.45f, 0.8f, 0.35f) });
            buy.AnchorAt(1, 0.5f);
            buy.AnchoredPosition = new Vector2(-24, 0);
            buy.Label!.FontSize = 50;
            buy.Label.Colour = Colour.White;
        }

        var volumeLabel = window.Add(new Label("MusicLabel", "<b>Music</b>") { FontSize = 48, Colour = new Colour(0.3f, 0.2f, 0.1f), Align = TextAlign.Left, Size = new Vector2(260, 80) });
        volumeLabel.AnchorAt(0, 1);
        volumeLabel.AnchoredPosition = new Vector2(60, -270);
        var volume = window.Add(new Slider("MusicSlider", 0, 1, SoundManager.GetMusicVolumeFromPrefs()) { Size = new Vector2(560, 70) });
        volume.AnchorAt(1, 1);
        volume.AnchoredPosition = new Vector2(-70, -275);
        // Runs on each change, so the music follows the knob while it is dragged.
        volume.Changed += v => SoundManager.ChangeMusicVolumeTo(v, isMenu: true);
        // The tap sound waits for the release; in `Changed` it would play again at each step of a
        // drag.
        volume.Released += _ =>
        {
            SoundManager.PlayTapSfx();
            SoundManager.ApplyMusicAndSfxVolume();
        };

        var close = window.Add(new Button("CloseUpgrades", "<b>Close</b>") { Size = new Vector2(420, 140), Colour = new Colour(0.9f, 0.36f, 0.3f) });
        close.AnchorAt(0.5f, 1);
        close.AnchoredPosition = new Vector2(0, -60);
        close.Label!.FontSize = 58;
        close.Label.Colour = Colour.White;
        // Undoes what the Upgrades button did; without the last call the sound manager would stay
        // in menu mode.
        close.Clicked += _ =>
        {
            shade.Visible = false;
            SoundManager.PlayCancelSfx();
            SoundManager.GameIsInGameplayMode();
        };
        return shade;
    }

    /// <summary>
    /// Nothing is returned because `DemoScreen` looks the panel up by name, shows it from `Back`
    /// and reads its `Visible` as the paused state.
    /// </summary>
    private static void PauseMenu(UiTree ui)
    {
        var canvas = ui.Add(new ScreenCanvas("Pause") { SortOrder = 20 });
        var shade = canvas.Add(new Panel("PauseMenu") { Colour = new Colour(0, 0, 0, 0.5f), Roundness = 0, Visible = false });
        shade.Stretch();
        var box = shade.Add(new Panel("PauseWindow") { Colour = new Colour(0.99f, 0.95f, 0.86f), Roundness = 0.12f, Size = new Vector2(760, 620) });
        var title = box.Add(new Label("PauseTitle", "<b>Paused</b>") { FontSize = 90, Colour = new Colour(0.3f, 0.2f, 0.1f), Size = new Vector2(600, 140) });
        title.AnchorAt(0.5f, 0);
        title.AnchoredPosition = new Vector2(0, 50);
        var resume = box.Add(new Button("Resume", "<b>Resume</b>") { Size = new Vector2(460, 140), Colour = new Colour(0.45f, 0.8f, 0.35f) });
        resume.AnchoredPosition = new Vector2(0, 10);
        resume.Label!.FontSize = 58;
        resume.Label.Colour = Colour.White;
        // Hiding the shade is all it takes to resume, since the paused state is that same flag.
        resume.Clicked += _ => shade.Visible = false;
        // Its click is not handled here; `DemoScreen` hands the button out as `QuitButton`.
        var quit = box.Add(new Button("Quit", "<b>Quit</b>") { Size = new Vector2(460, 140), Colour = new Colour(0.9f, 0.36f, 0.3f) });
        quit.AnchoredPosition = new Vector2(0, 190);
        quit.Label!.FontSize = 58;
        quit.Label.Colour = Colour.White;
    }
}
