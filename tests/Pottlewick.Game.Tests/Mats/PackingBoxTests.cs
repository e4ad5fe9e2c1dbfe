/*
 * Follows a counter's packing box from an open box, through packing a customer's basket, to a
 * closed parcel and back to an open, empty box. The constructor puts the box under the counter
 * before the first step and then unlocks the counter, because a box on a locked counter is hidden.
 * Tests fill the basket and start packing either through the counter's PackBasket or directly with
 * StartPacking, which lets them choose the speed. They then step time and read the box's state:
 * shouldStartPacking while goods are moving, isStillAnimating while the parcel is closed and
 * handed over, and IsReady when the next basket may come.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class PackingBoxTests : IDisposable
{
    private static readonly Vector3 CounterAt = new(0, 0, 0);

    private readonly TravelTestStore _store = new();
    private readonly CashierController _counter;
    private readonly BoxController _box;
    private readonly MatCustomer _basket;

    public PackingBoxTests()
    {
        _counter = _store.Place<CashierController>("Counter", CounterAt);
        var box = _store.Place("PackingBox", "PackingBox", new Vector3(0.1f, 1.1f, 0), _counter.Object);
        _box = box.GetComponent<BoxController>()!;
        _basket = _store.Scene.CreateObject("Basket").AddComponent<MatCustomer>();
        _basket.Object.Position = new Vector3(0, 1, 3);
        _store.Step();
        _counter.ActivateObject(null, 0);
        // Gives the counter's unlocking time to finish, so that its animation does not mix with
        // the packing under test.
        _store.StepSeconds(0.5);
    }

    public void Dispose() => _store.Dispose();

    [Fact]
    public void The_box_stands_on_its_counters_desk_and_hides_with_a_counter_nobody_bought()
    {
        Assert.Same(_counter, _box.cashierInstance);
        Assert.Same(_box, _counter.packingBox);
        // The box was placed under the counter itself but ends up under the counter's model, and
        // so shows and hides together with it.
        Assert.Same(_counter.cashierModelTransform, _box.Object.Parent);

        using var other = new TravelTestStore();
        var locked = other.Place<CashierController>("Counter", CounterAt);
        var lockedBox = other.Place("PackingBox", "PackingBox", new Vector3(0.1f, 1.1f, 0), locked.Object).GetComponent<BoxController>()!;
        other.Step(2);

        Assert.False(locked.isUnlocked);
        Assert.False(lockedBox.Object.ActiveInHierarchy);
        locked.ActivateObject(null, 0);
        other.StepSeconds(0.5);
        Assert.True(lockedBox.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Five_items_at_speed_2_pack_one_a_frame_with_quarter_second_hops_and_the_sixth_step_closes_the_box()
    {
        var items = Fill(5);
        _box.StartPacking(_basket, 2f, inputCashierWorkerExisted: false);
        Assert.Equal(0.01f, _box.modifiedPackingRate, 5);

        // Each step moves exactly one item from basket to box, so after frame 2, for example, the
        // box holds 2 and the basket 3.
        for (int frame = 1; frame <= 5; frame++)
        {
            _store.Step();
            Assert.Equal(frame, _box.objectInputList.Count);
            Assert.Equal(5 - frame, _basket.objectInputList.Count);
        }

        Assert.False(_box.isStillAnimating);
        // The fifth step empties the basket, but it takes one more to notice that nothing is left,
        // stop packing and begin closing.
        _store.Step();
        Assert.False(_box.shouldStartPacking);
        Assert.True(_box.isStillAnimating, "the counter was told the basket is empty and closed the box");

        // Last in the basket is packed first; the slots are used in turn, the fifth item back in the first.
        Assert.Same(items[4], _box.objectInputList[0]);
        Assert.Same(_box.slotInputList[0].Object, items[4].Object.Parent);
        Assert.Same(_box.slotInputList[0].Object, items[0].Object.Parent);
        Assert.Same(_box.slotInputList[1].Object, items[3].Object.Parent);

        // The item packed first set off five steps before the closing step, so its quarter-second
        // hop is over after another 0.22 s.
        _store.StepSeconds(0.22);
        Assert.Equal(Vector3.Zero, items[4].Object.LocalPosition, new VectorTolerance(1e-3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_speed_multiplier_that_is_not_a_positive_number_packs_at_the_normal_pace(float speedMultiplier)
    {
        var items = Fill(3);
        _box.StartPacking(_basket, speedMultiplier, inputCashierWorkerExisted: true);

        Assert.Equal(1f, _box.currentSpeedMultiplier);
        Assert.Equal(_box.packingRate, _box.modifiedPackingRate, 5);
        _store.StepSeconds(0.1);
        Assert.Equal(3, _box.objectInputList.Count);
        Assert.Empty(_basket.objectInputList);

        // A normal hop takes half a second: the item first packed is still on its way after a quarter.
        Assert.NotEqual(Vector3.Zero, items[2].Object.LocalPosition);
        // Together with the 0.1 s above this makes 0.55 s, just past the half-second hop of the
        // item packed first, which is items[2], the last in the basket.
        _store.StepSeconds(0.45);
        Assert.Equal(Vector3.Zero, items[2].Object.LocalPosition, new VectorTolerance(1e-3f));
        Assert.True(_box.isCashierWorkerExisted);
    }

    [Fact]
    public void A_closed_box_hands_over_its_parcel_returns_the_goods_to_the_pool_and_stands_open_and_empty_again()
    {
        var items = Fill(2);
        _counter.PackBasket(_basket);
        Assert.True(_box.shouldStartPacking);

        // Long enough to pack both items and start closing, but the open box has not yet been
        // swapped for the closed one.
        _store.StepSeconds(0.2);
        Assert.True(_box.isStillAnimating);
        Assert.False(_box.IsReady);
        _store.StepSeconds(BoxController.CloseToSwap);
        Assert.True(_box.closedBoxObj!.ActiveSelf);
        Assert.False(_box.openBoxObj!.ActiveSelf);
        // Once the boxes are swapped the goods are out of sight, so they are switched off and
        // detached; an item left under the box would move and show with it.
        Assert.All(items, i => Assert.False(i.Object.ActiveSelf));
        Assert.All(items, i => Assert.Null(i.Object.Parent));

        // The wait is built from the box's own constants plus a margin of 0.3 s, so it follows
        // when those timings change.
        _store.StepSeconds(BoxController.HandOverDelay + BoxController.PopDuration + 0.3);
        Assert.True(_box.IsReady);
        Assert.True(_box.openBoxObj.ActiveSelf);
        Assert.False(_box.closedBoxObj.ActiveSelf);
        Assert.Equal(Vector3.One, _box.openBoxObj.LocalScale, new VectorTolerance(1e-3f));
        // The slot counter starts over, so the next parcel is filled from the first slot again.
        Assert.Equal(0, _box.slotIndex);
    }

    [Fact]
    public void An_empty_basket_closes_the_box_at_once_and_a_box_still_busy_with_the_last_parcel_packs_nothing()
    {
        _counter.PackBasket(_basket);
        _store.Step(2);
        Assert.False(_box.shouldStartPacking);
        Assert.True(_box.isStillAnimating);
        Assert.Empty(_box.objectInputList);
        _store.StepSeconds(2);
        Assert.True(_box.IsReady);

        Fill(1);
        _counter.PackBasket(_basket);
        _store.StepSeconds(0.2);
        Assert.True(_box.isStillAnimating);

        var second = _store.Scene.CreateObject("Basket2").AddComponent<MatCustomer>();
        _store.Step();
        second.objectInputList.Add(NewItem(MyObjectType.Egg));
        _counter.PackBasket(second);
        _store.StepSeconds(0.2);

        // The second basket is turned away while the box is animating, and its egg has to stay in
        // it and not be lost.
        Assert.Single(second.objectInputList);
    }

    private List<MyObjectController> Fill(int count)
    {
        var items = new List<MyObjectController>();
        for (int i = 0; i < count; i++)
        {
            // Even positions hold tomatoes and odd ones milk. The list order matters, since the
            // box packs from its end.
            var item = NewItem(i % 2 == 0 ? MyObjectType.Tomato : MyObjectType.Milk);
            item.Object.SetParent(_basket.Object, keepWorldPose: false);
            _basket.objectInputList.Add(item);
            items.Add(item);
        }

        return items;
    }

    private MyObjectController NewItem(MyObjectType kind)
    {
        var o = _store.Scene.CreateObject("Item");
        o.Look = new Look();
        o.Position = new Vector3(0, 1, 3);
        var item = o.AddComponent<MyObjectController>();
        item.SetType(kind);
        return item;
    }
}

/// <summary>Vectors equal within a tolerance, for positions reached by tweens.</summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit itself counts as equal, and a NaN coordinate makes the distance NaN, which
    /// compares as not equal.
    /// </summary>
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal although their coordinates differ, so a hash
    /// made from the coordinates could break the rule that equal values share a hash; a constant
    /// can't.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
