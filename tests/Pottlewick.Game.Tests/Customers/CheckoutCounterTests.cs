/*
 * Covers the checkout counter: its queue, who mans the till, payments, calls for help, unlocking
 * and saving. Each test lays out a small store with a counter, fetches it with the Counter helper
 * and drives it by joining customers, moving the player or raising events, then steps time. A
 * payment needs a manned till and the customer at the front, so the order of these steps matters.
 * Places and Indices reduce the queue to numbers that can be compared with a list.
 */
using System.Numerics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Customers;

public sealed class CheckoutCounterTests
{
    private static readonly Vector3 CounterAt = new(20, 0, 0);

    /// <summary>
    /// Where the player stands to man the till, 1.8 in front of the counter on the negative Z side.
    /// </summary>
    private static readonly Vector3 TillAt = CounterAt + new Vector3(0, 0, -1.8f);

    [Fact]
    public void After_a_payment_the_queue_moves_up_one_place_and_the_waiting_customer_gets_the_last_place()
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", CounterAt));
        var counter = Counter(store);
        var customers = Customers(store, 5);
        foreach (var c in customers)
        {
            c.Join(counter);
        }

        // The counter has three places. The last two customers have joined but hold none, which
        // shows as -1.
        Assert.Equal([0, 1, 2, -1, -1], Places(customers));
        // Those without a place count as well, so the load is 5 customers over 3 places and can
        // exceed 1.
        Assert.Equal(5f / 3f, counter.GetCashierCapacity(), 3);

        // Refused because nobody mans the till yet, although this customer is first in line.
        Assert.False(counter.ReceivePayment(customers[0], 4, CounterAt));
        store.MovePlayerTo(TillAt);
        store.Step(2);
        Assert.True(counter.CanCheckOut);
        // Refused because only the front customer may pay, even with the till manned.
        Assert.False(counter.ReceivePayment(customers[1], 4, CounterAt));
        Assert.True(counter.ReceivePayment(customers[0], 4, CounterAt));
        // Refused because this customer's payment is already running; otherwise it would pay
        // twice.
        Assert.False(counter.ReceivePayment(customers[0], 4, CounterAt));
        store.StepSeconds(CashierController.PaymentDuration - 0.1);
        // The place is held until the payment time is over. The next step ends 0.1 s past it, and
        // only then does the queue move.
        Assert.Equal(0, customers[0].queueSlotIndex);
        store.StepSeconds(0.2);

