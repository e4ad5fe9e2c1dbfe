/*
 * Measures allocation and time per tick while carriers move items round closed loops. Run builds
 * the lanes, steps once, stocks them, then repeats Drive followed by host.Step for a warm-up and a
 * measured stretch. Each Lane steers its carrier by the carried count, while pick-up and drop
 * happen inside the step. BenchInputMat counts the landings, and the lane then returns the batch
 * to its output mat, so the fifty items made in Stock keep circulating.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Bench;

/// <summary>
/// Twenty carriers, each shuttling 50 items between its own output mat and receiving mat 8 m away: pick
/// up all 50 (one per 0.02 s step), walk over, drop all 50 (each jumps onto its slot), walk back, while a
/// stand-in producer puts the landed items back on the output mat. Everything the carrier stack touches
/// runs: contacts, the stack rhythm, flights, the MAX sign, receiving jumps and landings.
/// Target: nothing allocated per tick once warmed up.
/// </summary>
public sealed class CarriersScenario : IBenchScenario
{
    private const int Lanes = 20;
    private const int ItemsPerLane = 50;
    private const float LaneGap = 10f;
    private const float MatDistance = 8f;
    private const float WalkSpeed = 10f;
    /// <summary>
    /// At 60 ticks a second this is 30 s of game time, and the measured stretch below is 200 s.
    /// </summary>
    private const int WarmUpTicks = 1_800;
    private const int MeasuredTicks = 12_000;

    public string Name => "carriers";

    public string Description => $"{Lanes} carriers each moving {ItemsPerLane} items between two mats";

    public bool Run(TextWriter output)
    {
        var host = new GameHost();
        var scene = host.CreateScene("bench");
        var lanes = new Lane[Lanes];
        for (int i = 0; i < Lanes; i++)
        {
            lanes[i] = new Lane(scene, new Vector3(i * LaneGap, 0, 0));
        }

        // Stock needs slots from the output mats, so the scene takes one step first.
        host.Step();
        foreach (var lane in lanes)
        {
            lane.Stock();
        }

        float dt = 1f / 60f;
        for (int t = 0; t < WarmUpTicks; t++)
        {
            Drive(lanes, dt);
            host.Step();
        }

        // Landed keeps its warm-up total, so the measured figure is the difference between two
        // readings.
        int deliveredBefore = Delivered(lanes);
        var watch = new Stopwatch();
        // Collecting first keeps set-up garbage out of the timed stretch. The byte counter covers
        // the current thread only, and the stopwatch is made before its first reading so it is not
        // counted.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int t = 0; t < MeasuredTicks; t++)
        {
            Drive(lanes, dt);
            host.Step();
        }

        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int delivered = Delivered(lanes) - deliveredBefore;
        double seconds = MeasuredTicks / 60.0;

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"items delivered: {delivered / seconds:0.0} items/s of game time ({delivered} in {seconds:0} s)"));
        output.WriteLine(string.Create(inv, $"allocated per tick: {(double)allocated / MeasuredTicks:0.##} B (target 0)"));
        output.WriteLine(string.Create(inv, $"time per tick: {watch.Elapsed.TotalMicroseconds / MeasuredTicks:0.0} us"));
        // A run in which the carriers got stuck might allocate nothing, so at least one landing is
        // required to pass.
        return allocated == 0 && delivered > 0;
    }

    private static void Drive(Lane[] lanes, float dt)
    {
        foreach (var lane in lanes)
        {
            lane.Drive(dt);
        }
    }

    private static int Delivered(Lane[] lanes)
    {
        int n = 0;
        foreach (var lane in lanes)
        {
            n += lane.Receiving.Landed;
        }

        return n;
    }

    /// <summary>One carrier with its two mats and its items.</summary>
    private sealed class Lane
    {
        private readonly Scene _scene;
        private readonly Vector3 _outputAt;
        private readonly Vector3 _receivingAt;
        private readonly MatOutputController _output;
        private readonly BenchCarrier _carrier;
        private bool _toReceiving;

        public Lane(Scene scene, Vector3 origin)
        {
            _scene = scene;
            _outputAt = origin;
            _receivingAt = origin + new Vector3(0, 0, MatDistance);

            // The mat stays inactive until its slots, trigger box, component and limit are in
            // place; the receiving mat and the carrier are also switched on last.
            var outputObj = scene.CreateObject("OutputMat", active: false);
            outputObj.Layer = 11;
            outputObj.Position = _outputAt;
            for (int s = 0; s < ItemsPerLane; s++)
            {
                var slot = scene.CreateObject("Slot", outputObj);
                // Two layers of five by five, filled along x, then z, then y. Slot 33 has column
                // 3, row 1 and layer 1, giving (0.5, 0.6, -0.5).
                slot.LocalPosition = new Vector3((s % 5 * 0.5f) - 1f, s / 25 * 0.6f, (s / 5 % 5 * 0.5f) - 1f);
                slot.AddComponent<SlotOutputController>();
            }

            outputObj.AddComponent<TriggerVolume>().SetBox(new Vector3(3, 1, 3));
            _output = outputObj.AddComponent<MatOutputController>();
            _output.UpdateOutputLimit(ItemsPerLane);
            outputObj.SetActive(true);

            var receivingObj = scene.CreateObject("ReceivingMat", active: false);
            receivingObj.Layer = 10;
            receivingObj.Position = _receivingAt;
            for (int s = 0; s < 10; s++)
            {
                var slot = scene.CreateObject("Slot", receivingObj);
                slot.LocalPosition = new Vector3((s % 5 * 0.5f) - 1f, 0, (s / 5 * 0.5f) - 0.25f);
                slot.AddComponent<SlotInputController>();
            }

            receivingObj.AddComponent<TriggerVolume>().SetBox(new Vector3(3, 1, 3));
            Receiving = receivingObj.AddComponent<BenchInputMat>();
            receivingObj.SetActive(true);

            var carrierObj = scene.CreateObject("Carrier", active: false);
            carrierObj.Layer = 8;
            carrierObj.Position = _outputAt;
            scene.CreateObject("CarryingSlot", carrierObj).LocalPosition = new Vector3(0, 1.2f, 0.6f);
            scene.CreateObject("MaxSlot", carrierObj).LocalPosition = new Vector3(0, 5, 0);
            carrierObj.AddComponent<TriggerVolume>().SetBox(new Vector3(1, 2, 1), new Vector3(0, 1, 0));
            _carrier = carrierObj.AddComponent<BenchCarrier>();
            // Drive sets the position itself with WalkSpeed, so the controller is given the same
            // speed.
            SettingApplier.Apply(_carrier, "speed", WalkSpeed);
            carrierObj.SetActive(true);
        }

        public BenchInputMat Receiving { get; }


        /// <summary>Makes the lane's items and puts them on the output mat.</summary>
        public void Stock()
        {
            for (int i = 0; i < ItemsPerLane; i++)
            {
                var obj = _scene.CreateObject("Item");
                obj.Look = new Look { Size = new Vector3(0.5f) };
                var item = obj.AddComponent<MyObjectController>();
                // Both kinds pass BenchInputMat.CheckSlot; an item of another kind would stay on
                // the carrier and stop it turning back.
                item.SetType(i % 2 == 0 ? MyObjectType.Tomato : MyObjectType.Bread);
                item.isObjectVisible = true;
                Produce(item);
            }
        }

        /// <summary>Walks the carrier to the mat it needs and hands landed items back to the output mat.</summary>
        public void Drive(float dt)
        {
            // The direction changes only at full or empty. A carrier holding 30 keeps its current
            // target, so it finishes loading or unloading before it leaves.
            if (_carrier.carryingCount >= ItemsPerLane)
            {
                _toReceiving = true;
            }
            else if (_carrier.carryingCount == 0)
            {
                _toReceiving = false;
            }

            var target = _toReceiving ? _receivingAt : _outputAt;
            var at = _carrier.Object.Position;
            var step = target - at;
            float length = step.Length();
            float reach = WalkSpeed * dt;
            // Within one tick's reach it lands exactly on the target, which also avoids dividing
            // by a zero length. At 60 ticks a second the reach is about 0.167 m, so 8 m takes
            // about 48 ticks.
            _carrier.Object.Position = length <= reach ? target : at + (step / length * reach);

            // The stand-in producer takes a finished batch back once the carrier has gone.
            if (Receiving.CurrentProgressForAnim >= ItemsPerLane && _carrier.matInputControllerList.Count == 0)
            {
                // This is the mat's own list, so the items are handed back before Empty clears it.
                var held = Receiving.ObjectInputList!;
                for (int i = 0; i < held.Count; i++)
                {
                    held[i].ResetObjectForPooling();
                    Produce(held[i]);
                }

                Receiving.Empty();
            }
        }

        private void Produce(MyObjectController item)
        {
            // A free slot must exist here. Slots, limit and items are all 50, and a batch returns
            // only after all 50 have reached the other mat.
            var slot = _output.GetNextOutputSlotController()!;
            slot.isSlotOccupied = true;
            item.slotControllerInstance = slot;
            item.Object.SetParent(slot.Object, keepWorldPose: false);
            item.Object.LocalPosition = Vector3.Zero;
            _output.GiveObject(item);
        }
    }

    /// <summary>A carrier with room for the whole lane.</summary>
    private sealed class BenchCarrier : PlayerController
    {
        /// <summary>
        /// The limit has to equal the count at which Drive turns round; a lower one would leave the
        /// carrier waiting at the output mat.
        /// </summary>
        public override void UpdateWorkerStack() => carryingLimit = ItemsPerLane;
    }

    /// <summary>A receiving mat that takes tomatoes and bread up to a whole lane and jumps them onto its slots.</summary>
    private sealed class BenchInputMat : MatController
    {
        /// <summary>
        /// Running total that Empty leaves alone, because Run subtracts two readings.
        /// </summary>
        public int Landed { get; private set; }

        protected override int ReceivingRequirement => ItemsPerLane;

        public override bool CheckSlot(MyObjectType inputObjectType) =>
            inputObjectType is MyObjectType.Tomato or MyObjectType.Bread && ItemsPerLane - currentProgress > 0;

        public override void ReceiveInput(MyObjectController objectInput, bool shouldPlayHaptic) =>
            PlaceReceivedItem(objectInput, shouldPlayHaptic, 3f, 0.35f);

        public override void AfterReceiveInput() => Landed++;

        public override void VibrateLight()
        {
        }

        public override void OnExtraStart()
        {
            var slots = new List<SlotInputController>();
            Object.GetComponentsInChildren(slots, includeInactive: true);
            SlotControllerList = [.. slots];
        }

        /// <summary>Gives every item up at once, as a producer consuming the batch would.</summary>
        public void Empty()
        {
            // List, slot index and both progress counts are reset together: currentProgress lets
            // CheckSlot accept again, and CurrentProgressForAnim stops Drive from handing the
            // batch back twice.
            ObjectInputList!.Clear();
            SlotIndex = 0;
            currentProgress = 0;
            CurrentProgressForAnim = 0;
            IsInputSlotFull = false;
            foreach (var slot in SlotControllerList)
            {
                slot.isSlotOccupied = false;
            }
        }
    }
}
