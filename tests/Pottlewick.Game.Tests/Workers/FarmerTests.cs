/*
 * Checks how farmers and chefs choose which producer to supply, with which ingredient and from
 * which source. `Farm` builds two pens whose feed levels a test sets with `Feed`, which puts corn
 * on the mats without the farmer, and reads with `Fed`. The choice is tested by watching the
 * worker on the clock and by calling `PrioritiseBasedOnDropOffFactory` directly. The chef tests
 * use machines and stations, where a full mat must hide neither the ingredient that is lacking nor
 * the source of one needed later.
 */
using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Tests.Workers;

/// <summary>Farmers (and the chef, the same job for machines) on the fixed clock: which animal is fed, with what, and resting when none can be.</summary>
public sealed class FarmerTests
{
    /// <summary>
    /// Serves both as the pens' limit and as the number of slots on their mats; `Pen` keeps the two
    /// equal, and the tests work out the free room from it.
    /// </summary>
    private const int PenFeed = 10;

    private static readonly Vector3 FarmerAt = new(0, 0, 6);

    /// <summary>
    /// Two hen pens taking up to 10 corn each, their output full (so they eat nothing while the test looks),
    /// a corn bed with 6 waiting unless there is none, and a farmer for eggs.
    /// </summary>
    private static WorkersTestStore Farm(bool cornBed = true)
    {
        return new WorkersTestStore(s =>
        {
            Pen(s, "PenA", new Vector3(-8, 0, -4));
            Pen(s, "PenB", new Vector3(8, 0, -4));
            if (cornBed)
            {
                s.AddBed("BedCorn", MyObjectType.Corn, new Vector3(0, 0, -18), 6, template: "CornBed");
            }

            s.AddBin(new Vector3(20, 0, 10));
            // The farmer is told only the product, eggs. That hens make them, and that hens need
            // corn from the bed, it has to find out from the store.
            s.AddFarmer(FarmerAt, [MyObjectType.Egg]);
        });
    }

    private static void Pen(WorkersTestStore s, string name, Vector3 at)
    {
        s.AddFedProducer(name, "HenPen", at, waiting: 4);
        var pen = s.StoreRoot.Find(name)!;
        var f = pen.GetComponent<FactoryInputProduceController>()!;
        SettingApplier.Apply(f, "currentInputAndOutputLimit", PenFeed);
        // A production this long keeps the pen from using up feed while a test runs, so the corn
        // count changes only through `Feed` and the farmer.
        SettingApplier.Apply(f, "desiredProductionLength", 600f);
        var mat = pen.Find("MatInput")!;
        // Counting starts at 4 because the template's mat already has four slots; six more,
        // numbered 4 to 9, bring it to ten.
        for (int i = 4; i < PenFeed; i++)
        {
            s.Scene.CreateObject("Slot" + i, mat).AddComponent<SlotInputController>();
        }
    }

    // Feed dropped on the pen's mat after its first frame, when the mat knows its slots.
    private static void Feed(WorkersTestStore store, FactoryController pen, int corn)
    {
        // Only the first call in a new store steps a frame. Feeding the second pen adds no time,
        // so the farmer does not act between the two.
        if (store.Now == 0)
        {
            store.Step();
        }

        var mat = pen.GetMatInput(MyObjectType.Corn)!;
        // The corn is taken from the pool, switched on, moved to the mat and handed over directly,
        // so the farmer's load and state are untouched.
        for (int i = 0; i < corn; i++)
        {
            var item = store.Hub.GetPooledObject(MyObjectType.Corn)!;
            item.Object.SetActive(true);
            item.Object.Position = mat.Object.Position;
            mat.ReceiveInput(item, false);
        }
    }

    private static int Fed(FactoryController pen) => ((FactoryInputProduceController)pen).matInputInstance!.GetNumberOfObject();

