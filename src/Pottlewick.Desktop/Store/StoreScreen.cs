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
    private bool _left;

    public StoreScreen(StoreSession session, InputState input)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        Scene = session.Scene ?? throw new ArgumentException("the store has no scene", nameof(session));
        Ui = new UiTree(StoreHud.Reference.X, StoreHud.Reference.Y);
        _hud = new StoreHud(Ui, input, session.Player, Scene.FindComponent<XPController>(includeInactive: true), session.Content?.Layout.Store ?? 1);
        _prices = new MatPriceLabels(Ui);
        _bubbles = new CustomerBubbles(Ui);
        _signs = new ShelfSigns(Ui);
        _stations = new StationSigns(Ui);

        Information = new InformationDialog(Ui);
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

    public bool MenuOpen => _hud.PauseMenu.Visible;

    public Button QuitButton => _hud.QuitButton;

    public void Back() => _hud.PauseMenu.Visible = !_hud.PauseMenu.Visible;

    public void Update()
    {
        _prices.Update(_session.UnlockMats, _session.Host.Time.UnscaledDeltaTime);
        _bubbles.Update();
        _hud.Update(_session.Host.Time.UnscaledDeltaTime);
    }

    public string Summary(long frames)
    {
        var p = _session.Player;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"store {_session.Content?.Layout.Store ?? 0}: frames {frames}, mats paid {_session.MatsPaid}/{_session.UnlockMats.Count}, wallet {p?.Wallet.Amount ?? 0}, level {(p?.Progress.Level ?? 0) + 1}, customers served {_session.Customers?.numberOfCustomerServed ?? 0}{(Information.Shown is { } shown ? $", showing \"{shown}\": {Information.Text}" : "")}");
    }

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
