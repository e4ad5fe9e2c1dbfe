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
/// experience bar (read from the store's <see cref="XPController"/> each frame, pulse included), a line of
/// controls at the bottom, the pause menu, and the on-screen joystick area under everything.
/// </summary>
internal sealed class StoreHud
{
    private static readonly Colour Pill = new(0.13f, 0.1f, 0.08f, 0.72f);
    private static readonly Colour Cream = new(0.99f, 0.95f, 0.86f);
    private static readonly Colour Brown = new(0.3f, 0.2f, 0.1f);

    private readonly XPController? _xp;
    private readonly UiImage _fill;
    private readonly Label _level;
    private readonly Vector2 _fillSize;
    private int _shownLevel = -1;

    public StoreHud(UiTree ui, InputState input, PlayerHumanController? player, XPController? xp, int store)
    {
        _xp = xp;
        var hud = ui.Add(new ScreenCanvas("Hud"));

        // The joystick area goes first so every button drawn after it takes its own clicks.
        hud.Add(new JoystickArea("Joystick", input.Joystick)).Stretch();

        Wallet(hud, player);

        // The level: a badge with the number on the left of a pill whose bar fills with experience.
        var bar = hud.Add(new Panel("LevelBar") { Colour = Pill, Roundness = 1f, Size = new Vector2(560, 100) });
        bar.AnchorAt(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, 50);
        var track = bar.Add(new UiImage("LevelTrack", "rounded") { Colour = new Colour(1, 1, 1, 0.16f), Size = new Vector2(400, 56) });
        track.AnchoredPosition = new Vector2(50, 0);
        _fillSize = new Vector2(400, 56);
        _fill = bar.Add(new UiImage("LevelFill", "rounded") { Colour = new Colour(0.45f, 0.8f, 0.35f), Fill = ImageFill.Horizontal, FillAmount = 0, Size = _fillSize });
        _fill.AnchoredPosition = new Vector2(50, 0);
        var title = bar.Add(new Label("LevelTitle", "<b>Level</b>") { FontSize = 36, Outline = true, Size = new Vector2(400, 56) });
        title.AnchoredPosition = new Vector2(50, 0);
        var badge = bar.Add(new UiImage("LevelBadge", "circle") { Colour = new Colour(0.33f, 0.62f, 0.95f), Size = new Vector2(112, 112) });
        badge.AnchorAt(0, 0.5f);
        badge.AnchoredPosition = new Vector2(-16, 0);
        _level = badge.Add(new Label("LevelNumber", "1") { FontSize = 56, Outline = true });
        _level.Stretch();

        var name = hud.Add(new Label("StoreName", "<b>Store " + store.ToString(CultureInfo.InvariantCulture) + "</b>") { FontSize = 44, Outline = true, Align = TextAlign.Right, Size = new Vector2(400, 80) });
        name.AnchorAt(1, 0);
        name.AnchoredPosition = new Vector2(-50, 60);

        var hint = hud.Add(new Label("Hint", "WASD / arrows / stick: walk    stand on a mat to use it    Esc: pause") { FontSize = 38, Outline = true, Size = new Vector2(1900, 70) });
        hint.AnchorAt(0.5f, 1);
        hint.AnchoredPosition = new Vector2(0, -50);

        PauseMenu = BuildPauseMenu(ui, out var quit);
        QuitButton = quit;
    }

    public Panel PauseMenu { get; }

    public Button QuitButton { get; }

    /// <summary>Copies the experience bar's fill and pulse and the level number from the game; allocates only when the level changes.</summary>
    public void Update()
    {
        if (_xp is null)
        {
            return;
        }

        _fill.FillAmount = _xp.FillAmount;
        float pulse = float.IsFinite(_xp.barScale) ? Math.Clamp(_xp.barScale, 0.5f, 1.5f) : 1f;
        _fill.Size = new Vector2(_fillSize.X, _fillSize.Y * pulse);
        _level.FontSize = 56 * (float.IsFinite(_xp.levelTextScale) ? Math.Clamp(_xp.levelTextScale, 0.05f, 1.5f) : 1f);
        if (_xp.shownLevel != _shownLevel)
        {
            _shownLevel = _xp.shownLevel;
            _level.Text = _shownLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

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
    private static void Wallet(ScreenCanvas hud, PlayerHumanController? player)
    {
        var wallet = hud.Add(new Panel("Wallet") { Colour = Pill, Roundness = 1f, Size = new Vector2(400, 120) });
        wallet.AnchorAt(0, 0);
        wallet.AnchoredPosition = new Vector2(40, 40);
        var coin = wallet.Add(new UiImage("WalletCoin", "coin") { Colour = new Colour(0.98f, 0.78f, 0.2f), Size = new Vector2(88, 88) });
        coin.AnchorAt(0, 0.5f);
        coin.AnchoredPosition = new Vector2(18, 0);
        var cash = wallet.Add(new Label("CashLabel", "<b>0</b>") { FontSize = 68, Align = TextAlign.Left, Size = new Vector2(-130, 0) });
        cash.AnchorMin = Vector2.Zero;
        cash.AnchorMax = Vector2.One;
        cash.Pivot = new Vector2(1, 0.5f);
        cash.AnchoredPosition = new Vector2(-20, 0);
        if (player is not null)
        {
            cash.Bind(player.Wallet.Shown, static v => "<b>" + v.ToString("N0", CultureInfo.InvariantCulture) + "</b>");
        }
    }
}
