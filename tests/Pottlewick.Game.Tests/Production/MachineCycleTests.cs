/*
 * Drives producers frame by frame through a ProductionTestStore and checks the production cycle:
 * input taken from the mat, a timed run, a slide onto the output mat, then the next run or a stop.
 * Most tests unlock a mill through Unlocked, feed wheat, step time, and compare frame counts,
 * slots and mat counts. Production depends on both mats, so the tests control feeding and pick-ups
 * closely. The last theory also runs a plant bed, which has no input to feed, to show that a
 * finished product without a slot blocks further cycles. Unlocked also serves the pond, harvester
 * and save tests.
 */
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

public class MachineCycleTests
{
    // One frame either way: a tween started in a tick may land a frame early or late.
    private const double Frame = 1.0 / 60;

    [Fact]
    public void A_3s_machine_fed_4_inputs_makes_one_product_every_3_5s_stops_at_its_limit_and_restarts_when_one_is_taken()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = Unlocked(store);
        var input = mill.matInputInstance!;
        var output = mill.matOutputInstance!;
        Assert.Equal(3f, mill.desiredProductionLength);
        Assert.Equal(4, store.Feed(input, MyObjectType.Wheat, 4));

        // Keep the input topped up, so only the output limit can stop the machine.
        var landed = new List<int>();
        int start = store.Frames;
        int seen = 0;
        // Four products need about 4 x 210 = 840 frames. The window is 1440 frames, and a fifth
        // would land near frame 1050, so a machine that ran past its limit would be caught.
        while (store.Frames - start < 24 * 60)
        {
            store.Step();
            store.Feed(input, MyObjectType.Wheat, 4);
            // GetOutputAmount rises when a product has landed, not when its cycle ends, so each
            // recorded frame includes the slide.
            if (output.GetOutputAmount() > seen)
            {
                seen = output.GetOutputAmount();
                landed.Add(store.Frames - start);
            }
        }

        // 3 s of cycle, then 0.5 s of slide before the product is on the mat and the next cycle starts:
        // 210 frames, give or take the frame a slide starts in.
        Assert.Equal(4, landed.Count);
        Assert.InRange(landed[0], 209, 211);
        for (int i = 1; i < 4; i++)
        {
            Assert.InRange(landed[i] - landed[i - 1], 209, 211);
        }

        Assert.Equal(4, mill.currentOutputAmount);
        Assert.False(mill.isInProduction);
        // With the machine stopped nothing draws from the input mat, so the topping up has left it
        // at its full 4.
        Assert.Equal(4, input.GetNumberOfObject());

