using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Tests.Workers;

/// <summary>
/// A small store for porters, from the shipped templates: a 60 m walkable floor, the hub, and a "Store"
/// root holding the shelf manager and the real save coordinator, with whatever the layout places: plant
/// beds, shelves, trash bins and porters. Fixtures named in <see cref="Unlocked"/> start unlocked (their
/// records are written before the scene loads); porters are hired the same way.
/// </summary>
internal sealed class WorkersTestStore : TestStore
{
    private readonly Action<WorkersTestStore> _layout;
    private readonly bool _keepSaves;

    public WorkersTestStore(Action<WorkersTestStore> layout, Action<WorkersTestStore>? beforeLoad = null, string? root = null, bool keepSaves = false)
        : base(root)
    {
        _layout = layout;
        _keepSaves = keepSaves;
        Open(Build, [ContentTemplates("producers.yaml"), ContentTemplates("shelves.yaml"), ContentTemplates("trash.yaml"), ContentTemplates("workers.yaml"), ContentTemplates("effects.yaml"), ContentTemplates("counters.yaml"), ContentTemplates("tables.yaml"), ContentTemplates("kitchen.yaml")]);
        beforeLoad?.Invoke(this);
        LoadScene();
    }

    public const string SaveFile = "Store1";

    public SceneObject StoreRoot { get; private set; } = null!;

    public ProgressManager Progress => StoreRoot.GetComponent<ProgressManager>()!;

    public T Get<T>(string name)
        where T : SceneComponent => Scene.Find(StoreBuilder.RootName)!.Find(name)!.GetComponent<T>()!;

    public PlayerWorkerAgentController Porter(string name = "Porter") => Get<PlayerWorkerAgentController>(name);

    public ShelfController Shelf(string name) => Get<ShelfController>(name);

    public FactoryController Bed(string name) => Get<FactoryController>(name);

    /// <summary>A plant bed of <paramref name="kind"/>, unlocked with <paramref name="waiting"/> goods on its mat (the rest grows on its own).</summary>
    public void AddBed(string name, MyObjectType kind, Vector3 at, int waiting = 0, float growSeconds = 3f, string template = "TomatoBed")
    {
        var f = Place(template, name, at, StoreRoot).GetComponent<FactoryController>()!;
        SettingApplier.Apply(f, "outputObjectTypeToProduce", kind);
        SettingApplier.Apply(f, "desiredProductionLength", growSeconds);
        _records.Add(s => s.Saves.SetRecord(SaveFile, name, new FactoryAutoProduceRecord { isUnlocked = true, currentOutputAmount = waiting }));
    }

    /// <summary>A shelf of <paramref name="kind"/> holding <paramref name="amount"/>; unlocked unless said.</summary>
    public void AddShelf(string name, MyObjectType kind, Vector3 at, int amount = 0, bool unlocked = true)
    {
        SettingApplier.Apply(Place("Shelf", name, at, StoreRoot).GetComponent<ShelfController>()!, "shelfObjectType", kind);
        _records.Add(s => s.Saves.SetRecord(SaveFile, name, new ShelfControllerRecord { isUnlocked = unlocked, shelfAmount = amount }));
    }

    /// <summary>An unlocked counter with a cashier worker (hired or not) standing under it.</summary>
    public void AddCounterWithCashier(Vector3 at, Vector3 workerAt, bool hired)
    {
        var counter = Place("Counter", "Counter", at, StoreRoot);
        Place("CashierWorker", "CashierWorker", workerAt, counter);
        _records.Add(s => s.Saves.SetRecord(SaveFile, "Counter", new CashierControllerRecord { isUnlocked = true }));
        _records.Add(s => s.Saves.SetRecord(SaveFile, "CashierWorker", new WorkerCashierRecord { isUnlocked = hired }));
    }

    /// <summary>The table manager under the store's root, made on first use.</summary>
    public SceneObject TablesRoot => _tablesRoot ??= Place("TableManager", "TableManager", Vector3.Zero, StoreRoot);

    /// <summary>An unlocked two-seat table.</summary>
    public void AddTable(string name, Vector3 at)
    {
        Place("Table2", name, at, TablesRoot);
        _records.Add(s => s.Saves.SetRecord(SaveFile, name, new TableSeatControllerRecord { isUnlocked = true }));
    }

