/*
 * Follows a VIP customer from its arrival to its payment or its leaving unpaid, with one tomato
 * shelf as the source of goods. Open prepares a store whose VIP asks for 99 or 100 tomatoes, and
 * Spawn checks that request before a test goes on. The VIP's basket takes what the shelf gives
 * until it is swept, and at that point the request and the reward are rewritten to the number
 * really taken. The tests step time to each of these moments and compare the money with Price.
 */
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

/// <summary>The VIP at the shipped table: the sweep of one shelf, the double payment on the table's cash mat, and giving up on an empty shelf.</summary>
public sealed class VipCustomerTests
{
    private static CustomersTestStore Open()
    {
        var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], customers: 0, realFixtures: true, extraTemplates: [TestStore.ContentTemplates("visitors.yaml")]);
        s.Step();

        // Past the story: the VIP's list is drawn — one kind, 99 or 100 of it.
        s.Manager.startCodeProceduralFromIndex = 0;
        s.Demandable.kinds = [MyObjectType.Tomato];
        s.Manager.Visitors.carPoint = s.Scene.CreateObject("CarPoint");
        s.Manager.Visitors.customerAgentVIPPrefab = "CustomerVIP";
        return s;
    }

    private static CustomerAgentVIP Spawn(CustomersTestStore s)
    {
        Assert.True(s.Manager.Visitors.SpawnNewVIPCustomer());
        var vip = s.Manager.Visitors.vipInstance!.GetComponent<CustomerAgentVIP>()!;
        Assert.Equal(CustomerType.VIP, vip.customerType);
        Assert.InRange(vip.matCustomer!.customerDemand.objectTypeReqList[0], 99, 100);
        return vip;
    }

    /// <summary>
    /// Rounds up the whole sum, not each item: at a price of 1.5, three items make 4.5 and cost 5,
    /// not 6. The VIP's double is taken after the rounding, so 15 such items cost 23 and pay 46,
    /// not 45.
    /// </summary>
    private static int Price(int count) => (int)Math.Ceiling((decimal)MyObjectManager.instance!.GetObjectPrize(MyObjectType.Tomato) * count);

    [Fact]
    public void A_vip_at_a_well_stocked_shelf_takes_15_eats_them_frees_its_seat_at_once_and_pays_double_onto_the_table()
    {
        using var s = Open();
        s.Stock(MyObjectType.Tomato, 12);
        var vip = Spawn(s);
        var basket = (MatVIPCustomer)vip.matCustomer!;

        // The shelf holds 12; more come while the VIP takes, and it still stops at 15.
        s.StepUntil(() => basket.Taken >= 8, 60);
        s.Stock(MyObjectType.Tomato, 12);
        s.StepUntil(() => basket.Swept, 30);
        s.StepSeconds(3);
        Assert.Equal(15, basket.Taken);
        // The sweep has replaced the 99 or 100 first asked for with the 15 taken.
        Assert.Equal(15, basket.customerDemand.objectTypeReqList[0]);
        Assert.Equal(Price(15), basket.calculatedRewardAmount);
        // Two loads of 12 make 24, less the 15 taken.
        Assert.Equal(9, s.Shelf(MyObjectType.Tomato).matShelfInstance!.currentProgress);

        s.StepUntil(() => vip.customerState == CustomerState.SitAndEat, 60);
        // The seat and its cash mat are fetched while the VIP still sits there, because the checks
        // after payment look at a table it has already left.
        var seat = (TableSlotController)vip.tableSlotInstance!;
        var cash = seat.matCashTableOutputInstance!;
        s.StepUntil(() => vip.PaidAmount > 0, 120);

        // No plates, the seat free the moment it stood up, double the price on the table's mat.
        Assert.Equal(0, seat.GetMatoutput()!.GetOutputAmount());
        Assert.False(seat.isSlotOccupied);
        Assert.Equal(Price(15) * 2, vip.PaidAmount);
        s.StepSeconds(1);
        Assert.Equal(Price(15) * 2, cash.GetOutputAmount());
        Assert.Equal(0, s.Manager.Visitors.currentVIPSpawnOnGame);
        Assert.Equal((1, Price(15) * 2), (s.Manager.Visitors.VipsServed, s.Manager.Visitors.VipCash));
        Assert.Equal(CustomerState.CompletedPaymentAndIsGoingHome, vip.customerState);
    }

    [Fact]
    public void A_vip_at_a_shelf_of_4_waits_2_s_after_the_fourth_lands_then_takes_4_to_a_table_and_its_cell_reads_all()
    {
        using var s = Open();
        s.Stock(MyObjectType.Tomato, 4);
        var vip = Spawn(s);
        var basket = (MatVIPCustomer)vip.matCustomer!;
        s.StepUntil(() => basket.Landed == 4, 60);
        double fourth = s.Now;
        // All four goods have landed but the basket is not yet swept, so the cell must read ALL
        // during the wait and not a number.
        Assert.Equal("ALL", basket.customerUIInstance!.demandHolderList[0].requirementTMP);
        s.StepUntil(() => basket.Swept, 5);
        Assert.InRange(s.Now - fourth, 1.95, 2.05);
        Assert.Equal(4, basket.customerDemand.objectTypeReqList[0]);
        Assert.Equal(Price(4), basket.calculatedRewardAmount);
        // Two states are accepted, since the test is about leaving the shelf with four goods and
        // not about how long the walk to the table takes.
        s.StepUntil(() => vip.customerState == CustomerState.GoToTable || vip.customerState == CustomerState.SitAndEat, 5);
    }

    [Fact]
    public void A_vip_whose_shelf_gives_nothing_leaves_unpaid_and_the_next_vip_can_come()
    {
        using var s = Open();
        var vip = Spawn(s);
        // A second VIP is refused while the first is in the store.
        Assert.False(s.Manager.Visitors.SpawnNewVIPCustomer());
        s.StepSeconds(CustomerAgentVIP.GiveUpAfter + 1);
        Assert.Equal(CustomerState.NotWantingToPayAndIsGoingHome, vip.customerState);
        Assert.Equal(0, s.Manager.Visitors.currentVIPSpawnOnGame);
        Assert.Equal(0, vip.PaidAmount);
        Assert.Equal(0, s.Manager.Visitors.VipsServed);

        // Once it is out the next VIP can come: the same figure, on a new visit, and this time the shelf has goods.
        s.StepUntil(() => !vip.Object.ActiveSelf, 60);
        s.Stock(MyObjectType.Tomato, 3);
        Assert.True(s.Manager.Visitors.SpawnNewVIPCustomer());
        // The same scene object is used again, so the old vip reference stays valid for the second
        // visit. Its basket must start unswept, or the new visit would end before anything was
        // taken.
        Assert.Same(vip.Object, s.Manager.Visitors.vipInstance);
        var basket = (MatVIPCustomer)vip.matCustomer!;
        Assert.False(basket.Swept);
        s.StepUntil(() => vip.PaidAmount > 0, 180);
        Assert.Equal(Price(3) * 2, vip.PaidAmount);
        Assert.Equal(1, s.Manager.Visitors.VipsServed);
    }

    [Fact]
    public void A_vip_scripted_list_is_not_changed_by_the_vip_s_sweep()
    {
        // The request of 99 comes from the store's scripted list here; the start index for drawn
        // lists is left alone, unlike in Open.
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 99)]], customers: 0, realFixtures: true, extraTemplates: [TestStore.ContentTemplates("visitors.yaml")]);
        s.Step();
        s.Manager.Visitors.carPoint = s.Scene.CreateObject("CarPoint");
        s.Manager.Visitors.customerAgentVIPPrefab = "CustomerVIP";
        s.Stock(MyObjectType.Tomato, 3);
        Assert.True(s.Manager.Visitors.SpawnNewVIPCustomer());
        var basket = (MatVIPCustomer)s.Manager.Visitors.vipInstance!.GetComponent<CustomerAgentVIP>()!.matCustomer!;
        s.StepUntil(() => basket.Swept, 60);
        Assert.Equal(3, basket.customerDemand.objectTypeReqList[0]);
        // The sweep wrote 3 into the basket's own demand. The scripted entry must keep its 99, so
        // the two may not share one list.
        Assert.Equal(99, s.Manager.customerDemands[0].objectTypeReqList[0]);
    }
}
