/*
 * Brings StoreStart up from the loading scene and checks which store it opens: the one asked for,
 * the one last played, or store 1 for a new player. A test makes a session with Open, calls Begin,
 * then steps the start until it is open unless a named store opened at once. Sessions within a
 * test share one data folder, clock and log, so a second session finds the preferences and wallet
 * the first one saved. Tests that need store 3 run on a temp copy of the content whose store 3 is
 * made from store 1's layout.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>The app coming up through the loading scene, over the shipped content (and a copy with a store 3 in it).</summary>
public sealed class StoreStartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-start-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();
    private readonly ManualClock _clock = new();

    public void Dispose()
    {
        // The desk is static, so a trip asked for by one test would still be there for the next.
        StoreTravelDesk.Current = new StoreTravelDesk();
        try
        {
            // Delete throws DirectoryNotFoundException, which is an IOException, when the test
            // never wrote to the folder; that must not fail it.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string DataDir => Path.Combine(_root, "data");

    [Fact]
    public void A_new_player_starts_in_the_loading_scene_which_makes_the_services_holds_3_s_and_opens_store_1_with_its_percentage()
    {
        using var session = Open(ContentLocator.Find()!);
        var start = new StoreStart(session);
        Assert.True(start.Begin());
        Assert.Equal(LoadingScene.BuildIndex, session.Host.CurrentSceneIndex);
        var services = GameSingleton.instance;
        Assert.NotNull(services);
        Assert.Same(session.Host.PersistentScene, services.Object.Scene);

        var shown = new List<int>();
        // Bounded by host time, so a start that never opens ends the loop and fails at the IsOpen
        // check.
        while (!start.IsOpen && session.Host.Time.Time < StoreStart.LongestStart)
        {
            start.Step();
            shown.Add(start.Loading!.ShownPercent);
        }

        Assert.True(start.IsOpen);
        Assert.True(session.Host.Time.Time >= LoadingScreenController.FirstStartHold, $"opened after {session.Host.Time.Time} s");
        Assert.Equal(1, session.Host.CurrentSceneIndex);
        Assert.Equal(100, start.Percent);
        // Leading zeros are dropped, then nothing below 10 may show: 0, 0, 10, 60 passes, while 0,
        // 4, 10 or a fall back to 0 fails.
        Assert.DoesNotContain(shown.SkipWhile(p => p == 0), p => p < 10);
        Assert.NotNull(session.Player);
        Assert.Same(services, GameSingleton.instance);

        session.Run(2);
        Assert.Equal(1, session.Preferences.GetInt(GameSingleton.LastSceneIndexKey));
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Without_a_store_asked_for_the_start_opens_the_store_the_player_was_last_in()
    {
        string content = ContentWithStore3();
        // The first session is disposed before the second opens the same data folder, so the 3 can
        // reach it only through what was saved.
        using (var first = Open(content))
        {
            first.Preferences.SetInt(GameSingleton.LastSceneIndexKey, 3);
            first.Preferences.Save();
        }

        using var session = Open(content);
        var start = new StoreStart(session);
        Assert.True(start.Begin());
        Assert.True(start.RunUntilOpen());

        Assert.Equal(3, session.Scene!.BuildIndex);
        Assert.Equal(3, session.Content!.Layout.Store);
        Assert.NotNull(session.Player);
    }

    [Fact]
    public void A_store_asked_for_opens_at_once_makes_the_services_all_the_same_and_is_remembered_as_the_last_store()
    {
        string content = ContentWithStore3();
        using var session = Open(content);
        // The remembered store differs from the one asked for, so opening store 1 shows that the
        // request wins, and the last check that 3 was overwritten.
        session.Preferences.SetInt(GameSingleton.LastSceneIndexKey, 3);
        var start = new StoreStart(session);

        Assert.True(start.Begin(1));
        Assert.True(start.IsOpen);
        var store = session.Scene;
        Assert.Equal(1, store!.BuildIndex);
        Assert.NotNull(GameSingleton.instance);

        // The loading view stays up for changes of store but loads nothing by itself.
        session.Host.RunSeconds(6);
        // Compares the scene object, not its index, so loading store 1 a second time would fail
        // too.
        Assert.Same(store, session.Host.ActiveScene);
        Assert.Equal(1, session.Preferences.GetInt(GameSingleton.LastSceneIndexKey));
    }

    [Fact]
    public void A_store_the_build_does_not_have_is_refused_before_anything_opens()
    {
        // The shipped build has stores 1, 3 and 4; store 2 is listed but has no layout.
        using var session = Open(ContentLocator.Find()!);
        Assert.False(new StoreStart(session).Begin(2));
        Assert.Null(session.Scene);
    }

    [Fact]
    public void The_van_takes_the_player_from_store_1_to_store_3_keeping_the_wallet_and_the_next_start_opens_store_3()
    {
        string content = ContentWithStore3();
        int wallet;
        using (var session = Open(content))
        {
            var start = new StoreStart(session);
            Assert.True(start.Begin(1));
            session.Run(2);
            session.Player!.Wallet.Credit(40, Pottlewick.Game.Items.CashReason.Gift);
            // Read back after the credit, so coins the wallet already held count as well as the
            // 40.
            wallet = session.Player.Wallet.Amount;
            var van = session.Scene!.FindComponent<MatNextStore>(includeInactive: true)!;
            van.ActivateObject(null, 0);
            session.Host.RunSeconds(0.5);
            session.Player.Object.Position = van.Object.Position;
            session.Host.RunSeconds(2.6);
            Assert.True(van.IsDeparting, van.LastRefusal ?? "the van did not leave");

            // The van drives off (1 s + 1.5 s), then the loading view holds 1 s and loads store 3.
            for (int i = 0; i < 60 * 6 && session.Host.CurrentSceneIndex != 3; i++)
            {
                // At most 360 steps, 6 s at 60 a second, which leaves room beyond the 3.5 s of
                // drive and hold.
                session.Step();
            }

            Assert.Equal(3, session.Host.CurrentSceneIndex);
            session.Run(2);
            Assert.NotNull(session.AdoptActiveStore());
            Assert.Equal(wallet, session.Player!.Wallet.Amount);
            // Saves the wallet for the second session, which begins without naming a store and so
            // must find store 3 by itself.
            session.SaveAndPause();
        }

        using var again = Open(content);
        var restart = new StoreStart(again);
        Assert.True(restart.Begin());
        Assert.True(restart.RunUntilOpen());
        Assert.Equal(3, again.Scene!.BuildIndex);
        again.Run(2);
        Assert.Equal(wallet, again.Player!.Wallet.Amount);
    }

    private StoreSession Open(string content) =>
        new(new StoreSetup(DataDir, new FakeServices(_clock, _log).Set, _log) { ContentFolder = content, Clock = _clock, FromLoadingScene = true });

    // The shipped content with a store 3 laid out like store 1, so there is somewhere for the van to go.
    private string ContentWithStore3()
    {
        string copy = Path.Combine(_root, "content");
        ContentCopy.CopyDirectory(ContentLocator.Find()!, copy);
        string stores = Path.Combine(copy, ContentLinter.StoresFolder);
        // The line breaks in the pattern keep the change to a whole "store: 1" line, leaving
        // "store: 10" or an indented one alone; the layout must use plain \n line ends to match.
        string layout = File.ReadAllText(Path.Combine(stores, "store1.yaml")).Replace("\nstore: 1\n", "\nstore: 3\n", StringComparison.Ordinal);
        // Replaces any store3.yaml that came with the copied content.
        File.WriteAllText(Path.Combine(stores, "store3.yaml"), layout);
        return copy;
    }
}
