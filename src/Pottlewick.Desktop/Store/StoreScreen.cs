using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// A store in the window: the HUD, and the world labels a player reads — each producer's and shelf's
/// "held/needed" label (the game's <see cref="FactoryUI"/> canvases), the price tag on every live unlock mat and
/// the bubble over every customer. Leaving saves, as the app going to the background does.
/// </summary>
internal sealed class StoreScreen
{
    private const float FactoryLabelScale = 0.75f;

    private readonly StoreSession _session;
    private readonly StoreHud _hud;
    private readonly MatPriceLabels _prices;
    private readonly CustomerBubbles _bubbles;
    private readonly ShelfSigns _signs;
    private readonly StationSigns _stations;
    private readonly PhoneOrderPanel? _phoneOrder;
    private readonly Panel? _wallet;
    private readonly Vector2 _walletAt;
    private bool _left;
    private float _shakeFor;

    public StoreScreen(StoreSession session, InputState input)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        Scene = session.Scene ?? throw new ArgumentException("the store has no scene", nameof(session));
        Ui = new UiTree(StoreHud.Reference.X, StoreHud.Reference.Y);
        _hud = new StoreHud(Ui, input, session.Player, Scene.FindComponent<XPController>(includeInactive: true), session.Content?.Layout.Store ?? 1);
        _prices = new MatPriceLabels(Ui);
        _bubbles = new CustomerBubbles(Ui, session.Player?.Object);
        _signs = new ShelfSigns(Ui);
        _stations = new StationSigns(Ui);
        Guide = new TaskGuide(Ui, Scene.FindComponent<Pottlewick.Game.Guidance.TaskManager>(includeInactive: true), session.Player);
        Celebration = new StoreCelebration(Ui, Scene.FindComponent<Pottlewick.Game.Guidance.TaskManager>(includeInactive: true), session.Player?.Object, session.Complete);

        Screens = Pottlewick.Game.Screens.CanvasManager.Attach(Scene, Ui);
        Information = new InformationDialog(Ui);
        _phoneOrder = session.Customers is { } customers ? new PhoneOrderPanel(Ui, customers.Visitors, Screens) : null;
        _wallet = Ui.Find<Panel>("Wallet");
        _walletAt = _wallet?.AnchoredPosition ?? Vector2.Zero;
        Screens.CashShakeRequested += () => _shakeFor = CounterController.ShakeDuration;
        Information.Listen(Scene.FindComponent<Pottlewick.Game.Frame.GameManager>(includeInactive: true));

        // What is already there, then whatever the game makes later, as it makes it (each view takes a widget once).
        var existing = new List<SceneComponent>();
        Scene.FindComponents(existing, includeInactive: true);
        foreach (var component in existing)
        {
            OnComponentCreated(component);
        }

