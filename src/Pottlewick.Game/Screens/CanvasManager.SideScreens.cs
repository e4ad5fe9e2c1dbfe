using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Screens;

/// <summary>The management menu, the welcome back and the cash burst: what the coordinator opens beside the upgrades.</summary>
public sealed partial class CanvasManager
{
    private ManageMenuController? _manageMenu;
    private WelcomeBackController? _welcomeBack;
    private GameManager? _hub;

    public MyMenuButton manageMenuButton { get; private set; } = null!;

    public ManageMenuController? manageMenuInstance => _manageMenu;

    public WelcomeBackController? welcomeBackInstance => _welcomeBack;

    public void OnPressManageMenuButton()
    {
        SoundManager.PlayTapSfx();
        SoundManager.GameIsInMenuMode();
        _manageMenu ??= new ManageMenuController(this);
        _manageMenu.ShowMenu();
        UpdateManageMenuNotif();
    }

    /// <summary>Shows the manage button (a van was bought) and works out its badge.</summary>
    public void ShowManageMenuButton()
    {
        manageMenuButton.Button.Visible = true;
        LayoutHud();
        UpdateManageMenuNotif();
    }

    /// <summary>The manage badge: on while a store a van opened has not been visited (keyed by store number, as the first visit writes it).</summary>
    public void UpdateManageMenuNotif()
    {
        var player = Player;
        bool unseen = false;
        int[] stores = [3, 4, 5, 6, 7, 8];
        for (int van = 1; van <= stores.Length && player is not null; van++)
        {
            if (player.Entitlements.HasVan(van) && GamePlatform.Preferences?.GetInt("HasBeenToMart" + stores[van - 1]) != 1)
            {
                unseen = true;
            }
        }

        if (unseen)
        {
            manageMenuButton.TurnOnNotif();
        }
        else
        {
            manageMenuButton.TurnOffNotif();
        }
    }

    /// <summary>
    /// Idle income has waited 3 hours: with a van the management menu opens as a welcome back; a player
    /// with one store gets the welcome back screen for the time since store 1's income was collected, and
    /// that income starts again from now.
    /// </summary>
    public void ShowWelcomeBackManageMenu()
    {
        if (Player is { } p && p.Entitlements.HasVan(1))
        {
            OnPressManageMenuButton();
            _manageMenu!.ChangeTitleToWelcomeBack();
            return;
        }

        var prefs = GamePlatform.Preferences;
        string key = GameManager.IdleIncomeKey(1);
        var now = Host.Clock.Now.DateTime;
        // Stamps keep whole seconds, so the time away is counted in them too.
        double away = IdleIncome.TryReadStamp(prefs?.GetString(key), out var stamp) ? Math.Floor((now - stamp).TotalSeconds) : 0;
        if (away <= 0)
        {
            Log.Warning($"preference {key} gives no time away; no welcome back");
            return;
        }

        prefs?.SetString(key, IdleIncome.Stamp(now));
        _welcomeBack ??= new WelcomeBackController(this);
        _welcomeBack.ActivateWith(away);
    }

    private void StartSideScreens()
    {
        // The store's income clock starts with its first visit, so a player who leaves and returns three
        // hours later is welcomed back (the check reads the stamps this writes).
        if (GamePlatform.Preferences is { } prefs && !prefs.HasKey(GameManager.IdleIncomeKey(sceneType)) && !prefs.HasKey(GameManager.IdleIncomeKey(sceneType)[..^3]))
        {
            prefs.SetString(GameManager.IdleIncomeKey(sceneType), IdleIncome.Stamp(Host.Clock.Now.DateTime));
        }

        manageMenuButton = AddHudButton("ManageButton", "Kitchens", OnPressManageMenuButton);
        manageMenuButton.Button.Visible = Player?.Entitlements.HasVan(1) ?? false;
        UpdateManageMenuNotif();
        _hub = GameManager.instance;
        if (_hub is not null)
        {
            _hub.WelcomeBackRequested += ShowWelcomeBackManageMenu;
            if (_hub.isWelcomeBackRequested)
            {
                ShowWelcomeBackManageMenu();
            }
        }

        StartSettings();
    }

    private void StopSideScreens()
    {
        StopSettings();
        if (_hub is not null)
        {
            _hub.WelcomeBackRequested -= ShowWelcomeBackManageMenu;
        }
    }

    private void TickSideScreens(float dt) => TickBurst(dt);
}
