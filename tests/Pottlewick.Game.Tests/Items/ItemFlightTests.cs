/*
 * Times the movements of items frame by frame: into a carrier's stack, to slots and mats, and
 * coins to whoever collects them. A shared carrier with a carrying slot is set up before each
 * test; items come from the store's pool, and PickUp repeats the bookkeeping a carrier does before
 * a flight. Frames last 1/60 s, so most tests stop one frame before the expected end, check that
 * nothing has finished, then step once more. The carrier's isPickingUpAnimating flag links the two
 * sides, since it is raised before a flight and must drop when the flight lands or is lost.
 */
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Items;

public sealed class ItemFlightTests : IDisposable
{
    /// <summary>
    /// Away from the slot's own origin, so an item merely parented there does not count as landed.
    /// </summary>
    private static readonly Vector3 StackSpot = new(0, 1.2f, 0);

    private readonly ItemsTestStore _store = new();
    private readonly ItemsTestCarrier _carrier;
    private readonly SceneObject _carryingSlot;

    public ItemFlightTests()
    {
        var carrierObject = _store.Scene.CreateObject("Player");
        // Moved and turned so that local and world positions differ, which exposes a flight that
        // mixes up the two.
        carrierObject.Position = new Vector3(10, 0, 5);
        carrierObject.EulerAngles = new Vector3(0, 90, 0);
        _carrier = carrierObject.AddComponent<ItemsTestCarrier>();
        _carryingSlot = _store.Scene.CreateObject("CarryingSlot", carrierObject);
    }

    public void Dispose() => _store.Dispose();

    [Theory]
    [InlineData(MyObjectType.Tomato, 9)] // slides in 0.15 s
    [InlineData(MyObjectType.Fish, 24)] // hops in 0.4 s
    public void An_item_lands_on_its_stack_spot_straightened_and_the_carrier_stops_waiting_exactly_then(MyObjectType kind, int frames)
    {
        var item = PickUp(kind);

        // One frame short of the end: 8 of 9 for the slide, 23 of 24 for the hop. The flag and the
        // position must both change on the very next step.
        _store.Step(frames - 1);
        Assert.True(_carrier.isPickingUpAnimating);
        Assert.NotEqual(StackSpot, item.Object.LocalPosition);

        _store.Step();
        Assert.False(_carrier.isPickingUpAnimating);
        Assert.Equal(StackSpot, item.Object.LocalPosition);
        Assert.Equal(Quaternion.Identity, item.Object.LocalRotation);
    }

    [Fact]
    public void A_fish_hops_five_metres_high_and_straightens_up_before_it_lands()
    {
        var item = PickUp(MyObjectType.Fish);
        float highest = 0;
        // 21 frames are 0.35 s of a 0.4 s hop, enough to pass the top and finish the turn while
        // the fish is still in the air.
        for (int i = 0; i < 21; i++)
        {
            _store.Step();
            highest = Math.Max(highest, item.Object.LocalPosition.Y);
        }

        Assert.Equal(Quaternion.Identity, item.Object.LocalRotation); // rotation done at 0.35 s
        Assert.True(_carrier.isPickingUpAnimating);
        // The hop adds 5 to a path that itself climbs to 1.2, so the peak lies between 5 and 6.2.
        Assert.InRange(highest, 5f, 5f + StackSpot.Y);
    }

    [Fact]
    public void A_slide_moves_in_a_straight_line_without_hopping()
    {
        var item = PickUp(MyObjectType.Bread);
        for (int i = 0; i < 9; i++)
        {
            _store.Step();
            // Both ends lie between 0 and 1.2, so a height outside that span means a hop; the
            // small margin allows for float error.
            Assert.InRange(item.Object.LocalPosition.Y, 0f, StackSpot.Y + 1e-4f);
        }
    }

