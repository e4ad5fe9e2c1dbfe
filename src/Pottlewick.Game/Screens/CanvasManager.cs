using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Screens;

/// <summary>
/// The store's screen coordinator: the column of menu buttons on the HUD with their badges, every pop-up
/// menu (each made the first time it is asked for, then only shown and hidden), the stack of open menus
/// that Esc unwinds, the offline check and the fade before travelling to another store. It draws nothing
/// itself: the window draws <see cref="Ui"/>, and tests press its buttons by name.
/// Lifecycle: <see cref="Attach"/> makes it on its own object → first frame: the HUD buttons and badges,
/// the offline check → each frame (unscaled time, so menus work while the game is paused): menu timers,
/// the probe loop, the fade.
/// </summary>
public sealed partial class CanvasManager : SceneComponent
{
    /// <summary>Name of the object the coordinator lives on.</summary>
    public const string ObjectName = "CanvasManager";

    public const string SeenUpgradeMenuKey = "HasSeenUpgradeMenu";

    // The column of menu buttons under the store's name, reference units.
    private const float HudTop = 140;
    private const float HudStep = 128;

    private readonly List<MenuController> _open = [];
    private readonly List<MyMenuButton> _buttons = [];
    private UpgradeMenuController? _upgradeMenu;
    private PlayerHumanController? _player;

    public UiTree Ui { get; private set; } = null!;

    /// <summary>The HUD's menu buttons.</summary>
    public ScreenCanvas Hud { get; private set; } = null!;

    public MyMenuButton upgradeMenuButton { get; private set; } = null!;

    /// <summary>The guidance note by the upgrade button.</summary>
    public Label arrowSlotPlayerUpgrade_1 { get; private set; } = null!;

    // The note's pill: HUD text sits on the HUD's dark pills, so it never reads as a label of the store behind it.
    private Panel _upgradeHintPill = null!;

    /// <summary>The upgrade button pulses (the window draws it larger and smaller).</summary>
    public bool IsUpgradeButtonPulsing => upgradeMenuButton.Pulsing;

    public bool hasSeenUpgradeMenu { get; private set; }

    /// <summary>The store number.</summary>
    public int sceneType { get; private set; }

    /// <summary>Rewarded videos: none in this build (their levels sell for cash).</summary>
    public IRewardedVideos? Videos { get; set; }

    /// <summary>The shopkeeper.</summary>
    public PlayerHumanController? Player => _player is { IsDestroyed: false } p ? p : _player = Scene.FindComponent<PlayerHumanController>(includeInactive: true);

    public UpgradeMenuController? upgradeMenuInstance => _upgradeMenu;

    /// <summary>Menus showing, the last on top.</summary>
    public IReadOnlyList<MenuController> OpenMenus => _open;

    /// <summary>The HUD's cash figure should shake once (a purchase the wallet cannot cover).</summary>
    public event Action? CashShakeRequested;

    /// <summary>Makes the coordinator for <paramref name="scene"/>'s store, drawing into <paramref name="ui"/>.</summary>
    public static CanvasManager Attach(Scene scene, UiTree ui)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(ui);
        var manager = new CanvasManager { Ui = ui };
        scene.CreateObject(ObjectName).AddComponent(manager);

