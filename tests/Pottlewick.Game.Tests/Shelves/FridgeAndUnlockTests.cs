/*
 * Tests two behaviours of store shelves: fridge doors that open for people nearby, and shelves
 * that are unlocked, stocked, saved and emptied. The constructor builds a small store with a
 * fridge that has a saved record and a tomato shelf that has none, and steps it once before a test
 * begins. Door tests move Walker objects in and out of the radar's range and read the door angles
 * after some simulated time. Shelf tests activate the tomato shelf and follow its mat, save record
 * and pooled items, and the arrow test builds a second store with its own saved state.
 */
using Pottlewick.Game.Tests.Support;
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Tests.Shelves;

public sealed class FridgeAndUnlockTests : IDisposable
{
    private static readonly Vector3 FridgeAt = new(20, 0, 0);
    private static readonly Vector3 Inside = FridgeAt + new Vector3(0, 0, 2);
    private static readonly Vector3 Outside = FridgeAt + new Vector3(0, 0, 30);

    private readonly ShelfTestStore _store;
    private readonly ShelfFridgeController _fridge;

    public FridgeAndUnlockTests()
    {
        _store = new ShelfTestStore(
            s =>
            {
                s.AddShelf<ShelfFridgeController>("FridgeMilk", MyObjectType.Milk, "Fridge", FridgeAt);
                s.AddShelf("ShelfTomato");
            },
            beforeLoad: s => s.SaveShelf("FridgeMilk"));
        _store.Step();
        _fridge = (ShelfFridgeController)_store.Shelf("FridgeMilk");
    }

    public void Dispose() => _store.Dispose();

    private float LeftYaw => _fridge.leftDoorTransform!.LocalEulerAngles.Y;

    /// <summary>
    /// The right door mirrors the left, so its open angle of -135 degrees reads as 225, or 360 -
    /// 135.
    /// </summary>
    private float RightYaw => _fridge.rightDoorTransform!.LocalEulerAngles.Y;

    [Fact]
    public void A_fridge_with_two_people_inside_closes_only_after_both_have_left()
    {
        var a = Walker("A", GameLayers.Customer);
        var b = Walker("B", GameLayers.Player);
        a.Position = Inside;
        b.Position = Inside;
        _store.StepSeconds(1);
        Assert.Equal(2, Radar.numberOfPlayersOrCustomers);
        Assert.Equal(135, LeftYaw, 1);
        Assert.Equal(360 - 135, RightYaw, 1);

        // Two seconds would be enough for the doors to shut, so finding them open shows that the
        // person still inside holds them.
        a.Position = Outside;
        _store.StepSeconds(2);
        Assert.Equal(135, LeftYaw, 1);

        b.Position = Outside;
        // The doors wait before they move: 0.8 seconds after the last person leaves they are still
        // fully open, and by 1.6 seconds they are shut.
        _store.StepSeconds(0.8);
        Assert.Equal(135, LeftYaw, 1);
        _store.StepSeconds(0.8);
        Assert.Equal(0, Normal(LeftYaw), 1);
        Assert.Equal(0, Normal(RightYaw), 1);
    }

    [Fact]
    public void Someone_walking_in_while_the_doors_wait_to_close_opens_them_again_at_once()
    {
        var a = Walker("A", GameLayers.Thief);
        a.Position = Inside;
        _store.StepSeconds(1);
        a.Position = Outside;
        // Half a second falls within the wait before closing. The two seconds after the return
        // outlast that wait and the swing, so a close that had not been called off would show.
        _store.StepSeconds(0.5);
        a.Position = Inside;
        _store.StepSeconds(2);

        Assert.Equal(135, LeftYaw, 1);
    }

    [Fact]
    public void Only_players_customers_and_thieves_open_the_doors()
    {
        var thing = Walker("Crate", GameLayers.LooseItem);
        thing.Position = Inside;
        _store.StepSeconds(1);

        Assert.Equal(0, Radar.numberOfPlayersOrCustomers);
        Assert.Equal(0, Normal(LeftYaw), 1);
    }

    [Fact]
    public void A_customer_switched_off_inside_the_radar_does_not_hold_the_doors_open()
    {
        var a = Walker("A", GameLayers.Customer);
        a.Position = Inside;
        _store.StepSeconds(1);

        // The walker is switched off where it stands and never moves out of range, so the count
        // must drop without it leaving.
        a.SetActive(false);
        _store.StepSeconds(2);

        Assert.Equal(0, Radar.numberOfPlayersOrCustomers);
        Assert.Equal(0, Normal(LeftYaw), 1);
    }

