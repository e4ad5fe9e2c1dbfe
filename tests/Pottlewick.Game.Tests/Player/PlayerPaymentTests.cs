/*
 * Checks how a shopkeeper standing on a cash mat pays it from the wallet in growing steps. Each
 * test sets the price and the wallet first, steps once, then moves the player onto the mat and
 * lets the clock run. The mat records its payments with time, amount and the debt before each, and
 * the tests compare that list and the wallet with the expected rhythm. Running dry, finishing the
 * price and touching a second mat are covered too.
 */
using System.Numerics;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Player;

public sealed class PlayerPaymentTests
{
    private static readonly Vector3 MatAt = new(10, 0, 0);

    [Fact]
    public void Paying_25000_from_30000_starts_after_a_second_with_1_grows_by_25_each_half_second_and_ends_on_exactly_what_is_left()
    {
        using var store = new PlayerTestStore();
        var mat = store.Place<TestCashMat>("CashMat", MatAt);
        mat.price = 25_000;
        store.Player.Wallet.Load(30_000);
        store.Step();

        store.MovePlayerTo(MatAt);
        store.Step();
        // Taken after the step that brings the player into contact, so the waiting time is
        // measured from the entry. The growth of 25 is already settled at this point.
        double entered = store.Now;
        Assert.Equal(25, store.Player.Payment.Growth);
        // The cap of 3,600 frames, one minute of play, turns a stalled payment into a failed
        // assertion instead of an endless loop.
        for (int frame = 0; frame < 60 * 60 && mat.received < mat.price; frame++)
        {
            store.Step();
        }

        var pays = mat.Payments;
        Assert.Equal(25_000, mat.received);
        Assert.Equal(5_000, store.Player.Wallet.Amount);
        Assert.True(pays[0].Time - entered >= 1.0, $"first coin after {pays[0].Time - entered:0.000} s");
        Assert.Equal(1, pays[0].Amount);

        for (int i = 1; i < pays.Count; i++)
        {
            var (time, amount, owed) = pays[i];
            var before = pays[i - 1];
            // The last 10 owed are paid one at a time, whatever size the payments had reached.
            if (owed <= 10)
            {
                Assert.Equal(1, amount);
                continue;
            }

            // A payment equal to the whole debt must be the final one.
            if (amount == owed)
            {
                Assert.Equal(pays.Count - 1, i);
                continue;
            }

            // Several payments can fall between two growth ticks and share a size, so the
            // difference is either 0 or one growth of 25.
            int grown = amount - before.Amount;
            Assert.True(grown is 0 or 25, $"payment {i} grew by {grown}");
            // Growth runs on the half-second clock from the end of the first second on the mat.
            int expectedGrowths = (int)Math.Floor((time - entered - 1.0 + 1e-6) / 0.5);
            // Sizes run 1, 26, 51, so (51 - 1) / 25 = 2 growths. At 2.1 s after entry the clock
            // gives floor(1.1 / 0.5) = 2 as well. The lower bound lets a payment lag the clock by
            // one tick.
            Assert.InRange((amount - 1) / 25, expectedGrowths - 1, expectedGrowths);
            Assert.True(time > before.Time, "one payment per frame at most");
        }

        Assert.Equal(pays[^1].OwedBefore, pays[^1].Amount);

        // The rhythm speeds up: the last second on the mat pays far more often than the first.
        double first = pays[0].Time;
        double last = pays[^1].Time;
        int early = pays.Count(p => p.Time < first + 1);
        int late = pays.Count(p => p.Time > last - 1);
        Assert.True(late > 2 * early, $"{early} payments in the first second, {late} in the last");
    }

    [Fact]
    public void With_3_in_the_wallet_against_500_the_steps_pay_at_most_3_then_the_figure_shakes_until_the_player_steps_off()
    {
        using var store = new PlayerTestStore();
        var mat = store.Place<TestCashMat>("CashMat", MatAt);
        mat.price = 500;
        store.Player.Wallet.Load(3);
        store.Step();

        store.MovePlayerTo(MatAt);
        store.StepSeconds(6);

        Assert.Equal(3, mat.received);
        // No payment may exceed the 3 coins there are, even though 500 is owed.
        Assert.All(mat.Payments, p => Assert.InRange(p.Amount, 1, 3));
        Assert.Equal(0, store.Player.Wallet.Amount);
        Assert.True(store.Player.Wallet.IsShaking);
        int shakes = store.Player.Wallet.ShakeCount;
        Assert.True(shakes >= 2, $"the figure shook {shakes} times");
        // The player is still on the mat with nothing to pay, so the shake count has to keep
        // rising.
        store.StepSeconds(1);
        Assert.True(store.Player.Wallet.ShakeCount > shakes, "every payment step with an empty wallet shakes again");

        store.MovePlayerTo(PlayerTestStore.Away);
        store.Step(2);
        Assert.False(store.Player.Wallet.IsShaking);
        // Leaving puts the step back to 1, so growth reached on one visit does not carry over to
        // the next.
        Assert.Equal(1, store.Player.Payment.Step);
        Assert.False(mat.isPlayerOn);
    }

    [Fact]
    public void A_paid_mat_is_left_alone_and_nothing_more_leaves_the_wallet()
    {
        using var store = new PlayerTestStore();
        var mat = store.Place<TestCashMat>("CashMat", MatAt);
        mat.price = 40;
        store.Player.Wallet.Load(100);
        store.Step();

        store.MovePlayerTo(MatAt);
        // Ten seconds run well past the full payment of 40. The wallet must stay at 60, and with
        // the debt gone nothing may shake it.
        store.StepSeconds(10);

        Assert.Equal(40, mat.received);
        Assert.Equal(60, store.Player.Wallet.Amount);
        Assert.Equal(0, store.Player.Wallet.ShakeCount);
    }

    [Fact]
    public void A_cash_mat_touching_a_goods_mat_stepped_on_after_it_is_still_paid_in_full()
    {
        using var store = new PlayerTestStore();
        var mat = store.Place<TestCashMat>("CashMat", MatAt);
        var goods = store.Place<TestGoodsMat>("GoodsMat", MatAt + new Vector3(0, 0, 2.2f));
        mat.price = 60;
        store.Player.Wallet.Load(100);
        store.Step();

        // Onto the cash mat, then over to where the two mats meet: the goods mat is the one entered last.
        store.MovePlayerTo(MatAt);
        store.Step(2);
        // The mats are 2.2 apart, so 1.3 from the cash mat is 0.9 from the goods mat, close enough
        // to touch both.
        store.MovePlayerTo(MatAt + new Vector3(0, 0, 1.3f));
        store.Step(2);
        // Confirms the setup first: without contact with both mats the payment below would prove
        // nothing about their overlap.
        Assert.True(mat.isPlayerOn && goods.isPlayerOn, "the shopkeeper stands on both mats");
        store.StepSeconds(10);

        Assert.Equal(60, mat.received);
        Assert.Equal(40, store.Player.Wallet.Amount);
    }
}
