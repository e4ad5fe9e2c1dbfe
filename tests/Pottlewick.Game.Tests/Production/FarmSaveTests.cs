/*
 * Checks what producers restore from save records. The three restart tests load a
 * ProductionTestStore, bring a producer to a known state, call Reload, and fetch the producer
 * again by name before asserting, so the values come from the reloaded scene. The theory works the
 * other way round: it plants a record under the old file name first and only then loads the store.
 * Unlocking and carrier helpers are borrowed from the harvester, machine and pond tests.
 */
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

/// <summary>What farms and ponds keep over a restart, and which of them read a player's old common save file.</summary>
public class FarmSaveTests
{
    [Fact]
    public void A_harvester_keeps_its_levels_and_opens_full_whatever_was_on_its_mat()
    {
        using var store = new ProductionTestStore().Add("HarvesterField", "Field").Load();
        var field = HarvesterTests.OpenField(store, level: 1, speedLevel: 2);
        store.StepSeconds(0.5);
        field.SaveData();
        // Taking 4 of the 6 crops after SaveData leaves 2 on the mat, so the 6 expected after the
        // reload cannot be the number that was lying there.
        for (int i = 0; i < 4; i++)
        {
            ProductionTestStore.Sink(ProductionTestStore.Take(field.matOutputInstance!)!);
        }

        store.Reload();

        field = store.Get<FactoryAutoHarvester>("Field");
        Assert.True(field.isUnlocked && field.masterIsUnlocked);
        Assert.Equal((1, 2), (field.currentFactoryLevel, field.currentFactorySpeedLevel));
        // Speed level 2 divides the 10 s trip by 1.4, giving about 7.143 s. This shows the
        // restored level is applied to the trip length and not merely stored in its field.
        Assert.Equal(10f / 1.4f, field.desiredProductionLength, 4);
        Assert.Equal(6, field.matOutputInstance!.GetOutputAmount());
        Assert.Equal(6, field.currentOutputAmount);
        Assert.True(field.truckTransform!.ActiveSelf);

        // It saves its record with the store again.
        Pottlewick.Game.Guidance.EventManager.TriggerEvent(Pottlewick.Game.Guidance.EventManager.StartSaving);
        Assert.True(store.Saves.TryGetRecord<FactoryInputProduceRecord>(field.saveFileName, "Field", out var record));
        Assert.Equal((1, 2, true, 6), (record.currentFactoryLevel, record.currentFactorySpeedLevel, record.isUnlocked, record.currentOutputAmount));
    }

    [Fact]
    public void A_fish_pond_keeps_its_levels_and_its_fish_which_splash_when_lifted()
    {
        using var store = new ProductionTestStore().Add("FishPond", "Pond").Load();
        var pond = (FactoryFishPond)MachineCycleTests.Unlocked(store, "Pond");
        pond.UpgradeFactory();
        pond.UpgradeSpeedFactory();
        store.Feed(pond.matInputInstance!, MyObjectType.Wheat, 2);
        // At the base pace a fish takes 4 s of cycle and 0.5 s of slide, so 9.2 s is enough for
        // both even without counting on the speed upgrade.
        store.StepSeconds((2 * 4.5) + 0.2);
        Assert.Equal(2, pond.matOutputInstance!.GetOutputAmount());

        store.Reload();

        pond = store.Get<FactoryFishPond>("Pond");
        Assert.True(pond.isUnlocked && pond.masterIsUnlocked);
        Assert.Equal((1, 1), (pond.currentFactoryLevel, pond.currentFactorySpeedLevel));
        Assert.Equal(6, pond.currentInputAndOutputLimit);
        // Unlike the harvester, the pond comes back with the 2 fish it had, not with its limit of
        // 6.
        Assert.Equal(2, pond.matOutputInstance!.GetOutputAmount());
        Assert.True(store.Saves.TryGetRecord<FactoryFishPondRecord>(pond.saveFileName, "Pond", out var record));
        Assert.Equal((1, 1, true), (record.currentFactoryLevel, record.currentFactorySpeedLevel, record.isUnlocked));

        // The fish put back splash when lifted, as fresh ones do.
        var carrier = FishPondTests.NewCarrier(store.Scene, pond.matOutputInstance.Object.Position);
        // Three frames let the carrier standing on the output mat lift a fish, and the splash is
        // checked while it still plays.
        store.Step(3);
        Assert.NotEmpty(carrier.carryingObjectList);
        Assert.True(Assert.Single(pond.Splashes).isPlaying);
    }

    [Fact]
    public void An_automatic_pond_keeps_being_unlocked()
    {
        using var store = new ProductionTestStore().Add("AutoFishPond", "Pond").Load();
        store.Get<FactoryAutoFishPond>("Pond").ActivateObject(null, 0);
        store.StepSeconds(0.5);

        store.Reload();

        var pond = store.Get<FactoryAutoFishPond>("Pond");
        Assert.True(pond.isUnlocked);
        // The mat holds its full 4 fish as soon as Reload returns; the test steps no frames to let
        // it fill.
        Assert.Equal(4, pond.matOutputInstance!.GetOutputAmount());
        Assert.True(store.Saves.TryGetRecord<FactoryAutoProduceRecord>(pond.saveFileName, "Pond", out var record) && record.isUnlocked);
    }

    // Farms and automatic ponds read a record found only in the old common file (and copy it into the store's
    // file); the fish pond does not: no player ever had one there.
    [Theory]
    [InlineData("HarvesterField", true)]
    [InlineData("AutoFishPond", true)]
    [InlineData("FishPond", false)]
    public void Only_some_producers_read_a_record_left_in_the_old_common_file(string template, bool readsOldFile)
    {
        // Load is left out of this chain because the old record must be in place before the
        // producers look for it.
        using var store = new ProductionTestStore().Add(template, "Farm");
        store.Saves.SetRecord("SaveFile", "Farm", new FactoryInputProduceRecord { isUnlocked = true, currentFactoryLevel = 1, currentFactorySpeedLevel = 1 });

        store.Load();

        var farm = store.Get<FactoryController>("Farm");
        Assert.Equal(readsOldFile, farm.isUnlocked);
        Assert.Equal(readsOldFile, farm.masterIsUnlocked);
        // The copy in the store's own file must exist for the templates that read the old one and
        // be absent for the fish pond.
        Assert.Equal(readsOldFile, store.Saves.TryGetRecord<FactoryInputProduceRecord>("Store1", "Farm", out _));
        if (readsOldFile)
        {
            Assert.Equal(1, farm.currentFactoryLevel);
            Assert.True(farm.matOutputInstance!.GetOutputAmount() > 0);
        }
        else
        {
            Assert.Equal((0, 0), (farm.currentFactoryLevel, farm.currentFactorySpeedLevel));
            Assert.False(farm.matOutputInstance!.Object.ActiveSelf);
        }
    }
}
