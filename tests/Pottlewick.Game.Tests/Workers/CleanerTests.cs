/*
 * Follows dirty plates from the seats, through the cleaner's hands, to the dishwasher. `Diner`
 * lays out the store, `Seat` fills seats and puts plates on them, and a diner's `Leave` is what
 * gives the cleaner work. Most tests then step the clock until a condition holds, and several use
 * that condition to record what happens on the way, such as the order of clearing or the fullest
 * state of the rack. A seat stays occupied until its last plate is taken, which ties the cleaner's
 * progress to waiting diners.
 */
using System.Numerics;
using Pottlewick.Engine.Physics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Tests.Workers;

/// <summary>The cleaner on the fixed clock: seats in the order diners leave, plates to the dishwasher, seats freed, pausing.</summary>
public sealed class CleanerTests
{
    private static readonly Vector3 CleanerAt = new(-6, 0, 0);
    private static readonly Vector3 WasherAt = new(-10, 0, -12);

    /// <summary>
    /// A table has two seats, so the default two tables seat four diners. At stack level 0 the
    /// cleaner carries 3 plates, at level 4 it carries 7; the tests choose plate numbers around
    /// those limits.
    /// </summary>
    private static WorkersTestStore Diner(int tables = 2, bool dishwasher = true, int stackLevel = 0, bool hired = true)
    {
        return new WorkersTestStore(s =>
        {
            for (int i = 0; i < tables; i++)
            {
                // The tables stand 8 apart along x, starting at -8, so two tables are at -8 and 0.
                s.AddTable("Table" + i, new Vector3(-8 + (i * 8), 0, 10));
            }

            if (dishwasher)
            {
                s.AddDishwasher(WasherAt);
            }

            s.AddCleaner(CleanerAt, stackLevel: stackLevel, hired: hired);
        });
    }

    /// <summary>
    /// Sums the output mats of the tables only: plates being carried, in the rack or in the wash
    /// are not counted, so zero means cleared, not washed.
    /// </summary>
    private static int PlatesOnSeats(WorkersTestStore store)
    {
        var mats = new List<MatOutputTable>();
        store.Scene.FindComponents(mats);
        return mats.Sum(m => m.GetOutputAmount());
    }

    private static PlayerWorkerCleanerController Cleaner(WorkersTestStore store) => store.Get<PlayerWorkerCleanerController>("Cleaner");

    private static FactoryDishwasher Washer(WorkersTestStore store) => store.Get<FactoryDishwasher>("Dishwasher");

    /// <summary>Seats <paramref name="count"/> diners in table order (each seat in turn) and leaves <paramref name="plates"/> plates on each seat.</summary>
    private static List<TestSeatedCustomer> Seat(WorkersTestStore store, int count, int plates)
    {
        var diners = new List<TestSeatedCustomer>();
        for (int i = 0; i < count; i++)
        {
            var d = store.Scene.CreateObject("Diner" + i).AddComponent<TestSeatedCustomer>();
            // Each diner takes a seat before the next one is created, which is what makes the
            // seating order predictable.
            d.GoToSitDownAndEat();
            // A diner who found every seat taken has a null `seat` and gets no plates, so a test
            // may seat more diners than there are seats.
            for (int p = 0; d.seat is { } seat && p < plates; p++)
            {
                Assert.True(seat.PutDirtyPlate(seat.Object.Position));
            }

            diners.Add(d);
        }

        return diners;
    }

