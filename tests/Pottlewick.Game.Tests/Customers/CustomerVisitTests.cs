using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

/// <summary>One customer's whole visit in the small customer store, on the fixed clock.</summary>
public sealed class CustomerVisitTests
{
    [Fact]
    public void A_customer_shops_in_list_order_eats_each_dish_leaves_plates_pays_at_a_manned_till_and_returns_to_the_pool()
    {
        // Built on the test's own thread: the store's managers are per-thread.
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 2), (MyObjectType.Egg, 1)]]);
        s.Stock(MyObjectType.Tomato, 3);
        s.Stock(MyObjectType.Egg, 2);
        s.Step();
        var c = s.Placed[0];
        Assert.True(c.Object.ActiveInHierarchy);
        Assert.Equal(CustomersTestStore.Entrance.X, c.Object.Position.X, 3);
        Assert.Equal(CustomersTestStore.Entrance.Z, c.Object.Position.Z, 3);

        // First the Tomato shelf, taking exactly the two wanted although three lie there.
        s.StepUntil(() => c.currentlyPickingObjectType == MyObjectType.Tomato && c.matShelfInstance is not null);
        Assert.Same(s.Shelf(MyObjectType.Tomato).matShelfInstance, c.matShelfInstance);
        s.StepUntil(() => c.currentlyPickingObjectType == MyObjectType.Egg);
        Assert.Equal(1, s.Shelf(MyObjectType.Tomato).matShelfInstance!.currentProgress);
        Assert.Same(s.Shelf(MyObjectType.Egg).matShelfInstance, c.matShelfInstance);

        // Then a seat, and the dishes: 6.05 s for the first, 5 s for each after.
        s.StepUntil(() => c.customerState == CustomerState.SitAndEat);
        Assert.Equal(1, s.Shelf(MyObjectType.Egg).matShelfInstance!.currentProgress);
        var plates = c.tableMatOuputInstance!;
        Assert.Equal(3, c.matCustomer!.NumberOfObjectItCarries);
        int first = s.StepUntil(() => plates.GetOutputAmount() == 1);
        int second = s.StepUntil(() => plates.GetOutputAmount() == 2);
        int third = s.StepUntil(() => plates.GetOutputAmount() == 3);
        Assert.InRange(first, 362, 364);
        Assert.InRange(second, 299, 301);
        Assert.InRange(third, 299, 301);
        Assert.All(plates.myObjectList, p => Assert.Equal(MyObjectType.Plate_Dirty, p.myObjectType));
        Assert.Equal(0, c.matCustomer.NumberOfObjectItCarries);

        // The queue: nobody at the till, so it waits in the first place.
        s.StepUntil(() => c.customerState == CustomerState.InCashierReadyToPay);
        Assert.Equal(0, c.queueSlotIndex);
        s.StepSeconds(10);
        Assert.Equal(CustomerState.InCashierReadyToPay, c.customerState);
        Assert.Empty(s.Counter.Payments);
        Assert.Equal(1, s.ActiveCustomers());

        // Manned: it pays 2 × 2 + 2 = 6 and its replacement walks in at that very frame.
        s.Counter.manned = true;
        s.StepUntil(() => s.Counter.Payments.Count == 1, 1);
        Assert.Equal([6], s.Counter.Payments);
        Assert.Equal(2, s.ActiveCustomers());
        Assert.Equal(CustomerState.CompletedPaymentAndIsGoingHome, c.customerState);
        Assert.Equal(6, s.Manager.storeSales);
        Assert.Equal(3, s.Manager.numberOfItemsSold);
        Assert.Equal(1, s.Manager.numberOfCustomerServed);
        Assert.Equal(1, s.Manager.currentDemandIndex);

        // Out of the door and back to the pool.
        s.StepUntil(() => !c.Object.ActiveInHierarchy, 30);
        Assert.Equal(CustomerState.ReachedHome, c.customerState);
        Assert.Contains(c.Object, s.Manager.customerPool!.managed_list);
        Assert.Empty(s.Counter.waiting);
    }

    [Fact]
    public void The_road_of_one_dish_runs_through_the_shipped_counter_and_table()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 2)]], realFixtures: true);
        s.Stock(MyObjectType.Tomato, 2);
        s.Step();
        var c = s.Placed[0];
        var counter = s.RealCounter;

        // Shelf, then a seat of the shipped table: two dishes leave two dirty plates on its plate mat.
        s.StepUntil(() => c.customerState == CustomerState.SitAndEat);
        var plates = c.tableMatOuputInstance!;
        s.StepUntil(() => plates.GetOutputAmount() == 2, 20);
        Assert.All(plates.myObjectList, p => Assert.Equal(MyObjectType.Plate_Dirty, p.myObjectType));

        // At the till nobody serves, so it waits; the player stepping on the till lets it pay.
        s.StepUntil(() => c.customerState == CustomerState.InCashierReadyToPay, 60);
        s.StepSeconds(3);
        Assert.Equal(0, counter.cashAmountOnDesk);
        counter.SteppedOn();
        s.StepUntil(() => counter.cashAmountOnDesk > 0, 2);

        // 2 tomatoes at the catalogue price, as coins on the counter's cash mat.
        int price = (int)Math.Ceiling((decimal)MyObjectManager.instance!.GetObjectPrize(MyObjectType.Tomato) * 2);
        Assert.Equal(price, counter.cashAmountOnDesk);
        s.StepSeconds(1);
        Assert.Equal(price, counter.matCashOutputInstance!.GetOutputAmount());

        // Home and back to the pool; the seat frees once its plates are taken away.
        s.StepUntil(() => !c.Object.ActiveInHierarchy, 30);
        Assert.Contains(c.Object, s.Manager.customerPool!.managed_list);
        var seat = (Pottlewick.Game.Customers.TableSlotController)plates.tableSlotInstance!;
        Assert.True(seat.isSlotOccupied);
        while (plates.GetOutputAmount() > 0)
        {
            // As a carrier takes them: off the mat, then picked up.
            var plate = plates.myObjectList[^1];
            plates.RemoveLastObject();
            plate.GetPickedUpByPlayer();
            plate.Object.SetActive(false);
        }

        Assert.False(seat.isSlotOccupied);
    }
}
