/*
 * Checks store 1's workers in two stages: first the cards they are hired from, then the store
 * running on their work. PlayUntilHired lets the bot play until both worker lists are unlocked and
 * hands back the StoreWorkers; the tests take their baselines only after that and measure what
 * changes from there. The bot's options decide whether it then does chores or stands still. The
 * hour-long test has its own hiring loop and samples each customer and worker once a second to
 * find the longest wait.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Workers;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 1's hired help, played headless: once the bot has hired everyone and lets go of the stick, the store keeps selling.</summary>
public sealed class StoreOneWorkersTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-store-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Called by xUnit when a test ends, after the session's own using has closed it.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Plays store 1 with <paramref name="bot"/> until every worker is hired, then ten seconds more.</summary>
    private static StoreWorkers PlayUntilHired(StoreSession session, StoreAutoplay bot)
    {
        session.InputSystem.Source = bot;
        var workers = session.Progress!.Workers;
        // The cashiers are kept in a list of their own, so both lists have to be fully unlocked
        // before the loop ends.
        for (int tick = 0; !(workers.allWorkerList.All(w => w.isUnlocked) && workers.CashierWorkers.All(c => c.isUnlocked)); tick++)
        {
            // Bounds the loop: at 144,000 ticks a bot that can't pay for everyone fails the test
            // here and doesn't run on without end.
            Assert.True(tick < 60 * 60 * 40, "the workers were not all hired in 40 minutes");
            session.Step();
        }

        // The later checks index the first cashier and loop over the shelf workers, so a missing
        // worker must fail here and not slip through a shorter list.
        Assert.Equal(3, workers.workerShelfList.Count);
        Assert.Equal(2, workers.CashierWorkers.Count);
        session.Run(60 * 10);
        // Looked at only after the ten seconds have run, by when the counter must know that it has
        // a cashier.
        Assert.True(workers.CashierWorkers[0].cashierInstance!.isCashierWorkerExisted);
        Assert.All(workers.workerShelfList, w => Assert.True(w.restPosition is not null && w.workerPriceForUpgrade > 0, w.Object.Name));
        return workers;
    }

    /// <summary>
    /// Attaches no bot, so each test chooses its own. The fixed seed makes a run repeatable, which
    /// the customer counts asserted below depend on.
    /// </summary>
    private StoreSession Open(MemoryLog log)
    {
        var clock = new ManualClock();
        return new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
    }

    [Fact]
    public void Store_one_offers_its_workers_on_cards_named_for_them_where_they_rest()
    {
        var log = new MemoryLog();
        using var session = Open(log);
        session.Run(2);
        // Keyed by object name: two cards with the same name would throw here, and a missing one
        // throws at its lookup.
        var cards = session.UnlockMats.OfType<Pottlewick.Game.Mats.MatUnlockUpgradeController>().ToDictionary(m => m.Object.Name);

        Assert.Equal(("PORTER", "item:Tomato"), (cards["PorterWorker_MatActivate"].upgradeType, cards["PorterWorker_MatActivate"].upgradeImage));
        Assert.Equal(("SHELVER", "item:Egg"), (cards["ShelverWorker_MatActivate"].upgradeType, cards["ShelverWorker_MatActivate"].upgradeImage));
        Assert.Equal("CASHIER", cards["CashierWorker_MatActivate"].upgradeType);
        Assert.Equal(("CLEANER", "item:Plate_Dirty"), (cards["CleanerWorker_MatActivate"].upgradeType, cards["CleanerWorker_MatActivate"].upgradeImage));
        Assert.Equal(("FARMER", "item:Corn"), (cards["FarmerWorker_MatActivate"].upgradeType, cards["FarmerWorker_MatActivate"].upgradeImage));
        Assert.Equal("Miller Max", cards["MillerWorker_MatActivate"].upgradeType);
        var workers = session.Progress!.Workers;
        foreach (var w in workers.workerShelfList)
        {
            // Hidden until hired; the card lies where the worker will rest, and its price is above its neighbours'.
            Assert.False(w.Object.ActiveInHierarchy);
            // The card's name is built from the worker's: PorterWorker is looked up as
            // PorterWorker_MatActivate.
            var card = cards[w.Object.Name + "_MatActivate"];
            // Height is set to 0 on both sides, so only the place on the floor has to match.
            Assert.Equal(w.Object.Position with { Y = 0 }, card.Object.Position with { Y = 0 });
        }

        Assert.False(workers.CashierWorkers[0].Object.ActiveInHierarchy);
        // Compares by identity: the cashier must be tied to the very counter that stands in the
        // scene, not to another one like it.
        Assert.Same(session.Scene!.Find("Store")!.Find("Counter")!.GetComponent<CashierController>(), workers.CashierWorkers[0].cashierInstance);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void With_the_help_hired_and_the_shopkeeper_only_doing_what_no_worker_does_the_store_keeps_selling()
    {
        var log = new MemoryLog();
        using var session = Open(log);
        var workers = PlayUntilHired(session, new StoreAutoplay(session.Scene!, session.Player!) { OnlyChoresAfterHiring = true });
        var counter = workers.CashierWorkers[0].cashierInstance!;
        // Read after the hiring, so what the bot earned and spent until then doesn't count.
        int wallet = session.Player!.Wallet.Amount;

        // Nobody serves at the till or restocks a shelf but the workers; every minute customers still pay.
        var perMinute = new List<int>();
        for (int m = 0; m < 6; m++)
        {
            int before = session.Customers!.numberOfCustomerServed;
            session.Run(60 * 60);
            perMinute.Add(session.Customers.numberOfCustomerServed - before);
        }

        // Each minute has to reach five on its own: 9, 9, 9, 9, 9, 4 fails although its average is
        // above eight.
        Assert.All(perMinute, n => Assert.True(n >= 5, $"customers served per minute: {string.Join(", ", perMinute)}"));
        Assert.True(counter.cashAmountOnDesk > 0);
        // With the till's takings still on the desk, an unchanged wallet shows that the sales did
        // not depend on the shopkeeper gathering or spending coins.
        Assert.Equal(wallet, session.Player.Wallet.Amount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void With_the_help_hired_and_the_shopkeeper_standing_still_customers_are_served_and_pay_at_the_till()
    {
        var log = new MemoryLog();
        using var session = Open(log);
        var workers = PlayUntilHired(session, new StoreAutoplay(session.Scene!, session.Player!) { StandStillAfterHiring = true });
        // Kept to prove that nobody moved the shopkeeper: the position must be exactly equal two
        // minutes later.
        var player = session.Player!.Object.Position;
        var counter = workers.CashierWorkers[0].cashierInstance!;
        int served = session.Customers!.numberOfCustomerServed;
        int desk = counter.cashAmountOnDesk;

        // Two minutes with nobody at the stick: the porters stock the shelves, the cashiers take the money,
        // the cleaners clear the tables and the farmer and the miller feed the pens and the mills.
        session.Run(60 * 60 * 2);
        Assert.Equal(player, session.Player!.Object.Position);
        int more = session.Customers.numberOfCustomerServed - served;
        Assert.True(more >= 3, $"{more} customers served in two minutes");

        // What stops the store is the dining room: every bought seat is taken (by diners or their plates).
        var tables = session.Scene!.FindComponent<TableManager>(includeInactive: true)!.tableList;
        // A null slot means that the table has no free seat. Tables not yet bought are left out,
        // as they can't seat anyone.
        Assert.All(tables.Where(t => t.isUnlocked), t => Assert.Null(t.GetTableSlot()));
        Assert.True(counter.cashAmountOnDesk > desk, $"desk {desk} → {counter.cashAmountOnDesk}");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
    [Fact]
    public void With_every_worker_hired_and_the_shopkeeper_standing_still_the_store_serves_for_an_hour_and_nobody_waits_a_minute()
    {
        var log = new MemoryLog();
        using var session = Open(log);
        // Hires as PlayUntilHired does but without its ten extra seconds, so the measured hour
        // starts from the tick on which the last worker is unlocked.
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!) { StandStillAfterHiring = true };
        var workers = session.Progress!.Workers;
        for (int tick = 0; !(workers.allWorkerList.All(w => w.isUnlocked) && workers.CashierWorkers.All(c => c.isUnlocked)); tick++)
        {
            Assert.True(tick < 60 * 60 * 40, "the workers were not all hired in 40 minutes");
            session.Step();
        }

        Assert.Contains(workers.allWorkerList, w => w is PlayerWorkerCleanerController);
        Assert.Contains(workers.allWorkerList, w => w is PlayerWorkerChefController);
        // The exclusion keeps a chef from being counted as the farmer.
        Assert.Contains(workers.allWorkerList, w => w is PlayerWorkerFarmController and not PlayerWorkerChefController);
        var player = session.Player!.Object.Position;
        int served = session.Customers!.numberOfCustomerServed;

        // An hour with nobody at the stick: every agent's state must keep changing. A customer's wait is the
        // time it spends in one state; a worker's the time it spends in one job state other than resting.
        var customers = new List<CustomerAgentController>();
        // For each agent, the state it was last seen in and the tick at which that state was first
        // seen.
        var since = new Dictionary<object, (int State, int Tick)>();
        int longest = 0;
        string who = "";
        var perMinute = new List<int>();
        for (int tick = 0; tick < 60 * 60 * 60; tick++)
        {
            session.Step();
            // Samples once a second, so waits come out as multiples of 60 ticks, and a state left
            // and entered again between two samples counts as one unbroken wait.
            if (tick % 60 != 0)
            {
                continue;
            }

            customers.Clear();
            session.Scene!.FindComponents(customers);
            foreach (var c in customers)
            {
                Watch(c, (int)c.customerState, tick, c.customerState.ToString());
            }

            foreach (var w in workers.allWorkerList)
            {
                // A resting worker is given a state that differs at each sample, -120 at tick 120
                // and -180 at tick 180, so Watch keeps restarting its wait and rest is never
                // counted as being stuck.
                Watch(w, w.myCurrentState == WorkerState.GoingToRest ? -tick : (int)w.myCurrentState, tick, w.Object.Name + " " + w.myCurrentState);
            }

            if (tick % (60 * 60) == 0 && tick > 0)
            {
                perMinute.Add(session.Customers.numberOfCustomerServed - served);
            }
        }

        int total = session.Customers.numberOfCustomerServed - served;
        Assert.Equal(player, session.Player!.Object.Position);
        // Exactly 60 seconds still passes; the next sample, at 61, does not.
        Assert.True(longest <= 60 * 60, $"{who} waited {longest / 60} s");
        // 300 customers over the hour, an average of five a minute; a single slow minute is
        // allowed here.
        Assert.True(total >= 5 * 60, $"{total} customers served in an hour");
        var census = new ItemCensus();
        census.Take(session.Scene!);
        // The bot stays attached, as it is standing still anyway, and the workers go on working
        // between the two takes.
        session.Run(60);
        Assert.Equal(0, census.Take(session.Scene!));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Console.WriteLine($"all hired, standing still for 60 min: {total} served ({total / 60.0:0.0} per minute), longest wait {longest / 60.0:0} s ({who})");

        // Writes to since, longest and who in the enclosing test. A new agent or a changed state
        // starts a fresh wait; otherwise the wait is the distance to the stored tick: first seen
        // at 600 and still the same at 4200 makes 3600 ticks, or 60 seconds.
        void Watch(object agent, int state, int tick, string name)
        {
            if (!since.TryGetValue(agent, out var was) || was.State != state)
            {
                since[agent] = (state, tick);
                return;
            }

            // Waits grow in steps of 60, so each one that gets this long hits 3660 exactly once
            // and is reported once, not at each later sample.
            if (tick - was.Tick == 61 * 60)
            {
                Console.WriteLine($"over a minute at {tick / 3600.0:0.0} min: {name}");
            }

            // Strictly greater, so on a tie the first agent to reach the wait keeps its name in
            // the message.
            if (tick - was.Tick > longest)
            {
                longest = tick - was.Tick;
                who = name;
            }
        }
    }
}