    [Fact]
    public void Seats_are_cleared_in_the_order_their_diners_stood_up_then_the_plates_go_to_the_dishwasher()
    {
        using var store = Diner();
        var cleaner = Cleaner(store);
        store.StepSeconds(2);
        var diners = Seat(store, 3, plates: 1);
        // The mats are fetched while the diners still sit, because a diner's `seat` is null by the
        // end and no longer leads to its mat.
        var mats = diners.Select(d => d.seat!.GetMatoutput()!).ToList();

        // The third diner leaves first, then the first, then the second.
        var order = new[] { 2, 0, 1 };
        foreach (int i in order)
        {
            diners[i].Leave();
            // A second between departures gives them a clear order: 2, then 0, then 1, which
            // differs from the seating order and so cannot come out right by table order.
            store.StepSeconds(1);
        }

        var cleared = new List<int>();
        int carriedToWasher = -1;
        // The condition doubles as a recorder, run as the store steps. It ends the wait only when
        // the three seats are cleared and the load has been handed over.
        store.StepUntil(() =>
        {
            for (int i = 0; i < mats.Count; i++)
            {
                // Each mat began with one plate, so empty means cleared; the `Contains` check
                // notes a seat only the first time it is seen empty.
                if (mats[i].GetOutputAmount() == 0 && !cleared.Contains(i))
                {
                    cleared.Add(i);
                }
            }

            if (cleaner.myCurrentState == WorkerState.DroppingOff && carriedToWasher < 0)
            {
                // Taken the first time the cleaner is seen dropping off, before the load shrinks.
                // Three plates fill a level 0 stack exactly, so one trip is expected.
                carriedToWasher = cleaner.carryingCount;
            }

            return cleaner.carryingCount == 0 && cleared.Count == 3 && cleaner.myCurrentState != WorkerState.DroppingOff;
        }, 60);

        Assert.Equal(order, cleared);
        Assert.Equal(3, carriedToWasher);
        Assert.All(diners, d => Assert.Null(d.seat));
        Assert.Equal(0, store.Errors);
    }

    [Fact]
    public void A_cleaner_whose_stack_fills_at_a_seat_unloads_and_comes_back_for_the_rest_which_frees_the_seat()
    {
        using var store = Diner(tables: 1);
        var cleaner = Cleaner(store);
        store.StepSeconds(2);

        // Two seats and three diners: the third waits. The first leaves four plates; the cleaner carries three.
        var diners = Seat(store, 3, plates: 4);
        Assert.Null(diners[2].seat);
        var seat = diners[0].seat!;
        var mat = seat.GetMatoutput()!;
        diners[0].Leave();

        store.StepUntil(() => cleaner.myCurrentState == WorkerState.DroppingOff, 30);
        // Four plates were left and three fit, so one stays on the mat. That one plate keeps the
        // seat occupied and the third diner waiting.
        Assert.Equal(3, cleaner.carryingCount);
        Assert.Equal(1, mat.GetOutputAmount());
        Assert.True(seat.isSlotOccupied);
        Assert.Null(diners[2].seat);

        // Taking the last plate frees the seat: the waiting diner sits there.
        store.StepUntil(() => mat.GetOutputAmount() == 0, 60);
        // The second diner never leaves, so the first diner's seat is the only one that can come
        // free.
        Assert.Same(seat, diners[2].seat);
    }

    [Fact]
    public void Twelve_plates_are_all_washed_none_is_left_and_the_dishwasher_mat_opens_again()
    {
        using var store = Diner(tables: 2, stackLevel: 4);
        var cleaner = Cleaner(store);
        var washer = Washer(store);
        var rack = (MatInputDishwasher)washer.matInputInstance!;
        var trigger = rack.Object.GetComponent<TriggerVolume>()!;
        // The size of the rack's trigger is recorded before any plate arrives; having the same
        // size again at the end shows that the mat has opened again.
        var open = trigger.Size;
        store.StepSeconds(2);
        // Four diners with three plates each make 12, as many as the rack holds. A load is at most
        // 7, so the cleaner needs at least two trips.
        var diners = Seat(store, 4, plates: 3);
        foreach (var d in diners)
        {
            d.Leave();
        }

        var census = new ItemCensus();
        int most = 0;
        store.StepUntil(() =>
        {
            // The highest count is kept over the whole run, since a brief overfilling would be
            // gone by the end.
            most = Math.Max(most, rack.GetNumberOfObject());
            // No single part is enough: the hands are also empty between trips, and the seats are
            // clear while plates are still being washed. Together they mean that the work is over.
            return cleaner.carryingCount == 0 && cleaner.availableTableList.Count == 0 && !washer.isWashingBatch && PlatesOnSeats(store) == 0
                && cleaner.myCurrentState == WorkerState.GoingToRest;
        }, 120);

        Assert.True(most <= FactoryDishwasher.PlateLimit, $"the rack held {most}");
        Assert.Equal(0, rack.GetNumberOfObject());
        Assert.Empty(washer.matOutputInstance!.myObjectList);
        Assert.Equal(open, trigger.Size);
        census.Take(store.Scene);
        // The result of the first census is not used; the second, a second later with all the work
        // done, must be 0.
        store.StepSeconds(1);
        Assert.Equal(0, census.Take(store.Scene));
        Assert.Equal(0, store.Errors);
    }

