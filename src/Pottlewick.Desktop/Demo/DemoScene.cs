using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Camera;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Camera;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using WorldCanvas = Pottlewick.Engine.Ui.WorldCanvas;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// A small store to play before the real stores exist, made of the game's own pieces: the hub, the event
/// bus, the item catalogue and pool, a walkable floor, the shopkeeper (<see cref="PlayerHumanController"/>),
/// an output mat of tomatoes kept stocked by a stand-in producer, a shelf's receiving mat whose shelf sells
/// what it gets, the cash pile those sales fill, a mat that asks for cash and pays experience, the camera
/// rig following the shopkeeper, and a HUD with the wallet and the experience bar. The fixtures are the
/// templates of content/templates/demo.yaml; the scenery is built here.
/// </summary>
internal sealed class DemoScene
{
    public const string TemplatesFile = "demo.yaml";

    public const string ShopkeeperFile = "shopkeeper.yaml";

    /// <summary>Where the shopkeeper starts, metres.</summary>
    public static readonly Vector3 Start = new(-1.5f, 0, -0.5f);

    private readonly List<FactoryUI> _labels = [];

    private DemoScene(Scene scene, UiTree ui)
    {
        Scene = scene;
        Ui = ui;
    }

    public Scene Scene { get; }

    public UiTree Ui { get; }

    public PlayerHumanController? Player { get; private set; }

    public MatOutputController OutputMat { get; private set; } = null!;

    public MatInputController ShelfMat { get; private set; } = null!;

    public DemoShelf Shelf { get; private set; } = null!;

    public DemoCashMat CashMat { get; private set; } = null!;

    public DemoExpansionMat ExpansionMat { get; private set; } = null!;

    /// <summary>
    /// Builds the demo into a new scene of <paramref name="host"/>. Templates come from the content folder;
    /// a missing or broken file is reported to the log and the demo is built from the stand-in fixtures
    /// made here instead, so the window still opens.
    /// </summary>
    public static DemoScene Build(GameHost host, InputState input, AudioMixer audio)
    {
        host.Components.RegisterAll(typeof(SceneObject).Assembly);
        host.Components.RegisterAll(typeof(GameManager).Assembly);
        host.Components.RegisterAll(typeof(DemoScene).Assembly);
        LoadTemplates(host);

        var scene = host.CreateScene("demo");
        var ui = new UiTree(1080, 1920);
        var demo = new DemoScene(scene, ui);

        // The hub's helpers first: the bus, the catalogue, a preloaded item pool; then the hub, which finds the pool.
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        scene.CreateObject("MyObjectManager").AddComponent<MyObjectManager>();
        scene.CreateObject("ItemPool").AddComponent(new MyObjectPool { preloadAmount = 48 });
        scene.CreateObject("GameManager").AddComponent<GameManager>();

        NavGrid.Install(scene, new NavFloor(-DemoScenery.HalfFloor.X, -DemoScenery.HalfFloor.Y, DemoScenery.HalfFloor.X, DemoScenery.HalfFloor.Y, 0.5f));
        DemoScenery.Build(scene);
        demo.Fixtures(scene);

        var xp = new XPController();
        var player = Place(scene, StoreBuilder.PlayerTemplate, Start)?.GetComponent<PlayerHumanController>();
        if (player is null)
        {
            host.Log.Error($"demo: template '{StoreBuilder.PlayerTemplate}' gave no PlayerHumanController; there is nobody to steer");
        }
        else
        {
            player.audioMixer = audio;
            player.xpInstance = xp;
        }

        demo.Player = player;
        DemoHud.Build(ui, input, audio, player, xp);
        scene.CreateObject("XP").AddComponent(xp);
        Camera(scene, player);
        demo.WorldLabels();
        return demo;
    }

    /// <summary>
    /// Adds the world labels the game made since the last call (a receiving mat's "held/needed" label
    /// appears on its first frame) to the UI tree. Allocates nothing once every label is in.
    /// </summary>
    public void CollectWorldLabels()
    {
        _labels.Clear();
        Scene.FindComponents(_labels, includeInactive: true);
        for (int i = 0; i < _labels.Count; i++)
        {
            if (_labels[i].canvas is { Owner: null } canvas)
            {
                Ui.Add(canvas);
            }
        }

        _labels.Clear();
    }

