/*
 * Checks how a customer's wish list is chosen, priced and closed, and how the manager picks spawn
 * and exit points. Most tests build a store without customers of its own, step it once so the
 * manager is running, then hang a bare CustomerDemand on a probe object and let
 * SetNextCustomerDemand or SetProceduralDemand fill it. CompletedDemand closes the list again and
 * releases what it had counted. Two manager indexes steer the choice: currentDemandIndex is the
 * progress of the story, temporaryDemandIndex the list to hand out next.
 */
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

/// <summary>Demand lists, quotas and prices of the customer manager and the basket.</summary>
public sealed class CustomerDemandTests
{
    /// <summary>
    /// The order matters: Procedural adds the kinds in this order, and the quota test expects
    /// Tomato because it stands first.
    /// </summary>
    private static readonly MyObjectType[] Six =
        [MyObjectType.Tomato, MyObjectType.Egg, MyObjectType.Bread, MyObjectType.Pizza, MyObjectType.Cookie, MyObjectType.Coffee];

    /// <summary>
    /// With the prices from Priced, the first row is 2 + 3 + 3 = 8, while rounding only the total
    /// of 6.7 would give 7. The second row needs exact arithmetic: 2.2 × 5 is 11, but the float 2.2
    /// widened to double lies slightly above and would round up to 12. The third row is 3 + 9 = 12.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 8)]
    [InlineData(0, 5, 0, 11)]
    [InlineData(2, 0, 3, 12)]
    public void A_basket_costs_the_sum_of_each_entry_s_ceiling_of_price_times_count(int tomatoes, int eggs, int breads, int price)
    {
        var list = new List<(MyObjectType, int)>();
        if (tomatoes > 0)
        {
            list.Add((MyObjectType.Tomato, tomatoes));
        }

        if (eggs > 0)
        {
            list.Add((MyObjectType.Egg, eggs));
        }

        if (breads > 0)
        {
            list.Add((MyObjectType.Bread, breads));
        }

        using var s = new CustomersTestStore([[.. list]], catalogue: Priced());
        // One step is enough for the first customer to be placed with its price already worked
        // out.
        s.Step();
        Assert.Equal(price, s.Placed[0].matCustomer!.calculatedRewardAmount);
    }

