using System.Numerics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class HarvesterTests
{
    // The truck waits 0.5 s and drives 2 s out; back, it waits 0.5 s and drives 3 s.
    private const double DriveOut = 2.5;
    private const double DriveBack = 3.5;

    /// <summary>A field from the shipped template at capacity <paramref name="level"/>, unlocked, its opening crops taken away.</summary>
    internal static FactoryAutoHarvester OpenField(ProductionTestStore store, string name = "Field", int level = 0, int speedLevel = 0)
    {
        var field = store.Get<FactoryAutoHarvester>(name);
        field.currentFactoryLevel = level;
        field.currentFactorySpeedLevel = speedLevel;
        field.UpdateAnimatorAndProductionSpeed();
        field.UpdateInputAndOutputUI(false);
        field.ActivateObject(null, 0);
        return field;
    }

    [Fact]
    public void A_10_s_trip_at_level_1_brings_6_crops_unloaded_one_every_0_2_s_after_the_drive_back_and_the_next_trip_waits_for_an_empty_bed()
    {
        using var store = new ProductionTestStore().Add("HarvesterField", "Field").Load();
        var field = OpenField(store, level: 1);
        var output = field.matOutputInstance!;
        var bed = field.matTruckOutputInstance!;
        var truck = field.truckTransform!;
        var rest = truck.LocalPosition;
        Assert.Equal(10f, field.desiredProductionLength);
        Assert.Equal(6, field.currentTruckOutputLimit);

        // The field opens full (its 6 crops at level 1) while the truck is already on its first trip.
        store.StepSeconds(0.5);
        Assert.Equal(6, output.GetOutputAmount());
        Assert.Equal(6, field.currentOutputAmount);
        Assert.True(field.isInProduction);
        int tripStart = store.Frames - 30;
        while (ProductionTestStore.Take(output) is { } crop)
        {
            ProductionTestStore.Sink(crop);
        }

        Assert.Equal(0, field.currentOutputAmount);
        Assert.True(field.pickUpWorkerShouldSkip);

        // Out in the field: loaded with 6 and gone from sight, 40 m down its road.
        StepTo(store, tripStart, DriveOut + 0.3);
        Assert.Equal(6, bed.GetOutputAmount());
        Assert.Equal(Vector3.Zero, truck.LocalScale);
        Assert.Equal(rest.Z - 40, truck.LocalPosition.Z, 3);
        Assert.True(bed.myObjectList.TrueForAll(c => c.myObjectType == MyObjectType.Corn && c.producedFactoryInstance == field));

        // Unloading starts 10 s + 3.5 s after the trip began, one crop every 0.2 s; no trip runs meanwhile.
        var landed = new List<int>();
        int seen = 0;
        while (store.Frames - tripStart < 20 * 60 && landed.Count < 6)
        {
            store.Step();
            if (output.GetOutputAmount() > seen)
            {
                seen = output.GetOutputAmount();
                landed.Add(store.Frames - tripStart);
                if (landed.Count < 6)
                {
                    Assert.False(field.isInProduction);
                    Assert.True(field.truckHasArrived);
                }
            }
        }

        Assert.Equal(6, landed.Count);
        Assert.InRange(landed[0], (int)((10 + DriveBack + 0.2) * 60) - 2, (int)((10 + DriveBack + 0.2) * 60) + 2);
        for (int i = 1; i < landed.Count; i++)
        {
            Assert.InRange(landed[i] - landed[i - 1], 11, 13);
        }

        Assert.Equal(rest, truck.LocalPosition);
        Assert.Equal(Vector3.One, truck.LocalScale);
        Assert.Equal(6, field.currentOutputAmount);
        Assert.False(field.pickUpWorkerShouldSkip);

        // With the bed empty the next trip starts (after the one unloading step that finds it empty).
        store.StepSeconds(0.25);
        Assert.Equal(0, bed.GetOutputAmount());
        Assert.True(field.isInProduction);
        Assert.False(field.truckHasArrived);
        Assert.Equal(0, ProducerItemCountTests.LostItems(store));
    }

    [Fact]
    public void A_full_output_mat_stops_the_unloading_each_pick_up_resumes_it_and_no_trip_starts_while_crops_wait_in_the_bed()
    {
        using var store = new ProductionTestStore().Add("HarvesterField", "Field").Load();
        var field = OpenField(store);
        var output = field.matOutputInstance!;
        var bed = field.matTruckOutputInstance!;

        // Nothing is taken: the truck comes back with 4 onto a full mat and keeps them.
        store.StepSeconds(10 + DriveBack + 1);
        Assert.True(field.truckHasArrived);
        Assert.Equal(4, output.GetOutputAmount());
        Assert.Equal(4, bed.GetOutputAmount());
        Assert.False(field.startDroppingOff);
        store.StepSeconds(30);
        Assert.False(field.isInProduction);
        Assert.Equal(4, bed.GetOutputAmount());

        // Two taken: two unloaded, 0.2 s apart, then the mat is full again.
        ProductionTestStore.Sink(ProductionTestStore.Take(output)!);
        ProductionTestStore.Sink(ProductionTestStore.Take(output)!);
        Assert.True(field.startDroppingOff);
        store.Step(11);
        Assert.Equal(2, output.GetOutputAmount());
        store.Step(2);
        Assert.Equal(3, output.GetOutputAmount());
        store.StepSeconds(1);
        Assert.Equal(4, output.GetOutputAmount());
        Assert.Equal(2, bed.GetOutputAmount());
        Assert.False(field.isInProduction);

        // The last two leave the bed once there is room; only then does the truck set out again.
        ProductionTestStore.Sink(ProductionTestStore.Take(output)!);
        ProductionTestStore.Sink(ProductionTestStore.Take(output)!);
        ProductionTestStore.Sink(ProductionTestStore.Take(output)!);
        store.StepSeconds(0.3);
        Assert.Equal(1, bed.GetOutputAmount());
        Assert.False(field.isInProduction);
        store.StepSeconds(0.4);
        Assert.Equal(0, bed.GetOutputAmount());
        Assert.True(field.isInProduction);
        Assert.Equal(3, field.currentOutputAmount);
        Assert.Equal(0, ProducerItemCountTests.LostItems(store));
    }

    [Theory]
    [InlineData("4", 0, 2f, 2.55f)] // a boost that would make 2 s
    [InlineData("10", 0, 2f, 5f)]
    [InlineData("10", 4, 2f, 2.7777777f)]
    [InlineData("4", 4, 2f, 2.55f)] // 4 / 1.8 / 2 = 1.1 s
    [InlineData("2.6", 0, 1.1f, 2.55f)] // 2.36 s, just under 2.5 s
    [InlineData("2.6", 0, 1f, 2.6f)]
    public void A_boost_never_makes_a_trip_shorter_than_the_truck_needs_to_leave(string trip, int speedLevel, float boost, float boosted)
    {
        using var store = new ProductionTestStore(extraTemplates: [ProductionTestStore.Variant("HarvesterField", "TestField", "desiredProductionLength", trip)])
            .Add("TestField", "Field").Load();
        var field = OpenField(store, speedLevel: speedLevel);

        field.SpeedUpFactoryBy(boost, 5);
        Assert.Equal(boosted, field.desiredProductionLength, 4);

        store.StepSeconds(5.1);
        Assert.False(field.isBoosted);
        float unboosted = float.Parse(trip, System.Globalization.CultureInfo.InvariantCulture) / FactoryController.SpeedMultiplierFor(speedLevel);
        Assert.Equal(unboosted < 2.5f ? 2.55f : unboosted, field.desiredProductionLength, 4);
    }

    [Theory]
    [InlineData("4", 4, 2.55f)] // 4 / 1.8 = 2.2 s
    [InlineData("2", 0, 2.55f)] // the content's own trip is too short
    [InlineData("1", 2, 2.55f)]
    [InlineData("5", 4, 2.7777777f)]
    public void Speed_levels_and_content_are_held_to_the_shortest_trip_too_so_every_trip_comes_back_loaded(string trip, int speedLevel, float length)
    {
        using var store = new ProductionTestStore(extraTemplates: [ProductionTestStore.Variant("HarvesterField", "TestField", "desiredProductionLength", trip)])
            .Add("TestField", "Field").Load();
        var field = OpenField(store, speedLevel: speedLevel);
        Assert.Equal(length, field.desiredProductionLength, 4);

        // Bought during play, the speed level is held the same way.
        field.UpgradeSpeedFactory();
        Assert.True(field.desiredProductionLength >= FactoryAutoHarvester.MinimumTripLength - 1e-4f);

        // Keep the mat cleared for a minute: every return brings a full bed.
        var output = field.matOutputInstance!;
        var bed = field.matTruckOutputInstance!;
        int taken = 0, returns = 0;
        bool wasHome = false;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            store.Step();
            if (field.truckHasArrived && !wasHome)
            {
                returns++;
                Assert.Equal(4, bed.GetOutputAmount());
            }

            wasHome = field.truckHasArrived;
            while (ProductionTestStore.Take(output) is { } crop)
            {
                ProductionTestStore.Sink(crop);
                taken++;
            }
        }

        Assert.True(returns >= 6, $"only {returns} returns in a minute");
        // (A truck still out has its next load in its bed already: it is loaded in the field.)
        Assert.Equal(4 + (4 * returns), taken + (field.truckHasArrived ? bed.GetOutputAmount() : 0));
        Assert.Equal(0, ProducerItemCountTests.LostItems(store));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 6)]
    [InlineData(2, 8)]
    [InlineData(5, 8)]
    public void The_capacity_level_sets_the_output_mat_and_the_truck_load(int level, int limit)
    {
        using var store = new ProductionTestStore().Add("HarvesterField", "Field").Load();
        var field = store.Get<FactoryAutoHarvester>("Field");
        field.currentFactoryLevel = level;

        field.UpdateInputAndOutputUI(false);

        Assert.Equal((limit, limit, limit), (field.currentInputAndOutputLimit, field.currentTruckOutputLimit, field.matTruckOutputInstance!.outputLimit));
        Assert.Equal(limit, field.matOutputInstance!.outputLimit);
        Assert.Equal(Math.Min(level, 2), field.currentFactoryLevel);
    }

    [Fact]
    public void The_field_prices_its_upgrades_as_a_machine_and_answers_porters()
    {
        using var store = new ProductionTestStore().Add("HarvesterField", "Field").Load();
        var field = store.Get<FactoryAutoHarvester>("Field");
        field.UpdateUpgradePrice(100);

        Assert.Equal((160, 180), (field.GetFactoryStackUpgradePrice(), field.GetFactorySpeedUpgradePrice()));
        field.UpgradeFactory();
        Assert.Equal(6, field.currentTruckOutputLimit);
        Assert.Equal((220, 180), (field.GetFactoryStackUpgradePrice(), field.GetFactorySpeedUpgradePrice()));
        Assert.Equal("Corn Field", field.GetFactoryName());
        Assert.Equal("item:Corn", field.GetFactoryIconSprite());

        // Locked it hides its truck and mats; unlocked it shows them once the field has popped in.
        Assert.False(field.truckTransform!.ActiveSelf);
        Assert.False(field.matOutputInstance!.Object.ActiveSelf);
        field.ActivateObject(null, 0);
        store.StepSeconds(0.4);
        Assert.True(field.truckTransform.ActiveSelf);
        Assert.True(field.matOutputInstance.Object.ActiveSelf);
        Assert.True(field.IsCurrentlyInProduction());
        Assert.Equal(0f, field.GetRemainingProductionTimer());
        while (ProductionTestStore.Take(field.matOutputInstance) is { } crop)
        {
            ProductionTestStore.Sink(crop);
        }

        Assert.Equal(field.desiredProductionLength - field.currentProductionTimer, field.GetRemainingProductionTimer(), 4);
    }

    [Fact]
    public void The_label_over_the_field_shows_the_crop_the_trip_bar_and_the_seconds_left()
    {
        using var store = new ProductionTestStore().Add("HarvesterField", "Field").Load();
        var field = OpenField(store);
        var label = field.harvesterUI!;
        Assert.NotNull(label.canvas);
        Assert.Same(label.Object, label.canvas!.Follow);

        store.StepSeconds(2.5);
        Assert.Equal("8s", label.requirementTMP.Text);
        Assert.InRange(label.requirementFillImage.FillAmount, 0.2f, 0.3f);
        Assert.False(string.IsNullOrEmpty(label.objectIcon.Sprite));
        store.StepSeconds(8);
        Assert.Equal("", label.requirementTMP.Text);
        Assert.Equal(1f, label.requirementFillImage.FillAmount);
    }

    [Fact]
    public void Through_whole_trips_every_part_of_the_farm_stays_at_a_finite_place_and_size()
    {
        // The truck shrinks to nothing in the field and its crops are re-hung from its bed onto the mat: a zero
        // scale met on the way must not turn into a place or size that is not a number.
        using var store = new ProductionTestStore().Add("HarvesterField", "Field").Add("FishPond", "Pond", new Vector3(12, 0, 0)).Load();
        var field = OpenField(store);
        var pond = (FactoryFishPond)MachineCycleTests.Unlocked(store, "Pond");
        store.Feed(pond.matInputInstance!, MyObjectType.Wheat, 4);
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            store.Step();
            if (frame % 200 == 0)
            {
                ProductionTestStore.Take(field.matOutputInstance!);
                ProductionTestStore.Take(pond.matOutputInstance!);
            }

            if (frame % 5 == 0)
            {
                foreach (var root in store.Scene.Roots)
                {
                    AssertFinite(root);
                }
            }
        }
    }

    private static void AssertFinite(Engine.Scenes.SceneObject o)
    {
        var p = o.Position;
        var s = o.LossyScale;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(s.X + s.Y + s.Z), $"{o}: at {p}, scale {s}");
        foreach (var child in o.Children)
        {
            AssertFinite(child);
        }
    }

    private static void StepTo(ProductionTestStore store, int from, double seconds)
    {
        int target = from + (int)Math.Round(seconds * 60);
        if (target > store.Frames)
        {
            store.Step(target - store.Frames);
        }
    }
}
