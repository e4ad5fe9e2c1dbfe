/*
 * Measures allocation and time per tick for queues of returning customers at CashierController
 * counters. Run sets up the shared objects, steps once, opens each Lane and then uses Play for
 * both warm-up and measurement. On each tick a lane first lets the one shared Collector take from
 * its cash mat, then offers the payment of its front customer, and on success may send an earlier
 * payer back to the queue. Payments and Collected are running totals, so Run reports differences.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Bench;

/// <summary>
/// Eight manned checkout counters, each with a queue of five customers who pay 25 coins as soon as they
/// reach the till and then join the back again, while a collector takes one coin per frame from every
/// cash mat. Runs the queue re-dealing, payments, coin throws and landings, and collection.
/// Target: nothing allocated per tick once the pools are warm.
/// </summary>
public sealed class CheckoutScenario : IBenchScenario
{
    private const int Counters = 8;
    private const int CustomersPerCounter = 5;
    private const int Price = 25;
    private const int WarmUpTicks = 1_800;
    private const int MeasuredTicks = 12_000;

    public string Name => "checkout";

    public string Description => $"{Counters} manned counters, {CustomersPerCounter} customers each paying {Price} coins, coins collected every frame";

    public bool Run(TextWriter output)
    {
        var host = new GameHost();
        host.Components.RegisterAll(typeof(TriggerVolume).Assembly);
        host.Components.RegisterAll(typeof(CashierController).Assembly);
        var scene = host.CreateScene("bench");
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        var pool = scene.CreateObject("ItemPool").AddComponent(new MyObjectPool { preloadAmount = 600 });
        scene.CreateObject("GameManager").AddComponent(new GameManager { testing = true, itemPool = pool });
        var store = scene.CreateObject("Store");
        store.AddComponent<ShelfManager>();
        var collector = scene.CreateObject("Collector").AddComponent<Collector>();
        var lanes = new Lane[Counters];
        for (int i = 0; i < Counters; i++)
        {
            lanes[i] = new Lane(scene, store, new Vector3(i * 12, 0, 0));
        }

        // The counters are stepped once before opening; from then on Drive relies on
        // matCashOutputInstance being set.
        host.Step();
        foreach (var lane in lanes)
        {
            lane.Open();
        }

        Play(host, lanes, collector, WarmUpTicks);

        int paidBefore = Paid(lanes);
        int collectedBefore = collector.Collected;
        // The watch is created and set-up garbage collected before the first byte reading, so
        // neither falls in the measured stretch. The reading covers this thread only.
        var watch = new Stopwatch();
        GC.Collect();

        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        Play(host, lanes, collector, MeasuredTicks);

        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int paid = Paid(lanes) - paidBefore;
        int collected = collector.Collected - collectedBefore;
        // A tick counts as 1/60 s, so 12,000 of them make 200 s of game time.
        double seconds = MeasuredTicks / 60.0;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"payments: {paid / seconds:0.0} per s of game time, coins collected: {collected / seconds:0.0} per s"));
        output.WriteLine(string.Create(inv, $"allocated per tick: {(double)allocated / MeasuredTicks:0.###} B (target 0; {allocated} B over {MeasuredTicks} ticks)"));
        output.WriteLine(string.Create(inv, $"time per tick: {watch.Elapsed.TotalMicroseconds / MeasuredTicks:0.0} us"));
        // Both totals must rise as well: a stalled queue or an untouched cash mat could otherwise
        // pass with zero bytes.
        return allocated == 0 && paid > 0 && collected > 0;
    }

    // One method for warm-up and measurement, so the measured loop runs code already compiled.
    private static void Play(GameHost host, Lane[] lanes, Collector collector, int ticks)
    {
        for (int t = 0; t < ticks; t++)
        {
            Drive(lanes, collector);
            host.Step();
        }
    }

    private static void Drive(Lane[] lanes, Collector collector)
    {
        foreach (var lane in lanes)
        {
            lane.Drive(collector);
        }
    }

    private static int Paid(Lane[] lanes)
    {
        int n = 0;
        foreach (var lane in lanes)
        {
            n += lane.Payments;
        }

        return n;
    }

    /// <summary>A carrier that only collects coins.</summary>
    private sealed class Collector : PlayerController, ICashReceiver
    {
        public int Collected { get; private set; }

        public void AddCash(int amount) => Collected += amount;
    }

    private sealed class BenchCustomer : ICustomerAtCounter
    {
        public int queueSlotIndex { get; set; } = -1;

        public CashierController? Counter { get; set; }

        /// <summary>
        /// Asks the counter for a place again. The returned place is dropped, since Lane.Drive
        /// finds the payer through customerAgentList.
        /// </summary>
        public void RequestCashierQueueSlot() => Counter?.GetQueueSlot(this);
    }

    private sealed class Lane
    {
        private readonly CashierController _counter;
        private readonly BenchCustomer[] _customers = new BenchCustomer[CustomersPerCounter];
        private readonly Vector3 _hand;

        public Lane(Scene scene, SceneObject store, Vector3 at)
        {
            // Cash mat, slots and queue places are attached while the root is inactive, and it is
            // switched on last, so the counter becomes active with its children present.
            var root = scene.CreateObject("Counter", store, active: false);
            root.Position = at;
            root.Layer = GameLayers.Till;
            root.AddComponent<TriggerVolume>().SetBox(new Vector3(1.8f, 1, 1.8f), new Vector3(0, 0.5f, -1.8f));
            var mat = scene.CreateObject("CashMat", root);
            mat.LocalPosition = new Vector3(3, 0, 0);
            for (int i = 0; i < 10; i++)
            {
                scene.CreateObject($"Slot{i}", mat).AddComponent<SlotOutputController>();
            }

            mat.AddComponent<MatCashOutputController>();
            // Three places for five customers, so the queue can be longer than its places and
            // those behind depend on it moving up.
            for (int i = 0; i < 3; i++)
            {
                scene.CreateObject($"Queue{i}", root).AddComponent<SlotCashierQueueController>();
            }

            _counter = root.AddComponent(new CashierController { isUnlocked = true, showArrowOnce = false });
            // World point passed with each payment, worked out once from the counter's position.
            _hand = at + new Vector3(0, 1.5f, 2);
            root.SetActive(true);
        }

        public int Payments { get; private set; }

        public void Open()
        {
            // The counter is manned before anyone queues. The customers are made once here and
            // reused, so later rounds create none.
            _counter.CashierWorkerIsHere(null);
            for (int i = 0; i < _customers.Length; i++)
            {
                _customers[i] = new BenchCustomer { Counter = _counter };
                _counter.GetQueueSlot(_customers[i]);
            }
        }

        public void Drive(Collector collector)
        {
            var mat = _counter.matCashOutputInstance!;
            mat.GetCash(collector.Object.Position, collector);
            // Coins are collected before this test, so an empty queue does not stop collection.
            if (_counter.customerAgentList.Count == 0)
            {
                return;
            }

            var payer = _counter.customerAgentList[0];
            // Nothing is counted on a refusal, and the front customer is tried again next tick.
            if (!_counter.ReceivePayment(payer, Price, _hand))
            {
                return;
            }

            Payments++;

            // The payer comes back round to the end of the queue once the queue has moved up.
            if (payer is BenchCustomer customer)
            {
                customer.queueSlotIndex = -1;
                _rejoin ??= [];
                _rejoin.Enqueue(customer);
            }

            // The newest payer waits for the next payment. When A pays, the line holds A and
            // nobody rejoins; when B pays, it holds A and B, A rejoins and B stays. It never
            // exceeds two entries.
            if (_rejoin is { Count: > 1 } waiting)
            {
                _counter.GetQueueSlot(waiting.Dequeue());
            }
        }

        /// <summary>
        /// Created at the lane's first payment, so that payment has to fall within the warm-up for
        /// a zero reading.
        /// </summary>
        private Queue<BenchCustomer>? _rejoin;
    }
}
