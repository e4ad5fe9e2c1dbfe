/*
 * Builds a loaded scene in which customers can shop, pay and eat, with either light test doubles
 * or the real counter and table. The constructor stores the options, opens the store with Build as
 * its scene builder, writes save records that mark the fixtures unlocked, and only then loads the
 * scene. Build creates the hub, fixtures, customer manager, demands and placed customers, and
 * fills the properties that tests read. After that, tests stock shelves and advance frames through
 * StepUntil.
 */
using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A small store for customers: a 60 m walkable floor, a Tomato shelf (west) and an Egg
/// shelf (east), a test counter (south) and a two-seat test table (north) below the shelf manager, and the
/// customer manager with its pool of the fixture customer, the scripted lists given, one entrance and one
/// exit. <c>customers</c> designer-placed customers walk in on the first frame.
/// </summary>
public sealed class CustomersTestStore : TestStore
{
    /// <summary>
    /// Both points lie within the floor Build installs, which is centred on the origin and reaches
    /// 30 m each way.
    /// </summary>
    public static readonly Vector3 Entrance = new(0, 0, -25);
    public static readonly Vector3 Exit = new(6, 0, -25);

    private readonly bool _realFixtures;

    private readonly (MyObjectType Kind, int Count)[][] _lists;
    private readonly int _customers;
    private readonly ItemDefinition[] _catalogue;
    private readonly Action<CustomersTestStore>? _layout;

    /// <summary>
    /// The options are copied to fields first because Build takes only the scene and reads them
    /// from there. The layout callback runs at the end of Build, while beforeLoad runs once the
    /// saves are open but before the scene loads.
    /// </summary>
    public CustomersTestStore((MyObjectType Kind, int Count)[][] lists, int customers = 1, ItemDefinition[]? catalogue = null, Action<CustomersTestStore>? layout = null, bool realFixtures = false,
        string[]? extraTemplates = null, Action<CustomersTestStore>? beforeLoad = null)
    {
        _realFixtures = realFixtures;
        _lists = lists;
        _customers = customers;
        _catalogue = catalogue ?? ItemsTestStore.ShippedCatalogue();
        _layout = layout;
        Open(Build, [ContentTemplates("shelves.yaml"), ContentTemplates("counters.yaml"), ContentTemplates("tables.yaml"), FixtureTemplates("customer-store.yaml"), .. extraTemplates ?? []]);
        foreach (var shelf in new[] { "ShelfTomato", "ShelfEgg" })
        {
            // The record names must equal the object names given in Build, or the unlocked state
            // is stored for an object that isn't in the scene.
            Saves.SetRecord("Store1", shelf, new ShelfControllerRecord { isUnlocked = true });
        }

        Saves.SetRecord("Store1", "Counter", new CashierControllerRecord { isUnlocked = true });
        Saves.SetRecord("Store1", "Table", new TableSeatControllerRecord { isUnlocked = true });
        // Runs after the default records are written, so a test can replace one of them, for
        // instance to start with a locked shelf.
        beforeLoad?.Invoke(this);
        LoadScene();
        Manager = CustomerManager.instance!;
    }

    public CustomerManager Manager { get; private set; } = null!;

    public SceneObject StoreRoot { get; private set; } = null!;

    /// <summary>
    /// Set only without real fixtures, as is Tables; with them both stay null and RealCounter is
    /// filled instead.
    /// </summary>
    public CustomersTestCounter Counter { get; private set; } = null!;

    /// <summary>With real fixtures: the shipped counter (the table is the shipped two-seat table).</summary>
    public CashierController RealCounter { get; private set; } = null!;

    public CustomersTestTables Tables { get; private set; } = null!;

    public CustomersTestDemandSource Demandable { get; private set; } = null!;

    public List<CustomerAgentController> Placed { get; } = [];

    /// <summary>
    /// Needs the loaded scene's shelf manager, and a kind that has a shelf there: Tomato or Egg
    /// unless the layout adds more.
    /// </summary>
    public ShelfController Shelf(MyObjectType kind) => ShelfManager.instance!.GetShelfControllerForObjectType(kind)!;

    /// <summary>Puts <paramref name="count"/> fresh items of the shelf's kind on it at once.</summary>
    public void Stock(MyObjectType kind, int count)
    {
        var shelf = Shelf(kind);
        for (int i = 0; i < count; i++)
        {
            shelf.matShelfInstance!.ReceiveInputOnStart(Hub.GetPooledObject(kind)!);
        }

        // The shelf's amount is brought up to date once, from the mat's progress after the whole
        // batch has been received.
        shelf.UpdateShelfAmountWith(shelf.matShelfInstance!.currentProgress);
    }

