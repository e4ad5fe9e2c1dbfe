/*
 * Runs porters through a small store of producer beds and shelves, with an optional bin and rest
 * mat, and checks which job they choose and where their goods end up. A test sets the stage
 * through starting amounts, then steps the clock until the porter reaches a given state or load,
 * or for a fixed number of seconds. What it checks comes from the porter's state and carried items
 * together with the shelf and mat counts. Since one state can recur in the job loop, many waits
 * combine a state with a count.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Tests.Workers;

/// <summary>Porters on the fixed clock: the job loop, the shelf choice, pausing, resting, and what happens to goods no shelf takes.</summary>
public sealed class PorterTests
{
    /// <summary>
    /// Beds and shelves mirror each other around the porter at the origin: each bed is about 14.1
    /// away and each shelf about 12.8, so distance favours neither side.
    /// </summary>
    private static readonly Vector3 BedAt = new(-10, 0, -10);
    private static readonly Vector3 Bed2At = new(10, 0, -10);
    private static readonly Vector3 ShelfAt = new(-10, 0, 8);
    private static readonly Vector3 Shelf2At = new(10, 0, 8);
    private static readonly Vector3 PorterAt = new(0, 0, 0);

    /// <summary>
    /// Common stage of one tomato bed, one shelf and one hired porter. By default six tomatoes
    /// wait, the shelf is empty, the porter is at stack level 0, there is a bin and there is no
    /// rest mat.
    /// </summary>
    private static WorkersTestStore OneBedOneShelf(int waiting = 6, int shelfAmount = 0, int stackLevel = 0, bool bin = true, bool restMat = false)
    {
        return new WorkersTestStore(s =>
        {
            s.AddBed("BedTomato", MyObjectType.Tomato, BedAt, waiting);
            s.AddShelf("ShelfTomato", MyObjectType.Tomato, ShelfAt, shelfAmount);
            if (bin)
            {
                s.AddBin(new Vector3(20, 0, 0));
            }

            s.AddPorter(PorterAt, [MyObjectType.Tomato], stackLevel: stackLevel, restAt: restMat ? s.Scene.CreateObject("RestMat") : null);
        });
    }

    [Fact]
    public void A_porter_takes_goods_from_the_producer_to_the_shelf_and_then_chooses_its_next_job()
    {
        using var store = OneBedOneShelf(waiting: 6);
        var porter = store.Porter();
        var shelf = store.Shelf("ShelfTomato");
        var states = new List<WorkerState>();
        int most = 0;
        store.StepUntil(() =>
        {
            // Records a state only when it differs from the last one, so a stay of many frames
            // gives one entry and the list reads as the order of jobs.
            if (states.Count == 0 || states[^1] != porter.myCurrentState)
            {
                states.Add(porter.myCurrentState);
            }

            most = Math.Max(most, porter.carryingCount);
            // The shelf amount is part of the condition because the porter is also picking up
            // before its first delivery; together they stop at the start of the second trip.
            return shelf.shelfAmount >= 3 && porter.myCurrentState == WorkerState.PickingUp;
        });

        // Three is the carrying limit at stack level 0, so the porter filled up before leaving.
        Assert.Equal(3, most);
        Assert.Equal(0, porter.carryingCount);
        Assert.Equal([WorkerState.JustBorn, WorkerState.JobCompleted, WorkerState.PickingUp, WorkerState.DroppingOff, WorkerState.PickingUp], states);
        Assert.Same(shelf, porter.shelfToDropOff);
        Assert.Equal(0, store.Errors);

        // It keeps going until the shelf is full, then rests.
        store.StepUntil(() => shelf.IsFull && porter.myCurrentState == WorkerState.GoingToRest, 90);
    }

    [Fact]
    public void Of_two_shelves_with_equal_need_the_later_one_is_stocked_first()
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddBed("BedTomato", MyObjectType.Tomato, BedAt, 6);
            s.AddBed("BedCorn", MyObjectType.Corn, Bed2At, 6, template: "CornBed");
            s.AddShelf("ShelfTomato", MyObjectType.Tomato, ShelfAt, 2);
            s.AddShelf("ShelfCorn", MyObjectType.Corn, Shelf2At, 2);
            s.AddPorter(PorterAt, [MyObjectType.Tomato, MyObjectType.Corn]);
        });
        var porter = store.Porter();
        store.StepUntil(() => porter.myCurrentState == WorkerState.PickingUp);

        // Both shelves start with two items, and this confirms that their need really is equal;
        // otherwise the choice below would say nothing about ties.
        Assert.Equal(store.Shelf("ShelfTomato").GetDemandRatio(), store.Shelf("ShelfCorn").GetDemandRatio());
        Assert.Same(store.Shelf("ShelfCorn"), porter.shelfToDropOff);
        // Choosing the shelf also settles the source: the corn shelf sends the porter to the corn
        // bed.
        Assert.Same(store.Bed("BedCorn"), porter.factoryToPickUpFrom);
    }

    [Fact]
    public void A_porter_takes_no_more_than_the_shelf_has_room_for()
    {
        // Stack level 2: the porter could carry 5; the shelf has room for 2.
        using var store = OneBedOneShelf(waiting: 6, shelfAmount: 4, stackLevel: 2);
        var porter = store.Porter();
        var shelf = store.Shelf("ShelfTomato");
        store.Step();
        int most = 0;
        store.StepUntil(() =>
        {
            // The peak has to be tracked on the way, because the load has been put down by the
            // time the shelf is full.
            most = Math.Max(most, porter.carryingCount);
            return shelf.IsFull;
        });

        // These two confirm the premise: six places less four filled leaves two, below the limit
        // of five, so it is the shelf's room that holds the load down.
        Assert.Equal(6, shelf.shelfMaxAmount);
        Assert.Equal(5, porter.carryingLimit);
        Assert.Equal(2, most);
    }

    [Fact]
    public void The_item_a_porter_carries_is_the_one_the_output_mat_let_go_of()
    {
        using var store = OneBedOneShelf(waiting: 4);
        var porter = store.Porter();
        var mat = store.Bed("BedTomato").matOutputInstance!;
        // Stops with exactly one item taken, while the other goods still lie on the mat and can be
        // compared with it.
        store.StepUntil(() => porter.carryingCount == 1);

        var carried = porter.carryingObjectList[0];
        // The item has left the mat's list, and only the carried one is marked as picked up. A
        // copy in hand, or a wrong item marked, would fail here.
        Assert.DoesNotContain(carried, mat.myObjectList);
        Assert.All(mat.myObjectList, i => Assert.False(i.pickedUp));
        Assert.True(carried.pickedUp);
    }

    [Fact]
    public void A_paused_porter_delivers_what_it_carries_then_rests_and_resuming_sends_it_back_to_work_at_once()
    {
        using var store = OneBedOneShelf(waiting: 6, restMat: true);
        var porter = store.Porter();
        var shelf = store.Shelf("ShelfTomato");
        // Pauses at two items, one short of the limit of three, so the two on the shelf afterwards
        // show that the pause ended the collecting early.
        store.StepUntil(() => porter.carryingCount == 2);
        porter.PauseWorker();
        Assert.True(porter.IsWorkerPaused());

        store.StepUntil(() => porter.myCurrentState == WorkerState.GoingToRest && porter.carryingCount == 0);
        Assert.Equal(2, shelf.shelfAmount);

        // Paused, it stays at rest however long it waits.
        store.StepSeconds(10);
        Assert.Equal(WorkerState.GoingToRest, porter.myCurrentState);

        porter.ResumeWorker();
        // No frame is stepped after resuming, so the new job must be chosen inside the call. There
        // is one to choose: the shelf holds two of six and tomatoes still wait.
        Assert.Equal(WorkerState.PickingUp, porter.myCurrentState);
    }

    [Fact]
    public void A_porter_with_nothing_to_do_rests_and_goes_back_to_work_when_its_shelf_empties()
    {
        using var store = OneBedOneShelf(waiting: 6, shelfAmount: 6, restMat: true);
        var porter = store.Porter();
        var shelf = store.Shelf("ShelfTomato");
        store.StepSeconds(5);
        Assert.Equal(WorkerState.GoingToRest, porter.myCurrentState);
        Assert.True(shelf.workerShouldSkip);

        // Taking one item leaves five of six, which is already enough need to bring the porter
        // back.
        store.TakeFromShelf(shelf);
        double waited = store.StepUntil(() => porter.myCurrentState == WorkerState.PickingUp, 10);
        // A resting porter need not notice the gap at once, but must do so within its idle timer;
        // the extra 0.1 s leaves room for whole frames.
        Assert.True(waited <= porter.maxIdleTimer + 0.1, $"{waited} s");
        store.StepUntil(() => shelf.IsFull, 30);
    }

    [Theory]
    [InlineData(true, WorkerState.DroppingOff)]
    [InlineData(false, WorkerState.GoToTrashBin)]
    public void At_a_shelf_that_filled_up_meanwhile_a_porter_waits_while_customers_stand_there_and_otherwise_bins_its_goods(bool customers, WorkerState expected)
    {
        using var store = OneBedOneShelf(waiting: 6);
        var porter = store.Porter();
        var shelf = store.Shelf("ShelfTomato");
        // Catches the porter with a full load on its way, before the shelf has taken any of it.
        store.StepUntil(() => porter.myCurrentState == WorkerState.DroppingOff && porter.carryingCount == 3);

        // Somebody else fills the shelf before the porter gets there.
        for (int i = 0; i < 6; i++)
        {
            shelf.matShelfInstance!.ReceiveInputOnStart(store.Hub.GetPooledObject(MyObjectType.Tomato)!);
        }

        // The items went straight onto the mat, so the shelf's own amount is brought into line
        // with the mat's count by hand.
        shelf.UpdateShelfAmountWith(shelf.matShelfInstance!.currentProgress);
        if (customers)
        {
            // Claims a standing place as a customer would; the place itself is not needed, only
            // that the shelf counts as visited.
            shelf.GetSlotTransformCanOverlap();
        }

        store.StepSeconds(8);
        Assert.Equal(expected, porter.myCurrentState);
        if (customers)
        {
            // While waiting, the porter keeps all three items. Selling one frees one place, so its
            // load drops to two.
            Assert.Equal(3, porter.carryingCount);
            store.TakeFromShelf(shelf);
            store.StepUntil(() => porter.carryingCount == 2, 5);
        }
        else
        {
            store.StepUntil(() => porter.carryingCount == 0, 10);
        }
    }

    [Fact]
    public void Goods_of_a_kind_none_of_its_shelves_takes_go_in_the_bin_instead_of_keeping_the_porter_at_a_shelf_for_ever()
    {
        using var store = OneBedOneShelf(waiting: 0, shelfAmount: 6);
        var porter = store.Porter();
        store.StepSeconds(2);
        // The shelf is full and the bed empty, so the porter has no job of its own. Corn is put in
        // its hands, which the only shelf does not take, and the next call makes it decide where
        // to go.
        porter.PickUp(store.Hub.GetPooledObject(MyObjectType.Corn)!);
        porter.NewDropOffLogic();

        store.StepUntil(() => porter.carryingCount == 0, 20);
        store.StepSeconds(1);
        Assert.Equal(WorkerState.GoingToRest, porter.myCurrentState);
    }

    /// <summary>
    /// A bin that is missing and one that is present but switched off must lead to the same result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_active_trash_bin_a_porter_keeps_goods_nobody_takes_and_rests(bool inactiveBin)
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddBed("BedTomato", MyObjectType.Tomato, BedAt, 0);
            s.AddShelf("ShelfTomato", MyObjectType.Tomato, ShelfAt, 6);
            if (inactiveBin)
            {
                s.AddBin(new Vector3(20, 0, 0)).Object.SetActive(false);
            }

            s.AddPorter(PorterAt, [MyObjectType.Tomato]);
        });
        var porter = store.Porter();
        store.StepSeconds(2);
        porter.PickUp(store.Hub.GetPooledObject(MyObjectType.Corn)!);
        porter.NewDropOffLogic();

        store.StepSeconds(12);
        // The unwanted corn stays in hand while the porter rests; it neither vanishes nor keeps
        // the porter walking about.
        Assert.Equal(1, porter.carryingCount);
        Assert.Equal(WorkerState.GoingToRest, porter.myCurrentState);
        Assert.Equal(0, store.Errors);
    }

    [Fact]
    public void A_porter_whose_kinds_have_no_shelf_in_the_store_rests()
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddBed("BedTomato", MyObjectType.Tomato, BedAt, 6);
            s.AddPorter(PorterAt, [MyObjectType.Tomato]);
        });
        var porter = store.Porter();
        store.StepSeconds(6);

        // Goods wait on the bed, so it is the empty shelf list, and not a lack of tomatoes, that
        // leaves the porter without a job.
        Assert.Empty(porter.shelfList);
        Assert.Equal(WorkerState.GoingToRest, porter.myCurrentState);
        Assert.Equal(0, porter.carryingCount);
        Assert.Equal(0, store.Errors);
    }

    [Fact]
    public void A_porter_does_not_fetch_for_a_shelf_that_is_not_unlocked_yet()
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddBed("BedTomato", MyObjectType.Tomato, BedAt, 6);
            s.AddShelf("ShelfTomato", MyObjectType.Tomato, ShelfAt, unlocked: false);
            s.AddPorter(PorterAt, [MyObjectType.Tomato]);
        });
        var porter = store.Porter();
        store.StepSeconds(8);

        Assert.Equal(WorkerState.GoingToRest, porter.myCurrentState);
        Assert.Equal(0, porter.carryingCount);
        // All six tomatoes are still on the bed, so nothing was fetched and put back in the
        // meantime.
        Assert.Equal(6, store.Bed("BedTomato").matOutputInstance!.GetOutputAmount());
    }

    /// <summary>
    /// Capacity is three plus the level, up to six: level 2 gives 5, level 3 gives 6, and level 5
    /// still gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(5, 6)]
    public void Capacity_follows_the_stack_level_and_stops_at_six(int level, int capacity)
    {
        using var store = OneBedOneShelf(stackLevel: level);
        store.Step();
        Assert.Equal(capacity, store.Porter().carryingLimit);
        // The level itself is held to three as well, so asking for level 5 does not leave a 5
        // stored.
        Assert.True(store.Porter().currentStackLevel <= 3);
    }

    [Fact]
    public void A_porter_hired_while_the_worker_booster_runs_walks_faster_for_the_rest_of_it()
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddBed("BedTomato", MyObjectType.Tomato, BedAt, 6);
            s.AddShelf("ShelfTomato", MyObjectType.Tomato, ShelfAt);
            s.AddPorter(PorterAt, [MyObjectType.Tomato], hired: false, speedLevel: 3);
        });
        var porter = store.Porter();
        Assert.False(porter.Object.ActiveInHierarchy);
        // The boost starts while the porter is still inactive, so the porter has to pick it up
        // when it is hired five seconds later.
        store.Progress.SpeedUpAllWorkersBy(10, 20);
        store.StepSeconds(5);
        porter.ActivateObject(null, 0);
        store.Step();

        float level = porter.speedByLevel[3];
        // The boost is added on top of the speed for level 3, and compared to three decimals
        // because the sum is floating point.
        Assert.Equal(level + PlayerWorkerAgentController.HireBoostSpeed, porter.navMeshAgent!.Speed, 3);
        Assert.Equal(1, store.Progress.currentNumberOfWorkerShelf);
        // Five seconds before hiring and sixteen after make 21 in all, by which time the boost has
        // run out and the plain level speed must be back.
        store.StepSeconds(16);
        Assert.Equal(level, porter.navMeshAgent.Speed, 3);
        Assert.Contains(porter, store.Progress.workerShelfList);
        Assert.Contains(porter, store.Progress.GetAllWorkerList());
        Assert.DoesNotContain(store.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Four_porters_on_the_same_shelves_all_keep_working_around_each_other_and_the_fixtures()
    {
        using var store = new WorkersTestStore(s =>
        {
            s.AddBed("BedTomato", MyObjectType.Tomato, BedAt, 6, growSeconds: 1);
            s.AddBed("BedCorn", MyObjectType.Corn, Bed2At, 6, growSeconds: 1, template: "CornBed");
            s.AddShelf("ShelfTomato", MyObjectType.Tomato, ShelfAt);
            s.AddShelf("ShelfCorn", MyObjectType.Corn, Shelf2At);
            s.AddBin(new Vector3(20, 0, 0));
            for (int i = 0; i < 4; i++)
            {
                // The porters start in a row at x = -3, -1, 1 and 3 with the same two kinds to
                // carry, so they compete for the same beds and shelves.
                s.AddPorter(new Vector3(-3 + (i * 2), 0, 0), [MyObjectType.Tomato, MyObjectType.Corn], name: $"Porter{i}");
            }
        });
        var porters = Enumerable.Range(0, 4).Select(i => store.Porter($"Porter{i}")).ToArray();
        var shelves = new[] { store.Shelf("ShelfTomato"), store.Shelf("ShelfCorn") };
        var delivered = new int[4];
        var last = new int[4];
        int taken = 0;
        // 60 frames a second for 120 seconds, 7200 frames in all.
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            store.Step();
            for (int i = 0; i < 4; i++)
            {
                // A porter whose stack shrank at a shelf delivered.
                if (porters[i].myCurrentState == WorkerState.DroppingOff && porters[i].carryingCount < last[i])
                {
                    delivered[i]++;
                }

                // Updated on each frame whatever the state, so a drop is measured against the
                // frame just before it.
                last[i] = porters[i].carryingCount;
            }

            // Customers buy one item a second from each shelf.
            if (frame % 60 == 0)
            {
                foreach (var shelf in shelves)
                {
                    if (shelf.shelfAmount > 0)
                    {
                        store.TakeFromShelf(shelf);
                        taken++;
                    }
                }
            }
        }

        // The least busy porter needs three deliveries too, so one that is stuck fails the test
        // even if the others make up the sales.
        Assert.All(delivered, d => Assert.True(d >= 3, $"deliveries per porter: {string.Join(", ", delivered)}"));
        Assert.True(taken >= 80, $"{taken} items bought in two minutes");
        Assert.Equal(0, store.Errors);
    }
}