        Scene.ComponentCreated += OnComponentCreated;
    }

    /// <summary>The task banner and the markers that show where to go next.</summary>
    public TaskGuide Guide { get; }

    /// <summary>The moment the store is finished: confetti and a card saying what comes next.</summary>
    public StoreCelebration Celebration { get; }

    /// <summary>The game's screens: the menu buttons and the menus they open.</summary>
    public Pottlewick.Game.Screens.CanvasManager Screens { get; }

    /// <summary>What the game asked to tell the player ("Save Failed", …), over the store.</summary>
    public InformationDialog Information { get; }

    public Scene Scene { get; }

    /// <summary>An unlock mat was paid off this frame.</summary>
    public event Action? Unlocked
    {
        add => _prices.Unlocked += value;
        remove => _prices.Unlocked -= value;
    }

    public UiTree Ui { get; }

    public PlayerHumanController? Player => _session.Player;

    public (SceneObject Object, Vector2 Size, Colour Colour)? Floor =>
        _session.Content is { } c && Scene.Find("Floor") is { } floor ? (floor, c.Layout.FloorSize, c.Layout.FloorColour) : null;

    public bool Paused => _hud.PauseMenu.Visible;

    public bool MenuOpen => _hud.PauseMenu.Visible || Screens.OpenMenus.Count > 0;

    public Button QuitButton => _hud.QuitButton;

    /// <summary>Esc: the message on screen goes, else the top menu closes, else the pause menu opens or closes.</summary>
    public void Back()
    {
        if (Information.Window.Visible)
        {
            Information.Window.Visible = false;
        }
        else if (_hud.PauseMenu.Visible || !Screens.Back())
        {
            _hud.PauseMenu.Visible = !_hud.PauseMenu.Visible;
        }
    }

    /// <summary>Keyboard and gamepad focus in the open menu.</summary>
    public KeyboardFocus Focus { get; } = new();

    /// <summary>What the menu keys work on: the message, else the pause menu, else the top menu; null when none shows.</summary>
    public UiElement? MenuRoot =>
        Information.Window.Visible ? Information.Window
        : _hud.PauseMenu.Visible ? _hud.PauseMenu
        : Screens.OpenMenus.Count > 0 ? Screens.OpenMenus[^1].overlay : null;

    /// <summary>
    /// A menu key: Tab and the arrows move the focus (up and down also through lists), Enter presses, left and
    /// right move a slider, Esc and a gamepad's B close the top menu. Without a menu open only Esc acts
    /// (the pause menu). True when it did something.
    /// </summary>
    public bool MenuKey(Input.MenuKey key)
    {
        var root = MenuRoot;
        if (key == Input.MenuKey.Back)
        {
            Focus.Clear();
            Back();
            return true;
        }

        if (root is null)
        {
            return false;
        }

        switch (key)
        {
            case Input.MenuKey.Next:
                Focus.Move(root, 1);
                return true;
            case Input.MenuKey.Previous:
                Focus.Move(root, -1);
                return true;
            case Input.MenuKey.Press:
                return Focus.Press(root);
            case Input.MenuKey.Left:
                return Focus.Nudge(root, -0.1f) || MoveFocus(root, -1);
            case Input.MenuKey.Right:
                return Focus.Nudge(root, 0.1f) || MoveFocus(root, 1);
            default:
                return false;
        }
    }

    private bool MoveFocus(UiElement root, int step)
    {
        Focus.Move(root, step);
        return true;
    }

    public void Update()
    {
        _prices.Update(_session.UnlockMats, _session.Host.Time.UnscaledDeltaTime);
        _bubbles.Update(_session.Host.Time.DeltaTime);
        _hud.Update(_session.Host.Time.UnscaledDeltaTime);
        Celebration.Update(_session.Host.Time.UnscaledDeltaTime);
        _phoneOrder?.Update();
        ShakeWallet(_session.Host.Time.UnscaledDeltaTime);
    }

    // A purchase the wallet cannot cover shakes the wallet for a quarter of a second.
    private void ShakeWallet(float dt)
    {
        if (_wallet is null || _shakeFor <= 0)
        {
            return;
        }

        _shakeFor -= dt;
        _wallet.AnchoredPosition = _shakeFor > 0 ? _walletAt + CounterController.ShakeOffset(1f - (_shakeFor / CounterController.ShakeDuration)) : _walletAt;
    }

    public string Summary(long frames)
    {
        var p = _session.Player;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"store {_session.Content?.Layout.Store ?? 0}: frames {frames}, mats paid {_session.MatsPaid}/{_session.UnlockMats.Count}, wallet {p?.Wallet.Amount ?? 0}, level {(p?.Progress.Level ?? 0) + 1}, customers served {_session.Customers?.numberOfCustomerServed ?? 0}{(Information.Shown is { } shown ? $", showing \"{shown}\": {Information.Text}" : "")}{MenusOpen()}{Screens.boosterAdsIntance.Describe()}");
    }

    // The menus on screen, bottom to top, for the summary line: ", menus open: SettingMenu > CreditMenu".
    private string MenusOpen()
    {
        var names = new List<string>();
        if (_hud.PauseMenu.Visible)
        {
            names.Add("Pause");
        }

        foreach (var menu in Screens.OpenMenus)
        {
            names.Add(menu.Canvas.Name);
        }

        return names.Count == 0 ? "" : ", menus open: " + string.Join(" > ", names);
    }

    /// <summary>The player left for another store: this screen stops following the scene it was made for.</summary>
    public void Detach() => Scene.ComponentCreated -= OnComponentCreated;

    public void Leave()
    {
        if (_left)
        {
            return;
        }

        _left = true;
        _session.SaveAndPause();
    }

    private void OnComponentCreated(SceneComponent component)
    {
        if (component is FactoryUI label)
        {
            AddFactoryLabel(label);
        }
        else if (component is CustomerUI widget)
        {
            _bubbles.Add(widget);
        }
        else if (component is ShelfController shelf)
        {
            _signs.Add(shelf);
        }
        else if (component is FactoryController producer)
        {
            _stations.Add(producer);
        }
        else if (component is ProducerWidget producerWidget)
        {
            AddProducerWidget(producerWidget);
        }
        else if (component is Pottlewick.Game.Upgrades.CWRequirementController requirement)
        {
            AddRequirementWidget(requirement);
        }
    }

    // A pooled requirement list (goods and counts over a fixture), drawn at the size of the producers' labels.
    private void AddRequirementWidget(Pottlewick.Game.Upgrades.CWRequirementController widget)
    {
        if (widget.canvas is { Owner: null } canvas)
        {
            canvas.PixelScale = FactoryLabelScale;
            Ui.Add(canvas);
        }
    }

    // A harvester's trip bar, a pond's ring: drawn at the size of the producers' other labels.
    private void AddProducerWidget(ProducerWidget widget)
    {
        if (widget.canvas is { Owner: null } canvas)
        {
            canvas.PixelScale = FactoryLabelScale;
            Ui.Add(canvas);
        }
    }

    private void AddFactoryLabel(FactoryUI label)
    {
        if (label.canvas is { Owner: null } canvas)
        {
            // A little smaller than the game draws them: seen from further off, a store has many of them at once.
            canvas.PixelScale = FactoryLabelScale;
            Ui.Add(canvas);
        }
    }
}