    [Fact]
    public void Unlocking_pops_the_shelf_in_then_shows_its_mat_plays_the_puff_registers_and_saves()
    {
        var shelf = _store.Shelf("ShelfTomato");
        Assert.False(shelf.matShelfInstance!.Object.ActiveSelf);

        shelf.ActivateObject(null, 0);

        Assert.True(shelf.isUnlocked);
        Assert.True(shelf.masterIsUnlocked);
        Assert.True(shelf.shelfModelTransform!.ActiveSelf);
        // The model is switched on at zero scale and grows from there, while the registration and
        // the save record are already in place before any time passes.
        Assert.Equal(Vector3.Zero, shelf.shelfModelTransform.LocalScale);
        Assert.Equal([shelf], _store.Progress!.Registered);
        Assert.True(shelf.smokePuff!.isPlaying);
        Assert.True(_store.Saves.TryGetRecord<ShelfControllerRecord>(ShelfTestStore.SaveFile, "ShelfTomato", out var record));
        Assert.True(record.isUnlocked);

        // The mat follows the pop-in: it is still off after 0.2 seconds and on after 0.3, when the
        // model has reached full scale.
        _store.StepSeconds(0.2);
        Assert.False(shelf.matShelfInstance.Object.ActiveSelf);
        _store.StepSeconds(0.1);
        Assert.True(shelf.matShelfInstance.Object.ActiveSelf);
        Assert.Equal(Vector3.One, shelf.shelfModelTransform.LocalScale);

        _store.Step();
        shelf.matShelfInstance.ReceiveInput(_store.NewItem(MyObjectType.Tomato), false);
        // Stocking the shelf is followed by an explicit save event, and the record read afterwards
        // holds the new amount.
        EventManager.TriggerEvent(EventManager.StartSaving);
        Assert.True(_store.Saves.TryGetRecord<ShelfControllerRecord>(ShelfTestStore.SaveFile, "ShelfTomato", out var saved));
        Assert.Equal(1, saved.shelfAmount);
        Assert.Equal(0, _store.Errors);
    }

    [Fact]
    public void Stepping_on_the_shelf_mat_grows_the_floor_marker_and_stepping_away_shrinks_it()
    {
        var marker = _fridge.shelfMatForScalingTransform!;
        _fridge.matShelfInstance!.SteppedOn();
        _store.StepSeconds(0.15);
        // The marker grows by 15 percent in 0.15 seconds and takes the same time to shrink back.
        Assert.Equal(1.15f, marker.LocalScale.X, 3);

        _fridge.matShelfInstance.SteppedAway();
        _store.StepSeconds(0.15);
        Assert.Equal(1f, marker.LocalScale.X, 3);
    }

    [Fact]
    public void The_onboarding_arrow_shows_after_the_first_pick_up_and_goes_for_good_at_the_first_drop_off()
    {
        // A separate store is needed because the arrow flag has to be in the save before the shelf
        // loads.
        using var store = new ShelfTestStore(s => s.AddShelf("ShelfTomato"), beforeLoad: s => s.SaveShelf("ShelfTomato", showArrowOnce: true));
        store.Step();
        var shelf = store.Shelf("ShelfTomato");
        int cashierRequests = 0;
        EventManager.StartListening(EventManager.FirstCashierRequest, () => cashierRequests++);

        EventManager.TriggerEvent(EventManager.FirstPickUp);
        Assert.True(shelf.arrowTransform!.ActiveSelf);
        Assert.Equal(shelf.Object.Position + shelf.arrowOffset, shelf.arrowTransform.Position);

        EventManager.TriggerEvent(EventManager.FirstDropOff);
        // The second pick-up comes after the drop-off cleared showArrowOnce, so it must not bring
        // the arrow back.
        EventManager.TriggerEvent(EventManager.FirstPickUp);

        Assert.False(shelf.arrowTransform.ActiveSelf);
        Assert.False(shelf.showArrowOnce);
        Assert.Equal(1, cashierRequests);
    }

    [Fact]
    public void Items_stocked_and_taken_for_ten_minutes_all_stay_in_the_pool_or_the_world()
    {
        var shelf = _store.Shelf("ShelfTomato");
        shelf.ActivateObject(null, 0);
        _store.StepSeconds(0.5);
        var mat = shelf.matShelfInstance!;
        var hands = _store.Scene.CreateObject("Hands");
        var pool = _store.Hub.itemPool!;
        int frames = 0;
        for (int second = 0; second < 600; second++)
        {
            // One item is offered each second but one is taken only every third, so stock can
            // build up, and the slot check keeps a full shelf from being given more.
            if (mat.CheckSlot(MyObjectType.Tomato))
            {
                var item = _store.NewItem(MyObjectType.Tomato);
                // Alternates visible and hidden items, so both kinds go through stocking and
                // taking.
                item.isObjectVisible = second % 2 == 0;
                mat.ReceiveInput(item, false);
            }

            if (second % 3 == 0 && _store.TakeTop(shelf, hands) is { } taken)
            {
                // The customer has eaten it: back to the pool.
                taken.Object.SetActive(false);
            }

            _store.Step(60);
            frames += 60;
        }

        Assert.Equal(36000, frames);
        Assert.All(pool.managed_list, i => Assert.False(i.IsDestroyed || i.Object.IsDestroyed));
        int onShelf = mat.ObjectInputList!.Count;
        int inUse = pool.managed_list.Count(i => i.Object.ActiveInHierarchy);
        // Taken items are inactive, so the active ones must be exactly those on the mat. A higher
        // number would mean items lost between shelf and pool.
        Assert.Equal(onShelf, inUse);
        Assert.Equal(shelf.shelfAmount, onShelf);
    }

    private FridgeRadarController Radar => _fridge.Object.GetComponentInChildren<FridgeRadarController>()!;

    /// <summary>
    /// Maps an angle to the range from -180 up to but not including 180, so a closed door reading
    /// 359.9 compares as -0.1 and not as far from zero: 359.9 + 540 = 899.9, which leaves 179.9,
    /// less 180.
    /// </summary>
    private static float Normal(float degrees) => ((degrees % 360) + 540) % 360 - 180;

    private SceneObject Walker(string name, int layer)
    {
        var o = _store.Scene.Instantiate("Walker")!;
        o.Name = name;
        o.Layer = layer;
        // Walkers start beyond the radar's range, so a test decides when one comes in by setting
        // its position.
        o.Position = Outside;
        return o;
    }
}
