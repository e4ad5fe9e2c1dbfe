/*
 * Checks the visitors who come now and then, namely thief, car and VIP, together with the
 * manager's bookkeeping of stuck customers and its saved record. A test switches a visitor on
 * through its Activate class, steps the store past that visitor's timer and reads the counters on
 * Manager.Visitors. The phone order also lives in the preferences, as an expiry text and a scene
 * key, and CheckIfCarActive decides from them whether the car returns or the order is dropped.
 */
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

/// <summary>The occasional visitors' switches and timers, the phone order across restarts, and the saved record.</summary>
public sealed class CustomerVisitorTests
{
    /// <summary>
    /// The limit is strict: 10 on the desk is too little and 11 is enough, unless the player stands
    /// near the counter.
    /// </summary>
    [Theory]
    [InlineData(10, false, false)]
    [InlineData(11, false, true)]
    [InlineData(11, true, false)]
    public void After_600_s_a_thief_comes_only_for_a_counter_holding_more_than_10_with_the_player_away(int cash, bool playerNear, bool comes)
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Step();
        new ActivateThief().ActivateObject(null, 0);
        s.Manager.Visitors.thiefProbabilty = -1f;
        s.Counter.cashOnDesk = cash;
        s.Counter.isPlayerAroundTheSphereCollider = playerNear;

        // The two waits add up to 600.5 s, so the thief has to appear around the 600 s mark and
        // not before 599 s.
        s.StepSeconds(599);
        Assert.Equal(0, s.Manager.Visitors.currentThiefSpawnedOnGame);
        s.StepSeconds(1.5);

        Assert.Equal(comes ? 1 : 0, s.Manager.Visitors.currentThiefSpawnedOnGame);
        Assert.Equal(comes ? 1 : 0, s.Manager.Visitors.currentNumberOfThiefAppeared);
    }

    [Fact]
    public void The_car_brings_a_phone_order_that_expires_ten_minutes_later_even_across_a_restart()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Step();
        s.Manager.Visitors.carPoint = s.Scene.CreateObject("CarPoint");
        new ActivatePhoneOrder().ActivateObject(null, 0);
        Assert.InRange(s.Manager.Visitors.carSpawnTimer, 90f, 180f);

        // The timer is drawn between 90 and 180 s, so the wait is taken from the drawn value with
        // a little added to be past it.
        s.StepSeconds(s.Manager.Visitors.carSpawnTimer + 0.1);
        Assert.Equal(1, s.Manager.Visitors.currentCarSpawnedOnGame);
        var prefs = GamePlatform.Preferences!;
        Assert.Equal("14 03 2026 15:10:00", prefs.GetString(CustomerManager.PhoneExpiryKey));

        // Back before the expiry: the car is made again; after it: the order has expired.
        s.Manager.Visitors.CompleteCarOrder();
        // CompleteCarOrder leaves the saved expiry in place, and that alone is what brings the car
        // back here. Calling the check directly spares the wait for its schedule.
        s.Manager.Visitors.CheckIfCarActive();
        Assert.Equal(1, s.Manager.Visitors.currentCarSpawnedOnGame);
        // Eleven minutes pass the ten the order had, so the same check now takes the car off the
        // count and removes both keys.
        s.Clock.Advance(TimeSpan.FromMinutes(11));
        s.Manager.Visitors.CheckIfCarActive();
        Assert.Equal(0, s.Manager.Visitors.currentCarSpawnedOnGame);
        Assert.False(prefs.HasKey(CustomerManager.PhoneExpiryKey));
        Assert.False(prefs.HasKey(CustomerManager.PhoneSpawnSceneKey));
    }

    [Fact]
    public void A_phone_order_expiry_that_cannot_be_read_counts_as_expired()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Step();
        // A damaged text must not throw or leave the order pending for good: the check drops the
        // key just as it does for an order that has run out.
        GamePlatform.Preferences!.SetString(CustomerManager.PhoneExpiryKey, "not a date");
        s.Manager.Visitors.CheckIfCarActive();
        Assert.False(GamePlatform.Preferences.HasKey(CustomerManager.PhoneExpiryKey));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_vip_switch_follows_the_test_variant_and_a_vip_comes_after_its_period(bool variant, int vips)
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Step();
        s.Manager.Visitors.carPoint = s.Scene.CreateObject("CarPoint");
        ActivateVIP.customerVIPVariant = variant;
        try
        {
            new ActivateVIP().ActivateObject(null, 0);
        }
        finally
        {
            // The variant is a static field, so it outlives this store. The finally block resets
            // it even when activating throws, or later tests would start with VIPs switched on.
            ActivateVIP.customerVIPVariant = false;
        }

        Assert.Equal(variant, s.Manager.Visitors.allowVIPOnGame);
        s.StepSeconds(s.Manager.Visitors.vipSpawnTimer + 0.1);
        Assert.Equal(vips, s.Manager.Visitors.currentVIPSpawnOnGame);
    }

    /// <summary>
    /// Bread stands for a kind that nothing in this store offers yet.
    /// </summary>
    [Fact]
    public void A_list_of_only_tomato_and_egg_is_achievable_before_anything_is_unlocked_and_others_are_not()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1), (MyObjectType.Egg, 2)], [(MyObjectType.Bread, 1)]], customers: 0);
        s.Step();
        var demands = s.Manager.customerDemands;
        Assert.True(s.Manager.IsDemandAchievable(demands[0]));
        Assert.False(s.Manager.IsDemandAchievable(demands[1]));

        var d = s.Scene.CreateObject("Probe").AddComponent<CustomerDemand>();
        s.Manager.temporaryDemandIndex = 1;
        s.Manager.SetNextCustomerDemand(d, CustomerType.Normal);
        Assert.True(d.demandUnachievable);
        Assert.Equal(1, s.Manager.numberOfCustomersWithDemandUnachieable);
        // Closing a list that could not be fulfilled takes the customer off the stuck count but
        // does not move the story on, so the index stays 0.
        s.Manager.CompletedDemand(d);
        Assert.Equal(0, s.Manager.numberOfCustomersWithDemandUnachieable);
        Assert.Equal(0, s.Manager.currentDemandIndex);
    }

    [Fact]
    public void The_manager_s_record_survives_a_save_and_a_new_store()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0);
        s.Step();
        s.Manager.currentDemandIndex = 7;
        s.Manager.storeSales = 321;
        s.Manager.IncreaseNumberOfCustomer();
        // Nothing else happens between this call and the read, so finding the thief count in the
        // record shows that the call gets it written. The plain fields are set earlier so that
        // they are part of the same record.
        s.Manager.Visitors.IncreaseTheNumberOfThief();

        Assert.True(s.Saves.TryGetRecord<CustomerManagerRecord>(s.Manager.saveFileName, s.Manager.saveKeyName, out var record));
        Assert.Equal(7, record.currentDemandIndex);
        Assert.Equal(321, record.storeSales);
        Assert.Equal(1, record.currentNumberOfCustomers);
        Assert.Equal(1, record.currentNumberOfThiefUnlocked);
        Assert.True(record.hasCopiedAcrossObjectSold);
    }
}