    [Fact]
    public void The_pop_swells_to_one_and_a_half_and_settles_at_unit_scale_with_one_kept_sequence_per_item()
    {
        var item = PickUp(MyObjectType.Tomato);
        float biggest = 0;
        for (int i = 0; i < 20; i++)
        {
            _store.Step();
            biggest = Math.Max(biggest, item.Object.LocalScale.X);
        }

        // Sampled once per frame, so the exact peak of 1.5 may fall between two frames; 1.45 is
        // near enough.
        Assert.InRange(biggest, 1.45f, 1.5f);
        Assert.Equal(Vector3.One, item.Object.LocalScale);
        var firstPop = item.scaleSequence;
        // Taken after the first flight has ended, so it includes the pop sequence that is kept for
        // reuse.
        int tweens = _store.Host.Tweens.ActiveCount;

        item.StopTweens();
        item.MoveLocallyForPlayer(Vector3.Zero, _carrier);
        _store.Step(20);

        // The second flight must restart the same sequence. A new one for each flight would raise
        // the active count with every pick-up.
        Assert.Equal(firstPop, item.scaleSequence);
        Assert.True(item.scaleSequence.IsActive);
        Assert.Equal(tweens, _store.Host.Tweens.ActiveCount);
        Assert.Equal(Vector3.One, item.Object.LocalScale);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("switched off")]
    [InlineData("handed out again")]
    [InlineData("destroyed")]
    public void An_item_whose_flight_never_lands_does_not_leave_the_carrier_waiting_forever(string how)
    {
        var item = PickUp(MyObjectType.Tomato);
        // Three frames into a nine-frame slide, so the flight is cut off midway in all four cases.
        _store.Step(3);
        Assert.True(_carrier.isPickingUpAnimating);

        switch (how)
        {
            case "stopped":
                item.StopTweens();
                break;
            case "switched off":
                item.Object.SetActive(false);
                break;
            case "handed out again":
                item.Object.SetActive(false);
                // A switched-off item is free for the pool, which returns this same object, now
                // for another kind. The carrier must not keep waiting for an item that has moved
                // on.
                Assert.Same(item, _store.Hub.GetPooledObject(MyObjectType.Egg));
                break;
            default:
                item.Object.Destroy();
                break;
        }

        // Far longer than the slide would have taken, so a flag still raised now would never have
        // dropped.
        _store.Step(30);
        Assert.False(_carrier.isPickingUpAnimating);
    }

    [Fact]
    public void An_unseen_worker_gets_the_item_at_once_and_a_seen_worker_waits_for_the_slide_without_a_pop()
    {
        var unseen = TakeItem(MyObjectType.Fish);
        // An odd scale shows that the immediate placement also restores full size.
        unseen.Object.LocalScale = new Vector3(0.2f);
        _carrier.isPickingUpAnimating = true;
        unseen.MoveLocallyForWorker(StackSpot, _carrier, isWorkerVisible: false);

        // No step has been taken: the item is placed and the flag lowered within the call itself.
        Assert.False(_carrier.isPickingUpAnimating);
        Assert.Equal(StackSpot, unseen.Object.LocalPosition);
        Assert.Equal(Vector3.One, unseen.Object.LocalScale);

        var seen = TakeItem(MyObjectType.Tomato);
        // The carrier must know this item as its own, because the flight lasts several frames and
        // the lost-flight check would otherwise lower the flag early. The unseen item needed no
        // such entry.
        _carrier.carryingObjectList.Insert(0, seen);
        _carrier.pickUpObjectController = seen;
        _carrier.isPickingUpAnimating = true;
        seen.MoveLocallyForWorker(StackSpot, _carrier, isWorkerVisible: true);
        float biggest = 0;
        for (int i = 0; i < 9; i++)
        {
            // Checked before each of the nine steps, so the flag can only drop on the ninth, at
            // 0.15 s.
            Assert.True(_carrier.isPickingUpAnimating);
            _store.Step();
            biggest = Math.Max(biggest, seen.Object.LocalScale.X);
        }

        Assert.False(_carrier.isPickingUpAnimating);
        Assert.Equal(1f, biggest);
        Assert.False(seen.scaleSequence.IsActive);
    }

    [Fact]
    public void A_coin_from_a_cash_mat_is_credited_when_its_flight_starts_and_switched_off_when_it_arrives()
    {
        // The pile is given the frame counter so that it can stamp each removal with the frame it
        // happened on.
        var pile = new ItemsTestCashPile(() => _store.Host.Time.FrameCount);
        var coin = TakeItem(MyObjectType.Coin);
        coin.Object.Position = new Vector3(-4, 0, 2);
        var cashSlot = new Vector3(10, 2, 5);

        coin.NewMoveCashTo(cashSlot, false, pile, _carrier);
        coin.NewMoveCashTo(cashSlot, false, pile, _carrier); // a second carrier touching it changes nothing
        // The calls only schedule the flight; the money arrives with the first step, and once, in
        // spite of the second call.
        Assert.Equal(0, _carrier.cash);

        _store.Step();
        long startFrame = _store.Host.Time.FrameCount;
        Assert.Equal(1, _carrier.cash);
        Assert.Equal([(coin, startFrame)], pile.Removed);
        // Taken out of any parent, so the coin flies in world space and its final position can be
        // compared with the cash slot directly.
        Assert.Null(coin.Object.Parent);

        _store.Step(10);
        Assert.True(coin.Object.ActiveSelf);
        _store.Step(); // 12 frames: 0.2 s
        Assert.False(coin.Object.ActiveSelf);
        Assert.Equal(cashSlot, coin.Object.Position);
        Assert.Equal(1, _carrier.cash);
    }

