using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Shelves;

/// <summary>
/// Store 1 on the fixed clock with the shipped shelf and fridge templates: event bus, catalogue, hub
/// (its first-frame work off), and a "Store" object holding the shelf manager, a test save coordinator
/// (unless left out) and whatever <c>layout</c> places below it. Saves live in a temp folder that a
/// second store over the same <see cref="Root"/> reads again, as after a restart.
/// </summary>
internal sealed class ShelfTestStore : IDisposable
{
    private readonly bool _ownsRoot;
    private readonly Action<ShelfTestStore>? _layout;
    private readonly bool _withProgress;

    public ShelfTestStore(Action<ShelfTestStore>? layout = null, bool withProgress = true, string? root = null, Action<ShelfTestStore>? beforeLoad = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "pottlewick-shelf-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        _layout = layout;
        _withProgress = withProgress;
        Host = new GameHost(Log, Clock);
        Host.Components.RegisterAll(typeof(TriggerVolume).Assembly);
        Host.Components.RegisterAll(typeof(ShelfController).Assembly);
        Host.Components.RegisterAll(typeof(ShelfTestStore).Assembly);
        var report = new ContentReport();
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        foreach (var t in TemplateReader.ReadFile(Path.Combine(content, "templates", "shelves.yaml"), report))
        {
            Host.Templates.Add(t);
        }

        foreach (var t in TemplateReader.ReadFile(Path.Combine(AppContext.BaseDirectory, "Fixtures", "shelf-store.yaml"), report))
        {
            Host.Templates.Add(t);
        }

        Assert.Empty(report.Problems);
        Saves = new SaveStore(Root, Log);
        Services = new FakeServices(Clock, Log);
        GamePlatform.Install(Services.Set, Saves, new PreferenceStore(Root, Log));
        beforeLoad?.Invoke(this);
        Host.Catalog.Register(1, "Store_1", Build);
        Scene = Host.LoadScene(1)!;
        Hub = GameManager.instance!;
        Manager = ShelfManager.instance!;
    }

    public const string SaveFile = "Store1";

    public string Root { get; }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));

    public GameHost Host { get; }

    public FakeServices Services { get; }

    public SaveStore Saves { get; }

    public Scene Scene { get; private set; } = null!;

    public GameManager Hub { get; private set; } = null!;

    public ShelfManager Manager { get; private set; } = null!;

    public SceneObject StoreRoot { get; private set; } = null!;

    /// <summary>The test save coordinator (null when left out).</summary>
    public TestShelfProgress? Progress { get; private set; }

    /// <summary>Amounts an older save carried in the coordinator's record, by shelf index (set in beforeLoad).</summary>
    public List<int> RestoredAmounts { get; } = [];

    /// <summary>Writes a shelf's record as an earlier session would have left it.</summary>
    public void SaveShelf(string name, bool unlocked = true, int amount = 0, bool showArrowOnce = false, string file = SaveFile) =>
        Saves.SetRecord(file, name, new ShelfControllerRecord { isUnlocked = unlocked, shelfAmount = amount, showArrowOnce = showArrowOnce });

    /// <summary>Places a shelf template below the store; only while laying out (before the scene starts).</summary>
    public T AddShelf<T>(string name, MyObjectType kind, string template = "Shelf", Vector3 at = default)
        where T : ShelfController
    {
        var o = Scene.Instantiate(template, StoreRoot)!;
        o.Name = name;
        o.Position = at;
        var shelf = o.GetComponent<T>()!;
        SettingApplier.Apply(shelf, "shelfObjectType", kind);
        return shelf;
    }

    public ShelfController AddShelf(string name, MyObjectType kind = MyObjectType.Tomato, Vector3 at = default) =>
        AddShelf<ShelfController>(name, kind, "Shelf", at);

    public T Add<T>(string name, Vector3 at = default, bool active = true)
        where T : SceneComponent, new()
    {
        var o = Scene.CreateObject(name, StoreRoot, active);
        o.Position = at;
        return o.AddComponent<T>();
    }

    public ShelfController Shelf(string name) => Scene.Find("Store")!.Find(name)!.GetComponent<ShelfController>()!;

    public MyObjectController NewItem(MyObjectType kind) => Hub.GetPooledObject(kind)!;

    /// <summary>A customer takes the top item as customers do: picked up, into its hands, then the mat lowers its count.</summary>
    public MyObjectController? TakeTop(ShelfController shelf, SceneObject hands)
    {
        var mat = shelf.matShelfInstance!;
        var item = mat.GetObject();
        if (item is null)
        {
            return null;
        }

        item.GetPickedUpByPlayer();
        item.Object.SetParent(hands, keepWorldPose: true);
        mat.ReduceInputObject();
        return item;
    }

    public void Step(int frames = 1) => Host.Run(frames);

    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60));

    public int Errors => Log.Count(LogLevel.Error);

    public void Dispose()
    {
        GamePlatform.Install(null, null, null);
        if (!_ownsRoot)
        {
            return;
        }

        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void Build(Scene scene)
    {
        Scene = scene;
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        scene.CreateObject("MyObjectManager").AddComponent(new MyObjectManager()).SetDefinitions(ItemsTestStore.ShippedCatalogue());
        var particles = new string[(int)Particletype.Confetti + 1];
        Array.Fill(particles, "");
        particles[(int)Particletype.Big] = "Puff";
        scene.CreateObject("GameManager").AddComponent(new GameManager { testing = true, particleList = particles });
        StoreRoot = scene.CreateObject("Store");
        StoreRoot.AddComponent<ShelfManager>();
        if (_withProgress)
        {
            Progress = StoreRoot.AddComponent(new TestShelfProgress { amounts = RestoredAmounts });
        }

        _layout?.Invoke(this);
    }
}
