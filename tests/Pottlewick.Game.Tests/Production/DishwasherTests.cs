using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class DishwasherTests
{
    // The template's 1 s wash and the 0.5 s slide of each clean plate before the next plate is taken.
    private const double PlateSeconds = 1.5;

    [Fact]
    public void A_dishwasher_given_12_plates_washes_all_12_leaves_no_clean_plate_behind_and_reopens_its_mat()
    {
        using var store = new ProductionTestStore().Add("Dishwasher", "Dishwasher").Load();
        var washer = store.Get<FactoryDishwasher>("Dishwasher");
        var input = (MatInputDishwasher)washer.matInputInstance!;
        var output = washer.matOutputInstance!;
        var trigger = input.Object.GetComponent<TriggerVolume>()!;
        var openSize = trigger.Size;

        Assert.Equal(12, store.Feed(input, MyObjectType.Plate_Dirty, 12));
        Assert.True(washer.isWashingBatch);
        Assert.Equal(Vector3.Zero, trigger.Size);

        // The label keeps the count it showed when the last plate landed until the whole batch is washed.
        string labelAtStart = input.factoryUIInstance!.requirementTMP.Text;
        Assert.Equal("11/12", labelAtStart);
        var cleanSeen = new HashSet<MyObjectController>();
        int frames = 0;
        while (washer.isWashingBatch && frames < 30 * 60)
        {
            store.Step();
            frames++;
            foreach (var item in store.Pool.managed_list)
            {
                if (item.Object.ActiveInHierarchy && item.myObjectType == MyObjectType.Plate_Clean)
                {
                    cleanSeen.Add(item);
                }
            }

            Assert.Empty(output.myObjectList);
            Assert.True(washer.pickUpWorkerShouldSkip);
            if (washer.isWashingBatch)
            {
                Assert.Equal(labelAtStart, input.factoryUIInstance.requirementTMP.Text);
                Assert.Equal(Vector3.Zero, trigger.Size);
            }

            if (frames % 30 == 0)
            {
                Assert.Equal(0, ProducerItemCountTests.LostItems(store));
            }
        }

        // One plate after another, each 1 s of washing and 0.5 s of sliding out: 18 s, give or take a frame per plate.
        Assert.InRange(frames, (12 * PlateSeconds * 60) - 12, (12 * PlateSeconds * 60) + 12);
        Assert.True(cleanSeen.Count >= 1);
        Assert.Equal(0, input.GetNumberOfObject());
        Assert.Equal(0, input.GetCurrentProgress());
        Assert.Empty(output.myObjectList);
        Assert.All(output.outputSlotControllerList, s => Assert.False(s.isSlotOccupied));
        Assert.All(input.SlotControllerList, s => Assert.False(s.isSlotOccupied));
        Assert.Equal(0, washer.currentOutputAmount);
        Assert.False(washer.isInProduction);
        AssertEveryPlateBackInThePool(store);

        // Open again, with the label caught up, and it takes a whole new batch.
        Assert.Equal(openSize, trigger.Size);
        Assert.Equal("0/12", input.factoryUIInstance.requirementTMP.Text);
        Assert.Equal(12, store.Feed(input, MyObjectType.Plate_Dirty, 12));
        store.StepSeconds((12 * PlateSeconds) + 0.5);
        Assert.False(washer.isWashingBatch);
        AssertEveryPlateBackInThePool(store);

        // Every clean plate is put away, so the count of plates waiting at the output stays 0 batch after batch.
        Assert.Equal(0, washer.currentOutputAmount);
        Assert.True(store.Log.Count(Engine.Diagnostics.LogLevel.Error) == 0, string.Join("\n", store.Log.Lines));
    }

    [Theory]
    [InlineData(true, 11)]
    [InlineData(false, 12)]
    public void The_mat_closes_once_11_plates_wait_on_it(bool platesSeen, int closingPlate)
    {
        using var store = new ProductionTestStore().Add("Dishwasher", "Dishwasher").Load();
        var washer = store.Get<FactoryDishwasher>("Dishwasher");
        var input = washer.matInputInstance!;
        var trigger = input.Object.GetComponent<TriggerVolume>()!;
        var openSize = trigger.Size;

        // Plates a camera sees slide onto the rack; unseen ones land at once, and the idle washer takes the
        // first straight off, so one more delivery is needed before 11 wait.
        for (int plate = 1; plate <= 12; plate++)
        {
            var item = store.Hub.GetPooledObject(MyObjectType.Plate_Dirty)!;
            item.isObjectVisible = platesSeen;
            item.Object.Position = input.Object.Position + new Vector3(0, 1, -3);
            input.ReceiveInput(item, false);
            Assert.Equal(plate >= closingPlate ? Vector3.Zero : openSize, trigger.Size);
        }

        Assert.Equal(0f, input.jumpHeight);
        store.StepSeconds(0.5);
        Assert.True(washer.isInProduction);
        store.StepSeconds(12 * PlateSeconds);
        Assert.Equal(openSize, trigger.Size);
        AssertEveryPlateBackInThePool(store);
    }

    [Fact]
    public void A_carrier_stepping_off_mid_batch_shuts_the_mat_until_the_batch_ends()
    {
        using var store = new ProductionTestStore().Add("Dishwasher", "Dishwasher").Load();
        var washer = store.Get<FactoryDishwasher>("Dishwasher");
        var input = washer.matInputInstance!;
        var trigger = input.Object.GetComponent<TriggerVolume>()!;
        var openSize = trigger.Size;
        var carrier = NewCarrier(store.Scene, washer.Object.Position + new Vector3(0, 0, 20));

        // Stepping on and off an idle dishwasher leaves its mat open.
        carrier.Object.Position = input.Object.Position;
        store.Step(2);
        carrier.Object.Position = input.Object.Position + new Vector3(0, 0, 20);
        store.Step(2);
        Assert.Equal(openSize, trigger.Size);

        carrier.Object.Position = input.Object.Position;
        store.Step(2);
        Assert.Equal(3, store.Feed(input, MyObjectType.Plate_Dirty, 3));
        store.StepSeconds(0.5);
        Assert.Equal(openSize, trigger.Size);
        carrier.Object.Position = input.Object.Position + new Vector3(0, 0, 20);
        store.Step(2);
        Assert.Equal(Vector3.Zero, trigger.Size);

        // Coming back changes nothing: the rack is shut until its three plates are washed.
        carrier.Object.Position = input.Object.Position;
        store.StepSeconds((3 * PlateSeconds) - 0.6);
        Assert.True(washer.isWashingBatch);
        Assert.Equal(Vector3.Zero, trigger.Size);
        store.StepSeconds(0.3);
        Assert.False(washer.isWashingBatch);
        Assert.Equal(openSize, trigger.Size);
        AssertEveryPlateBackInThePool(store);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.2f)]
    public void It_never_blocks_on_its_output_mat(bool outputSlotsTaken, float washSeconds)
    {
        using var store = new ProductionTestStore()
            .Add("Dishwasher", "Dishwasher", setup: o => Assert.True(SettingApplier.TryApply(o.GetComponent<FactoryDishwasher>()!, "desiredProductionLength", washSeconds, out _)))
            .Load();
        var washer = store.Get<FactoryDishwasher>("Dishwasher");
        var input = washer.matInputInstance!;
        var output = washer.matOutputInstance!;
        Assert.Equal(washSeconds, washer.desiredProductionLength);
        if (outputSlotsTaken)
        {
            foreach (var slot in output.outputSlotControllerList)
            {
                slot.isSlotOccupied = true;
            }
        }

        // Plates keep trickling in while clean ones slide out; a wash shorter than the slide overlaps them.
        int fed = 0;
        for (int i = 0; i < 120; i++)
        {
            fed += store.Feed(input, MyObjectType.Plate_Dirty, 1);
            store.StepSeconds(0.1);
            Assert.Equal(0, ProducerItemCountTests.LostItems(store, SlidingOut(store, washer)));
        }

        store.StepSeconds((fed * (washSeconds + 0.5)) + 1);

        // Far more than one rackful went through, so the washer kept taking plates all along.
        Assert.True(fed >= 12 + (int)(12 / (washSeconds + 0.5)) - 1, $"only {fed} plates were taken");
        Assert.False(washer.isWashingBatch);
        Assert.False(washer.isHoldingFinishedProduct);
        Assert.Equal(0, input.GetNumberOfObject());
        Assert.Empty(output.myObjectList);
        AssertEveryPlateBackInThePool(store);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 2)]
    public void It_is_unlocked_from_the_start_takes_12_plates_at_every_level_and_restores_no_clean_plates(int savedLevel, int level)
    {
        using var store = new ProductionTestStore(withRegistry: true).Add("Dishwasher", "Dishwasher").Load();
        var washer = store.Get<FactoryDishwasher>("Dishwasher");
        Assert.True(washer.isUnlocked);
        Assert.True(washer.masterIsUnlocked);
        Assert.True(washer.matInputInstance!.Object.ActiveInHierarchy);
        Assert.True(washer.matOutputInstance!.Object.ActiveInHierarchy);
        washer.currentFactoryLevel = savedLevel;
        washer.currentFactorySpeedLevel = 1;
        washer.SaveData();

        // The store kept a count for it, as it would for a machine: still nothing is put back.
        store.Reload(beforeLoad: () => store.KeptAmounts[0] = 4);

        washer = store.Get<FactoryDishwasher>("Dishwasher");
        Assert.Equal(level, washer.currentFactoryLevel);
        Assert.Equal(1, washer.currentFactorySpeedLevel);
        Assert.Equal(12, washer.currentInputAndOutputLimit);
        Assert.Equal(12, washer.matInputInstance!.objectTypeReq);
        Assert.Equal(12, washer.matOutputInstance!.outputLimit);
        Assert.Equal(12, washer.GetRemainingInputSpot(MyObjectType.Plate_Dirty));
        Assert.Equal("0/12", washer.matInputInstance.factoryUIInstance!.requirementTMP.Text);
        Assert.Equal(0, washer.currentOutputAmount);
        Assert.Empty(washer.matOutputInstance.myObjectList);

        EventManager.TriggerEvent(EventManager.StartSaving);
        Assert.True(store.Saves.TryGetRecord<FactoryInputProduceRecord>(washer.saveFileName, washer.saveKeyName, out var record));
        Assert.Equal(0, record.currentOutputAmount);
    }

    /// <summary>Every plate the pool handed out is switched off and off the fixtures: none lying about, none still washing.</summary>
    private static void AssertEveryPlateBackInThePool(ProductionTestStore store)
    {
        int plates = 0;
        foreach (var item in store.Pool.managed_list)
        {
            if (item.myObjectType is MyObjectType.Plate_Dirty or MyObjectType.Plate_Clean)
            {
                plates++;
                Assert.False(item.Object.ActiveSelf, $"{item.myObjectType} '{item.Object.Name}' is still out");
                Assert.Null(item.Object.Parent);
                Assert.Null(item.slotControllerInstance);
            }
        }

        Assert.True(plates > 0);
        Assert.Equal(0, ProducerItemCountTests.LostItems(store));
    }

    /// <summary>
    /// Clean plates still sliding onto the output mat. When washes are shorter than the slide, a plate that
    /// arrives frees every output slot while the next one is still on its way to one; that one is held by
    /// its slide all the same, and put away when it arrives.
    /// </summary>
    private static List<MyObjectController> SlidingOut(ProductionTestStore store, FactoryDishwasher washer)
    {
        var sliding = new List<MyObjectController>();
        foreach (var item in store.Pool.managed_list)
        {
            if (item.Object.ActiveSelf && item.factoryInstance == washer && item.Object.Parent?.Parent == washer.matOutputInstance!.Object
                && store.Host.Tweens.IsTweening(item.Object))
            {
                sliding.Add(item);
            }
        }

        return sliding;
    }

    private static TestCarrier NewCarrier(Scene scene, Vector3 at)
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