    [Fact]
    public void A_store_start_coin_shrinks_away_and_is_remembered_as_collected()
    {
        var coin = TakeItem(MyObjectType.Coin);
        // The object's name serves as the preference key, so each store-start coin needs a name of
        // its own.
        coin.Object.Name = "StartCash3";
        coin.MoveInitialCashTo(new Vector3(1, 1, 1));
        _store.Step(5);
        Assert.Equal(Vector3.One, coin.Object.LocalScale); // the shrink waits 0.1 s

        // 11 frames in total: after the wait of 0.1 s (6 frames) the shrink takes another 6, so
        // the coin goes on frame 12.
        _store.Step(6);
        Assert.True(coin.Object.ActiveSelf);
        _store.Step();

        Assert.Equal(Vector3.Zero, coin.Object.LocalScale);
        Assert.False(coin.Object.ActiveSelf);
        Assert.True(_store.Preferences.HasKey("StartCash3"));
        // Asked with true as the fallback, so false can only be a stored value and not a missing
        // key.
        Assert.False(_store.Preferences.GetBool("StartCash3", true));
    }

    [Fact]
    public void A_thief_coin_flight_destroys_the_coin_when_asked()
    {
        var coin = TakeItem(MyObjectType.Coin);
        coin.MoveCashTo(new Vector3(0, 3, 0), shouldDestroyAfterAnim: true);
        // 12 frames are the 0.2 s of the flight. With the argument set, the coin is destroyed and
        // not merely switched off for reuse.
        _store.Step(12);

        Assert.True(coin.Object.IsDestroyed);
    }

    [Fact]
    public void A_product_slides_to_its_output_slot_and_the_producer_hears_when_it_arrives()
    {
        var factory = _store.Scene.CreateObject("Mill").AddComponent<RecordingFactory>();
        var item = TakeItem(MyObjectType.FlourBag);
        item.MoveLocallyForFactory(new Vector3(2, 0, 0), 0.5f, factory);

        // 29 of the 30 frames that 0.5 s takes, so the producer must hear on the arrival frame and
        // not sooner.
        _store.Step(29);
        Assert.Empty(factory.Arrived);
        _store.Step();

        Assert.Equal([item], factory.Arrived);
        Assert.Equal(new Vector3(2, 0, 0), item.Object.LocalPosition);
    }

