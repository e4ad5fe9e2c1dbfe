/*
 * Runs a cashier worker through hiring, walking to the till, serving and being sped up. `Store`
 * builds a customer store whose worker is hired or not according to a save record, and `Worker`
 * finds it under the counter; the last test uses a `WorkersTestStore` to reach the store-wide
 * booster. Two sides are compared throughout: the worker's own state, and what the counter
 * believes through `isCashierWorkerExisted` and its speed multiplier. The counter may count on the
 * worker only once it has arrived.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Game.Workers;

namespace Pottlewick.Game.Tests.Workers;

/// <summary>A cashier worker at the shipped counter of the small customer store, on the fixed clock.</summary>
public sealed class CashierWorkerTests
{
    /// <summary>
    /// The walk from here to the till has to last longer than 2.2 s after hiring, since the pause
    /// test catches the worker on its way.
    /// </summary>
    private static readonly Vector3 WorkerAt = new(8, 0, -22);

    /// <summary>
    /// Each customer wants one tomato. The hired flag goes into the saves before the scene loads,
    /// so the worker starts from its record as it would on a return to the store. It is placed as a
    /// child of the counter, which `Worker` relies on to find it.
    /// </summary>
    private static CustomersTestStore Store(bool hired, int customers = 2) => new(
        [.. Enumerable.Repeat<(MyObjectType, int)[]>([(MyObjectType.Tomato, 1)], customers)],
        customers: customers,
        realFixtures: true,
        extraTemplates: [TestStore.ContentTemplates("workers.yaml")],
        layout: s => s.Place("CashierWorker", "CashierWorker", WorkerAt, s.RealCounter.Object),
        beforeLoad: s => s.Saves.SetRecord("Store1", "CashierWorker", new WorkerCashierRecord { isUnlocked = hired }));

    private static WorkerCashierController Worker(CustomersTestStore s) =>
        s.RealCounter.Object.Find("CashierWorker")!.GetComponent<WorkerCashierController>()!;

    [Fact]
    public void A_hired_cashier_serves_the_queue_with_no_player_at_the_till()
    {
        using var s = Store(hired: true);
        s.Stock(MyObjectType.Tomato, 2);
        var worker = Worker(s);
        var counter = s.RealCounter;
        s.StepUntil(() => worker._cashierState == CashierState.AtCashier, 20);

        Assert.True(counter.isCashierWorkerExisted);
        Assert.Same(worker, counter.workerCashierInstance);
        // Heights are set to zero on both sides, so only the distance along the floor counts; 0.05
        // is slack on top of the arrival distance.
        Assert.True(Vector3.Distance(counter.cashierSlot!.Position with { Y = 0 }, worker.Object.Position with { Y = 0 }) < WorkerCashierController.ArrivalDistance + 0.05f);
        // Inactive objects are searched too, so the customers served below cannot be the work of a
        // hidden player.
        Assert.Null(s.Scene.FindComponent<PlayerHumanController>(includeInactive: true));

        s.StepUntil(() => s.Manager.numberOfCustomerServed == 2, 120);
        Assert.True(counter.cashAmountOnDesk > 0);
        Assert.Equal(0, s.Errors);
    }

    [Fact]
    public void A_cashier_not_yet_hired_is_hidden_and_nobody_is_served_until_it_is()
    {
        using var s = Store(hired: false, customers: 1);
        s.Stock(MyObjectType.Tomato, 1);
        var worker = Worker(s);
        var c = s.Placed[0];
        // The customer is brought to the point of paying and then left for 3 s, so an empty desk
        // means that nobody serves, not that the customer has yet to arrive.
        s.StepUntil(() => c.customerState == CustomerState.InCashierReadyToPay, 60);
        s.StepSeconds(3);

        Assert.False(worker.Object.ActiveInHierarchy);
        Assert.False(s.RealCounter.isCashierWorkerExisted);
        Assert.Equal(0, s.RealCounter.cashAmountOnDesk);

        worker.ActivateObject(null, 0);
        s.StepUntil(() => s.RealCounter.cashAmountOnDesk > 0, 30);
        Assert.True(worker.isUnlocked);
    }

    [Fact]
    public void A_cashier_stopped_on_its_way_does_not_man_the_till_from_where_it_stands()
    {
        using var s = Store(hired: false, customers: 1);
        var worker = Worker(s);
        s.Step();
        worker.ActivateObject(null, 0);
        // Late enough for the walk to have begun and too early for it to be over; the next check
        // holds the test to that.
        s.StepSeconds(2.2);
        Assert.Equal(CashierState.WalkingToCashier, worker._cashierState);

        // The game pauses mid-walk: the agent stands with zero velocity, far from the till.
        s.Host.Time.TimeScale = 0;
        // An arrival check that went by standing still alone would switch to `AtCashier` during
        // these steps.
        s.StepSeconds(3);
        Assert.Equal(CashierState.WalkingToCashier, worker._cashierState);
        Assert.False(s.RealCounter.isCashierWorkerExisted);

        s.Host.Time.TimeScale = 1;
        s.StepUntil(() => worker._cashierState == CashierState.AtCashier, 20);
        Assert.True(s.RealCounter.isCashierWorkerExisted);
    }

    [Fact]
    public void A_second_boost_during_a_running_one_extends_it_and_the_speed_comes_back_to_the_unboosted_one()
    {
        using var s = Store(hired: true, customers: 1);
        var worker = Worker(s);
        s.Step();
        // Read before any boost, as the measure for both the doubled speed and the return to
        // normal.
        float normal = worker._navMeshAgent!.Speed;
        worker.BoostWorkingSpeed(4);
        s.StepSeconds(2);
        // The second boost comes at 2 s and runs 4 s from then, so the end moves from 4 s to 6 s.
        // The looks below fall at 5 s, still boosted, and at 6.5 s, over.
        worker.BoostWorkingSpeed(4);

        // Twice the normal speed, not four times: a boost during a boost lengthens it without
        // multiplying again.
        Assert.Equal(normal * 2, worker._navMeshAgent.Speed, 3);
        Assert.Equal(s.RealCounter.speedMultiplier, s.RealCounter.currentSpeedMultiplier);
        s.StepSeconds(3);
        Assert.True(worker.IsBoosted);
        s.StepSeconds(1.5);
        Assert.False(worker.IsBoosted);
        Assert.Equal(normal, worker._navMeshAgent.Speed, 3);
        Assert.Equal(1f, s.RealCounter.currentSpeedMultiplier);
    }

    [Fact]
    public void A_cashier_hired_while_the_worker_booster_runs_walks_at_double_speed_until_the_booster_ends()
    {
        using var store = new WorkersTestStore(s => s.AddCounterWithCashier(new Vector3(0, 0, 0), new Vector3(10, 0, 10), hired: false));
        store.Step();
        var worker = store.Get<CashierController>("Counter").Object.Find("CashierWorker")!.GetComponent<WorkerCashierController>()!;
        // The cashier is on the list before it is hired; the count of cashiers is checked only
        // after the hiring.
        Assert.Same(worker.Object, Assert.Single(store.Progress.workerCashierList));
        float normal = worker._navMeshAgent!.Speed;
        // The booster lasts 8 s and the hiring comes 2 s into it, so 6 s are left for the new
        // worker. The 6.1 s stepped further down pass that end.
        store.Progress.SpeedUpAllWorkersBy(3, 8);
        store.StepSeconds(2);
        worker.ActivateObject(null, 0);

        Assert.True(worker.IsBoosted);
        Assert.Equal(normal * 2, worker._navMeshAgent.Speed, 3);
        Assert.Equal(1, store.Progress.currentNumberOfWorkerCashier);
        store.StepSeconds(6.1);
        Assert.False(worker.IsBoosted);
        Assert.Equal(normal, worker._navMeshAgent.Speed, 3);
        store.StepUntil(() => worker._cashierState == CashierState.AtCashier, 20);
    }
}
