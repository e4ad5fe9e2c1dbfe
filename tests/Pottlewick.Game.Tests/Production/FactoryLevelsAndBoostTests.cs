/*
 * Checks how a producer's levels and boosts turn into upgrade prices, mat limits and cycle length.
 * Each test loads a ProductionTestStore with one producer, sets a level or calls an upgrade or
 * boost, then reads the derived values back. Tests that upgrade or run the mill take it from
 * MachineCycleTests.Unlocked, and StepSeconds moves the clock so that cycles and boost timers can
 * run out. The upgrade price variant is static state shared beyond one store, so the test that
 * changes it must put it back.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class FactoryLevelsAndBoostTests
{
    /// <summary>
    /// Capacity has a price at levels 0 and 1 only, speed at levels 0 to 3; outside those, below
    /// zero included, the price is MaxLevelPrice. Fractions round up: 45 × 2.1 = 94.5 gives 95, and
    /// 7 × 1.6 = 11.2 gives 12. Whole results must not creep up: 100 × 2.2 in doubles is slightly
    /// over 220, and a plain ceiling of that would give 221.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 160, 180)]
    [InlineData(100, 1, 220, 210)]
    [InlineData(100, 2, FactoryController.MaxLevelPrice, 240)]
    [InlineData(100, 3, FactoryController.MaxLevelPrice, 300)]
    [InlineData(100, 4, FactoryController.MaxLevelPrice, FactoryController.MaxLevelPrice)]
    [InlineData(100, -1, FactoryController.MaxLevelPrice, FactoryController.MaxLevelPrice)]
    [InlineData(45, 1, 99, 95)]
    [InlineData(7, 0, 12, 13)]
    [InlineData(7, 2, FactoryController.MaxLevelPrice, 17)]
    public void Upgrade_prices_are_exact_ceilings_of_the_base_price_times_the_level_factor(int basePrice, int level, int capacityPrice, int speedPrice)
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = store.Get<FactoryInputProduceController>("Mill");
        mill.UpdateUpgradePrice(basePrice);
        mill.currentFactoryLevel = level;
        mill.currentFactorySpeedLevel = level;

        Assert.Equal(capacityPrice, mill.GetFactoryStackUpgradePrice());
        Assert.Equal(speedPrice, mill.GetFactorySpeedUpgradePrice());
    }

    [Fact]
    public void A_producer_without_inputs_prices_no_upgrade()
    {
        using var store = new ProductionTestStore().Add("PlantBed", "Bed").Load();
        var bed = store.Get<FactoryAutoProduceController>("Bed");

        // With no input mat both prices are 0, not MaxLevelPrice, and the input queries answer
        // with NumberOfTypes, 0 and null instead of throwing.
        Assert.Equal((0, 0), (bed.GetFactoryStackUpgradePrice(), bed.GetFactorySpeedUpgradePrice()));
        Assert.Equal([MyObjectType.NumberOfTypes], bed.GetAllFactoryInputObjectType());
        Assert.Equal(0, bed.GetRemainingInputSpot(MyObjectType.Wheat));
        Assert.Null(bed.GetMatInput(MyObjectType.Wheat));
    }

    /// <summary>
    /// The multiplier grows by 0.2 a level up to 1.8 at level 4; level 5 lies past the end and
    /// falls back to 1 rather than staying at 1.8.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.2f)]
    [InlineData(2, 1.4f)]
    [InlineData(3, 1.6f)]
    [InlineData(4, 1.8f)]
    [InlineData(5, 1f)]
    public void Each_speed_level_divides_the_cycle_by_its_multiplier(int level, float multiplier)
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = store.Get<FactoryInputProduceController>("Mill");
        mill.currentFactorySpeedLevel = level;

        mill.UpdateAnimatorAndProductionSpeed();

        Assert.Equal(multiplier, mill.FactoryProductionSpeedUpgrade);
        // The mill's base cycle is 3 s, so level 1 gives 3 / 1.2 = 2.5 s.
        Assert.Equal(3f / multiplier, mill.desiredProductionLength);
    }

    /// <summary>
    /// The limits are 4, 6 and 8. Level 5 is past the last one, so the limit is 8 and the level
    /// itself is written back as 2.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(1, 6, 1)]
    [InlineData(2, 8, 2)]
    [InlineData(5, 8, 2)]
    public void A_machines_capacity_level_sets_both_mats_limits_and_is_kept_within_its_last_level(int level, int limit, int keptLevel)
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = store.Get<FactoryInputProduceController>("Mill");
        mill.currentFactoryLevel = level;

        // This call carries the level through to the mats: the same limit becomes the output mat's
        // outputLimit and the input mat's objectTypeReq.
        mill.UpdateInputAndOutputUI(false);

        Assert.Equal((limit, keptLevel), (mill.currentInputAndOutputLimit, mill.currentFactoryLevel));
        Assert.Equal(limit, mill.matOutputInstance!.outputLimit);
        Assert.Equal(limit, mill.matInputInstance!.objectTypeReq);
    }

    /// <summary>
    /// The list set below is 3, 5, 7. Under AnimalUpgrade level 1 picks 5, and level 3, one past
    /// the end, picks the last entry, 7. Under Control the list is ignored and level 1 gives 4.
    /// </summary>
    [Theory]
    [InlineData(ABAnimalUpgrade.AnimalUpgrade, 1, 5)]
    [InlineData(ABAnimalUpgrade.AnimalUpgrade, 3, 7)]
    [InlineData(ABAnimalUpgrade.Control, 1, 4)]
    public void An_animal_converters_limit_comes_from_its_list_only_under_the_animal_upgrade_variant(ABAnimalUpgrade variant, int level, int limit)
    {
        // The variant is static, so it would leak into later tests; the finally block restores it
        // even when an assertion throws.
        var before = PlayerController.UpgradePriceVariant;
        PlayerController.UpgradePriceVariant = variant;
        try
        {
            using var store = new ProductionTestStore().Add("Machine", "Pen", setup: o =>
            {
                var f = o.GetComponent<FactoryInputProduceController>()!;
                SettingApplier.Apply(f, "factoryType", FactoryType.Animal);
                f.inputAndOutputLimitList = [3, 5, 7];
            }).Load();
            var pen = store.Get<FactoryInputProduceController>("Pen");
            pen.currentFactoryLevel = level;

            pen.UpdateInputAndOutputUI(false);

            Assert.Equal(limit, pen.currentInputAndOutputLimit);
        }
        finally
        {
            PlayerController.UpgradePriceVariant = before;
        }
    }

    [Fact]
    public void Upgrading_capacity_raises_the_limit_saves_and_asks_the_store_to_save()
    {
        using var store = new ProductionTestStore(withRegistry: true).Add("Machine", "Mill").Load();
        var mill = MachineCycleTests.Unlocked(store);

        mill.UpgradeFactory();

        // One upgrade must ask for exactly one scene save, besides writing the mill's own record,
        // which is read back below.
        Assert.Equal(1, store.Registry!.SceneSaves);
        Assert.Equal(6, mill.matInputInstance!.objectTypeReq);
        Assert.True(store.Saves.TryGetRecord<FactoryInputProduceRecord>("Store1", "Mill", out var saved));
        Assert.Equal(1, saved.currentFactoryLevel);
        // Time runs on after the upgrade so that an error logged by anything it set going would
        // show up in the count.
        store.StepSeconds(1.1);
        Assert.Equal(0, store.Log.Count(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_boost_while_boosted_is_ignored_and_the_cycle_returns_to_its_length_when_the_first_ends()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = MachineCycleTests.Unlocked(store);

        // Twice the speed for 10 s: the 3 s cycle becomes 1.5 s.
        mill.SpeedUpFactoryBy(2, 10);
        Assert.Equal(1.5f, mill.desiredProductionLength);
        store.StepSeconds(5);
        // Had this second boost been taken, the cycle would be 3 / 4 = 0.75 s; length and factor
        // both stay at those of the first.
        mill.SpeedUpFactoryBy(4, 100);
        Assert.Equal((1.5f, 2f), (mill.desiredProductionLength, mill.boostedSpeed));

        // 10.1 s after the first boost began, just past its 10 s, so the ignored call has not
        // prolonged it either.
        store.StepSeconds(5.1);
        Assert.False(mill.isBoosted);
        Assert.Equal((3f, 1f), (mill.desiredProductionLength, mill.boostedSpeed));
        // Runs beyond the moment the ignored 100 s boost would have ended, to show that no timer
        // of its own touches the length later.
        store.StepSeconds(100);
        Assert.Equal(3f, mill.desiredProductionLength);
    }

    [Fact]
    public void A_boosted_cycle_is_shorter_in_play()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = MachineCycleTests.Unlocked(store);
        mill.SpeedUpFactoryBy(2, 30);

        store.Feed(mill.matInputInstance!, MyObjectType.Wheat, 1);
        // The product arrives after the 1.5 s boosted cycle plus 0.5 s that the boost does not
        // shorten, about 2 s in all. The checks at 1.95 s and 2.05 s bracket that moment;
        // unboosted it would take 3.5 s.
        store.StepSeconds(1.95);
        Assert.Equal(0, mill.matOutputInstance!.GetOutputAmount());
        store.StepSeconds(0.1);
        Assert.Equal(1, mill.matOutputInstance.GetOutputAmount());
    }

    [Fact]
    public void A_speed_upgrade_during_a_boost_applies_at_once_and_the_boost_still_ends_on_its_own_timer()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = MachineCycleTests.Unlocked(store);
        mill.SpeedUpFactoryBy(2, 10);

        mill.UpgradeSpeedFactory();

        // The upgrade sets the length from the speed level alone, 3 / 1.2 = 2.5 s, in place of the
        // boosted 1.5 s. The two factors are not multiplied, which would give 1.25 s, yet
        // isBoosted stays set until the boost's timer ends.
        Assert.Equal(3f / 1.2f, mill.desiredProductionLength);
        Assert.True(mill.isBoosted);
        store.StepSeconds(10.1);
        Assert.False(mill.isBoosted);
        Assert.Equal(3f / 1.2f, mill.desiredProductionLength);
    }

    [Fact]
    public void Plant_beds_ignore_boosts_and_speed_levels()
    {
        using var store = new ProductionTestStore().Add("PlantBed", "Bed").Load();
        var bed = store.Get<FactoryAutoProduceController>("Bed");
        bed.currentFactorySpeedLevel = 3;
        bed.UpdateAnimatorAndProductionSpeed();

        bed.SpeedUpFactoryBy(2, 10);

        Assert.False(bed.isBoosted);
        // Neither speed level 3 nor the double boost changes the bed: its cycle stays 4 s and its
        // multiplier 1.
        Assert.Equal((4f, 1f), (bed.desiredProductionLength, bed.FactoryProductionSpeedUpgrade));
    }

    [Fact]
    public void A_machine_unlocked_while_the_booster_runs_joins_it_for_the_time_left()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        // The booster has to be in the scene before the unlock, because the mill joins it within
        // ActivateObject: the checks below pass with no step in between.
        store.Scene.CreateObject("Booster").AddComponent(new TestMachineBooster { Remaining = 4 });
        var mill = store.Get<FactoryInputProduceController>("Mill");

        mill.ActivateObject(null, 0);

        Assert.True(mill.isBoosted);
        Assert.Equal(1.5f, mill.desiredProductionLength);
        // The boost lasts for the booster's remaining 4 s, counted from the unlock.
        store.StepSeconds(4.1);
        Assert.False(mill.isBoosted);
    }
}
