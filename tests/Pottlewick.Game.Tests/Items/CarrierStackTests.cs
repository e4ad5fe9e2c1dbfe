/*
 * Follows items through a carrier's arms, from an output mat or the floor, through the stack, to a
 * receiving mat. Tests fill the store's output mat, move the carrier onto it and step frames at 60
 * per second; the carrier picks up and drops off by itself while it overlaps a mat. In
 * carryingObjectList index 0 is the top of the stack and the last index the bottom, which the
 * order checks depend on. The flags for picking up and dropping off show whether an item is in
 * flight and must clear again when it is over.
 */
using System.Numerics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Items;

public sealed class CarrierStackTests : IDisposable
{
    private readonly CarrierTestStore _store = new();

    public void Dispose() => _store.Dispose();

    [Fact]
    public void A_carrier_with_room_for_50_takes_one_item_every_second_frame_and_empties_a_mat_of_50_in_about_1_7_s()
    {
        var given = _store.FillOutput(50, MyObjectType.Tomato);
        _store.MoveCarrierTo(CarrierTestStore.OutputAt);
        var pickUpFrames = new List<int>();
        // The 200-frame cap ends the loop if pick-up stalls; the count check below then fails
        // instead of the test hanging.
        for (int frame = 1; frame <= 200 && _store.Carrier.carryingCount < 50; frame++)
        {
            int before = _store.Carrier.carryingCount;
            _store.Step();
            // Checked each frame, so two items taken in a single frame would fail here even if the
            // total came out right.
            Assert.InRange(_store.Carrier.carryingCount - before, 0, 1);
            if (_store.Carrier.carryingCount > before)
            {
                pickUpFrames.Add(frame);
            }
        }

        Assert.Equal(50, pickUpFrames.Count);
        // Pairs each pick-up frame with the next one. Fifty pick-ups have 49 gaps of 2 frames,
        // which is 98 frames or 1.63 s plus the wait for the first, hence the range of 1.6 to 1.75
        // s below.
        Assert.All(pickUpFrames.Zip(pickUpFrames.Skip(1), (a, b) => b - a), gap => Assert.Equal(2, gap));
        Assert.InRange(pickUpFrames[^1] / 60.0, 1.6, 1.75);
        Assert.Equal(0, _store.Output.GetOutputAmount());
        Assert.All(_store.Output.outputSlotControllerList, s => Assert.False(s.isSlotOccupied));

        // Last in, first out: the first item given was taken last and is on top.
        Assert.Equal(given, _store.Carrier.carryingObjectList);
        Assert.All(given, i => Assert.True(i.pickedUp));
        // The check made on a pick-up ran once for each item, with none skipped or repeated.
        Assert.Equal(50, _store.Carrier.FirstPickUpChecks);
    }

    [Fact]
    public void Items_are_stacked_one_item_height_apart_in_the_arms()
    {
        var given = _store.FillOutput(3, MyObjectType.Tomato);
        _store.MoveCarrierTo(CarrierTestStore.OutputAt);
        _store.StepSeconds(0.5);

        Assert.Equal(3, _store.Carrier.carryingCount);
        var slot = _store.Carrier.carryingSlotTransform!;
        Assert.All(given, i => Assert.Same(slot, i.Object.Parent));
        // The mat gives up its last item first, so given[0] arrives last and lies highest, at two
        // item heights of 0.6. Rounding hides float noise from the flight.
        Assert.Equal([1.2f, 0.6f, 0f], given.Select(i => MathF.Round(i.Object.LocalPosition.Y, 3)));
        Assert.False(_store.Carrier.isPickingUpAnimating);
    }

    [Fact]
    public void A_full_stack_refuses_the_next_item_and_shows_the_MAX_sign()
    {
        // One more than fits. The mat is emptied from its end, so the item left over is the one at
        // index 0.
        _store.FillOutput(51, MyObjectType.Tomato);
        _store.MoveCarrierTo(CarrierTestStore.OutputAt);
        // Well beyond the 1.7 s or so that 50 pick-ups take, so the refusal is settled and not
        // just pending.
        _store.StepSeconds(3);

        Assert.Equal(50, _store.Carrier.carryingCount);
        Assert.Equal(1, _store.Output.GetOutputAmount());
        Assert.False(_store.Output.myObjectList[0].pickedUp);
        var sign = _store.Carrier.maxTransform!;
        Assert.Equal(Vector3.One, sign.LocalScale);
        Assert.True(_store.Carrier.shouldUpdateMaxLocation);

        // The sign follows the point above the head, which rises with the capacity: 50 × 1.5 + 2.5.
        _store.MoveCarrierTo(CarrierTestStore.Away);
        _store.Step();
        Assert.Equal(CarrierTestStore.Away + new Vector3(0, 77.5f, 0), sign.Position);
    }

