/*
 * Drives a shopkeeper through a simulated store frame by frame and checks walking, control locks,
 * pick-up, station work, carrying capacity and upgrade prices. Each test builds its own
 * PlayerTestStore, sets stick input, moves the player or calls the player directly, and reads
 * public state afterwards. Where contacts matter, a placed object gets a step before the player is
 * moved to it, and the move gets more steps before the result is read. The nested classes at the
 * end act as an action mat and a station and count the calls that matter.
 */
using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Player;

public sealed class PlayerControlTests
{
    [Fact]
    public void Pushing_the_stick_up_walks_forward_turned_by_the_steering_angle()
    {
        using var store = new PlayerTestStore();
        var start = store.Player.Object.Position;

        store.Input.Axis = new Vector2(0, 1);
        store.StepSeconds(1);

        var moved = store.Player.Object.Position - start;
        // The steering angle is measured from the Z axis, so its sine goes to X and its cosine to
        // Z. An angle of 0 would give (0, 0, 1).
        float angle = PlayerHumanController.DefaultSteeringAngle * MathF.PI / 180f;
        var expected = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
        // Walking covers about 10 units in a second, and the lower bound leaves half a unit of
        // slack. The length is checked before the direction because normalising a zero move gives
        // NaN.
        Assert.InRange(moved.Length(), 9.5f, 10.01f);
        Assert.True(Vector3.Distance(Vector3.Normalize(moved), expected) < 1e-3f, $"walked {moved}");
        Assert.True(store.Player.firstTouch);
        Assert.True(store.Player.isWalking);
    }

    [Fact]
    public void On_a_walkable_grid_the_player_stops_at_its_edge()
    {
        using var store = new PlayerTestStore();
        // Centred on the origin, a 30 by 30 floor ends 15 units out on each side, which is where
        // the 15 in the ranges below comes from.
        Assert.NotNull(NavGrid.Install(store.Scene, NavFloor.Centred(Vector3.Zero, 30, 30)));

        store.Input.Axis = new Vector2(1, 0);
        // Six seconds at the pace of the test above would cover more than 55 units, so without the
        // edge the player would end far outside the grid.
        store.StepSeconds(6);

        Assert.InRange(store.Player.Object.Position.X, 0f, 15f);
        Assert.InRange(store.Player.Object.Position.Z, -15f, 15f);
    }

    /// <summary>
    /// A row holds a schedule, the second at which to look, and whether control is still taken away
    /// then. The schedule lists locks as duration@start in seconds, with "off" as the duration of a
    /// lock that has no end.
    /// </summary>
    public static TheoryData<string, double, bool> LockTimeline => new()
    {
        // first lock 1 s at 0 s, second lock 2 s at 0.5 s: free only at 2.5 s
        { "1@0,2@0.5", 1.2, true },
        { "1@0,2@0.5", 2.4, true },
        { "1@0,2@0.5", 2.6, false },

        // a shorter second lock does not free a longer first one early
        { "3@0,1@0.5", 2.0, true },
        { "3@0,1@0.5", 3.1, false },

        // an open-ended lock is not ended by a timed one
        { "off@0,1@0.5", 3.0, true },
        { "1@0,off@0.5", 3.0, true },
    };

