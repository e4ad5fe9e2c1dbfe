/*
 * Plays store 1 without a window: each test opens a StoreSession on its own save folder, runs it
 * for a counted number of ticks and asserts on the scene, the wallet and the log. Open builds the
 * session and, unless told otherwise, puts the bot at the stick; sixty ticks make one second, so
 * 60 * 60 is a minute. The tests that reopen a store call Open twice on one folder, ending the
 * first session before the second starts, and compare what Snapshot.Of read from each. The tests
 * for lost items compare two takes of an ItemCensus a second apart.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 1 as shipped, played headless by the autoplay bot on the fixed clock.</summary>
public sealed class StoreOneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory row, so the Guid keeps
    /// their saves apart. Within one test the path stays the same, which lets a second Open find
    /// what the first session wrote.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-store-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A folder that is already gone raises DirectoryNotFoundException, which is an
            // IOException, so the catch covers that too.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Opens store 1 on _root and so picks up any save already lying there. The services and the
    /// session write to the same log, so a test that checks the log sees the lines of both.
    /// </summary>
    private StoreSession Open(MemoryLog log, ulong seed = 1, bool autoplay = true)
    {
        var clock = new ManualClock();
        var session = new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, seed);
        if (autoplay)
        {
            // The bot needs the scene and the player, so it can be attached only once the session
            // has built them.
            session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        }

        return session;
    }

    [Fact]
    public void A_fresh_store_opens_cleanly_with_its_first_mat_live_and_coins_on_the_floor_to_pay_for_it()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        // Stricter than the tests that play for minutes: here a warning fails the test as well,
        // not just an error.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.True(session.UnlockMats.Count >= 30, $"{session.UnlockMats.Count} unlock mats");
        // A mat counts as live only when it is both unlocked and active in the scene.
        // Assert.Single then fails on none as well as on two.
        var live = session.UnlockMats.Where(m => m.isUnlocked && m.Object.ActiveInHierarchy).ToList();
        var first = Assert.Single(live);
        Assert.Equal("PlantTomato_MatActivate", first.Object.Name);
        // Counts the coins that are active, each as one unit of the price: a first mat that asks
        // for 20 needs at least 20 of them lying there.
        int coins = session.Progress!.initialCashList.Count(c => c.ActiveInHierarchy);
        Assert.True(coins >= first.objectTypeReq, $"{coins} start coins for a first mat of {first.objectTypeReq}");
        Assert.Equal(0, session.MatsPaid);
    }

    [Fact]
    public void A_completed_store_saved_by_an_earlier_build_opens_with_its_mats_paid_its_cash_stock_and_levels_and_the_new_hires_on_offer()
    {
        // Written by the build before saved fields were declared on the components (seed 1, run to completion).
        string fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "saves-store1-complete");
        // The copy has to be in place before Open. The session plays on the copy, so the fixture
        // stays as it was and can be read again below as the reference.
        Support.ContentCopy.CopyDirectory(fixture, _root);
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        // Every mat that build had is paid; the worker cards, the kitchen corner and the next-store van added since
        // are live or still to buy.
        var unpaid = session.UnlockMats.Where(m => !m.isCompletedAndShouldBeTurnedOff).ToList();
        Assert.Equal(31, session.MatsPaid);
        // What remains of the unpaid upgrade cards once the van and the cooks, checked separately
        // below, are taken out.
        var hires = unpaid.Where(m => m is MatUnlockUpgradeController && m.Object.Name != "NextStore_MatActivate" && !m.Object.Name.StartsWith("Cook", StringComparison.Ordinal)).ToList();
        // The names are sorted before they are compared, so the order of the mats in the scene
        // doesn't matter, but the expected list must itself be in sorted order.
        Assert.Equal(
            ["CashierWorker2_MatActivate", "CashierWorker_MatActivate", "CleanerWorker2_MatActivate", "CleanerWorker_MatActivate", "FarmerWorker_MatActivate", "MillerWorker_MatActivate", "PorterWorker2_MatActivate", "PorterWorker_MatActivate", "ShelverWorker_MatActivate"],
            hires.Select(m => m.Object.Name).Order());
        Assert.All(hires, m => Assert.True(m.isUnlocked && m.Object.ActiveInHierarchy, m.Object.Name));

        // The kitchen's cooks come after the kitchen corner, so they are still to come.
        var cooks = unpaid.Where(m => m.Object.Name.StartsWith("Cook", StringComparison.Ordinal)).ToList();
        Assert.Equal(["CookBoard_MatActivate", "CookPot_MatActivate"], cooks.Select(m => m.Object.Name).Order());
        Assert.All(cooks, m => Assert.False(m.Object.ActiveInHierarchy, m.Object.Name));

        // The van comes last of all, after the kitchen corner.
        Assert.Contains(unpaid, m => m.objectToActivateList.Any(o => o?.Name == "NextStore"));
        Assert.Equal(24, session.Player!.Wallet.Amount);
        // Reads the fixture and not _root, so nothing the open session writes can change the
        // expected values. Its own log keeps its lines out of the one checked above.
        var stored = new Engine.Storage.SaveStore(fixture, new MemoryLog());
        var shelves = new List<ShelfController>();
        session.Scene!.FindComponents(shelves, includeInactive: true);
        // The loop below would pass on an empty list, so an empty search has to fail here.
        Assert.NotEmpty(shelves);
        // Fixtures the old save knows nothing of: they are expected locked and are skipped before
        // the record lookup, which would fail for them.
        string[] addedSince = ["Oven", "ChoppingBoard", "SoupPot", "ShelfBread", "ShelfSoup"];
        foreach (var shelf in shelves)
        {
            if (addedSince.Contains(shelf.Object.Name))
            {
                Assert.False(shelf.isUnlocked, shelf.Object.Name);
                continue;
            }

            Assert.True(stored.TryGetRecord<Support.ShelfControllerRecord>("Store1", shelf.Object.Name, out var record), shelf.Object.Name);
            // Stock is expected to be cut to what the shelf holds today: a record of 12 on a shelf
            // with a maximum of 10 should open with 10, a record of 7 with 7.
            Assert.Equal((record.isUnlocked, Math.Min(record.shelfAmount, shelf.shelfMaxAmount)), (shelf.isUnlocked, shelf.shelfAmount));
        }

        var machines = new List<FactoryInputProduceController>();
        session.Scene!.FindComponents(machines, includeInactive: true);
        Assert.NotEmpty(machines);
        foreach (var machine in machines)
        {
            if (addedSince.Contains(machine.Object.Name))
            {
                Assert.False(machine.isUnlocked, machine.Object.Name);
                continue;
            }

            Assert.True(stored.TryGetRecord<Support.FactoryInputProduceRecord>("Store1", machine.Object.Name, out var record), machine.Object.Name);
            // The first value is a plain true and not the record's: in a completed store each of
            // these machines must be open. Only the two levels are compared with the save.
            Assert.Equal((true, record.currentFactoryLevel, record.currentFactorySpeedLevel), (machine.isUnlocked, machine.currentFactoryLevel, machine.currentFactorySpeedLevel));
        }
    }


    [Fact]
    public void A_table_not_yet_bought_shows_no_chairs_or_mats_and_shows_them_once_bought()
    {
        using var session = Open(new MemoryLog(), autoplay: false);
        session.Run(2);
        var tables = new List<TableSeatController>();
        session.Scene!.FindComponents(tables, includeInactive: true);
        var table = tables.First(t => t.Object.Name == "Table1");
        // The query is lazy and walks the seats again at each call, so the later check reads the
        // looks as they are after the purchase. Objects without a look are dropped by OfType.
        static IEnumerable<Pottlewick.Engine.Scenes.Look> SeatLooks(TableSeatController t) =>
            t.tableSlotList.SelectMany(seat => Descendants(seat.Object)).Select(o => o.Look).OfType<Pottlewick.Engine.Scenes.Look>();

        // Assert.All passes on an empty sequence, so without this line a table with no looks at
        // all would pass both checks.
        Assert.NotEmpty(SeatLooks(table));
        Assert.All(SeatLooks(table), look => Assert.False(look.Visible));

        // Buys the table directly, with no mat and no coins. No tick runs before the next check,
        // so the looks have to turn visible within this call.
        table.ActivateObject(null, 0);
        Assert.All(SeatLooks(table), look => Assert.True(look.Visible));
    }

    /// <summary>
    /// Walks the tree depth first and yields the object itself before its children, so a look on
    /// the seat's own object is checked too.
    /// </summary>
    private static IEnumerable<Pottlewick.Engine.Scenes.SceneObject> Descendants(Pottlewick.Engine.Scenes.SceneObject o)
    {
        yield return o;
        foreach (var c in o.Children)
        {
            foreach (var d in Descendants(c))
            {
                yield return d;
            }
        }
    }

    [Fact]
    public void The_bot_alone_opens_fixtures_serves_customers_and_loses_no_item_in_ten_minutes()
    {
        var log = new MemoryLog();
        using var session = Open(log);
        session.Run(10 * 60 * 60);

        Assert.True(session.MatsPaid >= 8, $"{session.MatsPaid} mats paid");
        Assert.True(session.Customers!.numberOfCustomerServed >= 20, $"{session.Customers.numberOfCustomerServed} served");
        var census = new ItemCensus();
        // The first take is only the baseline, so its result is ignored; the take a second later
        // is the one that counts losses.
        census.Take(session.Scene!);
        // Takes the bot off and centres the stick, so the shopkeeper is not being steered between
        // the two takes.
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        session.Run(60);
        Assert.Equal(0, census.Take(session.Scene!));
        // The books must balance exactly: 50 made with 38 held and 12 pooled passes, 37 held would
        // not. Made > 0 keeps a store that produced nothing from passing as 0 + 0 == 0.
        Assert.True(census.Made > 0 && census.Held + census.InPool == census.Made, $"made {census.Made}, held {census.Held}, pooled {census.InPool}");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_bot_finishes_the_store_working_its_kitchen_and_sells_bread_and_soup_with_no_item_lost()
    {
        var log = new MemoryLog();
        using var session = Open(log);
        // Completion is looked at once a minute, so play can run on for up to a minute after it;
        // 80 minutes is the limit for a bot that gets stuck.
        for (int minute = 0; minute < 80 && !session.Complete; minute++)
        {
            session.Run(60 * 60);
        }

        Assert.True(session.Complete, $"{session.MatsPaid} mats paid");

        // The soup shelf is the last mat: give the kitchen's last products time to sell.
        session.Run(15 * 60 * 60);
        // The sold list is indexed by the number of the item type, hence the casts.
        var sold = session.Scene!.FindComponent<Pottlewick.Game.Items.MyObjectManager>()!.objectTypeSoldList;
        Assert.True(sold[(int)Pottlewick.Game.Items.MyObjectType.Bread] > 0, "no bread sold");
        Assert.True(sold[(int)Pottlewick.Game.Items.MyObjectType.TomatoSoup] > 0, "no soup sold");
        var census = new ItemCensus();
        census.Take(session.Scene!);
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        session.Run(60);
        Assert.Equal(0, census.Take(session.Scene!));

        // The hired help keeps the store busy with the shopkeeper still: a few items are always on their way
        // between a mat and a hand, never the same ones a second later.
        session.Run(60);
        Assert.Equal(0, census.Take(session.Scene!));
        // Allows up to eight items in neither count: 100 made, 70 held and 24 pooled leaves 6 and
        // passes.
        Assert.True(census.Made > 0 && census.Made - census.Held - census.InPool <= 8, $"made {census.Made}, held {census.Held}, pooled {census.InPool}");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        (int Cash, int Paid, int Served) Play(ulong seed)
        {
            var log = new MemoryLog();
            using var session = Open(log, seed);
            session.Run(4 * 60 * 60);
            var result = (session.Player!.Wallet.Amount, session.MatsPaid, session.Customers!.numberOfCustomerServed);
            // The using would dispose only on return, after the delete. The session is closed here
            // first so that the folder can be removed while nothing is using it.
            session.Dispose();
            // Without this the second Play would open the first one's save and start from a
            // different store.
            Directory.Delete(_root, recursive: true);
            return result;
        }

        // The tuples compare by value, so cash, mats paid and customers served must all agree.
        Assert.Equal(Play(3), Play(3));
    }

    /// <summary>
    /// Each row stops at a different point of a different game: seed 3 plays 11 minutes, or 39,600
    /// ticks.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 5)]
    [InlineData(3, 11)]
    [InlineData(4, 3)]
    public void A_store_played_saved_and_reopened_comes_back_with_the_same_cash_fixtures_and_stock(ulong seed, int minutes)
    {
        Snapshot before;
        var log = new MemoryLog();
        // A using block and not a declaration: the first session must be closed before the same
        // folder is opened again.
        using (var session = Open(log, seed))
        {
            session.Run(minutes * 60 * 60);
            session.SaveAndPause();
            // Taken after SaveAndPause, so it describes the store as it stood once the save was
            // made.
            before = Snapshot.Of(session);
        }

        // Guards the comparison: two nearly empty stores would match without proving anything.
        Assert.True(before.Unlocked.Count >= 4, $"only {before.Unlocked.Count} fixtures open");
        Assert.True(before.Stock.Values.Sum() > 0, "nothing in stock to compare");

        using var reopened = Open(new MemoryLog(), autoplay: false);
        reopened.Run(2);
        var after = Snapshot.Of(reopened);
        Assert.Equal(before.Cash, after.Cash);
        Assert.Equal(before.Unlocked, after.Unlocked);
        Assert.Equal(before.Paid, after.Paid);
        // Plant beds and pens grow on their own and open full; everything else holds what it held.
        foreach (var (name, amount) in before.Stock)
        {
            if (before.GrowsOnItsOwn.Contains(name))
            {
                // A bed that held 3 may come back with 5 but not with 2.
                Assert.True(after.Stock[name] >= amount, $"{name}: {after.Stock[name]} after, {amount} before");
            }
            else
            {
                Assert.True(amount == after.Stock[name], $"{name}: {after.Stock[name]} after, {amount} before");
            }
        }
    }

    [Fact]
    public void A_mat_paid_is_on_the_disk_the_moment_it_is_paid_with_no_save_after_it()
    {
        var log = new MemoryLog();
        Snapshot before;
        int xp;
        SortedSet<string> live;
        using (var session = Open(log))
        {
            // Goes tick by tick so that play stops on the very tick the first mat is paid; a
            // longer Run would carry on past it. Three minutes is the limit.
            for (int frame = 0; frame < 3 * 60 * 60 && session.MatsPaid == 0; frame++)
            {
                session.Step();
            }

            Assert.Equal(1, session.MatsPaid);
            before = Snapshot.Of(session);
            xp = session.Player!.Progress.Experience;
            live = LiveMats(session);

            // The game stops here, as if the window were killed: nothing else is written.
        }

        Assert.Contains("PlantTomato_MatActivate", before.Paid);
        Assert.NotEmpty(live);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        using var reopened = Open(new MemoryLog(), autoplay: false);
        reopened.Run(2);
        var after = Snapshot.Of(reopened);
        Assert.Equal(before.Paid, after.Paid);
        Assert.Equal(before.Unlocked, after.Unlocked);
        Assert.Equal(live, LiveMats(reopened));
        Assert.Equal(before.Cash, after.Cash);
        Assert.Equal(xp, reopened.Player!.Progress.Experience);
    }

    /// <summary>
    /// Mats open for payment: unlocked and not yet paid off. Whether the mat is active in the scene
    /// is not asked here.
    /// </summary>
    private static SortedSet<string> LiveMats(StoreSession s) =>
        new(s.UnlockMats.Where(m => m.isUnlocked && !m.isCompletedAndShouldBeTurnedOff).Select(m => m.Object.Name), StringComparer.Ordinal);

    /// <summary>
    /// The tests compare the members one by one, because the record's own equality would compare
    /// its sets and dictionary by reference and find two equal stores different.
    /// </summary>
    private sealed record Snapshot(int Cash, SortedSet<string> Unlocked, SortedSet<string> Paid, SortedDictionary<string, int> Stock, HashSet<string> GrowsOnItsOwn)
    {
        /// <summary>
        /// Reads the state from the live components and not from the save. Fixtures are keyed by
        /// object name, so the names must differ within the store, and locked ones are left out.
        /// </summary>
        public static Snapshot Of(StoreSession s)
        {
            var scene = s.Scene!;
            var unlocked = new SortedSet<string>(StringComparer.Ordinal);
            var stock = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var producers = new List<FactoryController>();
            scene.FindComponents(producers, includeInactive: true);
            foreach (var p in producers.Where(p => p.isUnlocked))
            {
                unlocked.Add(p.Object.Name);
                // A producer with no output mat is recorded with a stock of 0, so it still has an
                // entry to compare.
                stock[p.Object.Name] = p.matOutputInstance?.GetOutputAmount() ?? 0;
            }

            var shelves = new List<ShelfController>();
            scene.FindComponents(shelves, includeInactive: true);
            foreach (var sh in shelves.Where(sh => sh.isUnlocked))
            {
                unlocked.Add(sh.Object.Name);
                stock[sh.Object.Name] = sh.shelfAmount;
            }

            // Counters and tables hold no stock to compare, so they add only their names to the
            // unlocked set.
            var counters = new List<CashierController>();
            scene.FindComponents(counters, includeInactive: true);
            unlocked.UnionWith(counters.Where(c => c.isUnlocked).Select(c => c.Object.Name));
            var tables = new List<TableSeatController>();
            scene.FindComponents(tables, includeInactive: true);
            unlocked.UnionWith(tables.Where(t => t.isUnlocked).Select(t => t.Object.Name));
            var paid = new SortedSet<string>(s.UnlockMats.Where(m => m.isCompletedAndShouldBeTurnedOff).Select(m => m.Object.Name), StringComparer.Ordinal);
            // Locked growers are in this set too; that makes no difference, since it is only asked
            // about names found in Stock.
            var growing = producers.Where(p => p is FactoryAutoProduceController).Select(p => p.Object.Name).ToHashSet(StringComparer.Ordinal);
            return new Snapshot(s.Player!.Wallet.Amount, unlocked, paid, stock, growing);
        }

    }
}
