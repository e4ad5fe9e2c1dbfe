using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Screens;

/// <summary>Settings, credits, the test menu behind its code, and the cash burst over the wallet.</summary>
public sealed partial class CanvasManager
{
    /// <summary>Seconds the cash burst stays up.</summary>
    public const float BurstDuration = 1.2f;

    private SettingMenuController? _settings;
    private CreditMenuController? _credits;
    private ABMenuController? _abMenu;
    private Label? _burst;
    private float _burstFor;
    private Items.PlayerHumanController? _burstOwner;

    /// <summary>The player asked for full screen on or off (the window does it).</summary>
    public event Action? FullscreenRequested;

    public SettingMenuController? settingMenuInstance => _settings;

    public CreditMenuController? creditMenuInstance => _credits;

    public ABMenuController? abMenuInstance => _abMenu;

    public MyMenuButton settingMenuButton { get; private set; } = null!;

    /// <summary>The test button: only in test mode ("ABMode").</summary>
    public Button abButtonObj { get; private set; } = null!;

    /// <summary>The cash burst's text, once made: "+500" over the wallet after a gift.</summary>
    public Label? CashBurst => _burst;

    public void OnPressSettingMenuButton()
    {
        SoundManager.PlayTapSfx();
        SoundManager.GameIsInMenuMode();
        _settings ??= new SettingMenuController(this);
        _settings.ShowMenu();
    }

    /// <summary>The credits, over the settings.</summary>
    public void ShowCreditMenu()
    {
        SoundManager.GameIsInMenuMode();
        _credits ??= new CreditMenuController(this);
        _credits.ShowMenu();
    }

    public void OnPressABButton()
    {
        SoundManager.PlayTapSfx();
        _abMenu ??= new ABMenuController(this);
        _abMenu.ShowMenu();
    }

    internal void RequestFullscreen() => FullscreenRequested?.Invoke();

    /// <summary>A gift came into the wallet: "+amount" bursts over it for <see cref="BurstDuration"/> s.</summary>
    public void ShowCashExplosion(int amount)
    {
        if (_burst is null)
        {
            var canvas = Ui.Add(new ScreenCanvas("CashBurst") { SortOrder = 15 });
            _burst = canvas.Add(new Label("CashBurstText", "") { FontSize = 64, Colour = new Colour(0.98f, 0.78f, 0.2f), Outline = true, Size = new Vector2(400, 90), BlocksPointer = false });
            _burst.AnchorAt(0, 0);
        }

        var tier = CashBurstTier(amount);
        _burst.Text = "<b>+" + amount.ToString("N0", CultureInfo.InvariantCulture) + "</b>";

        // Larger gifts burst larger (the tier's size is for a phone's layout; ours is 0.8 of it).
        _burst.FontSize = tier.FontSize * 0.8f;
        _burst.AnchoredPosition = new Vector2(60, 140);
        _burst.Alpha = 1f;
        _burst.Visible = true;
        _burstFor = BurstDuration;
        if (Player is { } p)
        {
            SoundManager.PlayCashBurst(p.Object.Position, tier.Sound);
        }
    }

    private void StartSettings()
    {
        settingMenuButton = AddHudButton("SettingsButton", "Settings", OnPressSettingMenuButton);
        abButtonObj = AddHudButton("TestButton", "Test menu", OnPressABButton).Button;
        abButtonObj.Visible = Monetisation.MyZephyr.IsTestMode();
        _burstOwner = Player;
        if (_burstOwner is not null)
        {
            _burstOwner.Wallet.BurstRequested += ShowCashExplosion;
        }
    }

    private void StopSettings()
    {
        if (_burstOwner is not null)
        {
            _burstOwner.Wallet.BurstRequested -= ShowCashExplosion;
        }
    }

    private void TickBurst(float dt)
    {
        if (_burst is null || _burstFor <= 0f)
        {
            return;
        }

        _burstFor -= dt;
        _burst.AnchoredPosition -= new Vector2(0, 40 * dt);
        _burst.Alpha = Math.Clamp(_burstFor / 0.4f, 0f, 1f);
        if (_burstFor <= 0f)
        {
            _burst.Visible = false;
        }
    }
}