    /// <summary>One line for the end of a counted run: what moved, and what the wallet and the record say.</summary>
    public string Summary(long frames)
    {
        var p = Player;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"demo: frames {frames}, items produced {Feeder?.Produced ?? 0}, delivered {Shelf.Delivered}, sold {Shelf.Sold}, coins collected {CashMat.Collected}, carrying {p?.carryingCount ?? 0}, wallet {p?.cashAmount ?? 0}, xp {p?.playerXP ?? 0}, level {(p?.playerLevelXP ?? 0) + 1}, expansions {ExpansionMat.Opened}");
    }

    private DemoFeeder? Feeder { get; set; }

    private static void LoadTemplates(GameHost host)
    {
        var folder = ContentLocator.Find();
        if (folder is null)
        {
            host.Log.Error("demo: no content folder was found next to the program; the demo's fixtures are missing");
            return;
        }

        var report = new ContentReport();
        foreach (var file in new[] { TemplatesFile, ShopkeeperFile })
        {
            foreach (var t in TemplateReader.ReadFile(Path.Combine(folder, ContentLinter.TemplatesFolder, file), report))
            {
                host.Templates.Add(t);
            }
        }

        report.LogTo(host.Log);
    }

    private static SceneObject? Place(Scene scene, string template, Vector3 at)
    {
        var o = scene.Instantiate(template, activate: false);
        if (o is null)
        {
            return null;
        }

        o.Position = at;
        o.SetActive(true);
        return o;
    }

    private static T Ensure<T>(SceneObject? o, Scene scene, string name, Vector3 at)
        where T : SceneComponent, new()
    {
        o ??= scene.CreateObject(name);
        o.Position = at;
        return o.GetComponent<T>() ?? o.AddComponent<T>();
    }

    private void Fixtures(Scene scene)
    {
        var output = Place(scene, "DemoOutputMat", new Vector3(-7.3f, 0.03f, -3.5f));
        OutputMat = Ensure<MatOutputController>(output, scene, "DemoOutputMat", new Vector3(-7.3f, 0.03f, -3.5f));
        Feeder = OutputMat.Object.AddComponent(new DemoFeeder { Source = scene.Find("BedTomato") });

        var cash = Place(scene, "DemoCashMat", new Vector3(5.6f, 0.03f, 3.2f)) ?? scene.CreateObject("DemoCashMat");
        CashMat = cash.AddComponent<DemoCashMat>();

        // The shelf is the mat's producer: it hears each landing and takes the goods out again.
        var shelfMat = Place(scene, "DemoShelfMat", new Vector3(2f, 0.03f, -6.3f));
        ShelfMat = Ensure<MatInputController>(shelfMat, scene, "DemoShelfMat", new Vector3(2f, 0.03f, -6.3f));
        Shelf = (scene.Find("ShelfTomato") ?? ShelfMat.Object).AddComponent(new DemoShelf { Mat = ShelfMat, CashMat = CashMat, Till = scene.Find("Register") });

        var expansion = Place(scene, "DemoExpansionMat", new Vector3(-2.5f, 0.03f, 3.4f)) ?? scene.CreateObject("DemoExpansionMat");
        ExpansionMat = expansion.AddComponent<DemoExpansionMat>();
        Ui.Add(ExpansionMat.Canvas);
    }

    private static void Camera(Scene scene, PlayerHumanController? player)
    {
        if (player is not null)
        {
            StoreBuilder.AttachCamera(scene, player);
        }
    }

    private void WorldLabels()
    {
        WorldLabel("ShelfTomatoLabel", Scene.Find("ShelfTomato"), new Vector3(0, 2.3f, 0), "<b>Tomatoes</b>");
        WorldLabel("ShelfCornLabel", Scene.Find("ShelfCorn"), new Vector3(0, 2.3f, 0), "<b>Corn</b>  <color=#ffe27a>soon</color>");
        WorldLabel("ShelfMilkLabel", Scene.Find("ShelfMilk"), new Vector3(0, 2.3f, 0), "<b>Milk</b>  <color=#ffe27a>soon</color>");
        WorldLabel("BedLabel", Scene.Find("BedTomato"), new Vector3(0, 2.0f, 0), "<b>Tomato bed</b>");
        WorldLabel("CheckoutLabel", Scene.Find("Checkout"), new Vector3(0, 2.6f, 0), "<b>Checkout</b>");
        WorldLabel("CashLabel", CashMat.Object, new Vector3(0, 0.2f, 1.8f), "<b>Cash</b>");
    }

    private void WorldLabel(string name, SceneObject? follow, Vector3 offset, string text)
    {
        if (follow is null)
        {
            return;
        }

        var canvas = Ui.Add(new WorldCanvas(name + "Canvas") { Follow = follow, Offset = offset, Size = new Vector2(300, 60) });
        var label = canvas.Add(new Label(name, text) { FontSize = 26, Outline = true });
        label.Stretch();
    }
}