    [Fact]
    public void A_cleaner_never_piles_plates_past_the_dishwasher_rack_and_delivers_the_rest_once_it_opens()
    {
        // Stack level 4 carries 7; the rack's 12 places are all taken when the cleaner arrives with 7, so it
        // hands plates over only as washing frees places.
        using var store = Diner(tables: 2, stackLevel: 4);
        var cleaner = Cleaner(store);
        var washer = Washer(store);
        var rack = washer.matInputInstance!;
        store.StepSeconds(2);
        // Nine plates are more than the 7 the cleaner carries, so it sets off fully loaded and has
        // to come back for two more.
        var diners = Seat(store, 3, plates: 3);
        foreach (var d in diners)
        {
            d.Leave();
        }

        // The shopkeeper fills the rack while the cleaner is on its way with 7.
        store.StepUntil(() => cleaner.myCurrentState == WorkerState.DroppingOff, 60);
        Assert.Equal(7, cleaner.carryingCount);
        // The plates go straight onto the rack in one go, with no step between them, so washing
        // cannot free a place before all 12 are taken. With 7 more in hand, handing over without
        // checking for room would push the count past the limit.
        for (int i = 0; i < FactoryDishwasher.PlateLimit; i++)
        {
            var plate = store.Hub.GetPooledObject(MyObjectType.Plate_Dirty)!;
            plate.Object.SetActive(true);
            plate.Object.Position = rack.Object.Position;
            rack.ReceiveInput(plate, false);
        }

        int most = 0;
        bool waited = false;
        store.StepUntil(() =>
        {
            most = Math.Max(most, rack.GetNumberOfObject());
            // Becomes true once the cleaner is seen at drop-off with plates in hand and no free
            // place. Without this the test could pass without the rack ever having been full on
            // arrival.
            waited |= cleaner.myCurrentState == WorkerState.DroppingOff && cleaner.carryingCount > 0 && !rack.CheckSlot(MyObjectType.Plate_Dirty);
            return diners.All(d => d.seat is null) && cleaner.carryingCount == 0 && cleaner.availableTableList.Count == 0 && !washer.isWashingBatch;
        }, 120);

        Assert.True(most <= FactoryDishwasher.PlateLimit, $"the rack held {most}");
        Assert.True(waited, "the cleaner never had to wait for the rack");
        Assert.Equal(0, store.Errors);
    }

    [Fact]
    public void Without_a_dishwasher_a_cleaner_keeps_its_plates_and_rests_instead_of_walking_to_nothing()
    {
        using var store = Diner(tables: 1, dishwasher: false);
        var cleaner = Cleaner(store);
        store.StepSeconds(2);
        var diners = Seat(store, 1, plates: 2);
        diners[0].Leave();

        store.StepUntil(() => cleaner.carryingCount == 2, 30);
        // Ten more seconds give a cleaner that keeps trying to deliver time to leave its rest;
        // both the state and the load must still be the same afterwards.
        store.StepSeconds(10);

        Assert.Equal(WorkerState.GoingToRest, cleaner.myCurrentState);
        Assert.Equal(2, cleaner.carryingCount);
        Assert.Null(cleaner.dishwasher);
        Assert.Equal(0, store.Errors);
    }

