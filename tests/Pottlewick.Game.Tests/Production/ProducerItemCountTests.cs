/*
 * Runs a wheat bed and a mill for ten simulated minutes and checks that no item is lost, destroyed
 * or created outside the pool. The test plays the porter itself, carrying wheat to the mill and
 * taking flour away, with carried items kept in a list. LostItems gathers everything that mats,
 * truck beds, producers and that list hold, then counts the active pool items found in none of
 * them. It is called during the run as well as at the end, so a leak shows up close to when it
 * happens.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class ProducerItemCountTests
{
    [Fact]
    public void Every_item_of_a_running_producer_loop_is_still_in_the_pool_or_the_world_after_10_minutes()
    {
        // The plant bed is set to grow wheat before the scene loads, which makes it a supplier for
        // the mill.
        using var store = new ProductionTestStore()
            .Add("PlantBed", "WheatBed", new Vector3(-8, 0, 0), o => SettingApplier.Apply(o.GetComponent<FactoryAutoProduceController>()!, "outputObjectTypeToProduce", MyObjectType.Wheat))
            .Add("Machine", "Mill", new Vector3(8, 0, 0))
            .Load();
        var bed = store.Get<FactoryAutoProduceController>("WheatBed");
        var mill = store.Get<FactoryInputProduceController>("Mill");
        bed.ActivateObject(null, 0);
        mill.ActivateObject(null, 0);
        store.StepSeconds(1);
        var porter = store.Scene.CreateObject("Porter");
        var hands = new List<MyObjectController>();
        int sold = 0;
        // The pool size once both producers have started, used at the end as the lower bound.
        int made = store.Pool.managed_list.Count;

        for (int second = 0; second < 600; second++)
        {
            // A porter's round every half second: wheat from the bed to the mill, flour out to the customers.
            for (int half = 0; half < 2; half++)
            {
                // Take gives null when the mat has nothing to hand over, and the porter then
                // simply skips this turn.
                if (hands.Count < 3 && ProductionTestStore.Take(bed.matOutputInstance!) is { } wheat)
                {
                    wheat.Object.SetParent(porter, keepWorldPose: true);
                    hands.Add(wheat);
                }

                // Room is checked before the handover, so a full mill leaves the wheat in hand.
                // The item leaves the list only after the mat has received it, and the last one
                // picked up goes first.
                if (hands.Count > 0 && mill.matInputInstance!.CheckSlot(MyObjectType.Wheat))
                {
                    mill.matInputInstance.ReceiveInput(hands[^1], false);
                    hands.RemoveAt(hands.Count - 1);
                }

                // The condition holds for both halves of every fifth second, so at most 2 flour
                // are sold per 5 s, or 240 in the whole run.
                if (second % 5 == 0 && ProductionTestStore.Take(mill.matOutputInstance!) is { } flour)
                {
                    ProductionTestStore.Sink(flour);
                    sold++;
                }

                store.StepSeconds(0.5);
            }

            if (second % 30 == 0)
            {
                Assert.Equal(0, LostItems(store, hands));
            }
        }

        // Guards against an empty success: if nothing moved, no item could get lost either.
        Assert.True(sold > 100, $"only {sold} sold: the loop did not run");
        Assert.Equal(0, LostItems(store, hands));
        var everyItem = new List<MyObjectController>();
        // Inactive objects are included because pooled items are inactive. Equal counts mean that
        // no item exists outside the pool's list.
        store.Scene.FindComponents(everyItem, includeInactive: true);
        Assert.Equal(store.Pool.managed_list.Count, everyItem.Count);
        Assert.All(store.Pool.managed_list, i => Assert.False(i.IsDestroyed));

        // The pool grows only to the most items in play at once, never by leaks.
        Assert.InRange(store.Pool.managed_list.Count, made, 6 + 8 + 8 + 3 + 4);
    }

    /// <summary>
    /// Items out of the pool that nothing holds: not on an output or input mat, not inside a producer (its
    /// product or the item it consumes), not sliding onto a producer's slot, not in <paramref name="hands"/>.
    /// </summary>
    internal static int LostItems(ProductionTestStore store, IReadOnlyCollection<MyObjectController>? hands = null)
    {
        // A set, so an item held in two places at once, such as a mat and a producer, is counted
        // once. Without hands it starts empty.
        var held = new HashSet<MyObjectController>(hands ?? []);
        var outputs = new List<MatOutputController>();
        store.Scene.FindComponents(outputs, includeInactive: true);
        foreach (var mat in outputs)
        {
            held.UnionWith(mat.myObjectList);
        }

        // A harvester's crops ride in its truck's bed until they are unloaded.
        var beds = new List<MatTruckOuput>();
        store.Scene.FindComponents(beds, includeInactive: true);
        foreach (var bed in beds)
        {
            held.UnionWith(bed.myObjectList);
        }

        var inputs = new List<MatInputController>();
        store.Scene.FindComponents(inputs, includeInactive: true);
        foreach (var mat in inputs)
        {
            held.UnionWith(mat.ObjectInputList ?? []);
        }

        var producers = new List<FactoryController>();
        store.Scene.FindComponents(producers, includeInactive: true);
        foreach (var f in producers)
        {
            if (f.outputObject is { } product)
            {
                held.Add(product);
            }

            if (f is FactoryInputProduceController { inputObject: { } consumed })
            {
                held.Add(consumed);
            }
        }

        int lost = 0;
        foreach (var item in store.Pool.managed_list)
        {
            // An inactive item counts as resting in the pool and needs no holder.
            if (!item.Object.ActiveSelf || held.Contains(item))
            {
                continue;
            }

            // An item in transit is on no list yet, so it is excused only while it is parented to
            // an occupied slot and its tween still runs. One that has come to rest there unheld
            // counts as lost.
            bool sliding = item.factoryInstance is { } f2 && item.slotControllerInstance is { isSlotOccupied: true } slot
                && item.Object.Parent == slot.Object && store.Host.Tweens.IsTweening(item.Object) && f2.matOutputInstance is not null;
            if (!sliding)
            {
                lost++;
            }
        }

        return lost;
    }
}
