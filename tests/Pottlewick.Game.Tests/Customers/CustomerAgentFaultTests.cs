/*
 * Sends customers through a simulated store and checks the stages of a visit: picking goods,
 * eating, paying and leaving. Each CustomersTestStore is given one shopping list per customer, and
 * s.Placed[0] is the customer under test. Tests stock the shelf or man the till, then step until a
 * state is reached, since each stage depends on the one before it. The results are read from the
 * customer, its shelf and its table.
 */
using System.Numerics;
using Pottlewick.Engine.Animation;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

/// <summary>The customer's taking, shelf places, way out and walking animation, each where it used to go wrong.</summary>
public sealed class CustomerAgentFaultTests
{
    [Fact]
    public void A_customer_takes_only_what_its_list_still_needs_while_goods_are_in_flight()
    {
        // Built on the test's own thread: the store's managers are per-thread.
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 2)]]);
        // Stocks more than the list asks for. Tomatoes still flying to the customer must count as
        // taken, or it would ask for too many: 6 - 2 has to leave 4.
        s.Stock(MyObjectType.Tomato, 6);
        var c = s.Placed[0];
        s.StepUntil(() => c.demandMet || c.customerState == CustomerState.GoToTable);

        Assert.Equal(4, s.Shelf(MyObjectType.Tomato).matShelfInstance!.currentProgress);
        Assert.Equal(2, c.matCustomer!.NumberOfObjectItCarries);
    }

    [Fact]
    public void Shelf_places_stay_put_however_often_customers_are_sent_to_them()
    {
        // Built on the test's own thread: the store's managers are per-thread.
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 2)]]);
        s.Step();
        var c = s.Placed[0];
        s.StepUntil(() => c.tempSlotShelfQueue is not null);
        var shelf = s.Shelf(MyObjectType.Tomato);
        // Copies the positions now, so later moves of the places can't alter what they are
        // compared with.
        var before = shelf.shelfQueueList.Select(q => q.Object.Position).ToArray();

        for (int i = 0; i < 50; i++)
        {
            c.RequestShelfSlot();
            var place = c.tempSlotShelfQueue!.Object.Position;
            // The destination may be up to 1 away from the place on each axis. That offset must go
            // to the destination only; added to the place itself, it would make the place drift
            // over 50 requests.
            Assert.InRange(c.destinationTransform.X, place.X - 1, place.X + 1);
            Assert.InRange(c.destinationTransform.Z, place.Z - 1, place.Z + 1);
        }

        Assert.Equal(before, shelf.shelfQueueList.Select(q => q.Object.Position).ToArray());
        // Asking again for a place must not count the same customer a second time.
        Assert.Equal(1, shelf.numberOfCustomersInShelf);
    }

    [Fact]
    public void A_customer_halted_on_its_way_out_walks_on_instead_of_vanishing_where_it_stands()
    {
        // Built on the test's own thread: the store's managers are per-thread.
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 2)]]);
        s.Stock(MyObjectType.Tomato, 2);
        s.Counter.manned = true;
        var c = s.Placed[0];
        s.StepUntil(() => c.customerState == CustomerState.CompletedPaymentAndIsGoingHome);
        // Gives the customer a second to get under way, so it is halted between counter and exit.
        s.StepSeconds(1);
        var agent = c._navMeshAgent!;
        agent.Stop();
        s.StepSeconds(2);

        Assert.True(c.Object.ActiveInHierarchy);
        // Standing still is not arriving: the customer must remain while it is more than 2 from
        // the exit.
        Assert.True(Vector3.Distance(c.Object.Position, CustomersTestStore.Exit) > 2);

        agent.Resume();
        s.StepUntil(() => !c.Object.ActiveInHierarchy, 30);
        // Height is dropped before measuring, so only the distance along the floor decides whether
        // it left at the exit.
        Assert.InRange(Vector3.Distance(c.Object.Position with { Y = 0 }, CustomersTestStore.Exit), 0, CustomerAgentController.ExitReach);
    }

    [Fact]
    public void A_customer_whose_kind_has_no_shelf_stays_where_it_entered()
    {
        // No shelf serves this kind, so there is nowhere to send the customer and it must neither
        // move nor change state.
        using var s = new CustomersTestStore([[(MyObjectType.Pizza, 1)]]);
        var c = s.Placed[0];
        s.StepSeconds(5);
        Assert.Equal(CustomerState.PickingOrder, c.customerState);
        Assert.Equal(CustomersTestStore.Entrance.X, c.Object.Position.X, 3);
        Assert.Equal(CustomersTestStore.Entrance.Z, c.Object.Position.Z, 3);
    }

    [Fact]
    public void A_customer_at_an_empty_shelf_waits_there_and_takes_goods_as_they_arrive()
    {
        // Built on the test's own thread: the store's managers are per-thread.
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 2)]]);
        var c = s.Placed[0];
        // Long enough to reach the shelf, so what is checked is waiting there and not walking.
        s.StepSeconds(15);
        Assert.Equal(CustomerState.PickingOrder, c.customerState);
        Assert.True(c.isOnInputShelfMat);

        s.Stock(MyObjectType.Tomato, 1);
        s.StepSeconds(1);
        Assert.Equal(1, c.matCustomer!.NumberOfObjectItCarries);
        // One of two tomatoes is not enough, so the customer keeps picking and leaves only after
        // the second arrives.
        Assert.Equal(CustomerState.PickingOrder, c.customerState);
        s.Stock(MyObjectType.Tomato, 1);
        s.StepUntil(() => c.customerState == CustomerState.GoToTable, 5);
    }

    [Fact]
    public void While_onboarding_waits_for_dirty_plates_a_customer_eats_two_and_a_half_times_as_fast()
    {
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 3)]]);
        s.Stock(MyObjectType.Tomato, 3);
        foreach (var seat in s.Tables.seats)
        {
            // Set on every seat, because the test doesn't choose which one the customer will take.
            seat.plates!.SetTriggerForWaiting("waitingForPlates");
        }

        var c = s.Placed[0];
        s.StepUntil(() => c.customerState == CustomerState.SitAndEat);
        var plates = c.tableMatOuputInstance!;
        // StepUntil returns the number of steps taken, so both meals are measured in frames.
        int first = s.StepUntil(() => plates.GetOutputAmount() == 1);
        int second = s.StepUntil(() => plates.GetOutputAmount() == 2);

        // (5 + 1.05) / 2.5 = 2.42 s, then 5 / 2.5 = 2 s.
        Assert.InRange(first, 145, 147);
        // At 60 steps a second, 2 s make 120 frames and 2.42 s make about 145; one frame or so of
        // slack is allowed. Only the first meal carries the extra 1.05 s.
        Assert.InRange(second, 119, 121);
    }

    [Fact]
    public void The_walking_animation_runs_at_walking_speed_over_23()
    {
        var controller = new AnimatorController("Customer");
        // Starts at 1, so a reading of 0.2 proves that the customer wrote the value.
        controller.AddFloat("PlayerSpeedMultiplier", 1f);
        using var s = new CustomersTestStore([[(MyObjectType.Tomato, 1)]], layout: st =>
        {
            var customer = st.Placed[0];
            customer.Object.GetComponent<Pottlewick.Engine.Navigation.NavAgent>()!.Speed = 4.6f;
            customer.animator = customer.Object.AddComponent(new Animator { Controller = controller });
        });
        s.Step(2);
        // The speed of 4.6 set above divided by 23 gives 0.2.
        Assert.Equal(0.2f, s.Placed[0].animator!.GetFloat("PlayerSpeedMultiplier"), 4);
    }
}
