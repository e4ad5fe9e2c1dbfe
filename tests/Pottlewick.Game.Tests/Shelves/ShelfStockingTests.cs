/*
 * Checks what happens to one unlocked, initially empty tomato shelf as goods arrive, customers
 * take them and reminders run. A fresh store is built for each test and stepped by hand.
 * Deliveries go in through the mat's ReceiveInput and leave through TakeTop, and the tests compare
 * the mat's counters with the shelf's own amount. The mat counts an item on delivery in one
 * counter and on landing in another, so the two differ while it is in the air.
 */
using System.Numerics;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Tests.Shelves;

public sealed class ShelfStockingTests : IDisposable
{
    private readonly ShelfTestStore _store;
    private readonly ShelfController _shelf;
    private readonly MatShelfController _mat;

    public ShelfStockingTests()
    {
        _store = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), beforeLoad: s => s.SaveShelf("ShelfTomato"));
        _store.Step();
        _shelf = _store.Shelf("ShelfTomato");
        _mat = _shelf.matShelfInstance!;
    }

    public void Dispose() => _store.Dispose();

    [Theory]
    [InlineData(6, 0, 0f)]
    [InlineData(6, 4, 0f)]
    [InlineData(3, 0, 1f / 3)]
    [InlineData(2, 3, 1.5f)]
    [InlineData(4, 1, 0.25f)]
    [InlineData(0, 0, 1f)]
    [InlineData(0, 1, 1f)]
    [InlineData(0, 5, 5f)]
    [InlineData(1, 0, 1f)]
    public void Demand_ratio_is_zero_when_full_else_customers_per_item_with_one_standing_in_for_none(int amount, int customers, float expected)
    {
        // Both inputs are set directly, with no real items or customers. Two items and three
        // customers give 3 / 2 = 1.5. Zero on either side counts as one, so 3 and 0 give 1/3, and
        // 0 and 5 give 5. A full shelf gives 0 even with four waiting.
        _shelf.shelfAmount = amount;
        _shelf.numberOfCustomersInShelf = customers;

        Assert.Equal(expected, _shelf.GetDemandRatio(), 5);
    }

    [Fact]
    public void The_shelf_mat_takes_only_its_kind_and_never_more_than_its_slots_counting_items_in_the_air()
    {
        Assert.Equal(MyObjectType.Tomato, _mat.objectType);
        Assert.Equal(6, _mat.objectTypeReq);
        Assert.False(_mat.CheckSlot(MyObjectType.Bread));

        for (int i = 0; i < 6; i++)
        {
            Assert.True(_mat.CheckSlot(MyObjectType.Tomato));
            var item = _store.NewItem(MyObjectType.Tomato);
            // A visible item jumps to its slot instead of being placed at once, which keeps all
            // six in the air for the checks below.
            item.isObjectVisible = true;
            _mat.ReceiveInput(item, false);
        }

        // A slot is claimed on delivery, so a seventh item is refused before the first has landed.
        Assert.False(_mat.CheckSlot(MyObjectType.Tomato));
        Assert.Equal(6, _shelf.shelfAmount);
        Assert.Equal(0, _mat.CurrentProgressForAnim);
        // Full here means landed, unlike the shelf's amount and the worker's skip flag, which
        // already count the six.
        Assert.False(_mat.IsInputSlotFull);
        Assert.True(_shelf.workerShouldSkip);
        Assert.Equal(0, _shelf.GetShelfRemainingSpot());
        Assert.Equal(1f, _shelf.GetShelfCurrentCapacity());

        // Slightly longer than the 0.35 s jump.
        _store.StepSeconds(0.4);
        Assert.True(_mat.IsInputSlotFull);
    }

    [Fact]
    public void A_delivered_item_jumps_5_m_high_onto_its_shelf_slot_in_0_35_s()
    {
        var item = _store.NewItem(MyObjectType.Tomato);
        item.isObjectVisible = true;
        item.Object.Position = _mat.Object.Position + new Vector3(0, 1, 2);

        _mat.ReceiveInput(item, false);
        float highest = 0;
        // After these 20 steps the item must still be flying, and two more must land it, which
        // brackets the 0.35 s.
        for (int i = 0; i < 20; i++)
        {
            _store.Step();
            highest = MathF.Max(highest, item.Object.Position.Y);
        }

        Assert.Equal(0, _mat.CurrentProgressForAnim);
        // The height is sampled once per step, so a range is checked instead of an exact peak.
        Assert.InRange(highest, 5f, 6.5f);
        _store.Step(2);
        Assert.Equal(1, _mat.CurrentProgressForAnim);
        Assert.Same(_mat.SlotControllerList[0].Object, item.Object.Parent);
        // The item must end exactly on its slot, with nothing left over from the jump.
        Assert.Equal(Vector3.Zero, item.Object.LocalPosition);
    }

    [Fact]
    public void An_armed_drop_off_event_fires_on_each_delivery_and_the_arrow_shows_until_the_task_ends()
    {
        int heard = 0;
        Action listener = () => heard++;
        EventManager.StartListening("stock_tomato", listener);

        _mat.SetTriggerWhenDropOff("stock_tomato");
        Assert.True(_shelf.arrowTransform!.ActiveSelf);
        _mat.ReceiveInput(_store.NewItem(MyObjectType.Tomato), false);
        _mat.ReceiveInput(_store.NewItem(MyObjectType.Tomato), false);
        // The first delivery does not use up the event; it stays armed until the trigger is
        // deactivated.
        Assert.Equal(2, heard);

        _mat.DeactivateTrigger(0);
        _mat.ReceiveInput(_store.NewItem(MyObjectType.Tomato), false);
        Assert.Equal(2, heard);
        Assert.False(_shelf.arrowTransform.ActiveSelf);
        // Ending this task leaves the reminder wait at 20 s, unlike dismissing a smart task.
        Assert.Equal(20f, _shelf.timerToStartAskingPlayer);
    }

    [Fact]
    public void Customers_take_from_the_top_and_the_shelf_and_its_slots_follow()
    {
        var items = new List<MyObjectController>();
        for (int i = 0; i < 3; i++)
        {
            items.Add(_store.NewItem(MyObjectType.Tomato));
            _mat.ReceiveInput(items[^1], false);
        }

        var hands = _store.Scene.CreateObject("Hands");
        var taken = _store.TakeTop(_shelf, hands);

        // The last item delivered is the first one taken.
        Assert.Same(items[2], taken);
        Assert.False(_mat.SlotControllerList[2].isSlotOccupied);
        Assert.Equal((2, 2, 2, 2), (_mat.currentProgress, _mat.CurrentProgressForAnim, _mat.SlotIndex, _shelf.shelfAmount));
        Assert.Same(items[1], _mat.GetObject());

        _store.TakeTop(_shelf, hands);
        _store.TakeTop(_shelf, hands);
        Assert.Null(_mat.GetObject());
        // Taking from an empty mat returns null and must leave the counters at 0 instead of -1.
        Assert.Null(_mat.ReduceInputObject());
        Assert.Equal((0, 0, 0), (_mat.currentProgress, _mat.SlotIndex, _shelf.shelfAmount));

        var next = _store.NewItem(MyObjectType.Tomato);
        _mat.ReceiveInput(next, false);
        // The slot index went back to 0 with the last item, so the next delivery reuses the first
        // slot.
        Assert.Same(_mat.SlotControllerList[0].Object, next.Object.Parent);
    }

    [Fact]
    public void After_three_dismissals_of_its_reminder_a_shelf_waits_160_s_before_asking_again()
    {
        _shelf.enableSmartTask = true;
        _shelf.smartTaskListener = "smart_shelf_task";
        var raisedAt = new List<double>();
        EventManager.StartListening("smart_shelf_task", () => raisedAt.Add(_store.Host.Time.Time));
        // The reminder clock runs only while somebody waits, so without this customer nothing
        // would be raised.
        _shelf.GetSlotTransformCanOverlap(_store.Scene.CreateObject("Customer").AddComponent<TestCustomer>());

        double start = _store.Host.Time.Time;
        _store.StepSeconds(20.05);
        Assert.Single(raisedAt);
        Assert.Equal(20, raisedAt[0] - start, 1);

        for (int i = 0; i < 3; i++)
        {
            _mat.DeactivateTrigger((int)Pottlewick.Game.Guidance.TaskType.SmartTask);
        }

        // Three dismissals have stretched the wait from 20 s to 160 s.
        Assert.Equal(160f, _shelf.timerToStartAskingPlayer);
        raisedAt.Clear();
        double before = _store.Host.Time.Time;
        // Stopping one second early shows the silence; the next 1.5 s cross the 160 s mark.
        _store.StepSeconds(159);
        Assert.Empty(raisedAt);
        _store.StepSeconds(1.5);
        Assert.Single(raisedAt);
        Assert.Equal(160, raisedAt[0] - before, 0);
    }

    [Fact]
    public void The_reminder_clock_restarts_whenever_goods_arrive_or_nobody_waits()
    {
        _shelf.enableSmartTask = true;
        _shelf.smartTaskListener = "smart_shelf_task";
        int raised = 0;
        EventManager.StartListening("smart_shelf_task", () => raised++);
        var place = _shelf.GetSlotTransformCanOverlap(_store.Scene.CreateObject("Customer").AddComponent<TestCustomer>())!;

        // Fifteen seconds is short of the 20 s wait, so no reminder is due when the goods arrive.
        _store.StepSeconds(15);
        _mat.ReceiveInput(_store.NewItem(MyObjectType.Tomato), false);
        _store.Step();
        Assert.Equal(0, _shelf.currentTimerToTriggerTask);
        // The shelf is empty again with the customer still waiting, so the clock runs anew from 0.
        // Kept running, it would have passed 20 s during the next 15.
        _store.TakeTop(_shelf, _store.Scene.CreateObject("Hands"));
        _store.StepSeconds(15);
        place.ReduceQueueSlot();
        // With nobody waiting, even 30 s must raise nothing.
        _store.StepSeconds(30);

        Assert.Equal(0, raised);
    }
}
