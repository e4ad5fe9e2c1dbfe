/*
 * Drives a game host through the local Tick function, first to warm up and then under a stopwatch
 * and the thread's allocation counter. Each tick retires items whose hold time is over, hands out
 * new ones on even frames, then steps the host. Retiring comes first so that those items are
 * released before the same tick asks the pool for more. The queue of held items carries the state
 * from one tick to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;

namespace Pottlewick.Bench;

/// <summary>
/// Items streaming into carriers' arms: 20 carriers each take an item from the store's pool every
/// second frame (a fish hops, everything else slides and pops), and each item goes back to the pool
/// half a second after it was taken. Target: nothing allocated per tick once warmed up.
/// </summary>
public sealed class ItemFlightsScenario : IBenchScenario
{
    private const int Carriers = 20;
    private const int HoldFrames = 30;
    private const int WarmUpTicks = 600;
    private const int MeasuredTicks = 6000;

    public string Name => "item-flights";

    public string Description => "bytes and time per tick with 20 carriers taking an item every 0.033 s from the item pool";

    public bool Run(TextWriter output)
    {
        var host = new GameHost(clock: new ManualClock());
        var scene = host.CreateScene("bench", 1);
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        scene.CreateObject("MyObjectManager").AddComponent<MyObjectManager>();
        var hub = scene.CreateObject("GameManager").AddComponent(new GameManager { testing = true });
        var carriers = new BenchCarrier[Carriers];
        var slots = new SceneObject[Carriers];
        // Room for 600 entries. Items are taken only on even frames, so with one frame per step at
        // most 15 batches of 20, or 300 items, are held and the queue never has to grow during the
        // measurement.
        var held = new Queue<(MyObjectController Item, long Frame)>(Carriers * HoldFrames);
        for (int i = 0; i < Carriers; i++)
        {
            var o = scene.CreateObject($"Carrier{i}");
            o.Position = new Vector3(i * 3, 0, 0);
            carriers[i] = o.AddComponent<BenchCarrier>();
            slots[i] = scene.CreateObject("CarryingSlot", o);
        }

        void Tick()
        {
            long frame = host.Time.FrameCount;
            // Entries are queued in frame order, so the head is the oldest and the loop may stop
            // at the first item still too young. An item taken on frame 10 is released on frame
            // 40.
            while (held.Count > 0 && frame - held.Peek().Frame >= HoldFrames)
            {
                held.Dequeue().Item.Object.SetActive(false);
            }

            if (frame % 2 == 0)
            {
                for (int i = 0; i < Carriers; i++)
                {
                    // With 20 carriers, each taking tick asks once for each value from 0 to 19,
                    // shifted by one carrier each time: on frame 6, carrier 18 gets (3 + 18) % 20
                    // = 1.
                    var kind = (MyObjectType)((frame / 2 + i) % 20);
                    var item = hub.GetPooledObject(kind)!;
                    item.Object.Position = new Vector3(i * 3, 0, 4);
                    item.GetPickedUpByPlayer();
                    // Keeping the world pose makes the local move start 4 units in front of the
                    // carrier instead of at the slot.
                    item.Object.SetParent(slots[i], keepWorldPose: true);
                    item.StopTweens();
                    carriers[i].isPickingUpAnimating = true;
                    // Only even frames get here, so the target height cycles through 1, 2.2, 3.4,
                    // 4.6 and 5.8.
                    item.MoveLocallyForPlayer(new Vector3(0, 1 + (frame % 10 * 0.6f), 0), carriers[i]);
                    held.Enqueue((item, frame));
                }
            }

            host.Step();
        }

        for (int i = 0; i < WarmUpTicks; i++)
        {
            Tick();
        }

        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < MeasuredTicks; i++)
        {
            Tick();
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perTick = (double)bytes / MeasuredTicks;
        output.WriteLine($"items in pool: {hub.itemPool!.managed_list.Count.ToString(CultureInfo.InvariantCulture)} items");
        output.WriteLine($"time per tick: {(watch.Elapsed.TotalMilliseconds * 1000 / MeasuredTicks).ToString("F1", CultureInfo.InvariantCulture)} us");
        output.WriteLine($"allocated per tick: {perTick.ToString("F1", CultureInfo.InvariantCulture)} B ({bytes.ToString(CultureInfo.InvariantCulture)} B in {MeasuredTicks.ToString(CultureInfo.InvariantCulture)} ticks)");
        // Judged on the raw total: 24 bytes over the 6000 ticks would print as 0.0 B per tick and
        // still miss the target.
        return bytes == 0;
    }

    private sealed class BenchCarrier : PlayerController
    {
    }
}