        Assert.NotNull(ProductionTestStore.Take(output));
        // No frame is stepped between the pick-up and this check: taking a product restarts the
        // machine by itself.
        Assert.True(mill.isInProduction);
        Assert.Equal(3, output.GetOutputAmount());
        // Brackets the landing: at 208 frames the product must still be missing, and at 212 it
        // must be on the mat.
        store.StepSeconds(3.5 - (2 * Frame));
        Assert.Equal(3, output.GetOutputAmount());
        store.StepSeconds(4 * Frame);
        Assert.Equal(4, output.GetOutputAmount());
        Assert.False(mill.isInProduction);
    }

    [Fact]
    public void Each_cycle_returns_its_input_to_the_pool_and_the_product_lands_on_the_lowest_free_slot()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = Unlocked(store);
        store.Feed(mill.matInputInstance!, MyObjectType.Wheat, 1);
        // An idle machine takes the wheat at once, so it is already in inputObject. The reference
        // is kept to check the same object after the cycle has used it up.
        var consumed = mill.inputObject!;
        Assert.Same(mill.factoryInputSlot, consumed.Object.Parent);

        store.StepSeconds(3.6);

        Assert.False(consumed.Object.ActiveSelf);
        var product = Assert.Single(mill.matOutputInstance!.myObjectList);
        Assert.Equal(MyObjectType.FlourBag, product.myObjectType);
        Assert.Same(mill.matOutputInstance.outputSlotControllerList[0], product.slotControllerInstance);
        Assert.Same(mill, product.producedFactoryInstance);
        Assert.False(mill.isInProduction);
        Assert.Equal(0, mill.matInputInstance!.GetNumberOfObject());
    }

    [Fact]
    public void Porters_hints_follow_the_cycle_and_the_mats()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = Unlocked(store);
        Assert.True(mill.pickUpWorkerShouldSkip);
        Assert.Equal(4, mill.GetRemainingInputSpot(MyObjectType.Wheat));

        store.Feed(mill.matInputInstance!, MyObjectType.Wheat, 1);
        Assert.False(mill.pickUpWorkerShouldSkip);
        // Still 4 free spots after feeding one, because that wheat went into the machine and not
        // onto the mat.
        Assert.Equal(4, mill.GetRemainingInputSpot(MyObjectType.Wheat));
        store.StepSeconds(1);
        // 3 s less the 1 s stepped leaves 2 s; the tolerance of 0.02 s is slightly more than one
        // frame.
        Assert.InRange(mill.GetRemainingProductionTimer(), 2f - 0.02f, 2f + 0.02f);

        store.StepSeconds(2.6);
        Assert.Equal(0f, mill.GetRemainingProductionTimer());
        // The machine is idle again, but a product now lies on the output mat, so a porter still
        // has a reason to come.
        Assert.False(mill.pickUpWorkerShouldSkip);
        Assert.True(mill.AcceptObject(MyObjectType.Wheat));
        Assert.False(mill.AcceptObject(MyObjectType.Tomato));
        // GetMatInput hands back the input mat even for a type the mill refuses, so its result
        // does not tell whether an object is accepted; AcceptObject does.
        Assert.Same(mill.matInputInstance, mill.GetMatInput(MyObjectType.Tomato));
        Assert.Equal([MyObjectType.Wheat], mill.GetAllFactoryInputObjectType());
    }

    [Fact]
    public void An_input_an_idle_machine_takes_straight_off_its_mat_leaves_no_phantom_count_behind()
    {
        using var store = new ProductionTestStore().Add("Machine", "Mill").Load();
        var mill = Unlocked(store);
        var input = mill.matInputInstance!;

        // Six rounds exceed the mat's 4 places, so even one leftover count per round would fill
        // the mat before the end.
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(1, store.Feed(input, MyObjectType.Wheat, 1));
            Assert.Equal(0, input.GetNumberOfObject());
            Assert.Equal(0, input.GetCurrentProgress());
            store.StepSeconds(3.6);
            // Clearing the output each round matters: four products left there would reach the
            // limit and stop the mill.
            ProductionTestStore.Sink(ProductionTestStore.Take(mill.matOutputInstance!)!);
        }

        // The first goes straight into the machine; then the mat takes its full 4.
        Assert.Equal(5, store.Feed(input, MyObjectType.Wheat, 9));
    }

    [Theory]
    [InlineData("Machine")]
    [InlineData("PlantBed")]
    public void A_product_that_finds_no_free_slot_waits_inside_and_is_never_replaced_by_the_next(string template)
    {
        using var store = new ProductionTestStore().Add(template, "Producer").Load();
        var producer = store.Get<FactoryController>("Producer");
        producer.ActivateObject(null, 0);
        store.StepSeconds(1);
        var output = producer.matOutputInstance!;
        var machine = producer as FactoryInputProduceController;
        if (machine is not null)
        {
            store.Feed(machine.matInputInstance!, MyObjectType.Wheat, 4);
        }
        else
        {
            // The bed opens already stocked and needs no input, so taking one product is what
            // starts its cycle.
            Sell(ProductionTestStore.Take(output));
        }

        Assert.True(producer.isInProduction);
        var first = producer.outputObject!;

        // Mid-cycle the one free slot is taken from under the running cycle.
        Assert.True(producer.StartProductionManually(output.outputLimit) > 0);
        // StartProductionManually has filled the remaining places, so the product still being made
        // will find no slot when its cycle ends.
        Assert.Null(output.GetNextOutputSlotController());
        store.StepSeconds(producer.desiredProductionLength + 0.2);

        Assert.Same(first, producer.outputObject);

        // Inputs keep landing and time passes: still no new cycle over the waiting product.
        if (machine is not null)
        {
            store.Feed(machine.matInputInstance!, MyObjectType.Wheat, 1);
        }

        store.StepSeconds(10);
        Assert.Same(first, producer.outputObject);
        Assert.True(first.Object.ActiveSelf);
        // Exactly one active item under the output slot proves that no second product was made on
        // top of the waiting one.
        Assert.Equal(1, ActiveInsideProducer(store, producer));
        Assert.Equal(0, ProducerItemCountTests.LostItems(store));
        Assert.True(producer.isHoldingFinishedProduct);
        Assert.False(producer.isInProduction);

        // A pick-up frees a slot: the waiting product takes it, and nothing was made twice.
        Sell(ProductionTestStore.Take(output));
        Assert.False(producer.isHoldingFinishedProduct);
        // The slot is assigned at the pick-up itself, before the slide. It is the last one within
        // the limit, the place the pick-up has just freed.
        Assert.Same(output.outputSlotControllerList[output.outputLimit - 1], first.slotControllerInstance);
        // The slide takes 0.5 s, and the product joins myObjectList only when it has landed.
        store.StepSeconds(0.6);
        Assert.Same(first, output.myObjectList[^1]);
        Assert.Equal(output.outputLimit, output.GetOutputAmount());
        Assert.Equal(0, ActiveInsideProducer(store, producer));
        Assert.Equal(0, ProducerItemCountTests.LostItems(store));
    }

    /// <summary>
    /// Unlocks the named producer and steps 1 s so that its opening is over and its mats can be
    /// used. It returns the input-fed base type, so callers needing a FactoryFishPond cast the
    /// result.
    /// </summary>
    internal static FactoryInputProduceController Unlocked(ProductionTestStore store, string name = "Mill")
    {
        var mill = store.Get<FactoryInputProduceController>(name);
        mill.ActivateObject(null, 0);
        store.StepSeconds(1);
        return mill;
    }

    private static void Sell(MyObjectController? item) => ProductionTestStore.Sink(item!);

    private static int ActiveInsideProducer(ProductionTestStore store, FactoryController producer)
    {
        int n = 0;
        foreach (var item in store.Pool.managed_list)
        {
            // Counts items hanging directly from the output slot, which are made but not yet on
            // the mat. The active check leaves out those switched off on their return to the pool.
            if (item.Object.ActiveInHierarchy && item.Object.Parent == producer.factoryOutputSlot)
            {
                n++;
            }
        }

        return n;
    }
}
