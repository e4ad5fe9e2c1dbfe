/*
 * Checks when the item pool reuses an item and when it makes a new one. An item is free once its
 * object is switched off; Get takes the free one that stands earliest in managed_list, turns it
 * into the requested kind and clears its earlier state, and adds a new item when none is free.
 * Some tests use the hub's pool, while the preload, missing-template and customer tests build
 * their own in the same scene. xUnit creates a new test instance, and so a new store, for each
 * test and disposes it afterwards.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Items;

public sealed class ItemPoolTests : IDisposable
{
    private readonly ItemsTestStore _store = new();

    public void Dispose() => _store.Dispose();

    private MyObjectPool Pool => _store.Hub.itemPool!;

    [Fact]
    public void Ten_requests_make_ten_items_and_after_five_are_freed_the_next_five_reuse_them_in_list_order()
    {
        // ToList runs the ten requests once; left lazy, the query would call Get again on every
        // enumeration and upset the counts below.
        var first = Enumerable.Range(0, 10).Select(_ => Pool.Get(MyObjectType.Tomato)!).ToList();
        Assert.Equal(10, first.Distinct().Count());

        // The items are freed out of order on purpose: they must come back as 0, 2, 4, 6, 8, which
        // shows that list position decides, not the order of release.
        foreach (int i in new[] { 8, 2, 6, 0, 4 })
        {
            first[i].Object.SetActive(false);
        }

        var reused = Enumerable.Range(0, 5).Select(_ => Pool.Get(MyObjectType.Bread)!).ToList();

        Assert.Equal([first[0], first[2], first[4], first[6], first[8]], reused);
        Assert.Equal(10, Pool.managed_list.Count);
        // All ten items are in use again by now, so this request has to grow the list to eleven.
        Assert.DoesNotContain(Pool.Get(MyObjectType.Egg), first);
        Assert.Equal(11, Pool.managed_list.Count);
    }

    [Fact]
    public void An_item_taken_again_keeps_nothing_of_its_previous_use()
    {
        // The fields are given values that differ from the ones expected after reuse, so a field
        // the reset forgets fails its own check below.
        var item = Pool.Get(MyObjectType.Fish)!;
        var carrier = _store.Scene.CreateObject("Worker").AddComponent<ItemsTestCarrier>();
        var slot = _store.Scene.CreateObject("Slot").AddComponent<SlotController>();
        slot.isSlotOccupied = true;
        item.slotControllerInstance = slot;
        item.producedFactoryInstance = _store.Scene.CreateObject("Pond").AddComponent<TestFactory>();
        item.factoryInstance = item.producedFactoryInstance;
        item.matInstance = _store.Scene.CreateObject("Mat").AddComponent<TestMat>();
        item.matCashOutputInstance = new ItemsTestCashPile(() => 0);
        item.matCustomerInstance = new ItemsTestCashPile(() => 0);
        item.playerInstance = carrier;
        item.pickedUp = true;
        item.isDroppedFromThief = true;
        item.shouldDisableCash = item.shouldHideCashMesh = item.shouldDestroyCashAfterAnim = true;
        item.customerObjectIndex = 3;
        item.SetVisible(false);
        item.Object.LocalScale = new Vector3(2.5f);
        item.Object.LocalEulerAngles = new Vector3(0, 70, 0);
        // Switching the object off is what frees the item, so it comes after the other changes.
        item.Object.SetActive(false);

        var again = Pool.Get(MyObjectType.Pizza)!;

        // Without this check a brand-new item would pass the assertions below and the reset would
        // go untested.
        Assert.Same(item, again);
        Assert.Equal(MyObjectType.Pizza, again.myObjectType);
        Assert.Equal("Pz", again.Object.Look!.Icon);
        Assert.True(again.Object.Look.Visible);
        Assert.Equal(Vector3.One, again.Object.LocalScale);
        Assert.Equal(Quaternion.Identity, again.Object.LocalRotation);
        Assert.False(again.pickedUp);
        Assert.False(again.isDroppedFromThief);
        Assert.Null(again.slotControllerInstance);
        Assert.Null(again.producedFactoryInstance);
        Assert.Null(again.factoryInstance);
        Assert.Null(again.matInstance);
        Assert.Null(again.matCashOutputInstance);
        Assert.Null(again.matCustomerInstance);
        Assert.Null(again.playerInstance);
        Assert.False(again.shouldDisableCash || again.shouldHideCashMesh || again.shouldDestroyCashAfterAnim);
        Assert.Equal(0, again.customerObjectIndex);
        Assert.True(slot.isSlotOccupied); // the reset forgets the slot; it does not free someone else's
    }

    [Fact]
    public void An_item_handed_out_mid_flight_stops_flying()
    {
        var item = Pool.Get(MyObjectType.Tomato)!;
        // The item is freed five steps into a one-second move; if that move survived the reuse, it
        // would drag the item away from zero during the 60 steps that follow.
        _store.Host.Tweens.LocalMove(item.Object, new Vector3(9, 0, 0), 1f);
        _store.Step(5);
        item.Object.SetActive(false);

        var again = Pool.Get(MyObjectType.Tomato)!;
        again.Object.LocalPosition = Vector3.Zero;
        _store.Step(60);

        Assert.Equal(Vector3.Zero, again.Object.LocalPosition);
    }

    [Fact]
    public void A_destroyed_item_is_passed_over()
    {
        var a = Pool.Get(MyObjectType.Tomato)!;
        var b = Pool.Get(MyObjectType.Tomato)!;
        // The destroyed item was created before b, so a pool that still took it for a free one
        // would reach it first.
        a.Object.Destroy();
        b.Object.SetActive(false);

        Assert.Same(b, Pool.Get(MyObjectType.Egg));
    }

    [Fact]
    public void A_pool_of_a_missing_template_logs_it_and_hands_out_nothing()
    {
        var pool = _store.Scene.CreateObject("Pool").AddComponent(new MyObjectPool { prefab = "NoSuchItem" });

        Assert.Null(pool.Get(MyObjectType.Tomato));
        Assert.True(_store.Log.Has(Pottlewick.Engine.Diagnostics.LogLevel.Error, "template 'NoSuchItem' is missing"));
    }

    [Fact]
    public void Preloaded_items_wait_switched_off_and_go_first()
    {
        // The amount is set before the component is added, because the next line expects the
        // preloaded items without running a step.
        var pool = _store.Scene.CreateObject("Pool").AddComponent(new MyObjectPool { preloadAmount = 3 });
        Assert.All(pool.managed_list, i => Assert.False(i.Object.ActiveSelf));

        Assert.Same(pool.managed_list[0], pool.Get(MyObjectType.Milk));
        // Still three: the request used a preloaded item instead of creating a fourth.
        Assert.Equal(3, pool.managed_list.Count);
    }

    [Fact]
    public void A_designer_placed_customer_is_adopted_and_handed_out_again_once_it_finishes()
    {
        _store.Host.Templates.Add(new ObjectTemplate { Name = "Customer" });
        var placed = _store.Scene.CreateObject("Customer (placed)");
        placed.AddComponent<TestCustomer>();
        var pool = _store.Scene.CreateObject("CustomerPool").AddComponent(new CustomerPool { prefab = "Customer", preloadAmount = 1 });
        _store.Step();

        Assert.Contains(placed, pool.managed_list);
        // Freeing the placed customer while switching on the entry at index 0 leaves the placed
        // one as the customer to hand out.
        placed.SetActive(false);
        pool.managed_list[0].SetActive(true);

        Assert.Same(placed.GetComponent<TestCustomer>(), pool.GetCustomer<TestCustomer>());
    }

    private sealed class TestFactory : FactoryController
    {
    }

    private sealed class TestMat : MatController
    {
    }

    private sealed class TestCustomer : SceneComponent, IPooledCustomer
    {
    }
}
