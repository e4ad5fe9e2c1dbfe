/*
 * Checks how seats are shared out among diners, when a seat becomes free, and when help with dirty
 * plates is asked for. A test builds a store with one or two tables of two seats, creates diners
 * with Customers and sends them to sit in array order; those without a seat wait in
 * store.Tables.customerAgentList. A seat is free only once its diner has left and its plate mat is
 * empty, whichever happens last. TakePlate clears one plate the way a carrier would.
 */
using System.Numerics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

public sealed class DiningTableTests
{
    [Fact]
    public void With_two_two_seat_tables_the_fifth_customer_waits_until_a_seat_is_left_and_its_plates_cleared()
    {
        using var store = new CountersTestStore(s =>
        {
            s.AddTable("TableA", new Vector3(0, 0, 10));
            s.AddTable("TableB", new Vector3(6, 0, 10));
        });
        var customers = Customers(store, 5);
        foreach (var c in customers)
        {
            c.GoToSitDownAndEat();
        }

        Assert.All(customers[..4], c => Assert.NotNull(c.seat));
        // Four seats go to the first four who ask, so the fifth is the only one waiting.
        Assert.Null(customers[4].seat);
        Assert.Equal([customers[4]], store.Tables.customerAgentList);

        var seat = customers[0].seat!;
        Assert.True(seat.PutDirtyPlate(seat.Object.Position));
        Assert.True(seat.PutDirtyPlate(seat.Object.Position));
        // The diner is gone, but its two plates still hold the seat, and letting time pass does
        // not change that.
        customers[0].Leave();
        store.StepSeconds(1);
        Assert.Null(customers[4].seat);

        var plates = seat.GetMatoutput()!;
        TakePlate(plates);
        Assert.Null(customers[4].seat);
        // Taking the second and last plate hands the seat over within the call, so no step is
        // needed before the check.
        TakePlate(plates);

        Assert.Same(seat, customers[4].seat);
        Assert.Empty(store.Tables.customerAgentList);
    }

    [Fact]
    public void Plates_cleared_while_the_customer_still_eats_do_not_give_its_seat_away()
    {
        using var store = new CountersTestStore(s => s.AddTable("Table", new Vector3(0, 0, 10)));
        var customers = Customers(store, 3);
        foreach (var c in customers)
        {
            c.GoToSitDownAndEat();
        }

        var seat = customers[0].seat!;
        seat.PutDirtyPlate(seat.Object.Position);
        // The mat is now empty but the diner still sits there. If an empty mat alone freed the
        // seat, the waiting third customer would be put on top of the first.
        TakePlate(seat.GetMatoutput()!);

        Assert.True(seat.isSlotOccupied);
        Assert.Null(customers[2].seat);

        // Standing up with no plates left frees the seat at once.
        customers[0].Leave();
        Assert.Same(seat, customers[2].seat);
    }

    /// <summary>
    /// A locked table offers no seats and hides its model. Unlocking it must show the model, save
    /// the unlocked state under the table's name and serve the queue from the front, leaving the
    /// third customer waiting.
    /// </summary>
    [Fact]
    public void Unlocking_a_two_seat_table_while_three_wait_seats_the_first_two()
    {
        TableSeatController table = null!;
        using var store = new CountersTestStore(s => table = s.AddTable("Table", new Vector3(0, 0, 10), unlocked: false));
        var customers = Customers(store, 3);
        foreach (var c in customers)
        {
            c.GoToSitDownAndEat();
        }

        Assert.All(customers, c => Assert.Null(c.seat));
        Assert.False(table.Object.Find("Model")!.ActiveSelf);

        table.ActivateObject(null, 0);
        store.StepSeconds(1);

        Assert.NotNull(customers[0].seat);
        Assert.NotNull(customers[1].seat);
        Assert.Null(customers[2].seat);
        Assert.Equal([customers[2]], store.Tables.customerAgentList);
        Assert.True(table.Object.Find("Model")!.ActiveSelf);
        Assert.True(store.Saves.TryGetRecord<TableSeatControllerRecord>(CountersTestStore.SaveFile, "Table", out var record));
        Assert.True(record.isUnlocked);
    }

    [Fact]
    public void Help_with_plates_is_asked_for_every_20_s_while_customers_wait_and_every_40_s_after_one_help_task()
    {
        using var store = new CountersTestStore(s => s.AddTable("Table", new Vector3(0, 0, 10)));
        int asked = 0;
        void Count() => asked++;
        EventManager.StartListening(EventManager.SmartPickUpDirtyPlatesTask, Count);
        // Three diners for two seats keep one waiting throughout, which is the condition for
        // asking at all.
        var customers = Customers(store, 3);
        foreach (var c in customers)
        {
            c.GoToSitDownAndEat();
        }

        store.StepSeconds(20.1);
        Assert.Equal(1, asked);

        // Ending one help task stretches the pause from 20 to 40 s. The first request came at
        // about 20 s, so the next is due at about 60 s: the count is still 1 at 59.9 s and 2 at
        // 60.1 s. With the old pause it would already have risen at 40 s.
        store.Tables.tableList[0].tableSlotList[0].GetMatoutput()!.DeactivateTrigger((int)TaskType.SmartTask);
        store.StepSeconds(39.8);
        Assert.Equal(1, asked);
        store.StepSeconds(0.2);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void The_chair_moves_in_when_a_customer_sits_and_back_when_it_stands()
    {
        using var store = new CountersTestStore(s => s.AddTable("Table", new Vector3(0, 0, 10)));
        var customer = Customers(store, 1)[0];
        customer.GoToSitDownAndEat();
        var chair = customer.seat!.chairTransform!;
        var rest = customer.seat.chairLocalPos;

        // One second is enough for the chair to finish its move of 1 along its local Z axis. The
        // resting place is read from the seat, so the test does not depend on where the table puts
        // its chairs.
        store.StepSeconds(1);
        Assert.Equal(rest.Z + 1, chair.LocalPosition.Z, 3);

        customer.Leave();
        store.StepSeconds(1);
        Assert.Equal(rest.Z, chair.LocalPosition.Z, 3);
    }

    /// <summary>
    /// The plate is fetched first because the reference is still needed after RemoveLastObject has
    /// taken it off the mat. Both calls belong to clearing a plate, and a seat whose diner has left
    /// may be given away during them.
    /// </summary>
    private static void TakePlate(Pottlewick.Game.Mats.MatOutputTable plates)
    {
        var plate = plates.GetObject()!;
        Assert.Equal(MyObjectType.Plate_Dirty, plate.myObjectType);
        plates.RemoveLastObject();
        plate.GetPickedUpByPlayer();
    }

    /// <summary>
    /// The diners are only created here and do not look for a seat until GoToSitDownAndEat is
    /// called, so the test controls the order of the queue.
    /// </summary>
    private static TestSeatedCustomer[] Customers(CountersTestStore store, int n)
    {
        var list = new TestSeatedCustomer[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = store.Scene.CreateObject($"Diner{i}").AddComponent<TestSeatedCustomer>();
        }

        return list;
    }
}
