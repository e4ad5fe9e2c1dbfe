using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// A store's screen UI: the wallet (the shopkeeper's shown cash, counting up after a gain), the level badge and
/// experience bar (driven by the store's <see cref="XPController"/>, pulse included, with the player's figures bound to it), a line of
/// controls at the bottom, the pause menu, and the on-screen joystick area under everything.
/// </summary>
internal sealed class StoreHud
{
    // Opaque: the floor's checker shows through a see-through pill and muddies the figures on it.
    private static readonly Colour Pill = new(0.16f, 0.12f, 0.1f);
    private static readonly Colour Cream = new(0.99f, 0.95f, 0.86f);
    private static readonly Colour Brown = new(0.3f, 0.2f, 0.1f);

    private readonly CoinFlights _coins;
    private readonly UiImage _fill;
    private readonly Label _level;
    private readonly Label _figures;

    /// <summary>The layout's reference size: a landscape window, so 1 unit is 2/3 px at 720p and text of 24 units is 16 px.</summary>
    public static Vector2 Reference { get; } = new(1920, 1080);

    public StoreHud(UiTree ui, InputState input, PlayerHumanController? player, XPController? xp, int store)
    {
        var hud = ui.Add(new ScreenCanvas("Hud"));

        // The joystick area goes first so every button drawn after it takes its own clicks.
        hud.Add(new JoystickArea("Joystick", input.Joystick)).Stretch();

        var walletCoin = Wallet(hud, player);

        // The level: a badge with the number on the left of a pill whose bar fills with experience, the figures on it.
        var bar = hud.Add(new Panel("LevelBar") { Colour = Pill, Roundness = 1f, Size = new Vector2(600, 84) });
        bar.AnchorAt(0.5f, 0);
        bar.AnchoredPosition = new Vector2(30, 28);
        var fillSize = new Vector2(480, 52);
        var track = bar.Add(new UiImage("LevelTrack", "rounded") { Colour = new Colour(0.32f, 0.27f, 0.23f), Size = fillSize });
        track.AnchoredPosition = new Vector2(36, 0);
        _fill = bar.Add(new UiImage("LevelFill", "rounded") { Colour = new Colour(0.3f, 0.68f, 0.24f), Fill = ImageFill.Horizontal, FillAmount = 0, Size = fillSize });
        _fill.AnchoredPosition = new Vector2(36, 0);
        _figures = bar.Add(new Label("LevelFigures", "") { FontSize = 34, Outline = true, Size = fillSize });
        _figures.AnchoredPosition = new Vector2(36, 0);
        var badge = bar.Add(new UiImage("LevelBadge", "circle") { Colour = new Colour(0.2f, 0.45f, 0.85f), Size = new Vector2(104, 104) });
        badge.AnchorAt(0, 0.5f);
        badge.AnchoredPosition = new Vector2(-30, 0);
        _level = badge.Add(new Label("LevelNumber", "1") { FontSize = 54, Outline = true });
        _level.Stretch();

        // An event store's name is longer than "Store N": its pill grows to the left to hold it.
        bool eventStore = Game.Events.EventStores.IsEventStore(store);
        var namePill = hud.Add(new Panel("StorePill") { Colour = Pill, Roundness = 1f, Size = new Vector2(eventStore ? 300 : 220, 72) });
        namePill.AnchorAt(1, 0);
        namePill.AnchoredPosition = new Vector2(-28, 34);
        var name = namePill.Add(new Label("StoreName", "<b>" + (eventStore ? "Easter Market" : "Store " + store.ToString(CultureInfo.InvariantCulture)) + "</b>") { FontSize = 40, Colour = Cream });
        name.Stretch();

        // Light text on an opaque dark pill reads on any floor (cream on the dark brown is about 14 : 1).
        var hintPill = hud.Add(new Panel("HintPill") { Colour = Pill, Roundness = 1f, Size = new Vector2(1180, 60) });
        hintPill.AnchorAt(0.5f, 1);
        hintPill.AnchoredPosition = new Vector2(0, -24);
        var hint = hintPill.Add(new Label("Hint", "WASD / arrows / stick: walk     stand on a mat to use it     Esc: pause") { FontSize = 28, Colour = Cream });
        hint.Stretch();

        // The bar, its number and its figures are the game's to change: the experience bar animates them, and the
        // figures follow the player's progress.
        xp?.ShowOn(_level, _fill);
        if (player is not null)
        {
            _figures.Bind(player.Progress.Figures, Figures);
        }

        // Last on the HUD, so flying coins pass over the level bar on their way to the wallet.
        _coins = new CoinFlights(ui, hud, walletCoin, player);

        PauseMenu = BuildPauseMenu(ui, out var quit);
        QuitButton = quit;
    }

