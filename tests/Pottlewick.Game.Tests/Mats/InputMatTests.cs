/*
 * Checks the input mat, which takes one kind of item up to a requirement and passes items on to
 * its producer. Two counts matter: currentProgress rises as soon as an item is received and
 * decides whether more are accepted, while CurrentProgressForAnim follows landings and drives the
 * label and IsInputSlotFull. Items received invisible land at once, while visible ones fly in
 * first, and the tests use that to drive the two counts apart. The constructor builds a wheat mat
 * with a requirement of 6, tied to a factory that records in Heard what the mat tells it.
 */
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Mats;

public sealed class InputMatTests : IDisposable
{
    private readonly MatsTestStore _store = new();
    private readonly TestFactory _factory;
    private readonly MatInputController _mat;

    public InputMatTests()
    {
        _factory = _store.AddFactory(new Vector3(5, 0, 0));
        _mat = _store.AddInputMat<MatInputController>(_factory, MyObjectType.Wheat, requirement: 6);
        _store.Step();
    }

    private string LabelText => _mat.factoryUIInstance!.requirementTMP.Text;

    public void Dispose() => _store.Dispose();

    [Fact]
    public void When_it_starts_the_mat_gathers_its_slots_and_shows_its_kind_and_an_empty_count_over_its_label_slot()
    {
        // Four slots serve a requirement of six, so items have to share slots.
        Assert.Equal(4, _mat.SlotControllerList.Length);
        Assert.Equal("0/6", LabelText);
        var label = _mat.factoryUIInstance!;
        Assert.Equal(_mat.requirementTextSlot!.Position, label.Object.Position);
        Assert.Contains(label.Object.Parent!.GetComponent<Pottlewick.Game.Frame.WorldCanvas>(), _store.Hub.canvasWorldList);
        Assert.False(string.IsNullOrEmpty(label.objectIcon.Sprite));
        Assert.Same(label.Object, label.canvas!.Follow);
    }

    /// <summary>
    /// The rows pin the limit: with 5 received a sixth wheat is accepted, with 6 a seventh is
    /// refused, and milk is refused even by an empty mat.
    /// </summary>
    [Theory]
    [InlineData(MyObjectType.Wheat, 0, true)]
    [InlineData(MyObjectType.Wheat, 5, true)]
    [InlineData(MyObjectType.Wheat, 6, false)]
    [InlineData(MyObjectType.Milk, 0, false)]
    public void It_accepts_only_its_kind_and_only_below_the_requirement(MyObjectType kind, int alreadyReceived, bool accepted)
    {
        Receive(alreadyReceived, visible: false);

        Assert.Equal(accepted, _mat.CheckSlot(kind));
    }

    [Fact]
    public void A_mat_at_5_of_6_shows_6_of_6_only_once_the_last_item_lands_and_refuses_a_second_carrier_meanwhile()
    {
        Receive(5, visible: false);
        Assert.Equal("5/6", LabelText);

        Receive(1, visible: true);

        // The flying item already counts as received, 6 of 6, so a second carrier is refused
        // although the label still shows the five that landed.
        Assert.False(_mat.CheckSlot(MyObjectType.Wheat));
        Assert.Equal("5/6", LabelText);
        Assert.False(_mat.IsInputSlotFull);
        _store.StepSeconds(0.4);
        Assert.Equal("6/6", LabelText);
        Assert.True(_mat.IsInputSlotFull);
    }

    [Fact]
    public void When_the_first_of_several_items_in_the_air_lands_the_label_shows_every_item_held()
    {
        Receive(3, visible: false);
        var flying = Receive(3, visible: true);
        Assert.Equal("3/6", LabelText);

        // Hold two of them in the air; only the first lands.
        _store.Host.Tweens.Kill(flying[1].Object);
        _store.Host.Tweens.Kill(flying[2].Object);
        _store.StepSeconds(0.4);

        // Adding one per landing would give 4/6. The label reads 6/6 because a landing sets the
        // shown count to the total held, including the two items whose flights were stopped.
        Assert.Equal("6/6", LabelText);
    }

