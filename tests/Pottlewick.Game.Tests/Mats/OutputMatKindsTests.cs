/*
 * Checks how the different output mats hand out slots, give items back and raise tutorial events:
 * the plain MatOutputController, the table mat and the truck bed. Each test builds its mat in a
 * fresh MatsTestStore, sets an output limit, then adds items with Produce and removes them with
 * Take. The limit has to be set before filling, since it decides how many of the slots may be
 * used. Events are observed through EventManager listeners or the mat's own SmartTaskCleared,
 * counted in a local variable.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class OutputMatKindsTests : IDisposable
{
    private readonly MatsTestStore _store = new();

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Eight_slots_with_a_limit_of_4_use_slots_0_to_3_and_a_limit_of_6_opens_4_and_5_without_moving_anything()
    {
        var mat = _store.AddOutputMat<MatOutputController>(8);
        mat.UpdateOutputLimit(4);
        var first = FillUntilFull(mat);
        Assert.Equal([0, 1, 2, 3], first.Select(i => i.slotControllerInstance!.slotIndex));
        var parents = first.Select(i => i.Object.Parent).ToList();

        // Raising the limit from 4 to 6 must leave the first four items under their old parents,
        // so those parents were noted beforehand and are compared afterwards.
        mat.UpdateOutputLimit(6);
        var more = FillUntilFull(mat);

        Assert.Equal([4, 5], more.Select(i => i.slotControllerInstance!.slotIndex));
        Assert.Equal(parents, first.Select(i => i.Object.Parent));
        Assert.False(mat.outputSlotControllerList[6].isSlotOccupied);
    }

    [Fact]
    public void Items_leave_last_in_first_out_and_the_next_product_fills_the_lowest_free_slot()
    {
        var mat = _store.AddOutputMat<MatOutputController>(8);
        mat.UpdateOutputLimit(8);
        // All eight slots get filled, but just the items in slots 0 to 4 are kept for comparison;
        // the loop below takes off the three newer ones so that given[4] is the newest left.
        var given = FillUntilFull(mat).Take(5).ToList();
        while (mat.GetOutputAmount() > 5)
        {
            _store.Take(mat);
        }

        var taken = new List<MyObjectController>();
        for (int i = 0; i < 3; i++)
        {
            taken.Add(_store.Take(mat)!);
        }

        Assert.Equal([given[4], given[3], given[2]], taken);
        // Taking three of five items leaves slots 0 and 1 in use, so the next product goes to slot
        // 2.
        Assert.Equal(2, _store.Produce(mat, MyObjectType.Milk)!.slotControllerInstance!.slotIndex);
        // A mat that holds nothing yields null instead of an item.
        Assert.Null(_store.Take(_store.AddOutputMat<MatOutputController>(2)));
    }

    [Fact]
    public void A_pick_up_event_fires_when_an_item_is_taken_and_the_producer_points_at_the_mat_at_the_hubs_arrow_height()
    {
        var factory = _store.AddFactory(new Vector3(10, 0, 10));
        var mat = _store.AddOutputMat<MatOutputController>(4, factory.Object);
        mat.UpdateOutputLimit(4);
        int fired = 0;
        void Count() => fired++;
        EventManager.StartListening("pick_milk", Count);

        mat.SetTriggerWhenPickUp("pick_milk");
        _store.Produce(mat, MyObjectType.Milk);
        // Producing the item must not fire the pick-up event; it fires when the item is taken.
        Assert.Equal(0, fired);
        _store.Take(mat);

        Assert.Equal(1, fired);
        // X and Z are 3 and -2 away from the factory's 10 and 10, while the height comes from the
        // hub and not from the mat or the factory.
        Assert.Equal(new Vector3(13, _store.Hub.globalPosForArrowUI.Y, 8), factory.ArrowAt);
        mat.DeactivateTrigger((int)TaskType.Onboarding);
        Assert.False(factory.ArrowShown);
        Assert.False(mat.enableTriggerEvent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_added_fires_the_production_or_waiting_event(bool production)
    {
        var factory = _store.AddFactory(Vector3.Zero);
        var mat = _store.AddOutputMat<MatOutputController>(4, factory.Object);
        mat.UpdateOutputLimit(4);
        int fired = 0;
        void Count() => fired++;
        EventManager.StartListening("made", Count);
        if (production)
        {
            mat.SetTriggerForProduction("made");
        }
        else
        {
            mat.SetTriggerForWaiting("made");
        }

        _store.Produce(mat, MyObjectType.Milk);

        Assert.Equal(1, fired);
        // The two kinds of trigger share the event but not the side effects: production shows the
        // factory's arrow, waiting sets the dirty-plates flag instead.
        Assert.Equal(production, factory.ArrowShown);
        Assert.Equal(!production, mat.IsOnboardingTutorialWaitingForDirtyPlates());
    }

    [Fact]
    public void A_table_mat_asked_for_16_with_4_slots_ends_with_a_limit_of_4_and_logs_it()
    {
        var mat = _store.AddOutputMat<MatOutputTable>(4);

        mat.UpdateOutputLimit(16);

        // The request is cut down to the number of slots, min(16, 4) = 4, so the limit can't point
        // past the last slot.
        Assert.Equal(4, mat.outputLimit);
        Assert.True(_store.Log.Has(LogLevel.Info, "output limit 4"));
    }

    [Fact]
    public void Taking_the_last_plate_frees_the_seat()
    {
        var mat = _store.AddOutputMat<MatOutputTable>(4);
        mat.UpdateOutputLimit(16);
        var seat = _store.Scene.CreateObject("Seat").AddComponent<SlotController>();
        // The seat is marked as taken by hand, because no customer sits down in this test; the mat
        // has to clear the flag when its plate count goes from 1 to 0.
        seat.isSlotOccupied = true;
        mat.tableSlotInstance = seat;
        _store.Produce(mat, MyObjectType.Plate_Dirty);
        _store.Produce(mat, MyObjectType.Plate_Dirty);

        _store.Take(mat);
        Assert.True(seat.isSlotOccupied);
        _store.Take(mat);

        Assert.False(seat.isSlotOccupied);
    }

    /// <summary>
    /// The second value is how many times SmartTaskCleared should be raised: once for a smart task
    /// and not at all for onboarding, though the arrow is hidden in both cases.
    /// </summary>
    [Theory]
    [InlineData(TaskType.Onboarding, 0)]
    [InlineData(TaskType.SmartTask, 1)]
    public void A_table_mat_shows_its_own_arrow_and_a_finished_smart_task_asks_for_a_longer_wait(TaskType taskType, int doublings)
    {
        var mat = _store.AddOutputMat<MatOutputTable>(4);
        int asked = 0;
        mat.SmartTaskCleared += () => asked++;

        mat.SetTriggerWhenPickUp("plates");
        var arrow = mat.arrowTransform!;
        Assert.True(arrow.ActiveSelf);
        Assert.Same(_store.Hub.matUICanvasHolderTransform, arrow.Parent);
        // Here the hub's vector is a full offset added to the mat's position, unlike the factory's
        // arrow, which takes its height from it.
        Assert.Equal(mat.Object.Position + _store.Hub.globalPosForArrowUI, arrow.Position);
        mat.DeactivateTrigger((int)taskType);

        Assert.False(arrow.ActiveSelf);
        Assert.Equal(doublings, asked);
    }

    [Fact]
    public void A_truck_bed_fills_its_lowest_free_slot_within_its_limit_and_empties_newest_first()
    {
        // The truck stays inactive until its four slots and the bed are attached, so that the
        // slots are already children when the bed wakes.
        var o = _store.Scene.CreateObject("Truck", active: false);
        for (int i = 0; i < 4; i++)
        {
            _store.Scene.CreateObject($"Slot{i}", o).AddComponent<SlotOutputController>();
        }

        var bed = o.AddComponent<MatTruckOuput>();
        o.SetActive(true);
        bed.UpdateOutputLimit(3);
        var loaded = new List<MyObjectController>();
        while (bed.GetNextOutputSlotController() is { } slot)
        {
            var item = _store.NewItem(MyObjectType.Wheat);
            // The slot is claimed here by the caller, as the bed chooses the lowest slot whose
            // flag is clear; the loop ends when slots 0 to 2 are taken.
            slot.isSlotOccupied = true;
            item.slotControllerInstance = slot;
            bed.GiveObject(item);
            loaded.Add(item);
        }

        Assert.Equal(3, bed.GetOutputAmount());
        Assert.Equal(4, bed.GetNumberOfOutputSlots());
        Assert.Same(loaded[2], bed.GetObject());
        // GetObject just offers the newest item, so it has to be removed before loaded[1] comes
        // up; cashTempObj then holds that last offer.
        bed.RemoveLastObject();
        Assert.Same(loaded[1], bed.GetObject());
        Assert.Same(loaded[1], bed.cashTempObj);
    }

    private List<MyObjectController> FillUntilFull(MatOutputController mat)
    {
        var items = new List<MyObjectController>();
        // Produce returns null once no slot within the limit is free, which ends the loop.
        while (_store.Produce(mat, MyObjectType.Milk) is { } item)
        {
            items.Add(item);
        }

        return items;
    }
}