    /// <summary>
    /// One Tomato at 1.5 and one Egg at 2.2 round up to 2 + 3 = 5, and the booster doubles that
    /// rounded sum to 10. Doubling before rounding would give 3 + 5 = 8 instead.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 10)]
    public void The_till_takes_the_basket_price_doubled_while_the_cash_booster_runs(bool boosted, int paid)
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1), (MyObjectType.Egg, 1)]], catalogue: Priced());
        s.Stock(MyObjectType.Tomato, 1);
        s.Stock(MyObjectType.Egg, 1);
        s.Counter.manned = true;
        s.Hub.cashBoosted = boosted;
        s.StepUntil(() => s.Counter.Payments.Count == 1);
        Assert.Equal([paid], s.Counter.Payments);
    }

    /// <summary>
    /// The lists are random, so 300 are drawn and the lengths gathered in a set, which must end up
    /// holding exactly 1 to 5.
    /// </summary>
    [Fact]
    public void Generated_lists_never_repeat_a_kind_and_want_one_of_each_of_one_to_five_kinds()
    {
        using var s = Procedural();
        var d = s.Manager.Object.Scene.CreateObject("Probe").AddComponent<CustomerDemand>();
        var lengths = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            s.Manager.SetNextCustomerDemand(d, CustomerType.Normal);
            Assert.Equal(d.objectTypeList.Length, d.objectTypeList.Distinct().Count());
            Assert.All(d.objectTypeReqList, n => Assert.Equal(1, n));
            lengths.Add(d.objectTypeList.Length);
            // Closing the list before the next draw releases its walking demand, so demand does
            // not pile up towards the quotas. The last assertion relies on it when it finds every
            // kind back at 0.
            s.Manager.CompletedDemand(d);
        }

        Assert.Equal([1, 2, 3, 4, 5], lengths.Order());
        Assert.All(Enumerable.Range(0, (int)MyObjectType.NumberOfTypes), k => Assert.Equal(0, s.Manager.demandBoard.Walking((MyObjectType)k)));
    }

    /// <summary>
    /// Both counts have to turn up within 100 draws, so a generator stuck on 99 or on 100 fails as
    /// well as one that leaves the range.
    /// </summary>
    [Fact]
    public void A_vip_wants_99_or_100_of_a_single_kind()
    {
        using var s = Procedural();
        var d = s.Manager.Object.Scene.CreateObject("Probe").AddComponent<CustomerDemand>();
        var counts = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            s.Manager.SetProceduralDemand(d, CustomerType.VIP);
            Assert.Single(d.objectTypeList);
            counts.Add(d.objectTypeReqList[0]);
            s.Manager.CompletedDemand(d);
        }

        Assert.Equal([99, 100], counts.Order());
    }

    [Fact]
    public void With_every_kind_at_its_quota_the_first_demandable_kind_is_still_asked_for()
    {
        using var s = Procedural();
        foreach (var kind in Six)
        {
            // Filling every quota leaves no kind with room, which forces the fallback: a list of
            // one kind, the first in the demandable list, rather than an empty list.
            s.Manager.demandBoard.SetWalking(kind, s.Manager.demandBoard.Quota(kind));
        }

        var d = s.Manager.Object.Scene.CreateObject("Probe").AddComponent<CustomerDemand>();
        s.Manager.SetProceduralDemand(d, CustomerType.Normal);
        Assert.Equal([MyObjectType.Tomato], d.objectTypeList);
    }

    [Fact]
    public void Paying_for_a_scripted_list_does_not_push_the_walking_demand_below_zero()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 2)]], customers: 0);
        s.Step();
        var d = s.Manager.Object.Scene.CreateObject("Probe").AddComponent<CustomerDemand>();
        s.Manager.SetNextCustomerDemand(d, CustomerType.Normal);
        Assert.Equal([MyObjectType.Tomato], d.objectTypeList);

        // The scripted list asks for 2 Tomatoes, yet closing it leaves the walking count at 0 and
        // not at -2. The sale is still booked in full: 2 sold and the story one step on.
        s.Manager.CompletedDemand(d);

        Assert.Equal(0, s.Manager.demandBoard.Walking(MyObjectType.Tomato));
        Assert.Equal(1, s.Manager.currentDemandIndex);
        Assert.Equal(2, MyObjectManager.instance!.GetNumberOfObjectSold(MyObjectType.Tomato));
    }

    /// <summary>
    /// The two scripted lists have indexes 0 and 1, so each row hands out an index past the end.
    /// The rows differ in where the random lists would start: below, exactly at or far below the
    /// index handed out. All of them end at the Egg list.
    /// </summary>
    [Theory]
    [InlineData(5, 7)]
    [InlineData(2, 2)]
    [InlineData(9, 40)]
    public void A_random_start_beyond_the_scripted_lists_falls_back_to_the_last_list(int startProceduralFromIndex, int handOutIndex)
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)], [(MyObjectType.Egg, 3)]], customers: 0);
        s.Step();
        s.Manager.startProceduralFromIndex = startProceduralFromIndex;
        s.Manager.temporaryDemandIndex = handOutIndex;
        var d = s.Manager.Object.Scene.CreateObject("Probe").AddComponent<CustomerDemand>();

        s.Manager.SetNextCustomerDemand(d, CustomerType.Normal);

        Assert.Equal([MyObjectType.Egg], d.objectTypeList);
        Assert.Equal([3], d.objectTypeReqList);
    }

    [Fact]
    public void A_customer_boost_leaves_the_pending_phone_order_check_alone_and_a_second_boost_only_extends_it()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Step();
        Assert.True(s.Manager.IsScheduled(nameof(StoreVisitors.CheckIfCarActive)));

        s.Manager.SpawnBoostedCustomers(2, 5);
        Assert.True(s.Manager.IsScheduled(nameof(StoreVisitors.CheckIfCarActive)));
        Assert.Equal(2, s.ActiveCustomers());
        s.StepSeconds(3);
        // The second boost, 3 s into the first, adds no customers but moves the end from 5 s to 3
        // + 5 = 8 s. At 7 s the boost is therefore still on, and at 8.1 s it is off and a boosted
        // spawn returns null.
        s.Manager.SpawnBoostedCustomers(2, 5);
        Assert.Equal(2, s.ActiveCustomers());
        s.StepSeconds(4);
        Assert.True(s.Manager.allowBoostedCustomer);
        s.StepSeconds(1.1);
        Assert.False(s.Manager.allowBoostedCustomer);
        Assert.Null(s.Manager.SpawnNewCustomer(CustomerType.AdBoosted));
    }

    /// <summary>
    /// From (0, 0, -20) the first two exits are both about 22.4 away and the third is 24, so the
    /// tie goes to the one listed first. From (0, 0, 1) the third exit is only 3 away and wins
    /// although it is listed last.
    /// </summary>
    [Fact]
    public void The_nearest_exit_wins_and_the_earliest_of_equally_near_exits()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Manager.exitPointList = [new(10, 0, 0), new(-10, 0, 0), new(0, 0, 4)];
        Assert.Equal(new(10, 0, 0), s.Manager.GetExitPoint(new(0, 0, -20)));
        Assert.Equal(new(0, 0, 4), s.Manager.GetExitPoint(new(0, 0, 1)));
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    public void Helping_lists_come_only_once_the_story_is_past_24_and_too_many_customers_are_stuck(int story, bool helps)
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)], [(MyObjectType.Egg, 1)], [(MyObjectType.Bread, 1)]], customers: 0);
        s.Step();
        // With 8 of 10 customers stuck, only the story index decides between the rows. The index
        // to hand out is 2, the Bread list, while a helping list has to come from the basic ones
        // below index 1, which leaves Tomato.
        s.Manager.currentNumberOfCustomers = 10;
        s.Manager.numberOfCustomersWithDemandUnachieable = 8;
        s.Manager.basicDemandUpToIndex = 1;
        s.Manager.currentDemandIndex = story;
        s.Manager.temporaryDemandIndex = 2;
        var d = s.Scene.CreateObject("Probe").AddComponent<CustomerDemand>();

        s.Manager.SetNextCustomerDemand(d, CustomerType.Normal);

        Assert.Equal(helps, d.demandToHelpPlayers);
        Assert.Equal(helps ? [MyObjectType.Tomato] : [MyObjectType.Bread], d.objectTypeList);
    }

    [Fact]
    public void With_the_second_entrance_unlocked_about_half_the_customers_enter_there()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Step();
        var tile = s.Scene.CreateObject("StoreTile1").AddComponent<CustomersTestStoreTile>();
        s.Manager.customerSpawnPointStoreTile1List = [new(30, 0, 30)];
        s.Manager.storeTile1 = tile;
        // X = 30 marks the second entrance. No draw may land there while the tile is locked, which
        // also shows that the usual entrance cannot be mistaken for it.
        Assert.Equal(0, Enumerable.Range(0, 100).Count(_ => s.Manager.GetCustomerSpawnPoint().X == 30));

        tile.unlocked = true;
        int second = Enumerable.Range(0, 1000).Count(_ => s.Manager.GetCustomerSpawnPoint().X == 30);
        // For an even split the expected count is 500 with a spread of about 16, so these limits
        // are wide enough that chance alone will practically not fail the test.
        Assert.InRange(second, 400, 600);
    }

    /// <summary>
    /// Moving the story index to startCodeProceduralFromIndex makes SetNextCustomerDemand generate
    /// lists instead of handing out the one scripted list. The step comes first because the manager
    /// must be running before its state is changed.
    /// </summary>
    private static CustomersTestStore Procedural()
    {
        var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Step();
        s.Demandable.kinds.AddRange(Six);
        s.Manager.currentDemandIndex = s.Manager.startCodeProceduralFromIndex;
        return s;
    }

    /// <summary>
    /// Tomato and Egg get fractional prices so that rounding shows in the results. ToArray makes a
    /// separate array, so replacing entries leaves the sequence it came from as it was, and the
    /// order of the kinds is kept.
    /// </summary>
    private static ItemDefinition[] Priced()
    {
        var items = ItemsTestStore.ShippedCatalogue().ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = items[i].Kind switch
            {
                MyObjectType.Tomato => items[i] with { RewardPrize = 1.5f },
                MyObjectType.Egg => items[i] with { RewardPrize = 2.2f },
                MyObjectType.Bread => items[i] with { RewardPrize = 3.0f },
                _ => items[i],
            };
        }

        return items;
    }
}