    [Fact]
    public void A_paused_cleaner_takes_what_it_holds_to_the_dishwasher_and_rests_and_once_resumed_clears_the_seats_that_queued()
    {
        using var store = Diner(tables: 2);
        var cleaner = Cleaner(store);
        var washer = Washer(store);
        store.StepSeconds(2);
        var diners = Seat(store, 2, plates: 2);
        diners[0].Leave();
        // The pause comes after the first plate. Of four plates one is in hand, so three remain on
        // the seats, the number checked below.
        store.StepUntil(() => cleaner.carryingCount == 1, 30);

        cleaner.PauseWorker();
        Assert.True(cleaner.IsWorkerPaused());
        // This diner leaves after the pause, so its seat has to join the queue while the cleaner
        // is not collecting.
        diners[1].Leave();
        store.StepUntil(() => cleaner.carryingCount == 0 && cleaner.myCurrentState == WorkerState.GoingToRest, 30);
        store.StepSeconds(10);

        // Paused: the queued seat and the plate left behind wait.
        Assert.Equal(WorkerState.GoingToRest, cleaner.myCurrentState);
        Assert.NotEmpty(cleaner.availableTableList);
        int platesLeft = PlatesOnSeats(store);
        Assert.Equal(3, platesLeft);
        // The rack and the sliding plates together hold at most the one plate delivered; it may
        // already be through the wash, so zero is accepted too.
        Assert.True(washer.matInputInstance!.GetNumberOfObject() + washer.slidingPlates.Count <= 1);

        cleaner.ResumeWorker();
        Assert.False(cleaner.IsWorkerPaused());
        store.StepUntil(() => PlatesOnSeats(store) == 0, 60);
    }

    [Fact]
    public void A_cleaner_hired_after_diners_left_plates_clears_those_seats_too()
    {
        using var store = Diner(tables: 1, hired: false);
        var cleaner = Cleaner(store);
        store.StepSeconds(2);
        var diners = Seat(store, 2, plates: 1);
        foreach (var d in diners)
        {
            d.Leave();
        }

        store.StepSeconds(2);
        // The departures did not queue anything for a cleaner not yet hired, so on hiring it has
        // to find the seats with plates by itself.
        Assert.Empty(cleaner.availableTableList);
        cleaner.ActivateObject(null, 0);
        store.StepUntil(() => PlatesOnSeats(store) == 0, 60);
    }

    [Fact]
    public void A_cleaner_carries_only_dirty_plates_and_counts_as_a_shelf_worker_when_hired()
    {
        using var store = Diner(tables: 1, hired: false);
        var cleaner = Cleaner(store);
        store.Step();
        // Before hiring the cleaner answers for no goods, and its object is inactive.
        Assert.Empty(cleaner.GetResponsibilityObjectTypes());
        Assert.False(cleaner.Object.ActiveSelf);

        cleaner.ActivateObject(null, 0);
        Assert.Equal([MyObjectType.Plate_Dirty], cleaner.GetResponsibilityObjectTypes());
        // Hiring raises the number of shelf workers, yet the cleaner is kept in its own list and
        // stays out of `workerShelfList`, so that number and the length of that list need not
        // agree.
        Assert.Equal(1, store.Progress.currentNumberOfWorkerShelf);
        Assert.Equal([cleaner], store.Progress.Workers.workerCleanerList);
        Assert.DoesNotContain(cleaner, store.Progress.workerShelfList);

        // The carrier's own stack rule: 3 + level, 7 from level 4.
        foreach (var (level, limit) in new[] { (0, 3), (3, 6), (4, 7), (6, 7) })
        {
            cleaner.currentStackLevel = level;
            // Setting the level does not stand alone: `UpdateWorkerStack` is called before the
            // limit is read. Level 6 would give 9 without the cap and must give 7.
            cleaner.UpdateWorkerStack();
            Assert.Equal(limit, cleaner.carryingLimit);
        }
    }
}
