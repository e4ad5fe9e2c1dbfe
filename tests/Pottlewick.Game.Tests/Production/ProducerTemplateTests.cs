/*
 * Loads three producer templates one at a time, checks the objects each builds, and then measures
 * a single production cycle. What sets the cycle off depends on the producer: one with an input
 * mat is fed an item, while one without starts with a full output and needs a product removed.
 * Both branches then share the same check of one more product.
 */
using Pottlewick.Engine.Physics;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class ProducerTemplateTests
{
    [Theory]
    [InlineData("Machine", FactoryType.Machine)]
    [InlineData("PlantBed", FactoryType.Plant)]
    [InlineData("AnimalPen", FactoryType.Animal)]
    public void Each_shipped_producer_template_builds_its_mats_on_their_layers_and_runs_a_cycle(string template, FactoryType type)
    {
        using var store = new ProductionTestStore().Add(template, "Producer").Load();
        var producer = store.Get<FactoryController>("Producer");
        Assert.Equal(type, producer.factoryType);
        Assert.NotEmpty(producer.modelTransformList);
        Assert.All(producer.modelTransformList, m => Assert.NotNull(m.Look));
        Assert.NotNull(producer.factoryOutputSlot);

        var output = producer.matOutputInstance!;
        Assert.Equal(GameLayers.OutputMat, output.Object.Layer);
        Assert.NotNull(output.Object.GetComponent<TriggerVolume>());
        // With fewer slots than the limit, some products would have no place on the mat.
        Assert.True(output.GetNumberOfOutputSlots() >= producer.currentInputAndOutputLimit);

        producer.ActivateObject(null, 0);
        store.StepSeconds(1);
        Assert.True(output.Object.ActiveInHierarchy);

        if (producer is FactoryInputProduceController machine)
        {
            var input = machine.matInputInstance!;
            Assert.Equal(GameLayers.ReceivingMat, input.Object.Layer);
            Assert.NotNull(input.Object.GetComponent<TriggerVolume>());
            Assert.Equal(8, input.SlotControllerList.Length);
            Assert.All(input.SlotControllerList, s => Assert.IsType<SlotInputController>(s));
            Assert.NotNull(input.factoryUIInstance);
            Assert.Equal("0/4", input.factoryUIInstance.requirementTMP.Text);

            store.Feed(input, machine.inputObjectType, 1);
        }
        else
        {
            // A full output keeps this producer idle, so taking one product away is what starts
            // its cycle.
            Assert.Equal(producer.currentInputAndOutputLimit, output.GetOutputAmount());
            ProductionTestStore.Sink(ProductionTestStore.Take(output)!);
        }

        // Read after the branches, so the removed product is already left out: with a limit of 4,
        // this is 3 and the cycle brings it back to 4.
        int before = output.GetOutputAmount();
        Assert.True(producer.isInProduction);
        // The added 0.6 s lets the finished product reach the mat. No second one can follow, as
        // the machine has no input left and the others are full again.
        store.StepSeconds(producer.desiredProductionLength + 0.6);

        Assert.Equal(before + 1, output.GetOutputAmount());
        Assert.Equal(producer.outputObjectTypeToProduce, output.myObjectList[^1].myObjectType);
        Assert.Equal(0, store.Log.Count(Engine.Diagnostics.LogLevel.Error));
    }
}
