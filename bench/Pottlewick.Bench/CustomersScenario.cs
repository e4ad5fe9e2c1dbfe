/*
 * Measures a whole store of moving customers against limits on time and allocation per tick. Run
 * reads the content, registers Build as scene 1 and loads it; Build fills the shelf, seat, counter
 * and hub fields that the rest depends on. After the first step, each tick is Drive, which refills
 * shelves and clears tables that customers have left, followed by host.Step, which advances the
 * scene. The counters tally payments, and Paid is read before and after the measured ticks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Bench;

/// <summary>
/// Forty customers shopping in a fixture store: four shelves kept full, two manned counters with eight
/// queue places each, twelve two-seat tables whose plates are cleared once their customer has left, and
/// the customer manager replacing every payer from its pool. Everything a visit runs is on: walking on
/// the grid, taking from shelves, the basket's jumps, eating and plates, queueing, paying, exits.
/// Targets: under 200 µs and nothing allocated per tick once warmed up.
/// </summary>
public sealed class CustomersScenario : IBenchScenario
{
    private const int Customers = 40;
    /// <summary>
    /// Build makes 52 customers for 40 on the floor, which leaves these 12 for the pool to hand
    /// out.
    /// </summary>
    private const int Spares = 12;
    private const int Tables = 12;
    // Ten minutes of game time: long enough for the pool to have handed out every spare customer once
    // (a spare's first visit builds its widget and lists, which is set-up, not steady play).
    private const int WarmUpTicks = 36_000;
    private const int MeasuredTicks = 12_000;

    private static readonly MyObjectType[] Kinds = [MyObjectType.Tomato, MyObjectType.Egg, MyObjectType.Bread, MyObjectType.Pizza];

    /// <summary>
    /// Build fills these lists and the hub during LoadScene, so they are usable only after it has
    /// returned.
    /// </summary>
    private readonly List<ShelfController> _shelves = [];
    private readonly List<BenchSeat> _seats = [];
    private readonly List<BenchCheckoutCounter> _counters = [];
    private GameManager? _hub;

    public string Name => "customers";

    public string Description => $"{Customers} customers walking, shopping, eating and paying in a fixture store";

    public bool Run(TextWriter output)
    {
        var log = new MemoryLog();
        var host = new GameHost(log);
        host.Components.RegisterAll(typeof(TriggerVolume).Assembly);
        host.Components.RegisterAll(typeof(ShelfController).Assembly);
        var report = new ContentReport();
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        // The templates must be in the host before LoadScene, because Build instantiates Shelf by
        // name.
        foreach (var t in TemplateReader.ReadFile(Path.Combine(content, "templates", "shelves.yaml"), report))
        {
            host.Templates.Add(t);
        }

        var catalogue = ItemCatalogueReader.ReadFile(Path.Combine(content, "items.yaml"), report);
        host.Catalog.Register(1, "Store_1", scene => Build(scene, catalogue));
        var loaded = host.LoadScene(1) ?? throw new InvalidOperationException("bench store did not load");
        _ = loaded;
        foreach (var shelf in _shelves)
        {
            shelf.isUnlocked = true;
            shelf.masterIsUnlocked = true;
        }

        host.Step();
        foreach (var seat in _seats)
        {
            seat.plates!.UpdateOutputLimit(0);
            seat.plates.tableSlotInstance = seat;
        }

        for (int t = 0; t < WarmUpTicks; t++)
        {
            Drive();
            host.Step();
        }

        int paidBefore = Paid();
        // The pool's item count before measuring. If it grows, items were made during the measured
        // ticks, which helps explain any allocated bytes. A missing pool counts as zero.
        int itemsBefore = _hub!.itemPool?.managed_list.Count ?? 0;
        var watch = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int t = 0; t < MeasuredTicks; t++)
        {
            Drive();
            host.Step();
        }

        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int paid = Paid() - paidBefore;
        double seconds = MeasuredTicks / 60.0;
        double us = watch.Elapsed.TotalMicroseconds / MeasuredTicks;

        var inv = CultureInfo.InvariantCulture;
        // Scaled to a minute: 100 payments in 200 s would be 0.5 per second and print as 30.0.
        output.WriteLine(string.Create(inv, $"customers served: {paid / seconds * 60:0.0} per minute of game time ({paid} in {seconds:0} s)"));
        output.WriteLine(string.Create(inv, $"allocated per tick: {(double)allocated / MeasuredTicks:0.##} B (target 0)"));
        output.WriteLine(string.Create(inv, $"time per tick: {us:0.0} us (target under 200)"));
        output.WriteLine(string.Create(inv, $"items made while measuring: {(_hub.itemPool?.managed_list.Count ?? 0) - itemsBefore}"));
        output.WriteLine(string.Create(inv, $"log lines: {log.Lines.Count}"));
        output.WriteLine(string.Create(inv, $"errors logged: {log.Count(LogLevel.Error)}"));
        // Time, bytes and at least one payment decide the result; the item count and log figures
        // are printed for diagnosis and do not fail the run.
        return allocated == 0 && us < 200 && paid > 0;
    }

    private static SceneObject Customer(Scene scene, SceneObject parent, int i)
    {
        // The customer is left inactive with its basket, hand and model attached; nothing here
        // switches it on, so that falls to the customer manager and its pool.
        var o = scene.CreateObject($"Customer{i}", parent, active: false);
        o.Layer = GameLayers.Customer;
        var basket = scene.CreateObject("Basket", o);
        scene.CreateObject("Hand", basket).AddComponent<SlotCustomerHandController>();
        basket.AddComponent<MatCustomer>();
        scene.CreateObject("Model", o);
        o.AddComponent(new NavAgent { Speed = 4.6f });
        o.AddComponent<CustomerAgentController>();
        return o;
    }

    private void Build(Scene scene, ItemDefinition[] catalogue)
    {
        // Everything customers walk to must fit this floor. The placements below stay within 36 of
        // the centre on both axes, inside the 40 that an 80 by 80 floor gives.
        NavGrid.Install(scene, NavFloor.Centred(Vector3.Zero, 80, 80));
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        scene.CreateObject("MyObjectManager").AddComponent(new MyObjectManager()).SetDefinitions(catalogue);
        _hub = scene.CreateObject("GameManager").AddComponent(new GameManager { testing = true });
        var store = scene.CreateObject("Store");
        store.AddComponent<ShelfManager>();
        store.AddComponent(new BenchDemandSource { kinds = [.. Kinds] });
        for (int i = 0; i < Kinds.Length; i++)
        {
            var o = scene.Instantiate("Shelf", store)!;
            o.Name = $"Shelf{Kinds[i]}";
            o.Position = new Vector3(-24 + (i * 16), 0, 0);
            var shelf = o.GetComponent<ShelfController>()!;
            SettingApplier.Apply(shelf, "shelfObjectType", Kinds[i]);
            _shelves.Add(shelf);
        }

        for (int c = 0; c < 2; c++)
        {
            var o = scene.CreateObject($"Counter{c}", store);
            o.Position = new Vector3(-10 + (c * 20), 0, -25);
            var counter = o.AddComponent<BenchCheckoutCounter>();
            for (int q = 0; q < 8; q++)
            {
                var place = scene.CreateObject($"Q{q}", o);
                // Places run away from the counter in steps of 1.5: q 0 is at 2 and q 7 at 12.5.
                // They are added in that order because the counter deals the first free one in its
                // list.
                place.LocalPosition = new Vector3(0, 0, 2 + (q * 1.5f));
                var slot = place.AddComponent<SlotCashierQueueController>();
                slot.slotIndex = q;
                counter.places.Add(slot);
            }

            _counters.Add(counter);
        }

        var tablesObject = scene.CreateObject("Tables");
        var tables = tablesObject.AddComponent<BenchTables>();
        for (int t = 0; t < Tables; t++)
        {
            var table = scene.CreateObject($"Table{t}", tablesObject);
            // Six tables to a row: table 8 has column 2 and row 1, so it stands at x -6, z 30.
            // With two seats each that makes 24 seats for 40 customers, so some may have to wait.
            table.Position = new Vector3(-30 + ((t % 6) * 12), 0, 20 + ((t / 6) * 10));
            for (int s = 0; s < 2; s++)
            {
                var seatObject = scene.CreateObject($"Seat{s}", table);
                seatObject.LocalPosition = new Vector3(s == 0 ? -2.5f : 2.5f, 0, 0);
                var platesObject = scene.CreateObject("Plates", seatObject);
                for (int p = 0; p < 6; p++)
                {
                    scene.CreateObject($"P{p}", platesObject).AddComponent<SlotOutputController>();
                }

                var plates = platesObject.AddComponent<MatOutputTable>();
                // Both links are set in the initialiser, so the seat has them when it is added;
                // SlotReset uses tables to call the next customer.
                var seat = seatObject.AddComponent(new BenchSeat { tables = tables, plates = plates });
                tables.seats.Add(seat);
                _seats.Add(seat);
            }
        }

        var managerObject = scene.CreateObject("CustomerManager");
        managerObject.AddComponent(new CustomerManager
        {
            currentNumberOfCustomers = Customers,
            startProceduralFromIndex = 0,
            customerSpawnPointList = [new(-20, 0, -35), new(20, 0, -35)],
            exitPointList = [new(0, 0, -36)],
        });
        scene.CreateObject("CustomerPool", managerObject).AddComponent<CustomerPool>();
        // The lists use kinds that have a shelf above; a kind without one could not be fetched.
        MyObjectType[][] lists =
        [
            [MyObjectType.Tomato, MyObjectType.Egg],
            [MyObjectType.Bread],
            [MyObjectType.Pizza, MyObjectType.Tomato, MyObjectType.Bread],
            [MyObjectType.Egg, MyObjectType.Pizza],
        ];
        for (int i = 0; i < lists.Length; i++)
        {
            var d = scene.CreateObject($"Demand{i}", managerObject).AddComponent<CustomerDemand>();
            d.objectTypeList = lists[i];
            // The amounts run parallel to the kinds, two for each: the three-kind list asks for
            // six items.
            d.objectTypeReqList = [.. Enumerable.Repeat(2, lists[i].Length)];
        }

        for (int i = 0; i < Customers + Spares; i++)
        {
            Customer(scene, managerObject, i);
        }
    }

    /// <summary>The store's helpers: shelves refilled to the top, plates cleared from seats whose customer got up.</summary>
    private void Drive()
    {
        foreach (var shelf in _shelves)
        {
            var mat = shelf.matShelfInstance!;
            // The order of the tests matters: a full shelf does not take an item from the pool.
            // The loop ends at the shelf's maximum or when the pool returns null, and relies on
            // ReceiveInputOnStart raising currentProgress.
            while (mat.currentProgress < shelf.shelfMaxAmount && _hub!.GetPooledObject(shelf.shelfObjectType) is { } item)
            {
                mat.ReceiveInputOnStart(item);
            }

            shelf.UpdateShelfAmountWith(mat.currentProgress);
        }

        foreach (var seat in _seats)
        {
            // The occupant is recorded when the seat is given out, so GoToTable covers the walk
            // there and SitAndEat the meal. Past those states the customer has left and the plates
            // can go.
            if (seat.occupant is not { } who || who.customerState is CustomerState.SitAndEat or CustomerState.GoToTable)
            {
                continue;
            }

            var plates = seat.plates!;
            while (plates.GetOutputAmount() > 0)
            {
                // The plate is fetched while it is still on the mat, then removed, which lowers
                // the count the loop tests. It is detached and switched off, not destroyed.
                var plate = plates.GetObject()!;
                plate.GetPickedUpByPlayer();
                plates.RemoveLastObject();
                plate.Object.SetParent(null);
                plate.Object.SetActive(false);
            }
        }
    }

    private int Paid()
    {
        int n = 0;
        foreach (var c in _counters)
        {
            n += c.payments;
        }

        return n;
    }
}