    /// <summary>
    /// With 3 and 6 the emptier pen A is chosen, with 6 and 3 pen B. At 5 and 5 the earlier in the
    /// list wins, pen A. At 10 and 6 pen A is full and drops out, and at 10 and 10 there is nobody
    /// to feed, so no pen is expected.
    /// </summary>
    [Theory]
    [InlineData(3, 6, "PenA")]
    [InlineData(6, 3, "PenB")]
    [InlineData(5, 5, "PenA")]
    [InlineData(10, 6, "PenB")]
    [InlineData(10, 10, null)]
    public void The_farmer_feeds_the_animal_with_the_least_feed_below_full_the_earlier_on_ties(int a, int b, string? fed)
    {
        using var store = Farm();
        var farmer = store.Get<PlayerWorkerFarmController>("Farmer");
        var penA = store.Bed("PenA");
        var penB = store.Bed("PenB");
        Feed(store, penA, a);
        Feed(store, penB, b);
        // Confirms the starting levels before the clock moves on, so a wrong choice later cannot
        // be blamed on corn that never reached a mat.
        Assert.Equal((a, b), (Fed(penA), Fed(penB)));

        store.StepSeconds(3);
        if (fed is null)
        {
            // Both full: it rests, and stays resting through several looks.
            store.StepSeconds(10);
            Assert.Equal(WorkerState.GoingToRest, farmer.myCurrentState);
            Assert.Null(farmer.factoryToDropOff);
            Assert.Equal((a, b), (Fed(penA), Fed(penB)));
            return;
        }

        var chosen = store.Bed(fed);
        var other = chosen == penA ? penB : penA;
        // Read while the farmer is still picking up, as the next check requires, so the levels are
        // those from before the delivery.
        int before = Fed(chosen);
        int otherBefore = Fed(other);
        Assert.Equal(WorkerState.PickingUp, farmer.myCurrentState);
        Assert.Same(chosen, farmer.factoryToDropOff);
        Assert.Same(store.Bed("BedCorn"), farmer.factoryToPickUpFrom);
        Assert.Equal(MyObjectType.Corn, farmer.dropOffObjectType);

        int most = 0;
        // Waits for the pen to have gained feed and for the hands to be empty: the first alone
        // would stop in the middle of the handover, the second is also true before the corn is
        // picked up. The largest load seen on the way is kept for the check below.
        store.StepUntil(() =>
        {
            most = Math.Max(most, farmer.carryingCount);
            return Fed(chosen) > before && farmer.carryingCount == 0;
        }, 40);
        Assert.Equal(otherBefore, Fed(other));

        // Never more than the animal has room for.
        Assert.Equal(Math.Min(farmer.carryingLimit, PenFeed - before), most);
        // The whole load ended up in the chosen pen, with nothing lost or left over.
        Assert.Equal(before + most, Fed(chosen));
        Assert.True(store.Errors == 0, string.Join("\n", store.Log.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void With_no_feed_to_be_had_the_farmer_rests_instead_of_choosing_again_every_frame()
    {
        using var store = Farm(cornBed: false);
        var farmer = store.Get<PlayerWorkerFarmController>("Farmer");
        // Pen A holds 2 of 10 and so wants feed; what is missing is a source of corn, not an
        // animal to feed.
        Feed(store, store.Bed("PenA"), 2);
        store.StepSeconds(2);

        int choosingFrames = 0;
        // Looks after each of 600 single steps, because a farmer flickering between resting and
        // choosing could happen to be resting at the end.
        for (int i = 0; i < 60 * 10; i++)
        {
            store.Step();
            if (farmer.myCurrentState == WorkerState.JobCompleted)
            {
                choosingFrames++;
            }
        }

        Assert.Equal(WorkerState.GoingToRest, farmer.myCurrentState);
        Assert.Equal(0, choosingFrames);
        Assert.Null(farmer.factoryToDropOff);
    }

    [Fact]
    public void A_pen_asking_for_feed_is_served_next_while_it_has_room()
    {
        using var store = Farm();
        var farmer = store.Get<PlayerWorkerFarmController>("Farmer");
        var penA = store.Bed("PenA");
        var penB = store.Bed("PenB");
        // With 2 against 8 the least-feed rule alone would pick pen A, so getting pen B below can
        // only be the effect of its request.
        Feed(store, penA, 2);
        Feed(store, penB, 8);
        store.Step();
        // The request is made on the pen, not on the farmer, so the pen must already know its
        // worker.
        Assert.Same(farmer, penB.assignedWorker);

        // The fuller pen asks: it comes first; a full pen's request is dropped.
        penB.NeedWorkersHelp();
        Assert.Same(penB, farmer.PrioritiseBasedOnDropOffFactory(out var kind));
        Assert.Equal(MyObjectType.Corn, kind);
        // The request was used up by the first call, so this one falls back to the pen with the
        // least feed.
        Assert.Same(penA, farmer.PrioritiseBasedOnDropOffFactory(out _));
        // Two more make pen B full at 8 + 2 = 10, so its second request must lose to pen A.
        Feed(store, penB, 2);
        penB.NeedWorkersHelp();
        Assert.Same(penA, farmer.PrioritiseBasedOnDropOffFactory(out _));
    }

    [Fact]
    public void A_farmer_is_counted_as_a_farmer_and_lists_the_kinds_its_animals_make()
    {
        using var store = Farm();
        var farmer = store.Get<PlayerWorkerFarmController>("Farmer");
        store.Step();
        Assert.Equal(WorkerType.Farmer, farmer.workerType);
        // The order of this list is what settles ties: pen A comes before pen B, as they were laid
        // out.
        Assert.Equal([store.Bed("PenA"), store.Bed("PenB")], farmer.factoryDropOffList);
        Assert.Equal([store.Bed("BedCorn")], farmer.factorySourceList);
        Assert.Equal([MyObjectType.Egg], farmer.GetResponsibilityObjectTypes());
        Assert.DoesNotContain(farmer, store.Progress.workerShelfList);

        farmer.ActivateObject(null, 0);
        Assert.Equal(1, store.Progress.currentNumberOfWorkerFarmer);
        Assert.Equal(0, store.Progress.currentNumberOfWorkerShelf);
    }

    [Fact]
    public void A_chef_keeps_a_mill_supplied_with_wheat_and_flour_comes_out()
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddFedProducer("Mill", "Machine", new Vector3(8, 0, -4));
            s.AddBed("BedWheat", MyObjectType.Wheat, new Vector3(-8, 0, -12), 6, template: "WheatBed");
            s.AddFarmer(FarmerAt, [MyObjectType.FlourBag], "Miller", "Chef");
        });
        var chef = store.Get<PlayerWorkerChefController>("Miller");
        var mill = store.Bed("Mill");
        // The chef was given only the product, flour; it has to work out that the mill makes it
        // and that the wheat bed supplies it before anything is delivered.
        store.StepUntil(() => mill.currentOutputAmount >= 2, 60);

        Assert.Equal(WorkerType.Chef, chef.workerType);
        Assert.Equal([mill], chef.factoryDropOffList);
        chef.ActivateObject(null, 0);
        Assert.Equal(1, store.Progress.currentNumberOfWorkerChef);
        var census = new ItemCensus();
        census.Take(store.Scene);
        // The first census result is dropped; only the one taken a second later is checked, and it
        // must be 0.
        store.StepSeconds(1);
        Assert.Equal(0, census.Take(store.Scene));
    }

