using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>
/// The bot playing store after store over a content copy whose stores 1 and 3 are a small fixture store: it
/// finishes store 1, takes the van, and finishes store 3, whose van has nowhere to go.
/// </summary>
public sealed class StoreChainTests : IDisposable
{
    private const int Limit = 60 * 60 * 60;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-chain-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    public void Dispose()
    {
        StoreTravelDesk.Current = new StoreTravelDesk();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string DataDir => Path.Combine(_root, "data");

    [Fact]
    public void The_bot_finishes_store_1_drives_to_store_3_and_finishes_it_keeping_the_wallet_the_boosters_and_each_store_s_progress_and_the_next_start_opens_store_3()
    {
        string content = TwoSmallStores();
        int walletOnLeaving = -1, walletOnArrival = -1;
        float cashBoostOnArrival = -1, machineBoostOnArrival = -1, keptAfterArrival = -1;
        using (var session = Open(content))
        {
            var start = new StoreStart(session);
            Assert.True(start.Begin(1));
            var chain = new StoreChain(session);
            chain.Arrived += () => walletOnArrival = session.Player!.Wallet.Amount;
            bool boosted = false;
            int lastInStore1 = -1;
            int ticks = 0;
            for (; ticks < Limit && !(chain.Finished && ticks % 64 == 0); ticks++)
            {
                if (!boosted && session.Scene!.BuildIndex == 1 && session.Scene.FindComponent<MatNextStore>(includeInactive: true) is { IsDeparting: true })
                {
                    // Boosters bought as the van leaves: they must still run in the next store for the time they had left.
                    boosted = true;
                    walletOnLeaving = session.Player!.Wallet.Amount;
                    GameManager.BoostCash(200);
                    session.Scene.FindComponent<StoreBoosters>(includeInactive: true)!.SpeedUpAllFactoryBy(2, 150);
                }

                if (session.Scene!.BuildIndex == 1 && session.Player is { IsDestroyed: false } p1)
                {
                    lastInStore1 = p1.Wallet.Amount;
                }

                chain.Step();
                _clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
                if (chain.Legs.Count == 1 && chain.LegTicks == 120)
                {
                    cashBoostOnArrival = GameManager.instance!.CashBoostRemaining;
                    machineBoostOnArrival = session.Scene!.FindComponent<StoreBoosters>(includeInactive: true)!.GetMachineBoostRemaining();
                    keptAfterArrival = GameSingleton.GetCashRevBoosterRemainingTimer() + GameSingleton.GetMachineBoosterRemainingTimer();
                }
            }

            Assert.True(chain.Finished, $"not finished after {ticks / 3600.0:0.0} simulated minutes in store {session.Scene!.BuildIndex}: {chain.Score()} after {string.Join(", ", chain.Legs)}; customers {session.Customers?.currentNumberOfCustomers}");
            var first = Assert.Single(chain.Legs);
            Assert.Equal(1, first.Store);
            Assert.True(first.Complete, first.ToString());
            var last = chain.Score();
            Assert.Equal(3, last.Store);
            Assert.True(last.Complete, last.ToString());

            // The wallet rode along: what was in it as the van left is what the shopkeeper had on arrival.
            Assert.True(walletOnLeaving == walletOnArrival, $"left with {walletOnLeaving}, {first.Cash} a moment before arriving ({lastInStore1} at the very last), arrived with {walletOnArrival}");

            // Handed over once: started again for the time left (the drive and the 1 s hold between), then cleared.
            Assert.InRange(cashBoostOnArrival, 190f, 198f);
            Assert.InRange(machineBoostOnArrival, 140f, 148f);
            Assert.Equal(0f, keptAfterArrival);
            Assert.Equal(first.StepsDone, session.Player!.Progress.CompletionOf(1));
            session.SaveAndPause();
        }

        // The next start, with no store asked for, opens the store the van brought the player to.
        using (var next = Open(content))
        {
            var start = new StoreStart(next);
            Assert.True(start.Begin());
            Assert.True(start.RunUntilOpen());
            Assert.Equal(3, next.Scene!.BuildIndex);
            Assert.True(next.Complete);
        }

        // Store 1 is still finished when the player comes back to it.
        using var again = Open(content);
        Assert.True(new StoreStart(again).Begin(1));
        again.Run(2);
        Assert.True(again.Complete);
        Assert.Equal(again.Steps.Total, again.Steps.Done);
    }

    [Fact]
    public void Round_the_whole_chain_the_van_of_store_6_brings_the_player_back_to_store_1_as_it_was_left_and_the_run_ends_there()
    {
        // Store 5 multiplies its prices by 4: its first four mats cost 68.
        string content = SmallStores(80, 1, 3, 4, 5, 6);
        using var session = Open(content);
        Assert.True(new StoreStart(session).Begin(1));
        var chain = new StoreChain(session);
        string? store1OnLeaving = null;
        int ticks = 0;
        for (; ticks < 5 * Limit && !(chain.Finished && ticks % 64 == 0); ticks++)
        {
            if (store1OnLeaving is null && session.Scene!.BuildIndex == 1 && session.Scene.FindComponent<MatNextStore>(includeInactive: true) is { IsDeparting: true })
            {
                store1OnLeaving = Snapshot(session).Split("; ", 2)[1];
            }

            chain.Step();
            _clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }

        Assert.True(chain.Finished, $"not finished after {ticks / 3600.0:0.0} simulated minutes in store {session.Scene!.BuildIndex}: {chain.Score()} after {string.Join(", ", chain.Legs)}");
        Assert.Equal([1, 3, 4, 5, 6], chain.Legs.Select(l => l.Store));
        Assert.All(chain.Legs, l => Assert.True(l.Complete, l.ToString()));
        var back = chain.Score();
        Assert.Equal(1, back.Store);
        Assert.True(back.Complete, back.ToString());

        // Store 1 is as the van left it: every mat paid, the same goods on its shelves and coins on its counters
        // (the wallet rode along and was spent meanwhile, so it is left out).
        session.Run(2);
        Assert.Equal(store1OnLeaving, Snapshot(session).Split("; ", 2)[1]);
        for (int store = 1; store <= 6; store++)
        {
            if (store != 2)
            {
                Assert.True(session.Player!.Progress.CompletionOf(store) > 0, $"store {store}'s progress was not kept");
            }
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-3)]
    public void A_trip_to_a_store_without_a_scene_is_refused_before_anything_is_saved_or_left(int target)
    {
        using var session = Open(TwoSmallStores());
        Assert.True(new StoreStart(session).Begin(1));
        session.Run(2);
        var here = session.Scene;
        var desk = new StoreTravelDesk();
        Assert.NotNull(desk.WhyNot(target));
        GameSingleton.SetCashRevBoosterRemainingTimer(0);
        GameManager.BoostCash(50);

        desk.GoTo(target);
        session.Host.RunSeconds(3);
        Assert.Same(here, session.Host.ActiveScene);
        Assert.Equal(0f, GameSingleton.GetCashRevBoosterRemainingTimer());
        Assert.True(GameManager.IsCashBoosted());
    }

    [Fact]
    public void A_store_left_mid_play_and_come_back_to_is_as_the_player_left_it()
    {
        using var session = Open(TwoSmallStores());
        Assert.True(new StoreStart(session).Begin(1));
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        session.Host.RunSeconds(60);
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        session.Host.RunSeconds(3);
        string before = Snapshot(session);
        Assert.Contains("paid", before, StringComparison.Ordinal);

        foreach (int store in new[] { 3, 1 })
        {
            Assert.Null(StoreTravelDesk.Current.WhyNot(store));
            StoreTravelDesk.Current.GoTo(store);
            for (int i = 0; i < 60 * 5 && session.Host.CurrentSceneIndex != store; i++)
            {
                session.Step();
            }

            Assert.Equal(store, session.Host.CurrentSceneIndex);
            Assert.NotNull(session.AdoptActiveStore());
            session.Run(2);
        }

        Assert.Equal(before, Snapshot(session));
    }

    // What the player sees of store 1: the wallet, each unlock mat's payment, each shelf's goods, each counter's coins.
    private static string Snapshot(StoreSession session)
    {
        var text = new System.Text.StringBuilder();
        text.Append("wallet ").Append(session.Player!.Wallet.Amount);
        foreach (var mat in session.UnlockMats)
        {
            text.Append("; ").Append(mat.Object.Name).Append(mat.isCompletedAndShouldBeTurnedOff ? " paid" : " ").Append(mat.currentProgress);
        }

        var shelves = new List<Pottlewick.Game.Shelves.ShelfController>();
        session.Scene!.FindComponents(shelves, includeInactive: true);
        foreach (var shelf in shelves)
        {
            text.Append("; ").Append(shelf.Object.Name).Append(' ').Append(shelf.shelfAmount);
        }

        var counters = new List<Pottlewick.Game.Customers.CashierController>();
        session.Scene.FindComponents(counters, includeInactive: true);
        foreach (var counter in counters)
        {
            text.Append("; ").Append(counter.Object.Name).Append(" desk ").Append(counter.cashAmountOnDesk);
        }

        return text.ToString();
    }

    private StoreSession Open(string content) =>
        new(new StoreSetup(DataDir, new FakeServices(_clock, _log).Set, _log) { ContentFolder = content, Clock = _clock, FromLoadingScene = true });

    // The shipped content with stores 1 and 3 both the small fixture store (each with start coins of its own name:
    // a coin once picked up is remembered by its name).
    private string TwoSmallStores() => SmallStores(60, 1, 3);

    // The shipped content with only the stores given, each the small fixture store with start coins of
    // <paramref name="coins"/> (its first four mats cost 17 before the store's multiplier).
    private string SmallStores(int coins, params int[] numbers)
    {
        string copy = Path.Combine(_root, "content");
        if (Directory.Exists(copy))
        {
            return copy;
        }

        ContentCopy.CopyDirectory(ContentLocator.Find()!, copy);
        string stores = Path.Combine(copy, ContentLinter.StoresFolder);
        foreach (string shipped in Directory.GetFiles(stores))
        {
            File.Delete(shipped);
        }

        string fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "chain");
        foreach (int n in numbers)
        {
            string layout = File.ReadAllText(Path.Combine(fixture, "store.yaml"))
                .Replace("\nstore: 1\n", $"\nstore: {n}\n", StringComparison.Ordinal)
                .Replace("table: store.csv", $"table: store{n}.csv", StringComparison.Ordinal)
                .Replace("StartCash1", $"StartCash{n}", StringComparison.Ordinal)
                .Replace("amount: 60 }", $"amount: {coins} }}", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(stores, $"store{n}.yaml"), layout);
            File.Copy(Path.Combine(fixture, "store.csv"), Path.Combine(stores, $"store{n}.csv"), overwrite: true);
        }

        return copy;
    }
}
