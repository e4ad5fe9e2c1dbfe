using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// Store 1 on the fixed clock with the shipped counter and table templates: event bus, hub with an item
/// pool of the fixture coin, a "Store" object holding the shelf manager (counters go below it), a
/// "Tables" object holding the table manager, and the player (Fixtures/player-store.yaml) standing at
/// <see cref="Away"/>. <c>layout</c> places fixtures while the scene is built; <c>beforeLoad</c> may
/// seed saves. Saves live in a temp folder.
/// </summary>
internal sealed class CountersTestStore : IDisposable
{
    public static readonly Vector3 Away = new(-20, 0, -20);

    private readonly Action<CountersTestStore>? _layout;

    public CountersTestStore(Action<CountersTestStore>? layout = null, Action<CountersTestStore>? beforeLoad = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "pottlewick-counter-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        _layout = layout;
        Host = new GameHost(Log, Clock);
        Host.Components.RegisterAll(typeof(TriggerVolume).Assembly);
        Host.Components.RegisterAll(typeof(CashierController).Assembly);
        Host.Components.RegisterAll(typeof(CountersTestStore).Assembly);
        Host.PersistentScene.AddSystem(new InputSystem(new InputState()));
        var report = new ContentReport();
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        foreach (var file in new[] { Path.Combine(content, "templates", "counters.yaml"), Path.Combine(content, "templates", "tables.yaml"), Path.Combine(AppContext.BaseDirectory, "Fixtures", "player-store.yaml") })
        {
            foreach (var t in TemplateReader.ReadFile(file, report))
            {
                Host.Templates.Add(t);
            }
        }

        Assert.Empty(report.Problems);
        Saves = new SaveStore(Root, Log);
        Services = new FakeServices(Clock, Log);
        GamePlatform.Install(Services.Set, Saves, new PreferenceStore(Root, Log));
        beforeLoad?.Invoke(this);
        Host.Catalog.Register(1, "Store_1", Build);
        Scene = Host.LoadScene(1)!;
        Hub = GameManager.instance!;
        var player = Scene.Instantiate("Player")!;
        player.Position = Away;
        Player = player.GetComponent<PlayerHumanController>()!;
        Step();
    }

    public const string SaveFile = "Store1";

    public string Root { get; }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));

    public GameHost Host { get; }

    public FakeServices Services { get; }

    public SaveStore Saves { get; }

    public Scene Scene { get; private set; } = null!;

    public GameManager Hub { get; }

    public PlayerHumanController Player { get; }

    public SceneObject StoreRoot { get; private set; } = null!;

    public SceneObject TablesRoot { get; private set; } = null!;

    public TableManager Tables { get; private set; } = null!;

    /// <summary>Places a counter below the shelf manager (while laying out).</summary>
    public CashierController AddCounter(string name, Vector3 at, bool unlocked = true)
    {
        var o = Scene.Instantiate("Counter", StoreRoot)!;
        o.Name = name;
        o.Position = at;
        var counter = o.GetComponent<CashierController>()!;
        counter.isUnlocked = unlocked;
        counter.masterIsUnlocked = unlocked;
        return counter;
    }

    /// <summary>Places a two-seat table below the table manager (while laying out).</summary>
    public TableSeatController AddTable(string name, Vector3 at, bool unlocked = true)
    {
        var o = Scene.Instantiate("Table2", TablesRoot)!;
        o.Name = name;
        o.Position = at;
        var table = o.GetComponent<TableSeatController>()!;
        table.isUnlocked = unlocked;
        table.masterIsUnlocked = unlocked;
        return table;
    }

    /// <summary>Writes a counter's record as an earlier session would have left it.</summary>
    public void SaveCounter(string name, bool unlocked, int desk, bool showArrowOnce = false) =>
        Saves.SetRecord(SaveFile, name, new CashierControllerRecord { isUnlocked = unlocked, cashAmountOnDesk = desk, showArrowOnce = showArrowOnce });

    /// <summary>A one-off customer pays <paramref name="amount"/> at <paramref name="counter"/>, the till manned for the moment by a worker flag.</summary>
    public void Pay(CashierController counter, int amount, Vector3 from)
    {
        var customer = Scene.CreateObject("Payer").AddComponent<TestQueueCustomer>();
        customer.Join(counter);
        bool manned = counter.isCashierWorkerExisted;
        counter.CashierWorkerIsHere(null);
        Assert.True(counter.ReceivePayment(customer, amount, from));
        if (!manned)
        {
            counter.CashierWorkerIsAway();
        }
    }

    public void MovePlayerTo(Vector3 at) => Player.Object.Position = at;

    public void Step(int frames = 1) => Host.Run(frames);

    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60));

    public int Errors => Log.Count(LogLevel.Error);

    public void Dispose()
    {
        GamePlatform.Install(null, null, null);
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
        scene.CreateObject("ItemPool").AddComponent(new MyObjectPool { prefab = "Coin" });
        scene.CreateObject("GameManager").AddComponent(new GameManager { testing = true });
        StoreRoot = scene.CreateObject("Store");
        StoreRoot.AddComponent<ShelfManager>();
        TablesRoot = scene.CreateObject("Tables");
        Tables = TablesRoot.AddComponent<TableManager>();
        _layout?.Invoke(this);
    }
}