    [Fact]
    public void A_landing_tells_the_producer_which_input_it_reached()
    {
        var second = _store.AddInputMat<MatInputController>(_factory, MyObjectType.Milk, requirement: 4, matInputIndex: 2);
        _store.Step();

        _mat.ReceiveInput(_store.NewItem(MyObjectType.Wheat), false);
        second.ReceiveInput(_store.NewItem(MyObjectType.Milk), false);

        // The producer hears the mat's matInputIndex, so the second mat reports 2 although it is
        // only the second input here.
        Assert.Equal(["input0", "input2"], _factory.Heard);
    }

    [Fact]
    public void The_producer_takes_the_newest_item_and_every_count_goes_down_by_one()
    {
        var items = Receive(6, visible: false);
        Assert.True(_mat.IsInputSlotFull);

        var taken = _mat.ReduceInputObject();

        // Items leave last in, first out: the sixth received, index 5, goes first.
        Assert.Same(items[5], taken);
        Assert.Equal((5, 5, 5), (_mat.currentProgress, _mat.CurrentProgressForAnim, _mat.SlotIndex));
        Assert.False(_mat.IsInputSlotFull);
        Assert.Equal(5, _mat.GetNumberOfObject());
        Assert.Equal("5/6", LabelText);
        Assert.True(_mat.CheckSlot(MyObjectType.Wheat));
    }

    [Fact]
    public void Taking_from_an_empty_mat_gives_nothing_and_no_count_goes_below_zero()
    {
        // Both ways of taking are tried on the empty mat, because each lowers counts in its own
        // way and neither may push one below zero.
        Assert.Null(_mat.ReduceInputObject());
        Assert.Null(_mat.ReduceInputObjectButNotUpdatingUI());
        Assert.Null(_mat.ReduceInputObject());

        Assert.Equal((0, 0, 0), (_mat.currentProgress, _mat.CurrentProgressForAnim, _mat.SlotIndex));
        Assert.Equal("0/6", LabelText);

        // It still takes exactly its requirement afterwards.
        Receive(6, visible: false);
        Assert.False(_mat.CheckSlot(MyObjectType.Wheat));
        // The sixth item, index 5, belongs under the last of the four slots, index 3; a slot index
        // pushed below zero by the empty takes could put it elsewhere.
        Assert.Same(_mat.SlotControllerList[3].Object, _mat.ObjectInputList![5].Object.Parent);
    }

    [Fact]
    public void Taking_out_without_the_label_leaves_the_landed_count_until_the_batch_is_shown()
    {
        Receive(4, visible: false);

        _mat.ReduceInputObjectButNotUpdatingUI();
        _mat.ReduceInputObjectButNotUpdatingUI();

        // Each quiet take lowers the held count at once, 4 to 2, while the landed count and the
        // label stay at 4 until UpdateMatInputUI brings them level.
        Assert.Equal((2, 4), (_mat.currentProgress, _mat.CurrentProgressForAnim));
        Assert.Equal("4/6", LabelText);
        _mat.UpdateMatInputUI();
        Assert.Equal(2, _mat.CurrentProgressForAnim);
        Assert.Equal("2/6", LabelText);
    }

    [Fact]
    public void An_item_taken_while_still_flying_in_stops_and_its_landing_no_longer_counts()
    {
        var item = Receive(1, visible: true)[0];

        Assert.Same(item, _mat.ReduceInputObject());
        // Half a second outlasts the flight, which lands within 0.4 s in the tests above, so a
        // landing that was not cancelled would appear in Heard.
        _store.StepSeconds(0.5);

        Assert.False(_store.Host.Tweens.IsTweening(item.Object));
        Assert.Empty(_factory.Heard);
        Assert.Equal((0, 0), (_mat.currentProgress, _mat.CurrentProgressForAnim));
    }

    [Fact]
    public void Stepping_on_grows_the_label_by_half_in_0_2_s_and_tells_the_producer_stepping_off_undoes_both()
    {
        var label = _mat.factoryUIInstance!.Object;

        _mat.SteppedOn();
        _store.StepSeconds(0.2);
        Assert.Equal(new Vector3(1.5f), label.LocalScale);
        _mat.SteppedAway();
        _store.StepSeconds(0.2);

        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.Equal(["steppedOn", "steppedAway"], _factory.Heard);
    }