    [Fact]
    public void A_dish_jumping_to_a_customer_mat_reports_its_order_place_and_one_to_a_car_reports_its_kind()
    {
        var mat = new ItemsTestCashPile(() => 0);
        var dish = TakeItem(MyObjectType.Pizza);
        var drink = TakeItem(MyObjectType.Cola);

        dish.JumpLocallyToMatCustomer(2, new Vector3(0, 1, 0), 2f, new Vector3(0, 45, 0), 0.35f, mat);
        drink.JumpLocallyToMatCar(new Vector3(1, 1, 0), 2f, Vector3.Zero, 0.35f, mat);
        // One frame before landing, since 0.35 s is 21 frames.
        _store.Step(20);
        Assert.Empty(mat.Landed);
        _store.Step(); // both land after 0.35 s

        // The dish reports the 2 passed in as its order place, while the drink has no place and
        // reports its kind as a number.
        Assert.Equal([2, (int)MyObjectType.Cola], mat.Landed);
        _store.Step(9); // the turn takes 0.5 s
        Assert.Equal(45f, dish.Object.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_flower_grows_from_nothing_past_full_size_and_back()
    {
        var flower = TakeItem(MyObjectType.FlowerRose);
        flower.ScaleForFactoryFlower(0.5f);
        // Set to nothing inside the call, so the flower is never seen at full size before it
        // starts growing.
        Assert.Equal(Vector3.Zero, flower.Object.LocalScale);
        float biggest = 0;
        for (int i = 0; i < 30; i++)
        {
            _store.Step();
            biggest = Math.Max(biggest, flower.Object.LocalScale.X);
        }

        Assert.True(biggest > 1.01f, $"an out-back grow overshoots; peaked at {biggest}");
        Assert.Equal(Vector3.One, flower.Object.LocalScale);
    }

    [Fact]
    public void A_scattered_thief_coin_is_collected_half_a_second_after_the_throw_even_in_the_air()
    {
        var collector = _store.Scene.CreateObject("Human").AddComponent<RecordingCollector>();
        var coin = _store.Scene.CreateObject("ThiefCoin").AddComponent<MyObjectCash>();
        coin.Object.Position = new Vector3(0, 30, 0);
        // Without gravity and 30 up, the coin cannot reach the floor, so only the half-second
        // timer can cause the collection.
        TriggerWorld.Of(_store.Scene).Gravity = Vector3.Zero;

        coin.GetDroppedFromBump();
        // Raised by hand so that the timer can be seen lowering it again.
        coin.pickedUp = true;
        coin.AddImpact(new Vector3(3, 0, 0));
        Assert.Equal(GameLayers.LooseItem, coin.Object.Layer);
        Assert.True(coin.isDroppedFromThief);
        // Solid while it is thrown about; once collectable it stops being solid, gets the
        // collecting size and no longer moves by physics.
        Assert.True(coin.myCollider!.IsSolid);

        _store.Step(29);
        Assert.Empty(collector.Collected);
        // Passes frame 30, the 0.5 s mark, with one frame to spare.
        _store.Step(2);

        Assert.Equal([coin], collector.Collected);
        Assert.False(coin.pickedUp); // touchable again after 0.5 s
        Assert.False(coin.myCollider.IsSolid);
        Assert.Equal(MyObjectCash.CollectColliderSize, coin.myCollider.Size);
        Assert.True(coin.myRigidBody!.IsKinematic);
        _store.Step(60);
        Assert.Single(collector.Collected);
    }

    [Fact]
    public void A_scattered_thief_coin_that_hits_the_floor_is_collected_at_once_and_only_once()
    {
        var collector = _store.Scene.CreateObject("Human").AddComponent<RecordingCollector>();
        var coin = _store.Scene.CreateObject("ThiefCoin").AddComponent<MyObjectCash>();
        // Low and thrown downwards, so it reaches the floor within the five frames below, long
        // before the timer of 30 frames could collect it.
        coin.Object.Position = new Vector3(0, 0.6f, 0);

        coin.GetDroppedFromBump();
        coin.AddImpact(new Vector3(0, -2, 0));
        _store.Step(5);
        Assert.Equal([coin], collector.Collected);

        // Runs past the 0.5 s mark as well: the timer must not collect a coin that the floor
        // contact already handed over.
        _store.Step(60);
        Assert.Single(collector.Collected);
    }

    private MyObjectController TakeItem(MyObjectType kind) => _store.Hub.GetPooledObject(kind)!;

    /// <summary>What a carrier does on pick-up: parent the item to its carrying slot, stop it, raise its flag, fly it in.</summary>
    private MyObjectController PickUp(MyObjectType kind)
    {
        var item = TakeItem(kind);
        item.Object.Position = new Vector3(3, 0, 0);
        item.Object.EulerAngles = new Vector3(0, 30, 0);
        item.GetPickedUpByPlayer();
        // Keeps the world pose, so the flight starts from where the item lay and not from a jump
        // to the slot.
        item.Object.SetParent(_carryingSlot, keepWorldPose: true);
        // Must come before the new flight starts, because it ends whatever movement the item is
        // in.
        item.StopTweens();

        // What the carrier's own pick-up records, so its lost-flight check sees this item as its own.
        _carrier.carryingObjectList.Insert(0, item);
        _carrier.pickUpObjectController = item;
        _carrier.isPickingUpAnimating = true;
        item.MoveLocallyForPlayer(StackSpot, _carrier);
        return item;
    }

    private sealed class RecordingFactory : Pottlewick.Game.Production.FactoryController
    {
        public List<MyObjectController> Arrived { get; } = [];

        /// <summary>
        /// Replaces the factory's own reaction to an arrival with a record of it, so only the
        /// item's notification is tested.
        /// </summary>
        public override void AfterProductionCycleFinishAnim(MyObjectController myObjectController) => Arrived.Add(myObjectController);
    }

    /// <summary>
    /// Stands in the scene as the collector; the tests never pass it to the coin, which has to
    /// reach it by itself.
    /// </summary>
    private sealed class RecordingCollector : SceneComponent, IThiefCashCollector
    {
        public List<MyObjectCash> Collected { get; } = [];

        public void HumanPickUpCashFromThief(MyObjectCash cash) => Collected.Add(cash);
    }
}