    [Fact]
    public void A_chef_brings_a_two_ingredient_station_the_ingredient_it_lacks_when_the_other_ones_mat_is_full()
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddFedProducer("Pot", "SoupPot", new Vector3(8, 0, -4));
            s.AddBed("BedSlices", MyObjectType.Tomato_Slice, new Vector3(-8, 0, -12), 6, template: "PlantBed");
            s.AddBed("BedMilk", MyObjectType.Milk, new Vector3(-8, 0, -20), 6, template: "PlantBed");
            s.AddFarmer(FarmerAt, [MyObjectType.TomatoSoup], "Prep", "Chef");
        });
        store.Step();
        var chef = store.Get<PlayerWorkerChefController>("Prep");
        var pot = store.Get<FactoryDualInputManual>("Pot");
        var slices = pot.GetMatInput(MyObjectType.Tomato_Slice)!;
        // The number of free spots is read once at the start and counted down, since each bag of
        // slices handed over takes one and the mat is full when the count runs out.
        for (int i = pot.GetRemainingInputSpot(MyObjectType.Tomato_Slice); i > 0; i--)
        {
            var item = store.Hub.GetPooledObject(MyObjectType.Tomato_Slice)!;
            item.Object.SetActive(true);
            item.Object.Position = slices.Object.Position;
            slices.ReceiveInput(item, false);
        }

        // The slices' mat is full, the milk's empty: the milk is what the pot lacks.
        Assert.Equal(0, pot.GetRemainingInputSpot(MyObjectType.Tomato_Slice));
        // The capacity is the share already filled, not the room left: 1 is a full mat and 0 an
        // empty one.
        Assert.Equal(1f, pot.GetInputCapacityForObjectType(MyObjectType.Tomato_Slice));
        Assert.Equal(0f, pot.GetInputCapacityForObjectType(MyObjectType.Milk));
        Assert.Same(pot, chef.PrioritiseBasedOnDropOffFactory(out var kind));
        // The pot makes one product from two ingredients, so finding the right station is not
        // enough; the choice must also name the ingredient that has room.
        Assert.Equal(MyObjectType.Milk, kind);

        // Hired while the slices' mat is full, the chef still knows where slices come from: they are needed
        // again as soon as the first soup is made.
        chef.factorySourceList.Clear();
        // Both lists are emptied and looked up again to act out a hiring at this moment. Had the
        // lookup gone by what the pot lacks just now, only the milk bed would come back.
        chef.factoryDropOffList.Clear();
        chef.CheckOnFactorySourceAndDropOffList();
        Assert.Equal([pot], chef.factoryDropOffList);
        Assert.Contains(store.Bed("BedSlices"), chef.factorySourceList);
        Assert.Contains(store.Bed("BedMilk"), chef.factorySourceList);
    }

    // The chef looks up where each ingredient comes from once, when it is hired: an oven whose flour mat is
    // full at that moment still has its flour fetched from the mill once the oven has used it up.
    [Fact]
    public void A_chef_hired_while_one_ingredient_mat_is_full_still_fetches_that_ingredient_when_it_runs_low()
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddFedProducer("Oven", "Oven", new Vector3(8, 0, -4));
            // The mill starts with four bags of flour waiting, so an output below 4 later on means
            // that somebody has fetched one, and the chef is the only worker laid out here.
            s.AddFedProducer("Mill", "Machine", new Vector3(-8, 0, 8), waiting: 4);
            s.AddBed("BedEgg", MyObjectType.Egg, new Vector3(-8, 0, -12), 6);
            s.AddFarmer(FarmerAt, [MyObjectType.Bread], "Baker", "Chef", hired: false);
        });
        var chef = store.Get<PlayerWorkerChefController>("Baker");
        var oven = store.Get<FactoryDualInputController>("Oven");
        var mill = store.Bed("Mill");
        store.Step();
        var flour = oven.InputMat(0)!;
        // Fills the flour mat until it accepts no more, while the chef is still unhired and cannot
        // have looked up its sources.
        while (flour.CheckSlot(MyObjectType.FlourBag))
        {
            var bag = store.Hub.GetPooledObject(MyObjectType.FlourBag)!;
            bag.Object.Position = flour.Object.Position;
            flour.ReceiveInput(bag, false);
        }

        // Hired only now, with no room for flour, so the source lookup happens at the least
        // helpful moment.
        chef.ActivateObject(null, 0);
        store.Step();
        // The mill must be listed although no flour can be delivered yet, next to the egg bed,
        // whose goods are needed at once.
        Assert.Contains(mill, chef.factorySourceList);
        Assert.Contains(store.Bed("BedEgg"), chef.factorySourceList);

        // The oven bakes its four bags with the eggs the chef brings, then the chef brings the mill's flour.
        double seconds = store.StepUntil(() => mill.currentOutputAmount < 4, 120);
        Assert.True(mill.currentOutputAmount < 4, $"the mill's flour was never fetched ({seconds} s)");
    }
}