    public Panel PauseMenu { get; }

    public Button QuitButton { get; }

    /// <summary>Moves the coins flying to the wallet; everything else on the HUD follows the game's values as they change.</summary>
    public void Update(float dt) => _coins.Update(dt);

    private static string Figures((int Experience, int Requirement) f) =>
        f.Requirement > 0 && f.Requirement < int.MaxValue
            ? string.Create(CultureInfo.InvariantCulture, $"<b>{Math.Min(f.Experience, f.Requirement)} / {f.Requirement} XP</b>")
            : "<b>MAX</b>";

    private static Panel BuildPauseMenu(UiTree ui, out Button quit)
    {
        var canvas = ui.Add(new ScreenCanvas("Pause") { SortOrder = 20 });
        var shade = canvas.Add(new Panel("PauseMenu") { Colour = new Colour(0, 0, 0, 0.5f), Roundness = 0, Visible = false });
        shade.Stretch();
        var box = shade.Add(new Panel("PauseWindow") { Colour = Cream, Roundness = 0.12f, Size = new Vector2(760, 620) });
        var title = box.Add(new Label("PauseTitle", "<b>Paused</b>") { FontSize = 90, Colour = Brown, Size = new Vector2(600, 140) });
        title.AnchorAt(0.5f, 0);
        title.AnchoredPosition = new Vector2(0, 50);
        var resume = box.Add(new Button("Resume", "<b>Resume</b>") { Size = new Vector2(460, 140), Colour = new Colour(0.45f, 0.8f, 0.35f) });
        resume.AnchoredPosition = new Vector2(0, 10);
        resume.Label!.FontSize = 58;
        resume.Label.Colour = Colour.White;
        resume.Clicked += _ => shade.Visible = false;
        quit = box.Add(new Button("Quit", "<b>Save and quit</b>") { Size = new Vector2(460, 140), Colour = new Colour(0.9f, 0.36f, 0.3f) });
        quit.AnchoredPosition = new Vector2(0, 190);
        quit.Label!.FontSize = 54;
        quit.Label.Colour = Colour.White;
        return shade;
    }

    /// <summary>The wallet in the top-left corner: a dark pill with a coin and the cash the shopkeeper is shown to hold.</summary>
    private static UiImage Wallet(ScreenCanvas hud, PlayerHumanController? player)
    {
        var wallet = hud.Add(new Panel("Wallet") { Colour = Pill, Roundness = 1f, Size = new Vector2(300, 96) });
        wallet.AnchorAt(0, 0);
        wallet.AnchoredPosition = new Vector2(28, 28);
        var coin = wallet.Add(new UiImage("WalletCoin", "coin") { Colour = new Colour(0.98f, 0.78f, 0.2f), Size = new Vector2(70, 70) });
        coin.AnchorAt(0, 0.5f);
        coin.AnchoredPosition = new Vector2(14, 0);
        var cash = wallet.Add(new Label("CashLabel", "<b>0</b>") { FontSize = 60, Align = TextAlign.Left, Size = new Vector2(-100, 0) });
        cash.AnchorMin = Vector2.Zero;
        cash.AnchorMax = Vector2.One;
        cash.Pivot = new Vector2(1, 0.5f);
        cash.AnchoredPosition = new Vector2(-12, 0);
        if (player is not null)
        {
            cash.Bind(player.Wallet.Shown, static v => "<b>" + v.ToString("N0", CultureInfo.InvariantCulture) + "</b>");
        }

        return coin;
    }
}
