using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class FishPondTests
{
    [Fact]
    public void The_pond_turns_feed_into_fish_that_pop_out_of_the_water_and_a_carrier_lifting_one_makes_a_splash_below_it()
    {
        using var store = new ProductionTestStore().Add("FishPond", "Pond").Load();
        var pond = (FactoryFishPond)MachineCycleTests.Unlocked(store, "Pond");
        var output = pond.matOutputInstance!;
        Assert.Equal(2, store.Feed(pond.matInputInstance!, MyObjectType.Wheat, 2));
        var feed = pond.inputObject!;
        Assert.Equal(MyObjectType.Wheat, feed.myObjectType);

        // Halfway through its 4 s the ring over the pond is half full; it shows only while the pond works.
        Assert.False(pond.progressUI!.canvas!.Visible);
        store.StepSeconds(2);
        Assert.InRange(pond.progressUI.progressImage.FillAmount, 0.45f, 0.55f);
        Assert.True(pond.progressUI.canvas.Visible);

        // At the end of the cycle the feed is gone and the fish starts from nothing on its slot.
        store.StepSeconds(2.02);
        Assert.False(feed.Object.ActiveSelf);
        var fish = output.outputSlotControllerList[0].Object.Children[0].GetComponent<MyObjectController>()!;
        Assert.Equal(MyObjectType.Fish, fish.myObjectType);
        Assert.Equal(Vector3.Zero, fish.Object.LocalScale);
        Assert.Equal(1, pond.currentOutputAmount);
        store.StepSeconds(0.12);
        Assert.Equal(Vector3.Zero, fish.Object.LocalScale);

        // It pops to full size (overshooting on the way) while it slides; then it is on the mat and the next cycle runs.
        float largest = 0;
        for (int i = 0; i < 30; i++)
        {
            store.Step();
            largest = Math.Max(largest, fish.Object.LocalScale.X);
        }

        Assert.True(largest > fish.originalScale.X, $"no overshoot: {largest}");
        Assert.Equal(fish.originalScale, fish.Object.LocalScale);
        Assert.Contains(fish, output.myObjectList);
        Assert.True(pond.isInProduction);

        // A carrier on the output mat lifts the fish: a splash plays at the water, straight below it.
        var at = fish.Object.Position;
        var carrier = NewCarrier(store.Scene, output.Object.Position);
        store.Step(3);
        Assert.Contains(fish, carrier.carryingObjectList);
        var splash = Assert.Single(pond.Splashes);
        Assert.True(splash.isPlaying);
        Assert.Equal(new Vector3(at.X, pond.waterLevel, at.Z), splash.Object.Position);
        Assert.Equal(0, pond.currentOutputAmount);

        // The splash ends on its own; the next lifted fish plays the same one again.
        store.StepSeconds(1);
        Assert.False(splash.Object.ActiveSelf);
        store.StepSeconds(3.5);
        Assert.Equal(2, carrier.carryingObjectList.Count);
        Assert.Same(splash, Assert.Single(pond.Splashes));
        Assert.True(splash.isPlaying);
        Assert.Equal(0, store.Errors);
    }

    [Fact]
    public void An_automatic_pond_opens_full_and_breeds_a_fish_for_each_one_taken_like_a_bed()
    {
        using var store = new ProductionTestStore().Add("AutoFishPond", "Pond").Load();
        var pond = store.Get<FactoryAutoFishPond>("Pond");
        var output = pond.matOutputInstance!;
        Assert.False(output.Object.ActiveSelf);

        pond.ActivateObject(null, 0);
        store.StepSeconds(0.4);
        Assert.Equal(4, output.GetOutputAmount());
        Assert.True(output.myObjectList.TrueForAll(f => f.myObjectType == MyObjectType.Fish));

        // Boosts and speed levels leave it alone.
        pond.currentFactorySpeedLevel = 4;
        pond.UpdateAnimatorAndProductionSpeed();
        pond.SpeedUpFactoryBy(2, 10);
        Assert.Equal(5f, pond.desiredProductionLength);

        ProductionTestStore.Sink(ProductionTestStore.Take(output)!);
        Assert.True(pond.isInProduction);
        store.StepSeconds(5.6);
        Assert.Equal(4, output.GetOutputAmount());
        Assert.False(pond.isInProduction);
    }

    internal static TestCarrier NewCarrier(Scene scene, Vector3 at)
    {
        var o = scene.CreateObject("Carrier");
        o.Layer = GameLayers.Player;
        o.Position = at;
        o.AddComponent(new TriggerVolume { Size = new Vector3(1, 2, 1), Center = new Vector3(0, 1, 0) });
        scene.CreateObject("CarryingSlot", o).LocalPosition = new Vector3(0, 1.2f, 0.6f);
        scene.CreateObject("MaxSlot", o).LocalPosition = new Vector3(0, 5, 0);
        return o.AddComponent(new TestCarrier { capacity = 10, baseSpeed = 10 });
    }
}
