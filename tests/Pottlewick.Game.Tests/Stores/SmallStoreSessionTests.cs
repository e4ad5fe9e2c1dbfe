/*
 * Checks a session's life from setup to disposal: loading and reloading, a setup with nothing to
 * load, a broken template file, reopened storage and closing. Setup builds the options for each
 * test around a layout delegate, which the session calls on Load and not on construction. The
 * session also publishes its stores through the static GamePlatform, so the tests compare the two
 * after opening, reopening and disposing.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>A small store laid out in code, opened through the same session as the shipped stores.</summary>
public sealed class SmallStoreSessionTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-small-store-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();
    /// <summary>
    /// A fixed start time keeps the tests independent of the machine's date.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// The folder must exist before a test starts, as one of them writes a template file straight
    /// into it.
    /// </summary>
    public SmallStoreSessionTests() => Directory.CreateDirectory(_root);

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

    /// <summary>
    /// The braces after TemplateFiles and Components add to the setup's existing collections, so a
    /// test can append more files before opening the session. A null layout leaves the setup with
    /// no source for a store, as no content folder is given either.
    /// </summary>
    private StoreSetup Setup(Action<Scene>? layout, int store = 2) =>
        new(_root, new FakeServices(_clock, _log).Set, _log)
        {
            Clock = _clock,
            Store = store,
            Layout = layout,
            TemplateFiles = { TestStore.FixtureTemplates("carrier-store.yaml") },
            Components = { typeof(TestCarrier).Assembly },
        };

    [Fact]
    public void Nothing_is_built_until_load_and_each_load_lays_the_store_out_again_from_its_templates()
    {
        // Captured by the layout delegate, so it counts how often the store is laid out: 0 after
        // construction, 2 after two loads, with the steps between adding none.
        int laidOut = 0;
        using var session = new StoreSession(Setup(scene =>
        {
            laidOut++;
            scene.Instantiate("OutputMat")!.Name = "Mat";
        }));

        Assert.Equal(0, session.Problems);
        Assert.Null(session.Scene);
        Assert.Equal(0, laidOut);

        var first = session.Load();
        session.Step();
        var second = session.Load();
        session.Step();

        Assert.Equal(2, laidOut);
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Same(second, session.Scene);
        // Index and name both follow from the setup's default store, 2.
        Assert.Equal(2, second!.BuildIndex);
        Assert.Equal("Store2", second.Name);
        Assert.NotNull(second.Find("Mat")?.GetComponent<MatOutputController>());
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_session_with_neither_a_layout_nor_a_content_folder_has_nothing_to_load()
    {
        using var session = new StoreSession(Setup(layout: null));

        Assert.Null(session.Load());
        Assert.Null(session.Scene);
    }

    [Fact]
    public void A_template_file_that_does_not_read_is_logged_by_file_and_line_and_counted_and_the_store_still_opens()
    {
        string bad = Path.Combine(_root, "broken.yaml");
        // The bracket is never closed, so the YAML cannot be parsed.
        File.WriteAllText(bad, "- name: Broken\n  components: [unclosed\n");
        var setup = Setup(scene => scene.Instantiate("OutputMat"));
        // The good template file stays in the list, so OutputMat can still be instantiated when
        // the store loads.
        setup.TemplateFiles.Add(bad);

        using var session = new StoreSession(setup);

        Assert.True(session.Problems >= 1);
        // The colon after the file name is part of the match, because the position in the file
        // follows it.
        Assert.Contains(_log.Lines, l => l.Message.Contains("broken.yaml:", StringComparison.Ordinal));
        Assert.NotNull(session.Load());
    }

    [Fact]
    public void Reopening_storage_installs_new_stores_for_the_game_that_read_only_what_the_old_ones_wrote()
    {
        using var session = new StoreSession(Setup(scene => scene.CreateObject("Floor")));
        var before = session.Saves;
        Assert.Same(before, GamePlatform.Saves);
        before.SetInt("Store2", "written", 7);
        before.WriteAll();
        // Set after WriteAll, so this value exists only in the old store's memory; the 7 before it
        // is on disk and must survive the reopening.
        before.SetInt("Store2", "kept in memory only", 8);

        session.ReopenStorage();

        Assert.NotSame(before, session.Saves);
        Assert.Same(session.Saves, GamePlatform.Saves);
        Assert.Same(session.Preferences, GamePlatform.Preferences);
        Assert.Equal(7, session.Saves.GetInt("Store2", "written"));
        Assert.False(session.Saves.HasKey("Store2", "kept in memory only"));
    }

    [Fact]
    public void Closing_the_session_takes_the_platform_away()
    {
        // Held without a using, because disposing it is the step under test and the platform is
        // checked afterwards.
        var session = new StoreSession(Setup(scene => scene.CreateObject("Floor")));
        Assert.NotNull(GamePlatform.Saves);

        session.Dispose();

        Assert.Null(GamePlatform.Saves);
        Assert.Null(GamePlatform.Services);
    }
}
