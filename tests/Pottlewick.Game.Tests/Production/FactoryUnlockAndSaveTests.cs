/*
 * Checks what a producer shows when locked and unlocked, and what of its state survives a reload.
 * Each test loads a ProductionTestStore with one producer, unlocks it through ActivateObject,
 * MachineCycleTests.Unlocked or a record placed beforehand, and steps time where models must pop
 * in or products be made. Reload then builds the scene again from the saves, so the producer has
 * to be fetched anew before it is checked. Beds refill, while machines bring back a counted number
 * of products.
 */
using System.Numerics;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class FactoryUnlockAndSaveTests
{
    [Fact]
    public void A_locked_producer_hides_its_models_and_mats()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = store.Get<FactoryInputProduceController>("Mill");

        Assert.False(mill.isUnlocked);
        // ActiveSelf looks at each object's own switch, so hiding a parent alone would not satisfy
        // these checks.
        Assert.All(mill.modelTransformList, m => Assert.False(m.ActiveSelf));
        Assert.False(mill.matInputInstance!.Object.ActiveSelf);
        Assert.False(mill.matOutputInstance!.Object.ActiveSelf);
    }

    [Fact]
    public void Unlocking_pops_each_model_in_from_nothing_0_3s_apart_then_shows_the_mats()
    {
        using var store = new ProductionTestStore(withRegistry: true).Add("AnimalPen", "Pen").Load();
        var pen = store.Get<FactoryAutoProduceController>("Pen");
        var models = pen.modelTransformList;
        Assert.Equal(2, models.Length);
        // The resting scale must be read before the unlock, which sets both models to zero scale
        // at once.
        var rest = models[1].LocalScale;

        pen.ActivateObject(null, 0);

        Assert.True(pen.isUnlocked && pen.masterIsUnlocked);
        Assert.Same(pen, Assert.Single(store.Registry!.Unlocked));
        Assert.All(models, m => Assert.Equal(Vector3.Zero, m.LocalScale));
        // At 0.25 s the first model is growing, while the second, due at 0.3 s, is still at zero
        // and the mat is hidden.
        store.StepSeconds(0.25);
        Assert.NotEqual(Vector3.Zero, models[0].LocalScale);
        Assert.Equal(Vector3.Zero, models[1].LocalScale);
        Assert.False(pen.matOutputInstance!.Object.ActiveSelf);
        // Now 0.65 s in: the mat is out. The second model is only checked for its full resting
        // scale at 0.95 s.
        store.StepSeconds(0.4);
        Assert.True(pen.matOutputInstance.Object.ActiveSelf);
        store.StepSeconds(0.3);
        Assert.Equal(rest, models[1].LocalScale);
        Assert.True(store.Saves.TryGetRecord<FactoryAutoProduceRecord>("Store1", "Pen", out var saved) && saved.isUnlocked);
    }

    [Fact]
    public void An_unlocked_plant_bed_starts_full_and_starts_full_again_after_a_reload()
    {
        using var store = new ProductionTestStore().Add("PlantBed", "Bed").Load();
        var bed = store.Get<FactoryAutoProduceController>("Bed");
        bed.ActivateObject(null, 0);
        // The bed fills its mat once its models have had their turn, with no production cycle
        // needed: 0.35 s is far below its 4 s cycle.
        store.StepSeconds(0.35);

        Assert.Equal(6, bed.matOutputInstance!.GetOutputAmount());
        Assert.Equal(6, bed.currentOutputAmount);
        Assert.All(bed.matOutputInstance.myObjectList, t => Assert.Equal(MyObjectType.Tomato, t.myObjectType));
        // Taking four leaves two on the mat, so finding six after the reload shows that the bed
        // was filled afresh and not put back as it stood.
        for (int i = 0; i < 4; i++)
        {
            ProductionTestStore.Sink(ProductionTestStore.Take(bed.matOutputInstance)!);
        }

        store.Reload();

        bed = store.Get<FactoryAutoProduceController>("Bed");
        Assert.True(bed.isUnlocked);
        Assert.Equal(6, bed.matOutputInstance!.GetOutputAmount());
        // A full mat leaves no room for another product, so the bed must not start a cycle.
        Assert.False(bed.isInProduction);
    }

    [Fact]
    public void On_reload_a_machine_restores_its_waiting_products_and_levels_and_its_input_mat_is_empty()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = MachineCycleTests.Unlocked(store);
        // Capacity goes up first because the feed below needs it: level 1 takes 6 wheat, level 0
        // only 4.
        mill.UpgradeFactory();
        mill.UpgradeSpeedFactory();
        store.Feed(mill.matInputInstance!, MyObjectType.Wheat, 6);
        // At speed level 1 a product takes 3 / 1.2 = 2.5 s plus 0.5 s, so two are done after 6 s.
        // The extra 0.1 s lets the mill take a third wheat, which leaves 6 - 3 = 3 on the input
        // mat.
        store.StepSeconds((2 * (2.5 + 0.5)) + 0.1);
        Assert.Equal(2, mill.matOutputInstance!.GetOutputAmount());
        Assert.Equal(3, mill.matInputInstance!.GetNumberOfObject());

        store.Reload();

        mill = store.Get<FactoryInputProduceController>("Mill");
        Assert.True(mill.isUnlocked);
        Assert.Equal((1, 1), (mill.currentFactoryLevel, mill.currentFactorySpeedLevel));
        Assert.Equal((6, 2.5f), (mill.currentInputAndOutputLimit, mill.desiredProductionLength));
        Assert.Equal(2, mill.matOutputInstance!.GetOutputAmount());
        Assert.Equal(2, mill.currentOutputAmount);
        Assert.All(mill.matOutputInstance.myObjectList, f => Assert.Same(mill, f.producedFactoryInstance));
        // The three waiting wheat and the one being worked on are not restored; only finished
        // products and levels come back.
        Assert.Equal(0, mill.matInputInstance!.GetNumberOfObject());
        Assert.False(mill.isInProduction);

        // The restored products are the machine's own: taking one frees its slot and counts down.
        ProductionTestStore.Take(mill.matOutputInstance);
        Assert.Equal(1, mill.currentOutputAmount);
    }

    [Fact]
    public void With_a_save_coordinator_the_machine_keeps_its_count_in_its_record_and_a_count_an_older_save_carried_wins()
    {
        using var store = new ProductionTestStore(withRegistry: true).Add("Machine", "Mill").Load();
        var mill = MachineCycleTests.Unlocked(store);
        store.Feed(mill.matInputInstance!, MyObjectType.Wheat, 1);
        // One product needs the 3 s cycle plus 0.5 s, so it is waiting by 3.6 s.
        store.StepSeconds(3.6);

        // The event makes the mill write its record; the count must land there and leave the
        // coordinator's KeptAmounts empty.
        EventManager.TriggerEvent(EventManager.StartSaving);
        Assert.True(store.Saves.TryGetRecord<FactoryInputProduceRecord>(mill.saveFileName, mill.saveKeyName, out var record));
        Assert.Equal(1, record.currentOutputAmount);
        Assert.Empty(store.KeptAmounts);

        // The coordinator carries no count: the machine's own record is restored.
        store.Reload();
        mill = store.Get<FactoryInputProduceController>("Mill");
        Assert.Equal(1, mill.matOutputInstance!.GetOutputAmount());
        Assert.Equal(1, mill.currentOutputAmount);

        // A save written before machines kept the count themselves carries it in the coordinator's record.
        store.Reload(beforeLoad: () => store.KeptAmounts[0] = 3);
        // The mill had one product before this reload, so three can only come from the
        // coordinator's count, which beforeLoad puts in place before the mill restores itself.
        mill = store.Get<FactoryInputProduceController>("Mill");
        Assert.Equal(3, mill.matOutputInstance!.GetOutputAmount());
        Assert.Equal(3, mill.currentOutputAmount);
    }

    [Fact]
    public void A_record_only_in_the_old_common_file_is_loaded_and_copied_into_the_stores_file()
    {
        // Load is held back here, since the record has to be in the saves before the mill looks
        // for it.
        using var store = new ProductionTestStore().Add("Machine", "Mill");
        store.Saves.SetRecord("SaveFile", "Mill", new FactoryInputProduceRecord { isUnlocked = true, currentFactoryLevel = 1 });

        store.Load();

        var mill = store.Get<FactoryInputProduceController>("Mill");
        Assert.True(mill.isUnlocked && mill.masterIsUnlocked);
        // The limit of 6 shows that the old record's level 1 was applied, not merely read.
        Assert.Equal(6, mill.currentInputAndOutputLimit);
        // The mill's record now also exists under the store's own file, Store1, with the same
        // level.
        Assert.True(store.Saves.TryGetRecord<FactoryInputProduceRecord>("Store1", "Mill", out var copied));
        Assert.Equal(1, copied.currentFactoryLevel);
    }

    [Fact]
    public void The_arrow_shown_until_the_first_pick_up_goes_away_with_it()
    {
        using var store = new ProductionTestStore().Add("PlantBed", "Bed", setup: o => o.GetComponent<FactoryAutoProduceController>()!.showArrowOnce = true).Load();
        var bed = store.Get<FactoryAutoProduceController>("Bed");

        bed.ActivateObject(null, 0);
        // The arrow is up as soon as ActivateObject returns, already placed at its slot, without
        // waiting for the models to pop in.
        Assert.True(bed.arrowTransform!.ActiveSelf);
        Assert.Equal(bed.arrowSlot!.Position, bed.arrowTransform.Position);

        // The event alone dismisses the arrow; no product is taken from the bed. Clearing
        // showArrowOnce as well as hiding the arrow records that it has had its one showing.
        EventManager.TriggerEvent(EventManager.FirstPickUp);

        Assert.False(bed.arrowTransform.ActiveSelf);
        Assert.False(bed.showArrowOnce);
    }
}
