/*
 * Follows a phone order from the car's arrival to its end: collected, paid with a video, run out,
 * or restored after a restart. Open builds the store and gives the visitors a car and a place to
 * park, Arrive brings the car in with a known order, and Load hands items to the mat in its boot.
 * An item is first counted as handed and only later, once it has landed, as landed; completing and
 * saving go by the landed count. The expiry follows the store's clock, which tests move with
 * Clock.Advance, separately from stepping frames.
 */
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Upgrades;

namespace Pottlewick.Game.Tests.Customers;

/// <summary>The drive-in car with its phone order: loading the boot, the order across a restart, the lid, and the phone screen's payout and countdown.</summary>
public sealed class PhoneOrderTests
{
    /// <summary>
    /// The car template comes from visitors.yaml, and both the prefab name and the parking point
    /// must be set before SpawnNewCar is called. The step comes first because the visitors are
    /// reached through the running manager.
    /// </summary>
    private static CustomersTestStore Open()
    {
        var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0, realFixtures: true, extraTemplates: [TestStore.ContentTemplates("visitors.yaml")]);
        s.Step();
        var v = s.Manager.Visitors;
        v.carAgentPrefab = "Car";
        var point = s.Scene.CreateObject("CarPoint");
        point.Position = new Vector3(-20, 0, 20);
        v.carPoint = point;
        return s;
    }

    private static CarAgentController Arrive(CustomersTestStore s, MyObjectType kind, int count)
    {
        Assert.True(s.Manager.Visitors.SpawnNewCar());
        var car = s.Manager.Visitors.CurrentCar!;
        // This puts a known order in place of whatever the car came with, so that counts and
        // prices can be checked exactly.
        car.MyMatCar!.UseOrder([kind], [count]);
        // Loading starts only when the car stands still, so the wait runs slightly past the
        // arrival time.
        s.StepSeconds(CarAgentController.ArriveDuration + 0.2);
        Assert.False(car.isCarMoving);
        return car;
    }

    private static MyObjectController Item(CustomersTestStore s, MyObjectType kind) => s.Hub.GetPooledObject(kind)!;

    /// <summary>Hands items to the mat the way a carrier does: one per call while it says there is room.</summary>
    private static int Load(CustomersTestStore s, MatCar mat, MyObjectType kind, int tries)
    {
        // The result is the number of items accepted, not of tries. A refused try is skipped
        // without creating an item, so 10 tries on a mat with room for 9 return 9. The items may
        // still be in the air on return, which is why callers step about half a second before
        // looking at landed counts.
        int taken = 0;
        for (int i = 0; i < tries; i++)
        {
            if (!mat.CheckSlot(kind))
            {
                continue;
            }

            mat.ReceiveInput(Item(s, kind), false);
            taken++;
        }

        return taken;
    }

    [Fact]
    public void An_order_of_nine_milk_takes_exactly_nine_and_completes_when_the_last_lands()
    {
        using var s = Open();
        var mat = Arrive(s, MyObjectType.Milk, 9).MyMatCar!;
        // Egg is not part of the order and is refused even though the boot is empty.
        Assert.False(mat.CheckSlot(MyObjectType.Egg));

        Assert.Equal(9, Load(s, mat, MyObjectType.Milk, 10));
        // Room is judged by what has been handed over, so a tenth Milk is refused while the last
        // ones are still flying. The order itself is complete only after they land.
        Assert.False(mat.CheckSlot(MyObjectType.Milk));
        Assert.False(mat.IsOrderComplete);
        s.StepSeconds(0.5);
        Assert.True(mat.IsOrderComplete);
        Assert.Equal(9, mat.NumberOfObjectItCarries);
        Assert.Equal("9/9", PhoneOrderHolder.ProgressText(mat.landed[0], mat.wanted[0]));
    }

    [Fact]
    public void Quitting_at_5_of_9_and_coming_back_within_ten_minutes_brings_the_car_back_at_5_of_9_even_with_an_item_in_the_air()
    {
        using var s = Open();
        var car = Arrive(s, MyObjectType.Milk, 9);
        var mat = car.MyMatCar!;
        Load(s, mat, MyObjectType.Milk, 5);
        s.StepSeconds(0.5);

        // The sixth is in the air when the store saves and closes.
        Load(s, mat, MyObjectType.Milk, 1);
        // The save is triggered before another frame runs, so it sees 6 handed but only 5 landed.
        EventManager.TriggerEvent(EventManager.StartSaving);
        s.Step();
        GamePlatform.Preferences!.Save();
        // Destroying the car, dropping it from the count and installing the stores anew imitate a
        // restart. Four minutes then pass, well inside the order's ten.
        s.Scene.Destroy(car.Object);
        s.Manager.Visitors.CompleteCarOrder();
        s.InstallStores();
        s.Clock.Advance(TimeSpan.FromMinutes(4));

        s.Manager.Visitors.CheckIfCarActive();
        var back = s.Manager.Visitors.CurrentCar!;
        var again = back.MyMatCar!;
        // Both counts return as 5, because the item in the air was not saved as delivered. Only
        // the numbers are restored: the boot itself carries nothing.
        Assert.Equal((9, 5, 5), (again.wanted[0], again.handed[0], again.landed[0]));
        Assert.Equal(0, again.NumberOfObjectItCarries);

        // The four still owed (the one lost in the air among them) complete it.
        Assert.Equal(4, Load(s, again, MyObjectType.Milk, 6));
        s.StepSeconds(0.5);
        Assert.True(again.IsOrderComplete);
    }

    [Fact]
    public void The_first_order_is_saved_by_the_autosave_and_a_destroyed_car_stops_listening()
    {
        using var s = Open();
        var car = Arrive(s, MyObjectType.Egg, 3);
        var mat = car.MyMatCar!;
        Load(s, mat, MyObjectType.Egg, 2);
        s.StepSeconds(0.5);
        EventManager.TriggerEvent(EventManager.StartSaving);
        var file = GameManager.GetCarFileSaveName();
        Assert.True(s.Saves.TryGetRecord<MatCarRecord>(file, MatCar.SaveKey, out var record));
        // The record is a flat list holding a kind followed by its landed count, here Egg and 2.
        // The 3 wanted are not part of it.
        Assert.Equal([(int)MyObjectType.Egg, 2], record._objectProgressAnimDict);

        s.Scene.Destroy(car.Object);
        s.Step();
        // With the old record deleted, only a car that still listened could write a new one, so
        // finding none after the next save event shows that it has stopped.
        s.Saves.DeleteKey(file, MatCar.SaveKey);
        EventManager.TriggerEvent(EventManager.StartSaving);
        Assert.False(s.Saves.TryGetRecord<MatCarRecord>(file, MatCar.SaveKey, out _));
    }

    /// <summary>
    /// The lid depends on whether anyone is left at the boot, not on a single carrier leaving. A
    /// leaves first and the lid must stay open for B.
    /// </summary>
    [Fact]
    public void The_boot_lid_closes_only_when_the_last_carrier_has_left()
    {
        using var s = Open();
        var car = Arrive(s, MyObjectType.Milk, 9);
        var radar = car.Object.GetComponentInChildren<CarTrunkRadarController>()!;
        var a = Carrier(s, "A");
        var b = Carrier(s, "B");
        s.Step();
        a.Position = radar.Object.Position;
        b.Position = radar.Object.Position + new Vector3(1, 0, 0);
        s.Step(2);
        Assert.True(car.IsTrunkOpen);
        a.Position = new Vector3(40, 0, 40);
        s.Step(2);
        Assert.True(car.IsTrunkOpen);
        b.Position = new Vector3(40, 0, 40);
        s.Step(2);
        Assert.False(car.IsTrunkOpen);
    }

    /// <summary>
    /// Rounding up makes 185.4 s read as 186 s, that is 3 minutes and 6 seconds, and 59.5 s carries
    /// over to a full minute. A last fraction such as 0.2 still shows 1 second, and negative time
    /// stops at zero.
    /// </summary>
    [Theory]
    [InlineData(185.4f, "03m 06s")]
    [InlineData(59.5f, "01m 00s")]
    [InlineData(0.2f, "00m 01s")]
    [InlineData(600f, "10m 00s")]
    [InlineData(-3f, "00m 00s")]
    public void The_countdown_reads_whole_seconds_rounded_up(float seconds, string text) => Assert.Equal(text, PhoneMenuButton.TimerText(seconds));

    [Fact]
    public void An_order_priced_37_pays_370_once_and_collect_waits_until_every_row_is_full()
    {
        using var s = Open();
        var mat = Arrive(s, MyObjectType.Tomato, 1).MyMatCar!;
        // The payout is ten times the price, so 37 gives 370. The order loaded below is a single
        // Tomato and its payout is worked out from its own price.
        Assert.Equal(370, PhoneOrderMenuController.PayoutFor(37));
        var menu = s.Manager.Visitors.PhoneOrders;
        menu.Open(fromButton: true);
        Assert.False(menu.collectButtonInteractable);
        Assert.False(menu.OnPressCollectButton());

        Load(s, mat, MyObjectType.Tomato, 1);
        s.StepSeconds(0.5);
        Assert.True(menu.collectButtonInteractable);
        Assert.True(menu.OnPressCollectButton());
        // A second press is refused at once, before the money has been paid out, so one order
        // cannot be collected twice.
        Assert.False(menu.OnPressCollectButton());
        s.StepSeconds(1);
        Assert.Equal(PhoneOrderMenuController.PayoutFor(mat.calculatedRewardAmount), menu.Paid);
        Assert.Equal(0, s.Manager.Visitors.currentCarSpawnedOnGame);
        Assert.Equal(1, s.Manager.Visitors.PhoneOrdersPaid);
        Assert.False(GamePlatform.Preferences!.HasKey(CustomerManager.PhoneExpiryKey));
    }

    [Fact]
    public void A_video_triples_the_payout_and_a_video_after_collecting_pays_nothing_more()
    {
        using var s = Open();
        var mat = Arrive(s, MyObjectType.Tomato, 1).MyMatCar!;
        var videos = new Videos();
        var menu = s.Manager.Visitors.PhoneOrders;
        menu.Videos = videos;
        menu.Open(fromButton: false);
        Load(s, mat, MyObjectType.Tomato, 1);
        s.StepSeconds(0.5);
        int payout = PhoneOrderMenuController.PayoutFor(mat.calculatedRewardAmount);

        Assert.True(menu.OnPressWatchAdsButton());
        // The reward is reported twice on purpose. Only one may count, so a price of 37 would pay
        // 37 × 10 × 3 = 1110, and collecting afterwards is refused too.
        videos.Watcher!.RewardPlayerAfterWatchingAds();
        videos.Watcher!.RewardPlayerAfterWatchingAds();
        Assert.False(menu.OnPressCollectButton());
        s.StepSeconds(2);
        Assert.Equal(payout * 3, menu.Paid);

        // The next order: collect first, then a video that ends within the quarter second pays nothing more.
        Assert.True(s.Manager.Visitors.SpawnNewCar());
        var next = s.Manager.Visitors.CurrentCar!.MyMatCar!;
        next.UseOrder([MyObjectType.Tomato], [1]);
        s.StepSeconds(CarAgentController.ArriveDuration + 0.2);
        menu.Open(fromButton: false);
        Load(s, next, MyObjectType.Tomato, 1);
        s.StepSeconds(0.5);
        Assert.True(menu.OnPressCollectButton());
        Assert.False(menu.OnPressWatchAdsButton());
        // This reports a video as finished although the button was refused, as if it had been
        // started before collecting.
        menu.RewardPlayerAfterWatchingAds();
        s.StepSeconds(2);
        // Paid holds the amount of this order alone, without the tripled one before it.
        Assert.Equal(PhoneOrderMenuController.PayoutFor(next.calculatedRewardAmount), menu.Paid);
    }

    [Fact]
    public void One_long_frame_past_the_expiry_still_expires_the_order_and_the_car_drives_off_empty()
    {
        using var s = Open();
        var car = Arrive(s, MyObjectType.Milk, 9);
        Load(s, car.MyMatCar!, MyObjectType.Milk, 3);
        s.StepSeconds(0.5);
        // The clock jumps past the expiry in one go and a single step follows, so the countdown
        // goes from minutes left to overdue without any frame near zero. The order must still
        // expire exactly once.
        s.Clock.Advance(TimeSpan.FromMinutes(11));
        s.Step();
        Assert.Equal(0, s.Manager.Visitors.currentCarSpawnedOnGame);
        Assert.Equal(1, s.Manager.Visitors.PhoneOrdersExpired);
        Assert.False(GamePlatform.Preferences!.HasKey(CustomerManager.PhoneExpiryKey));
        s.StepSeconds(3);
        Assert.True(car.IsDestroyed || car.HasLeft);

        // The milk it had went back to the pool, not off with the car.
        var census = new Pottlewick.Game.Stores.ItemCensus();
        // The first Take only sets the starting point and its result is not used. The second, one
        // second later, must report 0.
        census.Take(s.Scene);
        s.StepSeconds(1);
        Assert.Equal(0, census.Take(s.Scene));
    }

    [Fact]
    public void The_countdown_keeps_running_while_the_game_is_paused_for_a_video()
    {
        using var s = Open();
        Arrive(s, MyObjectType.Milk, 9);
        var menu = s.Manager.Visitors.PhoneOrders;
        menu.Open(fromButton: false);
        // A time scale of 0 stops game time, so only the clock can move the countdown. Three of
        // the ten minutes leave at most 420 s, and the range allows for a few seconds already
        // gone.
        s.Host.Time.TimeScale = 0;
        s.Clock.Advance(TimeSpan.FromMinutes(3));
        s.Step();
        Assert.InRange(menu.timeRemaining, 400f, 420f);
        Assert.Equal(PhoneMenuButton.TimerText(menu.timeRemaining), menu.currentTimerTMP);
        // Eleven minutes have now passed. No step runs after the time scale is restored, so the
        // expiry and the closing of the menu must have happened during the pause.
        s.Clock.Advance(TimeSpan.FromMinutes(8));
        s.Step();
        s.Host.Time.TimeScale = 1;
        Assert.Equal(1, s.Manager.Visitors.PhoneOrdersExpired);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void An_order_waiting_in_another_store_shows_where_and_still_runs_out()
    {
        using var s = Open();
        var prefs = GamePlatform.Preferences!;
        // The expiry is written by hand in the manager's own format and in the invariant culture,
        // so that it can be read back under any regional setting. Scene 3 makes it an order that
        // belongs to another store.
        prefs.SetString(CustomerManager.PhoneExpiryKey, s.Clock.UtcNow.AddMinutes(5).ToString(CustomerManager.PhoneExpiryFormat, System.Globalization.CultureInfo.InvariantCulture));
        prefs.SetInt(CustomerManager.PhoneSpawnSceneKey, 3);
        var v = s.Manager.Visitors;
        v.CheckIfCarActive();
        // No car is made here, since it waits elsewhere, but the order stays pending and its five
        // minutes count down from 300 s.
        Assert.Null(v.CurrentCar);
        Assert.Equal((3, "Waiting in Mart 3"), (v.OrderWaitingIn, v.OrderLocationText));
        Assert.True(v.HasPendingOrder);
        s.Step();
        Assert.InRange(v.PhoneOrders.timeRemaining, 295f, 300f);

        s.Clock.Advance(TimeSpan.FromMinutes(6));
        // After six minutes the order runs out here as well: the place goes back to 0, one expiry
        // is counted and the key is removed.
        s.Step();
        Assert.Equal((0, 1), (v.OrderWaitingIn, v.PhoneOrdersExpired));
        Assert.False(prefs.HasKey(CustomerManager.PhoneExpiryKey));
    }

    /// <summary>A carrier's body: a player-layer volume that can walk up to the boot and away.</summary>
    private static SceneObject Carrier(CustomersTestStore s, string name)
    {
        // The body starts far from the boot so that it does not hold the lid open before a test
        // moves it there.
        var o = s.Scene.CreateObject(name);
        o.Layer = GameLayers.Player;
        o.AddComponent<TriggerVolume>().SetBox(new Vector3(1, 2, 1));
        o.Position = new Vector3(40, 0, 40);
        return o;
    }

    /// <summary>
    /// Stands in for the video service and only remembers who asked. The test reports the reward
    /// itself, which lets it choose the moment and repeat it.
    /// </summary>
    private sealed class Videos : IRewardedVideos
    {
        public RVAdDelegate? Watcher { get; private set; }

        public bool IsAvailable => true;

        public void StartWatchingAds(RVAdDelegate watcher, string placementID)
        {
            Assert.Equal("PhoneOrder", placementID);
            Watcher = watcher;
        }
    }
}
