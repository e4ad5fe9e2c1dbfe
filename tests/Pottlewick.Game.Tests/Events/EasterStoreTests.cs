/*
 * Runs the Easter Market from its shipped content and checks its opening, its step count, a full
 * game played by the bot, and the links that lead to it. Open starts the market directly, with or
 * without the bot as its input, while OpenFromLoading starts at the loading scene so that
 * StoreStart can choose the store. Every session writes below a temporary folder unique to the
 * test instance, which Dispose removes. The full game also proves that the market's saves stay
 * apart from those of the numbered stores.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Events;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Events;

/// <summary>The Easter Market as shipped: its table and steps, its files apart from the eight stores', the bot's game, the link that opens it.</summary>
public sealed class EasterStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-easter-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The desk is static and outlives a test, so a new one is put in place for whichever test
        // comes next.
        StoreTravelDesk.Current = new StoreTravelDesk();
        try
        {
            // The catch below also covers a folder that was never created, because
            // DirectoryNotFoundException is an IOException. A failed clean-up therefore does not
            // fail a test.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string DataDir => Path.Combine(_root, "data");

    private StoreSession Open(MemoryLog log, bool autoplay)
    {
        var clock = new ManualClock();
        var session = new StoreSession(DataDir, ContentLocator.Find()!, EventStores.Easter, new FakeServices(clock, log).Set, log, clock, 1);
        if (autoplay)
        {
            // The bot needs the scene and the player, so it can be attached once the session has
            // built both.
            session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        }

        return session;
    }

    [Fact]
    public void A_fresh_easter_market_opens_cleanly_with_its_nest_box_first_and_the_start_coins_paying_for_the_first_table()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        Assert.Equal(0, session.Problems);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(EventStores.Easter, session.Scene!.BuildIndex);
        Assert.Equal(EventStores.EasterName, GameManager.GetFileSaveName());
        var first = Assert.Single(session.UnlockMats, m => m.isUnlocked && m.Object.ActiveInHierarchy);
        Assert.Equal("NestBox_MatActivate", first.Object.Name);

        int coins = session.Progress!.initialCashList.Count(c => c.ActiveInHierarchy);
        string[] opening = ["NestBox_MatActivate", "ShelfEgg_MatActivate", "Counter_MatActivate", "Table1_MatActivate"];
        // The bill covers the four mats up to and including the first table, so a new player can
        // open all of them before earning anything.
        int price = opening.Sum(name => session.UnlockMats.Single(m => m.Object.Name == name).objectTypeReq);
        Assert.True(coins >= price, $"{coins} start coins for an opening of {price}");
    }

    [Fact]
    public void Its_steps_add_up_to_the_42_it_counts_and_it_has_no_van()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        var producers = new List<FactoryController>();
        session.Scene!.FindComponents(producers, includeInactive: true);
        int machines = producers.Count(p => p.factoryType == FactoryType.Machine);
        int stations = producers.Count(p => p.factoryType == FactoryType.Manual);
        Assert.Equal((3, 1), (machines, stations));

        // Rows that start with a quote are the mats. The first quoted field is cut at its first
        // comma to get the name: a row starting "NestBox, 1" would give NestBox, which must match
        // NestBox_MatActivate. The comparison below also holds the mats to the order of the rows.
        string[] rows = File.ReadAllLines(Path.Combine(ContentLocator.Find()!, ContentLinter.StoresFolder, "easter.csv"))
            .Where(l => l.StartsWith('"'))
            .Select(l => l.Split('"')[1].Split(',')[0])
            .ToArray();
        Assert.Equal(22, rows.Length);
        var numbered = session.UnlockMats.OrderBy(m => m.matActivateIndex).Select(m => m.Object.Name).ToArray();
        Assert.Equal(rows.Select(r => r + "_MatActivate"), numbered);
        Assert.Null(session.Scene.FindComponent<Pottlewick.Game.Mats.MatNextStore>(includeInactive: true));

        var steps = session.Steps;
        // 22 rows, six steps for each of 3 machines and two for the one manual station: 22 + 18 +
        // 2 = 42.
        Assert.Equal(rows.Length + (6 * machines) + (2 * stations), steps.Total);
        Assert.Equal(EventStores.EasterSteps, steps.Total);
        Assert.Equal(steps.Total, session.Content!.Definition.Steps);
    }

    [Fact]
    public void The_bot_finishes_the_market_selling_every_egg_with_no_item_lost_and_no_store_of_the_player_file_touched()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: true);
        int minutes = 0;
        for (; minutes < 60 && !(session.Complete && session.Steps.Done == session.Steps.Total); minutes++)
        {
            // 3600 frames are one minute of play at 60 frames a second. The loop looks for
            // completion between minutes and gives up after 60.
            session.Run(60 * 60);
        }

        Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
        Assert.Equal(session.Steps.Total, session.Steps.Done);
        Assert.InRange(minutes, 10, 60);

        var sold = session.Scene!.FindComponent<MyObjectManager>()!;
        foreach (var egg in new[] { MyObjectType.Egg, MyObjectType.EggEaster01, MyObjectType.EggEaster02, MyObjectType.EggEaster03, MyObjectType.Egg_Golden })
        {
            Assert.True(sold.GetNumberOfObjectSold(egg) > 0, $"no {egg} sold");
        }

        // The first Take sets the baseline and its result is not used. The bot is then detached
        // and the axis cleared, so that no one steers during the 60 frames before the second Take,
        // which must report 0.
        var census = new ItemCensus();
        census.Take(session.Scene!);
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        session.Run(60);
        Assert.Equal(0, census.Take(session.Scene!));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        // The market keeps its own files; the eight stores' progress and the last store stay as they were.
        session.SaveAndPause();
        var progress = session.Player!.Progress;
        for (int store = 1; store <= PlayerProgress.MaxStores; store++)
        {
            Assert.Equal(0, progress.CompletionOf(store));
        }

        // The default of -1 comes back when the key was never written, which shows that playing
        // the market did not record it as the last store.
        Assert.Equal(-1, session.Preferences.GetInt(GameSingleton.LastSceneIndexKey, -1));
        string saves = Path.Combine(DataDir, "saves");
        Assert.True(File.Exists(Path.Combine(saves, EventStores.EasterName + SaveStore.Extension)));
        Assert.Empty(Directory.GetFiles(saves, "Store*"));
    }

    private StoreSession OpenFromLoading(MemoryLog log, ManualClock clock) =>
        new(new StoreSetup(DataDir, new FakeServices(clock, log).Set, log) { ContentFolder = ContentLocator.Find()!, Clock = clock, FromLoadingScene = true });

    /// <summary>
    /// The first two links name the Easter promotion in different forms and open the market. The
    /// third names something else, and the fourth arrives in a year after the event has ended, so
    /// both fall back to store 1, the last store set in the preferences.
    /// </summary>
    [Theory]
    [InlineData("https://example.invalid/pottlewick/easter", 2026, EventStores.Easter)]
    [InlineData("pottlewick://open/promo/easter-week", 2026, EventStores.Easter)]
    [InlineData("https://example.invalid/pottlewick/store", 2026, 1)]
    [InlineData("https://example.invalid/pottlewick/easter", 2028, 1)]
    public void The_easter_link_opens_the_easter_market_while_its_event_runs_and_any_other_the_last_store(string url, int year, int opened)
    {
        var log = new MemoryLog();
        var clock = new ManualClock(new DateTimeOffset(year, 1, 10, 12, 0, 0, TimeSpan.Zero));
        using var session = OpenFromLoading(log, clock);
        session.Preferences.SetInt(GameSingleton.LastSceneIndexKey, 1);
        // The link is delivered before Begin, so it is already waiting when the start picks a
        // store.
        GamePlatform.Services!.DeepLinks.Deliver(url);
        var start = new StoreStart(session);
        Assert.True(start.Begin());
        Assert.True(start.RunUntilOpen());
        Assert.Equal(opened, session.Scene!.BuildIndex);
        // Still 1 even where the market was opened: a visit by link does not replace the last
        // store.
        Assert.Equal(1, session.Preferences.GetInt(GameSingleton.LastSceneIndexKey, -1));
    }
}
