/*
 * Plays a cash thief against a real counter in a simulated store and checks the states it passes
 * through, the coins it takes and how its visit ends. Open builds the store, PutCoins loads the
 * desk and Spawn brings the thief in through the visitors manager; the tests then step time until
 * thiefState reaches the value they need. The coins are laid before the thief is spawned, since
 * what it finds at the counter decides what it carries. Both endings, caught and escaped, must
 * free the thief's place and fire ThiefEscaped once.
 */
using System.Numerics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

/// <summary>The cash thief at a real counter: stealing, running, being caught, and what becomes of the coins.</summary>
public sealed class ThiefTests
{
    private static readonly Vector3 ThiefExit = new(25, 0, -25);

    private static CustomersTestStore Open()
    {
        var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0, realFixtures: true, extraTemplates: [TestStore.ContentTemplates("visitors.yaml")]);
        s.Step();
        var v = s.Manager.Visitors;
        v.thiefPrefab = "Thief";
        v.thiefExitPointList = [ThiefExit];
        Pottlewick.Game.Items.MyObjectManager.instance!.thiefObjectCash = "ThiefCoin";
        return s;
    }

    /// <summary>
    /// Lays the coins without animation, so CoinCount is right with no time stepped, then raises
    /// the counter's own figure by the same amount. The two are separate numbers and must start
    /// equal: 35 laid and 20 taken should leave 15 in both.
    /// </summary>
    private static void PutCoins(CustomersTestStore s, int coins)
    {
        var mat = s.RealCounter.matCashOutputInstance!;
        for (int i = 0; i < coins; i++)
        {
            mat.CustomerGiveCash(mat.Object.Position, withAnim: false);
        }

        s.RealCounter.IncreaseCashOnDeskBy(coins);
        Assert.Equal(coins, mat.CoinCount);
    }

    /// <summary>
    /// Searches the scene afresh at each call. A caught thief must leave as many coins here as it
    /// carried, an escaped one none.
    /// </summary>
    private static List<MyObjectCash> LooseCoins(CustomersTestStore s)
    {
        var all = new List<MyObjectCash>();
        s.Scene.FindComponents(all);
        return all;
    }

    private static ThiefCashAgentController Spawn(CustomersTestStore s)
    {
        Assert.True(s.Manager.Visitors.SpawnNewThief(s.RealCounter));
        return s.Manager.Visitors.thiefInstance!.GetComponent<ThiefCashAgentController>()!;
    }

    [Fact]
    public void With_35_coins_on_the_desk_the_thief_takes_20_in_about_4_s_and_runs_2_s_later()
    {
        using var s = Open();
        PutCoins(s, 35);
        var thief = Spawn(s);
        int escapes = 0;
        Action onThief = () => escapes++;
        EventManager.StartListening(EventManager.Thief, onThief);

        s.StepUntil(() => thief.thiefState == ThiefState.StealingCash, 30);
        // Timed from the first moment of StealingCash, so the walk to the counter does not count.
        // Twenty coins in about 4 s is roughly 0.2 s a coin.
        double started = s.Now;
        s.StepUntil(() => thief.thiefState == ThiefState.GettingReadyToEscape, 10);
        Assert.InRange(s.Now - started, 3.9, 4.5);
        Assert.Equal(20, thief.carryingCount);
        Assert.Equal(15, s.RealCounter.matCashOutputInstance!.CoinCount);
        Assert.Equal(15, s.RealCounter.cashAmountOnDesk);

        double ready = s.Now;
        s.StepUntil(() => thief.thiefState == ThiefState.Escaping, 5);
        Assert.InRange(s.Now - ready, 1.95, 2.05);
        Assert.Equal(1, escapes);
        EventManager.StopListening(EventManager.Thief, onThief);
    }

    [Fact]
    public void At_the_counter_the_thief_swaps_his_hat_for_the_thief_s_cap_and_a_thief_brought_back_walks_in_his_own_hat()
    {
        using var s = Open();
        PutCoins(s, 35);
        var thief = Spawn(s);
        var hat = thief.currentHatTransform!;
        var cap = thief.thiefHatTransform!;
        s.StepSeconds(1);
        Assert.Equal(ThiefState.GoingToCashier, thief.thiefState);
        // A hat is worn at scale one and hidden at scale zero, so the pair of scales tells which
        // of the two shows.
        Assert.Equal((Vector3.One, Vector3.Zero), (hat.LocalScale, cap.LocalScale));

        // Walking up to the counter he keeps his own hat.
        s.StepUntil(() => thief.thiefState == ThiefState.StealingCash, 30);
        s.StepSeconds(ThiefCashAgentController.HatSwapDuration + 0.05);
        Assert.Equal((Vector3.Zero, Vector3.One), (hat.LocalScale, cap.LocalScale));

        // No time is stepped after the reset, so the hats must change back at once, without the
        // timed swap.
        thief.ResetForNewUse();
        Assert.Equal((Vector3.One, Vector3.Zero), (hat.LocalScale, cap.LocalScale));
    }

    [Fact]
    public void At_an_empty_counter_the_thief_takes_nothing_and_runs_2_s_later()
    {
        using var s = Open();
        var thief = Spawn(s);
        s.StepUntil(() => thief.thiefState == ThiefState.GettingReadyToEscape, 30);
        Assert.Equal(0, thief.carryingCount);
        s.StepSeconds(2.1);
        Assert.Equal(ThiefState.Escaping, thief.thiefState);
    }

    [Fact]
    public void A_caught_thief_with_12_coins_leaves_12_loose_coins_fanned_out_and_frees_the_thief_place()
    {
        using var s = Open();
        PutCoins(s, 12);
        var thief = Spawn(s);
        int gone = 0;
        Action onGone = () => gone++;
        EventManager.StartListening(EventManager.ThiefEscaped, onGone);
        s.StepUntil(() => thief.thiefState == ThiefState.Escaping, 40);
        Assert.Equal(12, thief.carryingCount);

        // The second catch must change nothing: the 12 coins, one catch and one event checked
        // below would otherwise be doubled.
        thief.GotCaught(2f, null);
        thief.GotCaught(2f, null);
        s.StepSeconds(0.55);
        var loose = LooseCoins(s);
        Assert.Equal(12, loose.Count);
        Assert.Equal(0, thief.carryingCount);

        // Ten directions 36 degrees apart: the first ten coins move off in ten different ways.
        var headings = loose.Take(10).Select(c => (int)MathF.Round(MathF.Atan2(c.myRigidBody!.Velocity.Z, c.myRigidBody.Velocity.X) * 180 / MathF.PI / 36f + 10) % 10).Distinct().Count();
        // A heading was turned into a sector number by dividing its degrees by 36, adding 10 to
        // make it positive, rounding, and taking the remainder by 10. So -72 degrees gives 8,
        // while 180 and -180 give 15 and 5, which both end as 5 and count as one direction.
        Assert.Equal(10, headings);

        s.StepSeconds(2);
        Assert.Equal(0, s.Manager.Visitors.currentThiefSpawnedOnGame);
        Assert.Equal(1, s.Manager.Visitors.ThievesCaught);
        Assert.Equal(1, gone);
        Assert.False(thief.Object.ActiveInHierarchy);
        EventManager.StopListening(EventManager.ThiefEscaped, onGone);
    }

    [Fact]
    public void An_escaped_thief_fires_thief_escaped_once_gives_its_coins_back_to_the_pool_and_cannot_be_caught_on_its_way_out()
    {
        using var s = Open();
        PutCoins(s, 5);
        var thief = Spawn(s);
        int gone = 0;
        Action onGone = () => gone++;
        EventManager.StartListening(EventManager.ThiefEscaped, onGone);
        // A list of the test's own, so the five coins can still be examined after the thief has
        // let go of them.
        var held = new List<MyObjectController>();
        s.StepUntil(() => thief.thiefState == ThiefState.Escaping, 40);
        held.AddRange(thief.carryingObjectList);
        Assert.Equal(5, held.Count);
        s.StepUntil(() => thief.thiefState == ThiefState.SuccessfullyEscaped, 60);

        // The net touching the shrinking thief: no second ending, nothing scattered.
        thief.GotCaught(2f, null);
        s.StepSeconds(2);
        Assert.Equal(1, gone);
        Assert.Empty(LooseCoins(s));
        Assert.Equal(0, s.Manager.Visitors.currentThiefSpawnedOnGame);
        Assert.Equal((1, 5, 5), (s.Manager.Visitors.ThievesEscaped, s.Manager.Visitors.CoinsStolen, s.Manager.Visitors.CoinsGone));

        // Its coins are free in the pool and no longer ride the thief: the next hand-out shows.
        Assert.All(held, c => Assert.False(c.Object.ActiveSelf));
        // A carried coin sits two levels below the thief, hence the grandparent; a coin with no
        // parent passes as well.
        Assert.All(held, c => Assert.NotSame(thief.Object, c.Object.Parent?.Parent));
        var next = s.Hub.GetPooledObject(MyObjectType.Coin)!;
        Assert.True(next.Object.ActiveInHierarchy);
        EventManager.StopListening(EventManager.ThiefEscaped, onGone);
    }
}