    /// <summary>Every customer component in the store, active or not.</summary>
    public List<CustomerAgentController> AllCustomers()
    {
        var all = new List<CustomerAgentController>();
        Scene.FindComponents(all, includeInactive: true);
        return all;
    }

    /// <summary>
    /// Activity is judged through the hierarchy, so a customer under an inactive parent is not
    /// counted.
    /// </summary>
    public int ActiveCustomers() => AllCustomers().Count(c => c.Object.ActiveInHierarchy);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; the frames taken.</summary>
    public int StepUntil(Func<bool> done, double maxSeconds = 120)
    {
        // Seconds become frames at 60 a second, so the default 120 allows 7200 steps.
        int max = (int)(maxSeconds * 60);
        for (int i = 0; i < max; i++)
        {
            // Tested before stepping, so a condition that already holds returns 0 and leaves the
            // scene untouched.
            if (done())
            {
                return i;
            }

            Step();
        }

        throw new TimeoutException($"condition not met within {maxSeconds} s");
    }

    private void Build(Scene scene)
    {
        NavGrid.Install(scene, NavFloor.Centred(Vector3.Zero, 60, 60));
        StoreBuilder.Hub(scene, new GameManager { testing = true }, _catalogue);
        StoreRoot = scene.CreateObject("Store");
        StoreRoot.AddComponent<ShelfManager>();
        Demandable = StoreRoot.AddComponent<CustomersTestDemandSource>();
        // Both shelves come from the same template; this setting, addressed by its field name as a
        // string, is what makes one Tomato and the other Egg.
        SettingApplier.Apply(Place("Shelf", "ShelfTomato", new Vector3(-12, 0, -5), StoreRoot).GetComponent<ShelfController>()!, "shelfObjectType", MyObjectType.Tomato);
        SettingApplier.Apply(Place("Shelf", "ShelfEgg", new Vector3(12, 0, -5), StoreRoot).GetComponent<ShelfController>()!, "shelfObjectType", MyObjectType.Egg);
        if (_realFixtures)
        {
            // The shipped counter and table, as a store layout places them.
            RealCounter = Place("Counter", "Counter", new Vector3(0, 0, -18), StoreRoot).GetComponent<CashierController>()!;
            var manager = scene.Instantiate("TableManager")!;
            // The table is created below its manager and then renamed to "Table", the name its
            // unlocked record is saved under.
            var realTable = scene.Instantiate("Table2", manager)!;
            realTable.Name = "Table";
            realTable.Position = new Vector3(0, 0, 12);
        }
        else
        {
            Counter = Place("TestCounter", "Counter", new Vector3(0, 0, -18), StoreRoot).GetComponent<CustomersTestCounter>()!;
            var tables = scene.CreateObject("Tables");
            Tables = tables.AddComponent<CustomersTestTables>();
            var table = scene.Instantiate("TestTable", tables)!;
            table.Position = new Vector3(0, 0, 12);
        }

        var managerObject = scene.CreateObject("CustomerManager");
        // The settings are filled in before the component is attached, so they are already in
        // place for any work it does on being added.
        Manager = managerObject.AddComponent(new CustomerManager
        {
            currentNumberOfCustomers = _customers,
            customerSpawnPointList = [Entrance],
            exitPointList = [Exit],
        });
        var pool = scene.CreateObject("CustomerPool", managerObject).AddComponent(new CustomerPool { prefab = "Customer" });
        _ = pool;
        for (int i = 0; i < _lists.Length; i++)
        {
            // Each scripted list gets its own child object, with kinds and counts split into two
            // lists matched by position: (Tomato, 2), (Egg, 1) becomes Tomato, Egg and 2, 1.
            var d = scene.CreateObject($"Demand{i}", managerObject).AddComponent<CustomerDemand>();
            d.objectTypeList = [.. _lists[i].Select(e => e.Kind)];
            d.objectTypeReqList = [.. _lists[i].Select(e => e.Count)];
        }

        for (int i = 0; i < _customers; i++)
        {
            // As many customers are placed as the manager's currentNumberOfCustomers states, and
            // they start inactive. Placed keeps them in name order, so Placed[0] is Customer0.
            var c = scene.Instantiate("Customer", managerObject)!;
            c.Name = $"Customer{i}";
            c.SetActive(false);
            Placed.Add(c.GetComponent<CustomerAgentController>()!);
        }

        // Comes last so that the callback can find and change everything built above.
        _layout?.Invoke(this);
    }
}
