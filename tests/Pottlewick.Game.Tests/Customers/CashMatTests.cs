/*
 * Covers the pile of coins at a counter or table: where each coin lands, how many are kept and
 * drawn, and how the player collects them. Coins arrive through CustomerGiveCash or a whole
 * payment, fly for a moment and settle, which is why the tests step a second before looking at
 * positions. GetCash, or the player standing on the mat, then takes them off the top. The checks
 * compare the pile, the counter's desk cash and the player's wallet, which have to stay in step.
 */
using System.Numerics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

public sealed class CashMatTests
{
    private static readonly Vector3 CounterAt = new(20, 0, 0);

    /// <summary>
    /// Ten slots fill in turn and every full round adds a layer 1.2 high. With the index n - 1, the
    /// slot is the remainder by 10 and the height is the whole quotient times 1.2: coin 80 has
    /// index 79, so slot 9 and 7 x 1.2 = 8.4. Coin 81 would start layer 8, but it is beyond the
    /// drawn ones and lies hidden at height 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, true)]
    [InlineData(10, 9, 0f, true)]
    [InlineData(11, 0, 1.2f, true)]
    [InlineData(80, 9, 8.4f, true)]
    [InlineData(81, 0, 0f, false)]
    public void The_nth_thrown_coin_lands_on_its_place_of_the_pile_and_only_the_first_80_are_drawn(int n, int slot, float height, bool drawn)
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", CounterAt));
        var mat = store.Scene.Find("Store")!.Find("Counter")!.GetComponent<CashierController>()!.matCashOutputInstance!;
        for (int i = 0; i < n; i++)
        {
            mat.CustomerGiveCash(CounterAt + new Vector3(0, 2, 2), true);
        }

        store.StepSeconds(1);

