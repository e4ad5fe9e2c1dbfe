/*
 * Checks how an input mat accepts items, moves them onto its slots and counts them. The mat keeps
 * two counts: currentProgress goes up as soon as an item is received and decides whether more are
 * accepted, while CurrentProgressForAnim goes up on landing and drives the full flag. Visible
 * items travel for 0.35 s, so tests must step time before checking a landing; unseen items land
 * within the call to ReceiveInput. Each test works on the receiving mat of its own
 * CarrierTestStore.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class ReceivingMatTests : IDisposable
{
    private readonly CarrierTestStore _store = new();

    private TestInputMat Mat => _store.Receiving;

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Acceptance_counts_items_in_the_air_while_the_landed_count_and_full_flag_wait_for_them_to_arrive()
    {
        Receive(3, visible: true);
        _store.StepSeconds(0.5);
        Assert.Equal((3, 3), (Mat.currentProgress, Mat.CurrentProgressForAnim));

        Receive(3, visible: true);

        // Three tomatoes have landed and three are in the air, which already makes the six this
        // mat takes; counting landed ones alone would let too many through.
        Assert.False(Mat.CheckSlot(MyObjectType.Tomato));
        Assert.Equal((6, 3), (Mat.GetCurrentProgress(), Mat.CurrentProgressForAnim));
        Assert.False(Mat.IsInputSlotFull);
        // With steps of about 1/60 s, 20 steps are 0.333 s and the 3 after them make 0.383 s, so
        // the two checks lie on either side of the 0.35 s flight.
        _store.Step(20);
        Assert.Equal(3, Mat.CurrentProgressForAnim);
        _store.Step(3);
        Assert.Equal(6, Mat.CurrentProgressForAnim);
        Assert.True(Mat.IsInputSlotFull);
        Assert.Equal(6, Mat.Landings);
    }

    [Fact]
    public void A_received_item_jumps_3_m_high_onto_its_slot_and_turns_to_the_slot_in_0_35_s()
    {
        var item = _store.NewItem(MyObjectType.Tomato, CarrierTestStore.ReceivingAt + new Vector3(0, 1, 5), visible: true);
        Mat.ReceiveInput(item, true);
        var slot = Mat.SlotControllerList[0];
        // Parent, slot and mat are all set on receipt, before the item has moved, so the slot
        // can't be given away during the flight.
        Assert.Same(slot.Object, item.Object.Parent);
        Assert.Same(slot, item.slotControllerInstance);
        Assert.Same(Mat, item.matInstance);
        Assert.True(slot.isSlotOccupied);

        float highest = 0;
        for (int i = 0; i < 22; i++)
        {
            _store.Step();
            highest = MathF.Max(highest, item.Object.Position.Y);
        }

        // The peak is read once a step and the item starts 1 m above the mat's position, so a
        // range is checked instead of an exact 3 m.
        Assert.InRange(highest, 3f, 4f);
        Assert.Equal(Vector3.Zero, item.Object.LocalPosition);
        // For unit quaternions a dot product close to 1 means almost the same rotation.
        Assert.True(Quaternion.Dot(slot.Object.Rotation, item.Object.Rotation) > 0.9999f);
        Assert.Equal(1, Mat.Landings);
    }

    [Fact]
    public void A_mat_with_no_jump_slides_its_items_on_in_0_35_s()
    {
        // A jump height of zero selects the slide, which takes as long as the jump but must not
        // lift the item.
        Mat.jumpHeight = 0;
        var item = _store.NewItem(MyObjectType.Tomato, CarrierTestStore.ReceivingAt + new Vector3(0, 0, 5), visible: true);
        Mat.ReceiveInput(item, false);

        float highest = 0;
        for (int i = 0; i < 20; i++)
        {
            _store.Step();
            highest = MathF.Max(highest, item.Object.Position.Y);
        }

        Assert.Equal(0, Mat.Landings);
        Assert.True(highest < 0.01f, $"a slide stays on the floor, it rose to {highest} m");
        _store.Step(2);
        Assert.Equal(1, Mat.Landings);
    }

    [Fact]
    public void More_items_than_slots_share_the_last_slot()
    {
        Assert.Equal(4, Mat.SlotControllerList.Length);

        var items = Receive(5, visible: false);

        // The index keeps counting past the four slots, so it has to be limited when a slot is
        // looked up: the fifth item, with index 4, goes to slot 3.
        Assert.Equal(5, Mat.SlotIndex);
        Assert.Same(Mat.SlotControllerList[3].Object, items[3].Object.Parent);
        Assert.Same(Mat.SlotControllerList[3].Object, items[4].Object.Parent);
        Assert.Equal(items, Mat.ObjectInputList!);
    }

    [Fact]
    public void An_item_nobody_can_see_lands_at_once_and_still_counts_as_arrived()
    {
        var item = _store.NewItem(MyObjectType.Bread, new Vector3(0, 2, 3));

        Mat.ReceiveInput(item, true);

        // No step has run since the item was received, so both counts rose inside the call and no
        // tween was started.
        Assert.Equal((1, 1), (Mat.currentProgress, Mat.CurrentProgressForAnim));
        Assert.Equal(1, Mat.Landings);
        Assert.Equal(Vector3.Zero, item.Object.LocalPosition);
        Assert.Equal(Mat.SlotControllerList[0].Object.Rotation, item.Object.Rotation);
        Assert.False(_store.Host.Tweens.IsTweening(item.Object));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_players_delivery_vibrates_once_on_landing_and_a_workers_never(bool haptic, int pulses)
    {
        Mat.ReceiveInput(_store.NewItem(MyObjectType.Tomato, visible: true), haptic);
        // The vibration belongs to the landing, so nothing may be felt yet even when haptic is
        // true.
        Assert.Equal(0, Mat.Vibrations);

        _store.StepSeconds(0.5);

        Assert.Equal(pulses, Mat.Vibrations);
    }

    [Fact]
    public void A_received_item_gets_its_rest_scale_back()
    {
        var item = _store.NewItem(MyObjectType.Tomato);
        item.Object.LocalScale = new Vector3(0.2f);

        Mat.ReceiveInput(item, false);

        Assert.Equal(item.originalScale, item.Object.LocalScale);
    }

    [Fact]
    public void A_mat_built_without_slots_logs_it_and_keeps_the_item_on_itself()
    {
        Mat.SlotControllerList = [];
        var item = _store.NewItem(MyObjectType.Tomato);

        Mat.ReceiveInput(item, false);
        Mat.ReceiveInput(_store.NewItem(MyObjectType.Tomato), false);

        Assert.Same(Mat.Object, item.Object.Parent);
        Assert.Null(item.slotControllerInstance);
        Assert.Equal(2, Mat.currentProgress);
        // Two items were received but the missing slots are reported once, so a busy mat doesn't
        // flood the log; both items still count towards progress.
        Assert.Equal(1, _store.Log.Count(LogLevel.Error));
        Assert.True(_store.Log.Has(LogLevel.Error, "ReceivingMat"));
    }

    private List<MyObjectController> Receive(int count, bool visible)
    {
        var items = new List<MyObjectController>();
        for (int i = 0; i < count; i++)
        {
            // Asks before each item as a carrier would, so a count beyond what the mat still
            // accepts fails here and not in the caller's checks.
            Assert.True(Mat.CheckSlot(MyObjectType.Tomato));
            var item = _store.NewItem(MyObjectType.Tomato, CarrierTestStore.ReceivingAt + new Vector3(0, 1, 4), visible);
            Mat.ReceiveInput(item, true);
            items.Add(item);
        }

        return items;
    }
}