    [Fact]
    public void An_upgraded_requirement_pops_the_label_back_in_after_a_second()
    {
        var label = _mat.factoryUIInstance!.Object;

        // The text changes at once, but the label is shrunk to nothing first and grows back only
        // after the wait.
        _mat.UpdateMatInputRequirement(8, shouldAnimate: true);

        Assert.Equal("0/8", LabelText);
        Assert.Equal(Vector3.Zero, label.LocalScale);
        // The wait lasts 60 steps, so 59 must still show nothing.
        _store.Step(59);
        Assert.Equal(Vector3.Zero, label.LocalScale);

        // Frames 60–75 (1 s to 1.25 s): it grows to twice its size...
        _store.Step(16);
        Assert.Equal(2f, label.LocalScale.X, 3);

        // ...waits a quarter second (still at 1.4 s)...
        _store.Step(9);
        Assert.Equal(2f, label.LocalScale.X, 3);

        // ...and is back at rest by 1.75 s.
        _store.Step(21);
        Assert.Equal(1f, label.LocalScale.X, 3);
    }

    [Fact]
    public void A_plain_requirement_change_just_rewrites_the_label()
    {
        _mat.UpdateMatInputRequirement(4, shouldAnimate: false);

        Assert.Equal("0/4", LabelText);
        Assert.Equal(Vector3.One, _mat.factoryUIInstance!.Object.LocalScale);
    }

    [Fact]
    public void An_armed_drop_off_fires_on_each_delivery_and_shows_the_producers_arrow_until_disarmed()
    {
        int fired = 0;
        void Count() => fired++;
        EventManager.StartListening("drop_wheat", Count);

        _mat.SetTriggerWhenDropOff("drop_wheat");
        Assert.True(_factory.ArrowShown);
        // The event fires once per item received, so two items give 2; the third comes after
        // disarming and must not raise the count.
        Receive(2, visible: false);
        _mat.DeactivateTrigger((int)TaskType.Onboarding);
        Receive(1, visible: false);

        Assert.Equal(2, fired);
        Assert.False(_factory.ArrowShown);
    }

    [Fact]
    public void The_label_can_be_hidden_and_shown_without_giving_its_canvas_back()
    {
        var label = _mat.factoryUIInstance!;

        _mat.TurnOffCWRequirement();
        Assert.False(label.Object.ActiveSelf);
        Assert.False(label.canvas!.Visible);
        // Only the label is hidden. Its parent canvas object stays active and assigned, so showing
        // the label again needs no new canvas.
        Assert.True(label.Object.Parent!.ActiveSelf);
        _mat.TurnOnCWRequirement();

        Assert.True(label.canvas.Visible);
    }

    [Fact]
    public void A_switched_off_trigger_touches_no_carrier_until_it_is_switched_back_on()
    {
        var trigger = _mat.Object.GetComponent<TriggerVolume>()!;

        _mat.DisableCollider();
        Assert.Equal(Vector3.Zero, trigger.Size);
        // Switching off both empties the trigger and moves its centre far down, so switching on
        // has to restore size and centre.
        Assert.True(trigger.Center.Y < -100);
        _mat.EnableCollider();

        Assert.Equal(new Vector3(3, 1, 3), trigger.Size);
        Assert.Equal(Vector3.Zero, trigger.Center);
    }

    /// <summary>
    /// Hands the mat new wheat items one by one and returns them in the order received, so tests
    /// can refer to them by index. With visible false they count as landed on return; with visible
    /// true they are still in the air until time is stepped.
    /// </summary>
    private List<MyObjectController> Receive(int count, bool visible)
    {
        var items = new List<MyObjectController>();
        for (int i = 0; i < count; i++)
        {
            var item = _store.NewItem(MyObjectType.Wheat, visible);
            _mat.ReceiveInput(item, false);
            items.Add(item);
        }

        return items;
    }
}
