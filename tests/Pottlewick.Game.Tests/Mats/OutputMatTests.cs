/*
 * Checks the slot order, output limit and newest-first order of the output mat that
 * CarrierTestStore provides. FillOutput loads the mat, and the tests then call its methods
 * directly, without letting time pass.
 */
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class OutputMatTests : IDisposable
{
    private readonly CarrierTestStore _store = new();

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Slots_are_numbered_in_child_order_when_the_mat_is_created()
    {
        var slots = _store.Output.outputSlotControllerList;

        Assert.Equal(10, _store.Output.outputSlotLength);
        Assert.Equal(Enumerable.Range(0, 10), slots.Select(s => s.slotIndex));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Slot{i}"), slots.Select(s => s.Name));
    }

    [Fact]
    public void Only_slots_within_the_output_limit_are_handed_out_and_raising_it_opens_the_next_ones()
    {
        var mat = _store.Output;
        mat.UpdateOutputLimit(4);
        _store.FillOutput(mat, MyObjectType.Milk, MyObjectType.Milk, MyObjectType.Milk, MyObjectType.Milk);
        Assert.Null(mat.GetNextOutputSlotController());

        mat.UpdateOutputLimit(6);

        // Slots 0 to 3 are still full, so the first slot opened by the new limit is number 4.
        Assert.Equal(4, mat.GetNextOutputSlotController()!.slotIndex);
    }

    [Fact]
    public void The_newest_item_is_offered_first_and_its_freed_slot_is_the_next_one_filled()
    {
        var mat = _store.Output;
        var items = _store.FillOutput(mat, MyObjectType.Milk, MyObjectType.Bread, MyObjectType.Tomato);
        Assert.Same(items[2], mat.GetObject());
        Assert.Equal(3, mat.GetOutputAmount());

        // Taking an item needs several calls: GetObject only looks, RemoveLastObject drops it from
        // the list, and the item is then told it was picked up. After that slot 2 is on offer
        // again.
        var taken = mat.GetObject()!;
        mat.RemoveLastObject();
        taken.GetPickedUpByPlayer();

        Assert.Equal([items[0], items[1]], mat.myObjectList);
        Assert.Equal(2, mat.GetNextOutputSlotController()!.slotIndex);
        Assert.Same(items[1], mat.GetObject());
    }

    [Fact]
    public void An_empty_mat_offers_nothing()
    {
        Assert.Null(_store.Output.GetObject());
        // Removing from an empty mat must be harmless: no exception, and the count stays at 0.
        _store.Output.RemoveLastObject();
        Assert.Equal(0, _store.Output.GetOutputAmount());
    }
}