        // With the screens up, the van travels through the coordinator: its checks, the save and the fade.
        Stores.StoreTravelDesk.Current = manager;
        return manager;
    }

    /// <summary>Every producer of the store, in the store's order.</summary>
    public IReadOnlyList<FactoryController> Producers() =>
        Scene.FindComponent<FixtureRegistry>(includeInactive: true)?.factoryList ?? (IReadOnlyList<FactoryController>)[];

    /// <summary>Every hired worker of the store, hired or not yet.</summary>
    public void Workers(List<PlayerController> into) => Scene.FindComponent<ProgressManager>(includeInactive: true)?.GetAllWorkerList(into);

    // ============================ Menus ============================

    /// <summary>Opens the upgrade menu (made on first use).</summary>
    public void OnPressUpgradeButton()
    {
        SoundManager.PlayTapSfx();
        SoundManager.GameIsInMenuMode();
        if (!hasSeenUpgradeMenu)
        {
            hasSeenUpgradeMenu = true;
            GamePlatform.Preferences?.SetInt(SeenUpgradeMenuKey, 1);
        }

        _upgradeMenu ??= new UpgradeMenuController(this);
        _upgradeMenu.ShowMenu();
        UpdateUpgradeButtonNotif();
    }

    /// <summary>Presses the upgrade button after <paramref name="delay"/> seconds.</summary>
    public void OpenUpgradeMenuIn(float delay) => Schedule(nameof(OnPressUpgradeButton), OnPressUpgradeButton, delay, unscaled: true);

    /// <summary>Closes the top menu (Esc, a gamepad's B); false when none is open.</summary>
    public bool Back()
    {
        if (_open.Count == 0)
        {
            return false;
        }

        _open[^1].OnPressCloseButton();
        return true;
    }

    internal void MenuShown(MenuController menu)
    {
        _open.Remove(menu);
        _open.Add(menu);
    }

    internal void MenuHidden(MenuController menu) => _open.Remove(menu);

    /// <summary>The upgrade badge is on while a producer, worker or (where that tab exists) animal upgrade is unseen.</summary>
    public void UpdateUpgradeButtonNotif()
    {
        bool animals = _upgradeMenu?._isAnimalOn ?? false;
        bool unseen = !UpgradeMenuController.HasSeen(UpgradeMenuController.SeenFactoryKey)
            || !UpgradeMenuController.HasSeen(UpgradeMenuController.SeenWorkerKey)
            || (animals && !UpgradeMenuController.HasSeen(UpgradeMenuController.SeenAnimalKey));
        if (unseen)
        {
            upgradeMenuButton.TurnOnNotif();
        }
        else
        {
            upgradeMenuButton.TurnOffNotif();
        }
    }

    /// <summary>A worker was hired or a producer unlocked: the badge goes on.</summary>
    public void TurnOnUpgradeButtonNotif() => upgradeMenuButton.TurnOnNotif();

    /// <summary>Shows the upgrade button; with <paramref name="inputShow"/> its guidance note, and it pulses.</summary>
    public void ShowUpgradeButtonAndArrow(bool inputShow)
    {
        upgradeMenuButton.Button.Visible = true;
        LayoutHud();
        arrowSlotPlayerUpgrade_1.Visible = inputShow;
        _upgradeHintPill.Visible = inputShow;
        upgradeMenuButton.Pulsing = true;
    }

    public void AnimateUpgradeButton() => upgradeMenuButton.Pulsing = true;

    /// <summary>The guidance is over: no pulse, no note.</summary>
    public void StopAnimatingUpgradeButton()
    {
        upgradeMenuButton.Pulsing = false;
        arrowSlotPlayerUpgrade_1.Visible = false;
        _upgradeHintPill.Visible = false;
    }

    /// <summary>The HUD's cash figure shakes once.</summary>
    public void ShakeCashOnce()
    {
        Player?.Wallet.Shake();
        CashShakeRequested?.Invoke();
        Schedule(nameof(StopShakingCash), StopShakingCash, 0.25f, unscaled: true);
    }

    protected override void OnFirstFrame()
    {
        sceneType = GameManager.instance?.sceneIndex ?? 1;
        hasSeenUpgradeMenu = GamePlatform.Preferences?.GetInt(SeenUpgradeMenuKey, 0) == 1;
        BuildHud();
        StartSideScreens();
        StartShop();
        StartMap();
        StartEvents();
        StartAds();
        StartHats();
        UpdateUpgradeButtonNotif();

        // A shopkeeper who has bought no capacity yet meets the upgrade button through its guidance: it
        // appears, pulsing, once the first level is affordable and a counter takes money (before that the
        // start coins are all the store has, and spent on capacity they could never pay for the counter).
        if (Player is { } p && p.currentStackLevel == 0)
        {
            upgradeMenuButton.Button.Visible = false;
            p.Wallet.Shown.Changed += OnCashShown;
            OnCashShown(p.Wallet.Shown.Value);
        }

        CheckWifi();
    }

    protected override void OnTick()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (i < _open.Count)
            {
                _open[i].Tick(dt);
            }
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].Tick(dt);
        }

        if (upgradeMenuButton.Pulsing && arrowSlotPlayerUpgrade_1.Visible && Player is { currentStackLevel: > 0 })
        {
            // The first level was bought: the guidance on the button has done its job.
            StopAnimatingUpgradeButton();
        }

        LayoutHud();
        TickWifi(dt);

        TickTravel(dt);
        TickSideScreens(dt);
        TickShop();
        TickAds();
        TickHats();
        TickEvents();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Stores.StoreTravelDesk.Current, this))
        {
            Stores.StoreTravelDesk.Current = new Stores.StoreTravelDesk();
        }

        StopSideScreens();
        StopAds();
        if (_player is { } p)
        {
            p.Wallet.Shown.Changed -= OnCashShown;
        }
    }

    /// <summary>The shown menu buttons close up under one another: a hidden one leaves no gap.</summary>
    internal void LayoutHud()
    {
        int slot = 0;
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].Button.Visible)
            {
                // A pulsing button swells about its middle, clear of its neighbours.
                var grown = _buttons[i].Grown;
                _buttons[i].Button.AnchoredPosition = new Vector2(-28 + (grown.X / 2), HudTop + (slot++ * HudStep) - (grown.Y / 2));
            }
        }

        if (upgradeMenuButton.Button.Visible)
        {
            _upgradeHintPill.AnchoredPosition = new Vector2(-356, HudTop + 22);
        }
    }

    internal MyMenuButton AddHudButton(string name, string text, Action pressed) =>
        AddHudButton(new MyMenuButton(Hud, name, text, new Vector2(280, 96)), pressed);

    /// <summary>Puts <paramref name="button"/> (made on <see cref="Hud"/>) at the foot of the column.</summary>
    internal T AddHudButton<T>(T button, Action pressed)
        where T : MyMenuButton
    {
        button.Button.AnchorAt(1, 0);
        button.Button.AnchoredPosition = new Vector2(-28, HudTop + (_buttons.Count * HudStep));
        button.Button.Clicked += _ => pressed();
        _buttons.Add(button);
        return button;
    }

    private void BuildHud()
    {
        Hud = Ui.Add(new ScreenCanvas("ScreenButtons") { SortOrder = 5 });
        upgradeMenuButton = AddHudButton("UpgradeButton", "Upgrades", OnPressUpgradeButton);
        _upgradeHintPill = Hud.Add(new Panel("UpgradeButtonHintPill") { Colour = MenuStyle.Pill, Roundness = 1f, Size = new Vector2(230, 56), Visible = false, BlocksPointer = false });
        _upgradeHintPill.AnchorAt(1, 0);
        _upgradeHintPill.AnchoredPosition = new Vector2(-328, 162);
        arrowSlotPlayerUpgrade_1 = _upgradeHintPill.Add(new Label("UpgradeButtonHint", "<b>Carry more!</b>") { FontSize = 34, Colour = Colour.White, Size = new Vector2(230, 50), Visible = false, BlocksPointer = false });
    }

    private void OnCashShown(int cash)
    {
        if (Player is not { } p || upgradeMenuButton.Button.Visible)
        {
            return;
        }

        if (p.currentStackLevel > 0 || (cash >= p.GetWorkerStackUpgradePrice() && StoreEarns()))
        {
            p.Wallet.Shown.Changed -= OnCashShown;
            ShowUpgradeButtonAndArrow(p.currentStackLevel == 0);
        }
    }

    private bool StoreEarns()
    {
        var counters = Scene.FindComponent<FixtureRegistry>(includeInactive: true)?.cashierDeskList;
        for (int i = 0; counters is not null && i < counters.Count; i++)
        {
            if (counters[i].isUnlocked)
            {
                return true;
            }
        }

        return false;
    }

    private void StopShakingCash() => Player?.Wallet.StopShaking();
}