        Assert.Equal(n, mat.CoinCount);
        // The newest coin is last in the list, so this is the nth one thrown.
        var coin = mat.myObjectList[^1];
        Assert.Equal(mat.outputSlotControllerList[slot].Object, coin.Object.Parent);
        Assert.Equal(height, coin.Object.LocalPosition.Y, 3);
        Assert.Equal(drawn, coin.Object.Look!.Visible);
    }

    [Fact]
    public void A_payment_of_250_keeps_240_coins_with_the_first_80_drawn_and_the_first_collected_coin_pays_the_excess()
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", CounterAt));
        var counter = store.Scene.Find("Store")!.Find("Counter")!.GetComponent<CashierController>()!;
        var mat = counter.matCashOutputInstance!;

        store.Pay(counter, 250, CounterAt + new Vector3(0, 2, 2));
        store.StepSeconds(1);

        // The pile stops at 240 coins while the desk cash keeps the full 250, so 10 units have no
        // coin of their own.
        Assert.Equal(240, mat.CoinCount);
        Assert.Equal(250, counter.cashAmountOnDesk);
        int live = 0;
        foreach (var item in store.Scene.FindComponent<MyObjectPool>()!.managed_list)
        {
            live += item.Object.ActiveInHierarchy ? 1 : 0;
        }

        // Counts active pool objects, not visible ones: undrawn coins stay active, and the 10
        // units above the limit must not leave extra objects behind.
        Assert.Equal(240, live);

        // Each coin kept its own answer: had the landings read the pile's shared count, all would be hidden.
        int drawn = 0;
        foreach (var coin in mat.myObjectList)
        {
            drawn += coin.Object.Look!.Visible ? 1 : 0;
        }

        Assert.Equal(80, drawn);
        int wallet = store.Player.Wallet.Amount;
        mat.GetCash(store.Player.Object.Position, store.Player);
        store.Step();

        // The first coin pays its own 1 plus the 10 without a coin, so 11 reach the wallet and the
        // desk falls from 250 to 239. From then on one coin stands for one unit.
        Assert.Equal(wallet + 11, store.Player.Wallet.Amount);
        Assert.Equal(239, counter.cashAmountOnDesk);
        Assert.Equal(239, mat.CoinCount);

        // The next coin takes the place just freed: the top of the pile again.
        mat.CustomerGiveCash(CounterAt, false);
        Assert.Equal(240, mat.cashIndex);
    }

    [Fact]
    public void The_player_on_the_pile_collects_one_coin_per_frame_from_the_top_and_never_sends_a_coin_twice()
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", CounterAt));
        var counter = store.Scene.Find("Store")!.Find("Counter")!.GetComponent<CashierController>()!;
        var mat = counter.matCashOutputInstance!;
        store.Pay(counter, 5, CounterAt);
        store.StepSeconds(1);
        // Remembers the coin itself, so the test can tell that it was this one that left and not
        // just any.
        var top = mat.myObjectList[^1];

        // Asked twice before the flight starts, the top coin still leaves once.
        mat.GetCash(Vector3.Zero, store.Player);
        mat.GetCash(Vector3.Zero, store.Player);
        store.Step();
        Assert.Equal(4, mat.CoinCount);
        Assert.DoesNotContain(top, mat.myObjectList);

        // Read after the first coin has left, so only the remaining four may be added below.
        int wallet = store.Player.Wallet.Amount;
        store.MovePlayerTo(mat.Object.Position);
        store.Step(2);
        int afterContact = mat.CoinCount;
        store.Step();
        // One frame of contact takes exactly one coin. The ten frames that follow are more than
        // enough for the rest.
        Assert.Equal(afterContact - 1, mat.CoinCount);
        store.Step(10);

        Assert.Equal(0, mat.CoinCount);
        Assert.Equal(wallet + 4, store.Player.Wallet.Amount);
        Assert.Equal(0, counter.cashAmountOnDesk);
        Assert.Equal(0, mat.cashIndex);
    }

    [Fact]
    public void A_player_standing_on_two_cash_mats_collects_from_both_in_the_same_frame()
    {
        using var store = new CountersTestStore(s =>
        {
            s.AddCounter("CounterA", CounterAt);
            s.AddCounter("CounterB", CounterAt + new Vector3(1, 0, 0));
        });
        var a = store.Scene.Find("Store")!.Find("CounterA")!.GetComponent<CashierController>()!;
        var b = store.Scene.Find("Store")!.Find("CounterB")!.GetComponent<CashierController>()!;
        store.Pay(a, 6, CounterAt);
        store.Pay(b, 6, CounterAt);
        store.StepSeconds(1);

        // The counters stand 1 apart, and this spot lies on both of their cash mats.
        store.MovePlayerTo(CounterAt + new Vector3(3.5f, 0, 0.4f));
        int frames = 0;
        // Stops at the first frame in which A loses a coin. If B has also dropped from 6 to 5 by
        // then, both were served in that frame. The limit of five frames makes a failure show in
        // the assertion and not as an endless loop.
        while (a.matCashOutputInstance!.CoinCount == 6 && frames++ < 5)
        {
            store.Step();
        }

        Assert.Equal(5, a.matCashOutputInstance.CoinCount);
        Assert.Equal(5, b.matCashOutputInstance!.CoinCount);
        store.Step(3);
        Assert.Equal(2, a.matCashOutputInstance.CoinCount);
        Assert.Equal(2, b.matCashOutputInstance.CoinCount);
    }

    [Fact]
    public void A_table_cash_mat_is_out_of_reach_until_paid_onto_and_again_once_emptied()
    {
        using var store = new CountersTestStore(s => s.AddTable("Table", new Vector3(0, 0, 10)));
        var mat = store.Tables.tableList[0].tableSlotList[0].matCashTableOutputInstance!;
        Assert.False(mat.IsColliderInPlay);
        // A table pile has 4 slots per layer, so the fifth coin (index 4) starts the second layer
        // at height 1.2, as checked below.
        Assert.Equal(4, mat.slotPerHeight);

        for (int i = 0; i < 5; i++)
        {
            mat.CustomerGiveCash(mat.Object.Position, false);
        }

        mat.EnableCollider();
        Assert.True(mat.IsColliderInPlay);
        Assert.Equal(1.2f, mat.myObjectList[4].Object.LocalPosition.Y, 3);

        for (int i = 0; i < 5; i++)
        {
            mat.GetCash(Vector3.Zero, store.Player);
            store.Step();
            // The collider must stay in play while any coin is left and go only with the fifth,
            // when i is 4.
            Assert.Equal(i < 4, mat.IsColliderInPlay);
        }

        Assert.Equal(0, mat.CoinCount);
    }

    [Fact]
    public void A_loose_coin_bobs_and_spins_for_ever()
    {
        using var store = new CountersTestStore();
        var coin = store.Scene.Instantiate("Coin")!;
        coin.Position = new Vector3(5, 0, 5);
        coin.AddComponent<CoinIdleController>();
        store.Step();
        store.StepSeconds(1);
        // One rise and fall takes 2 s: near height 1 after the first second and back near 0 after
        // the next.
        Assert.Equal(1f, coin.Position.Y, 1);
        store.StepSeconds(1);
        Assert.Equal(0f, coin.Position.Y, 1);
        store.StepSeconds(0.5);
        Assert.NotEqual(0f, coin.EulerAngles.Y, 1);
    }
}