    [Theory]
    [MemberData(nameof(LockTimeline))]
    public void A_later_lock_cancels_the_earlier_pending_release_and_control_returns_at_the_latest_end(string locks, double at, bool locked)
    {
        using var store = new PlayerTestStore();
        double start = store.Now;
        var steps = locks.Split(',').Select(s => s.Split('@')).Select(p => (What: p[0], When: double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();

        // The small tolerance keeps rounding in the summed frame times from adding one more frame.
        while (store.Now - start < at - 1e-9)
        {
            foreach (var (what, when) in steps)
            {
                // A lock fires on the frame whose time matches its start, so a start in the table
                // must fall on a frame boundary, as 0.5 s does at 60 frames a second. One between
                // two frames would be skipped silently.
                if (Math.Abs(store.Now - start - when) < 1e-6)
                {
                    if (what == "off")
                    {
                        store.Player.TurnOffControl();
                    }
                    else
                    {
                        store.Player.TakeAwayControlFor(float.Parse(what, System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
            }

            // Stepping comes after the locks, so a lock at 0 s is in place before the first frame
            // runs.
            store.Step();
        }

        Assert.Equal(locked, store.Player.Control.IsTakenAway);
    }

    [Fact]
    public void A_locked_player_ignores_the_stick_and_walks_again_once_control_is_back()
    {
        using var store = new PlayerTestStore();
        var start = store.Player.Object.Position;
        store.Player.TakeAwayControlFor(0.5f);

        store.Input.Axis = new Vector2(1, 0);
        store.StepSeconds(0.4);
        Assert.Equal(start, store.Player.Object.Position);
        // This brings the clock to 0.9 s, well past the 0.5 s lock, with the stick still held to
        // the side.
        store.StepSeconds(0.5);

        Assert.NotEqual(start, store.Player.Object.Position);
        // The lock has already run out by itself, so this extra call must leave no release
        // waiting.
        store.Player.GiveControlBack();
        Assert.False(store.Player.Control.IsReleasePending);
    }

    [Fact]
    public void The_player_picks_up_from_the_first_mat_that_offers_an_item_even_when_the_first_entered_is_empty()
    {
        using var store = new PlayerTestStore();
        var empty = store.Place<MatOutputController>("OutputMat", new Vector3(20, 0, 0));
        store.Step();
        store.MovePlayerTo(new Vector3(20, 0, 0));
        store.Step(2);
        // Placed one unit away once the player already stands on the empty mat. This fixes the
        // order of entry, so the empty mat stays at index 0 of the player's list.
        var full = store.Place<MatOutputController>("OutputMat", new Vector3(21, 0, 0));
        store.Step();
        Fill(store, full, 2);
        store.Step(2);

        store.StepSeconds(0.5);

        Assert.Equal(empty, store.Player.matOutputControllerList[0]);
        Assert.Equal(2, store.Player.carryingLimit);
        // Without upgrades the limit is 2, which matches the two items on the mat, so the pick-up
        // fills the player and empties the mat.
        Assert.Equal(2, store.Player.carryingCount);
        Assert.Empty(full.myObjectList);
    }

    [Fact]
    public void Starting_station_work_steps_off_every_receiving_mat_and_tells_each_one()
    {
        using var store = new PlayerTestStore();
        var mat = store.Place<TestCashMat>("CashMat", new Vector3(10, 0, 0));
        store.Step();
        store.MovePlayerTo(new Vector3(10, 0, 0));
        store.Step(2);
        Assert.True(mat.isPlayerOn);

        // The player is not moved here. Starting the work must itself clear the list of receiving
        // mats and the flag on the mat, without a frame in between.
        store.Player.Work.Start(PlayerAction.Chopping, null, null);

        Assert.False(mat.isPlayerOn);
        Assert.Empty(store.Player.matInputControllerList);
        Assert.False(store.Player.isOnInputCashMat);
        Assert.True(store.Player.Work.IsWorking);
        store.StepSeconds(3);
        Assert.Empty(mat.Payments);
    }

    [Fact]
    public void A_stick_touch_while_working_leaves_the_station_through_its_step_away()
    {
        using var store = new PlayerTestStore();
        var stationMat = store.Scene.CreateObject("ActionMat").AddComponent<CountingActionMat>();
        stationMat.player = store.Player;
        // The mat is assigned directly instead of being walked onto, so the test depends on no
        // contact, just on the player telling its current action mat.
        store.Player.matActionInstance = stationMat;
        var station = new FakeStation();
        store.Player.Work.Start(PlayerAction.Chopping, null, station);
        store.StepSeconds(1);
        Assert.Equal(0, stationMat.StepsAway);

        store.Input.Axis = new Vector2(0, 1);
        store.Step(3);

        // The stick stays up for three frames, yet the mat must be told just once and the station
        // must get its object back once.
        Assert.Equal(1, stationMat.StepsAway);
        Assert.False(store.Player.Work.IsWorking);
        Assert.Equal(1, station.Returned);
    }

    [Fact]
    public void With_all_three_capacity_purchases_base_2_and_level_4_the_player_carries_36()
    {
        // The purchases are saved in the beforePlayer hook so that they are on file when the
        // player is created.
        using var store = new PlayerTestStore(beforePlayer: s =>
        {
            // What the purchase file says was bought (the preferences are only its mirror).
            new PurchaseFlags { hasPurchasedSuperStack = true, hasPurchasedSuperStack_2 = true, hasPurchasedSuperStack_3 = true }.Save();
        });

        store.Player.currentStackLevel = 4;
        store.Player.HasPurchasedSuperStack();

        Assert.Equal(36, store.Player.carryingLimit);
        // For 36 items the marker stands at 36 * 1.3 + 3.1 = 49.9, compared to three decimals.
        Assert.Equal((36 * 1.3f) + 3.1f, store.Player.maxSlotTransform!.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The level is the index into the price table: level 0 costs 100 and level 2 costs 400. Level
    /// 3 lies past the three rows and gets MaxLevelPrice.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 400)]
    [InlineData(3, PlayerController.MaxLevelPrice)]
    public void The_next_capacity_level_costs_the_price_of_its_row(int level, int price)
    {
        using var store = new PlayerTestStore(configure: p => p.stackUpgradePrice = [100, 200, 400]);
        store.Player.currentStackLevel = level;

        Assert.Equal(price, store.Player.GetWorkerStackUpgradePrice());
    }

    /// <summary>
    /// Puts tomatoes on a mat without a producer. A slot is marked occupied and linked to its item
    /// before the mat receives the item. When no slot is left, the item is still given to the mat,
    /// but without a parent slot.
    /// </summary>
    private static void Fill(PlayerTestStore store, MatOutputController mat, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = store.Place<MyObjectController>("Item", mat.Object.Position);
            item.SetType(MyObjectType.Tomato);
            var slot = mat.GetNextOutputSlotController();
            if (slot is not null)
            {
                slot.isSlotOccupied = true;
                item.slotControllerInstance = slot;
                item.Object.SetParent(slot.Object, keepWorldPose: false);
            }

            mat.GiveObject(item);
        }
    }

    /// <summary>
    /// Counts how often the player steps away and stops the chopping in turn. Without a player set,
    /// it just counts.
    /// </summary>
    private sealed class CountingActionMat : MatActionController
    {
        public PlayerHumanController? player;

        public int StepsAway { get; private set; }

        // As a station does: the player stepped away, so the work stops.
        public override void SteppedAway()
        {
            StepsAway++;
            player?.Work.Stop(PlayerAction.Chopping);
        }
    }

    /// <summary>
    /// Counts the returned action objects. The remaining methods are empty because the tests check
    /// nothing about them.
    /// </summary>
    private sealed class FakeStation : IManualWorkStation
    {
        public int Returned { get; private set; }

        public Vector3 PlayerPosition => new(0, 0, 5);

        public void ReturnActionObject() => Returned++;

        public void ResetInputObject()
        {
        }

        public void StopMeshSwapAnimation()
        {
        }

        public void StopActionEffect()
        {
        }
    }
}