    [Fact]
    public void The_MAX_sign_of_a_full_carrier_of_5_shrinks_away_in_0_08_s_after_one_drop_off()
    {
        _store.Carrier.capacity = 5;
        // Changing capacity alone is not enough here; this call applies it to the carrying limit.
        _store.Carrier.CheckPlayerUpgrade();
        _store.FillOutput(5, MyObjectType.Tomato);
        _store.MoveCarrierTo(CarrierTestStore.OutputAt);
        _store.StepSeconds(0.5);
        var sign = _store.Carrier.maxTransform!;
        Assert.Equal(Vector3.One, sign.LocalScale);

        // Asks for a single item, so the carrier goes from 5 to 4 and stays there while the sign
        // shrinks.
        _store.Receiving.requirement = 1;
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt);
        _store.Step(3);
        Assert.Equal(4, _store.Carrier.carryingCount);
        // Strictly between the two ends, which shows the sign is shrinking over time rather than
        // vanishing at once.
        Assert.InRange(sign.LocalScale.X, 0.01f, 0.99f);

        // Five frames are 0.083 s, just over the 0.08 s the shrink lasts, and it had already begun
        // at the check above.
        _store.Step(5);
        Assert.Equal(Vector3.Zero, sign.LocalScale);
        Assert.False(_store.Carrier.shouldUpdateMaxLocation);
    }

    [Fact]
    public void Bread_under_a_tomato_leaves_for_a_bread_mat_and_the_tomato_drops_one_place()
    {
        // Bread is second in the mat and so is taken first, which puts it at the bottom of the
        // stack with the tomato above it.
        var given = _store.FillOutput(_store.Output, MyObjectType.Tomato, MyObjectType.Bread);
        var (tomato, bread) = (given[0], given[1]);
        _store.MoveCarrierTo(CarrierTestStore.OutputAt);
        _store.StepSeconds(0.5);
        Assert.Equal([tomato, bread], _store.Carrier.carryingObjectList);
        // Kept before the drop-off, because the tomato has to land on exactly this place once the
        // bread is gone.
        var breadPlace = bread.Object.LocalPosition;
        Assert.True(tomato.Object.LocalPosition.Y > breadPlace.Y);

        _store.Receiving.acceptedKinds = [MyObjectType.Bread];
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt);
        _store.StepSeconds(0.5);

        Assert.Equal([tomato], _store.Carrier.carryingObjectList);
        Assert.Equal(1, _store.Carrier.carryingCount);
        Assert.Equal(breadPlace, tomato.Object.LocalPosition);
        Assert.Equal([bread], _store.Receiving.ObjectInputList!);
        // The item must point to the mat that now holds it, in addition to being in that mat's
        // list.
        Assert.Same(_store.Receiving, bread.matInstance);
        Assert.False(_store.Carrier.isDroppingOffObjects);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_two_receiving_mats_that_both_accept_the_item_the_one_entered_first_receives_it(bool secondFirst)
    {
        var first = _store.Receiving;
        var second = _store.Place<TestInputMat>("ReceivingMat", CarrierTestStore.ReceivingAt + new Vector3(2, 0, 0));
        _store.FillOutput(1, MyObjectType.Tomato);
        _store.MoveCarrierTo(CarrierTestStore.OutputAt);
        _store.StepSeconds(0.5);

        // Only one mat under the carrier for one frame (too short for a drop-off), then both.
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt + new Vector3(secondFirst ? 3 : -1, 0, 0));
        _store.Step();
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt + new Vector3(1, 0, 0));
        _store.Step();
        Assert.Equal(2, _store.Carrier.matInputControllerList.Count);
        // The item is still carried on this frame and leaves on the next, so both mats were in the
        // list when the choice was made.
        Assert.Equal(1, _store.Carrier.carryingCount);
        _store.Step();

        var expected = secondFirst ? second : first;
        var other = secondFirst ? first : second;
        Assert.Equal(0, _store.Carrier.carryingCount);
        Assert.Single(expected.ObjectInputList!);
        Assert.Empty(other.ObjectInputList!);
    }

    [Fact]
    public void An_item_no_mat_accepts_stays_in_the_stack()
    {
        _store.FillOutput(2, MyObjectType.Milk);
        _store.MoveCarrierTo(CarrierTestStore.OutputAt);
        _store.StepSeconds(0.5);
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt);
        // Other drop-offs here finish within a few frames, so a full second leaves ample time for
        // a wrong one to show.
        _store.StepSeconds(1);

        Assert.Equal(2, _store.Carrier.carryingCount);
        Assert.Empty(_store.Receiving.ObjectInputList!);
        Assert.False(_store.Carrier.isDroppingOffObjects);
    }

    [Fact]
    public void Nothing_is_dropped_off_while_an_item_is_still_flying_into_the_stack()
    {
        var item = _store.NewItem(MyObjectType.Tomato, CarrierTestStore.ReceivingAt + new Vector3(0, 0, 5));
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt);
        // Lets the carrier register the mat before it holds anything, so only the flight can be
        // holding the drop-off back.
        _store.Step(2);
        _store.Carrier.PickUp(item);

        _store.Step(3);
        Assert.True(_store.Carrier.isPickingUpAnimating);
        // The count rises when the pick-up starts, not when the item lands, so the count alone
        // cannot tell whether an item may be dropped.
        Assert.Equal(1, _store.Carrier.carryingCount);

        _store.StepSeconds(0.3);
        Assert.False(_store.Carrier.isPickingUpAnimating);
        Assert.Equal(0, _store.Carrier.carryingCount);
    }

    [Fact]
    public void A_killed_flight_does_not_leave_the_carrier_picking_up_forever()
    {
        var item = _store.NewItem(MyObjectType.Tomato);
        _store.Carrier.PickUp(item);
        // Kills the flight before its landing can be reported, leaving the picking-up flag raised
        // with nothing to lower it but the carrier's own check on its next step.
        _store.Host.Tweens.Kill(item.Object);

        _store.Step();
        Assert.False(_store.Carrier.isPickingUpAnimating);
        _store.MoveCarrierTo(CarrierTestStore.ReceivingAt);
        _store.StepSeconds(0.2);
        // The drop-off proves the carrier is fully usable again, since a raised flag would have
        // blocked it.
        Assert.Equal(0, _store.Carrier.carryingCount);
    }

    [Fact]
    public void A_loose_item_is_taken_by_touch_once_and_a_second_carrier_touching_it_at_the_same_time_ignores_it()
    {
        var other = _store.Place<TestCarrier>("Carrier", CarrierTestStore.Away + new Vector3(0.4f, 0, 0));
        _store.Step();
        // Halfway between two carriers standing 0.4 apart, so both touch it in the same step.
        var loose = _store.Place<MyObjectController>("LooseItem", CarrierTestStore.Away + new Vector3(0.2f, 0.5f, 0));
        loose.SetType(MyObjectType.Bread);

        _store.Step(2);

        // The sum leaves open which carrier wins; it only demands that one of them, and not both,
        // holds the item.
        Assert.Equal(1, _store.Carrier.carryingCount + other.carryingCount);
        Assert.True(loose.pickedUp);
    }

    [Fact]
    public void A_carrier_with_no_job_but_carrying_takes_loose_items_leaves_lying_coins_and_is_not_counted_by_the_guidance()
    {
        var at = new Vector3(30, 0, 30);
        var plain = _store.Place<PlainCarrier>("PlainCarrier", at);
        _store.Step();
        // Coin and bread lie equally far to either side, so distance cannot explain why only the
        // bread is taken.
        var coin = _store.Place<MyObjectController>("LooseItem", at + new Vector3(0.2f, 0.5f, 0));
        coin.SetType(MyObjectType.Coin);
        var bread = _store.Place<MyObjectController>("LooseItem", at + new Vector3(-0.2f, 0.5f, 0));
        bread.SetType(MyObjectType.Bread);

        _store.Step(3);

        Assert.Equal([bread], plain.carryingObjectList);
        Assert.False(coin.pickedUp);
        Assert.True(coin.Object.ActiveSelf);
        Assert.Equal(0, _store.Carrier.FirstPickUpChecks);
    }
}