        // Customer 0 has left the list and customer 3 has moved into the three places, while
        // customer 4 still waits.
        Assert.Equal([1, 2, 3], Indices(counter, customers));
        Assert.Equal([0, 1, 2, -1], Places(customers[1..]));
        // The three refused attempts left nothing on the desk.
        Assert.Equal(4, counter.cashAmountOnDesk);
        Assert.Equal(4, counter.matCashOutputInstance!.CoinCount);
    }

    [Fact]
    public void The_till_is_manned_while_the_player_stands_on_it_and_not_after_a_cashier_worker_it_shared_with_leaves()
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", CounterAt));
        var counter = Counter(store);
        Assert.False(counter.CanCheckOut);

        store.MovePlayerTo(TillAt);
        store.Step(2);
        Assert.True(counter.CanCheckOut);

        var worker = new TestCashierWorker();
        counter.CashierWorkerIsHere(worker);
        store.MovePlayerTo(CountersTestStore.Away);
        store.Step(2);
        // The player has gone, so the worker alone keeps the till manned.
        Assert.True(counter.CanCheckOut);

        counter.CashierWorkerIsAway();
        Assert.False(counter.isCashierExisted);
        // With the worker gone as well, the player's earlier visit must not keep the till open.
        Assert.False(counter.CanCheckOut);

        counter.CashierWorkerIsHere(worker);
        Assert.True(counter.CanCheckOut);
        counter.AnimateWorker();
        Assert.Equal(1, worker.Animations);
    }

    [Fact]
    public void A_counter_without_queue_places_counts_as_full_and_says_why()
    {
        using var store = new CountersTestStore(s =>
        {
            var c = s.AddCounter("Counter", CounterAt);
            foreach (var name in new[] { "Queue0", "Queue1", "Queue2" })
            {
                // Removed while the store is being laid out, so the counter finds no places when
                // it starts.
                c.Object.Find(name)!.Destroy();
            }
        });
        var counter = Counter(store);
        var customer = Customers(store, 1)[0];
        customer.Join(counter);

        Assert.Null(customer.place);
        // Without places there is nothing to divide by, so the counter reports itself exactly
        // full.
        Assert.Equal(1f, counter.GetCashierCapacity());
        Assert.True(store.Log.Has(Pottlewick.Engine.Diagnostics.LogLevel.Error, "no queue places"));
    }

    [Theory]
    [InlineData(false, 8, 8)]
    [InlineData(true, 8, 16)]
    public void The_cash_booster_doubles_what_a_customer_pays(bool boosted, int basket, int paid)
    {
        using var store = new CountersTestStore();
        // PriceUnderBooster is static and takes only the basket, so the flag reaches it through
        // the store's hub and a store has to exist first.
        store.Hub.cashBoosted = boosted;
        Assert.Equal(paid, CashierController.PriceUnderBooster(basket));
    }

    /// <summary>
    /// On loading, at most 80 stay on the desk: of 300, 220 go straight to the wallet and 80 become
    /// coins. An amount of 50 is under the limit and stays whole.
    /// </summary>
    [Theory]
    [InlineData(300, 220, 80)]
    [InlineData(50, 0, 50)]
    public void Desk_cash_restored_above_80_pays_the_rest_to_the_player_and_shows_80_coins(int saved, int toPlayer, int coins)
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", CounterAt), s => s.SaveCounter("Counter", true, saved));
        var counter = Counter(store);

        Assert.Equal(toPlayer, store.Player.Wallet.Amount);
        Assert.Equal(coins, counter.matCashOutputInstance!.CoinCount);
        Assert.Equal(coins, counter.cashAmountOnDesk);
    }

    [Fact]
    public void Help_is_asked_for_every_20_s_while_customers_wait_unserved_and_every_40_s_after_one_help_task()
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", CounterAt));
        var counter = Counter(store);
        int asked = 0;
        void Count() => asked++;
        EventManager.StartListening(EventManager.SmartCheckoutTask, Count);

        // Nobody is waiting, so no request is made, and these 30 s don't shorten the first wait of
        // 20 s after a customer joins.
        store.StepSeconds(30);
        Assert.Equal(0, asked);

        Customers(store, 1)[0].Join(counter);
        store.StepSeconds(19.9);
        Assert.Equal(0, asked);
        store.StepSeconds(0.2);
        Assert.Equal(1, asked);
        store.StepSeconds(20);
        Assert.Equal(2, asked);

        // Marks one help task as done, which stretches the wait: no request for 39.9 s after this
        // call, then the third one.
        counter.DeactivateTrigger((int)TaskType.SmartTask);
        store.StepSeconds(39.9);
        Assert.Equal(2, asked);
        store.StepSeconds(0.2);
        Assert.Equal(3, asked);

        // A manned till ends the requests even though the customer is still in the queue.
        counter.CashierWorkerIsHere(new TestCashierWorker());
        store.StepSeconds(60);
        Assert.Equal(3, asked);
    }

    [Fact]
    public void A_locked_counter_hides_until_unlocked_then_shows_and_saves()
    {
        using var store = new CountersTestStore(s =>
        {
            s.AddCounter("Counter", CounterAt, unlocked: false);
            s.AddTable("Table", new Vector3(0, 0, 10));
        });
        var counter = Counter(store);
        Assert.Equal(0, store.Errors);
        Assert.False(counter.Object.Find("Model")!.ActiveSelf);
        Assert.False(counter.matCashOutputInstance!.Object.ActiveSelf);

        counter.ActivateObject(null, 0);
        store.StepSeconds(0.5);

        Assert.True(counter.Object.Find("Model")!.ActiveSelf);
        Assert.Equal(Vector3.One, counter.Object.Find("Model")!.LocalScale);
        Assert.True(counter.matCashOutputInstance.Object.ActiveSelf);
        // No save event was raised, so unlocking has to write the record by itself.
        Assert.True(store.Saves.TryGetRecord<CashierControllerRecord>(CountersTestStore.SaveFile, "Counter", out var record));
        Assert.True(record.isUnlocked);
    }

    [Fact]
    public void Counters_and_tables_saved_only_in_the_legacy_file_are_restored_and_moved_to_the_store_file()
    {
        using var store = new CountersTestStore(
            s =>
            {
                // Both are laid out locked, so they can only come up unlocked if the old records
                // were read.
                s.AddCounter("Counter", CounterAt, unlocked: false);
                s.AddTable("Table", new Vector3(0, 0, 10), unlocked: false);
            },
            s =>
            {
                s.Saves.SetRecord("SaveFile", "Counter", new CashierControllerRecord { isUnlocked = true, cashAmountOnDesk = 12 });
                s.Saves.SetRecord("SaveFile", "Table", new TableSeatControllerRecord { isUnlocked = true });
            });

        Assert.True(Counter(store).isUnlocked);
        Assert.Equal(12, Counter(store).cashAmountOnDesk);
        Assert.True(store.Tables.tableList[0].isUnlocked);
        // Loading alone must have copied the records, since nothing here asks for a save.
        Assert.True(store.Saves.TryGetRecord<CashierControllerRecord>(CountersTestStore.SaveFile, "Counter", out var counter));
        Assert.True(counter.isUnlocked);
        Assert.True(store.Saves.TryGetRecord<TableSeatControllerRecord>(CountersTestStore.SaveFile, "Table", out var table));
        Assert.True(table.isUnlocked);
    }

    [Fact]
    public void Saving_the_store_writes_the_desk_cash()
    {
        using var store = new CountersTestStore(s => s.AddCounter("Counter", CounterAt));
        var counter = Counter(store);
        store.Pay(counter, 7, CounterAt);
        // The record is read without stepping, so the counter must write it while the event is
        // being raised.
        EventManager.TriggerEvent(EventManager.StartSaving);

        Assert.True(store.Saves.TryGetRecord<CashierControllerRecord>(CountersTestStore.SaveFile, "Counter", out var record));
        Assert.Equal(7, record.cashAmountOnDesk);
    }

    private static CashierController Counter(CountersTestStore store) =>
        store.Scene.Find("Store")!.Find("Counter")!.GetComponent<CashierController>()!;

    private static TestQueueCustomer[] Customers(CountersTestStore store, int n)
    {
        var list = new TestQueueCustomer[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = store.Scene.CreateObject($"Customer{i}").AddComponent<TestQueueCustomer>();
        }

        return list;
    }

    private static int[] Places(TestQueueCustomer[] customers)
    {
        var places = new int[customers.Length];
        for (int i = 0; i < customers.Length; i++)
        {
            places[i] = customers[i].queueSlotIndex;
        }

        return places;
    }

    /// <summary>
    /// Gives the first three customers in the counter's list as indexes into the test's array, so
    /// order and identity are checked at once. It throws if fewer than three are listed.
    /// </summary>
    private static int[] Indices(CashierController counter, TestQueueCustomer[] customers)
    {
        var indices = new List<int>();
        foreach (var listed in counter.customerAgentList)
        {
            indices.Add(Array.IndexOf(customers, listed));
        }

        return [.. indices[..3]];
    }

    /// <summary>
    /// Stands in for a cashier and counts the calls that the counter passes on.
    /// </summary>
    private sealed class TestCashierWorker : ICashierWorker
    {
        public int Animations { get; private set; }

        public void AnimateWorker() => Animations++;
    }
}