    /// <summary>The dishwasher (always open).</summary>
    public void AddDishwasher(Vector3 at) => Place("Dishwasher", "Dishwasher", at, StoreRoot);

    /// <summary>A cleaner, hired unless said; it rests where it stands.</summary>
    public void AddCleaner(Vector3 at, string name = "Cleaner", bool hired = true, int stackLevel = 0)
    {
        Place("Cleaner", name, at, StoreRoot);
        _records.Add(s => s.Saves.SetRecord(SaveFile, name, new PlayerWorkerAgentRecord { isUnlocked = hired, currentStackLevel = stackLevel }));
    }

    /// <summary>A farmer (or, from the "Chef" template, a chef) for the producers of <paramref name="kinds"/>, hired unless said.</summary>
    public void AddFarmer(Vector3 at, MyObjectType[] kinds, string name = "Farmer", string template = "Farmer", bool hired = true)
    {
        var farmer = Place(template, name, at, StoreRoot).GetComponent<PlayerWorkerAgentController>()!;
        SettingApplier.Apply(farmer, "responsibleObjectTypeList", kinds);
        _records.Add(s => s.Saves.SetRecord(SaveFile, name, new PlayerWorkerAgentRecord { isUnlocked = hired }));
    }

    /// <summary>An unlocked converting producer from <paramref name="template"/> (a pen or a machine), its output amount as given.</summary>
    public void AddFedProducer(string name, string template, Vector3 at, int waiting = 0)
    {
        Place(template, name, at, StoreRoot);
        _records.Add(s => s.Saves.SetRecord(SaveFile, name, new FactoryInputProduceRecord { isUnlocked = true, currentOutputAmount = waiting }));
    }

    public TrashBinController AddBin(Vector3 at, string name = "TrashBin") => Place("TrashBin", name, at, StoreRoot).GetComponent<TrashBinController>()!;

    /// <summary>A porter for <paramref name="kinds"/>, hired (unless said) with the levels given; it rests where it stands.</summary>
    public void AddPorter(Vector3 at, MyObjectType[] kinds, string name = "Porter", bool hired = true, int stackLevel = 0, int speedLevel = 0, SceneObject? restAt = null)
    {
        var porter = Place("Porter", name, at, StoreRoot).GetComponent<PlayerWorkerAgentController>()!;
        SettingApplier.Apply(porter, "responsibleObjectTypeList", kinds);
        if (restAt is not null)
        {
            porter.SetWorkerRestArea(restAt);
        }

        _records.Add(s => s.Saves.SetRecord(SaveFile, name, new PlayerWorkerAgentRecord { isUnlocked = hired, currentStackLevel = stackLevel, currentSpeedLevel = speedLevel }));
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; the seconds taken.</summary>
    public double StepUntil(Func<bool> done, double maxSeconds = 60)
    {
        int max = (int)(maxSeconds * 60);
        for (int i = 0; i < max; i++)
        {
            if (done())
            {
                return i / 60.0;
            }

            Step();
        }

        throw new TimeoutException($"condition not met within {maxSeconds} s");
    }

    /// <summary>A customer takes the shelf's top item, as customers do.</summary>
    public void TakeFromShelf(ShelfController shelf)
    {
        var item = shelf.matShelfInstance!.GetObject()!;
        item.GetPickedUpByPlayer();
        shelf.matShelfInstance.ReduceInputObject();
        item.Object.SetActive(false);
    }

    private readonly List<Action<WorkersTestStore>> _records = [];
    private SceneObject? _tablesRoot;

    private void Build(Scene scene)
    {
        NavGrid.Install(scene, NavFloor.Centred(Vector3.Zero, 60, 60));
        StoreBuilder.Hub(scene, new GameManager { testing = true, particleList = [.. StoreBuilder.ParticleTemplates] }, ItemsTestStore.ShippedCatalogue());
        StoreRoot = scene.CreateObject(StoreBuilder.RootName, active: false);
        StoreRoot.AddComponent<ShelfManager>();
        StoreRoot.AddComponent<ProgressManager>();
        _layout(this);
        foreach (var r in _records)
        {
            // A store reopened over the same folder keeps what the last session saved.
            if (!_keepSaves)
            {
                r(this);
            }
        }

        StoreRoot.SetActive(true);
    }
}
