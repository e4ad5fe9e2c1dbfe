using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;
using Pottlewick.Services;

namespace Pottlewick.Game.Stores;

/// <summary>
/// One store being played, headless or under a window: the host on the fixed step, the input the player
/// (or the autoplay bot) steers, the save and preference stores of the data directory, the outside
/// services, and the store scene built from its content — or, for tests and tools, a small store laid
/// out in code (<see cref="StoreSetup"/>). Tests, <c>simulate</c>, the benchmarks and the window all
/// open a store through here, so they play on the same host, saves and services.
/// </summary>
public sealed class StoreSession : IDisposable
{
    private readonly List<MatActivateController> _mats = [];
    private readonly StoreSetup _setup;
    private readonly Dictionary<int, StoreContent> _contents = [];
    private bool _disposed;
    private SaveWriter? _writer;

    /// <summary>
    /// Opens store <paramref name="store"/> of <paramref name="contentFolder"/>, saving into
    /// <paramref name="dataDirectory"/>. Content problems are logged (file:line:column) and what could be
    /// read is played; <see cref="Scene"/> is null only when the store has no usable layout.
    /// </summary>
    public StoreSession(string dataDirectory, string contentFolder, int store, ServiceSet services, ILog log, IClock? clock = null, ulong seed = 1, InputState? input = null)
        : this(new StoreSetup(dataDirectory, services, log) { ContentFolder = contentFolder, Store = store, Clock = clock, Seed = seed, Input = input })
    {
        Load();
    }

    /// <summary>
    /// Opens the host, saves and services of <paramref name="setup"/> and registers its store; the store's
    /// scene is built by <see cref="Load"/>, so saves can be seeded in between.
    /// </summary>
    public StoreSession(StoreSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        _setup = setup;
        Log = setup.Log;
        Input = setup.Input ?? new InputState();
        Host = new GameHost(Log, setup.Clock, setup.Seed);
        Host.Components.RegisterAll(typeof(SceneObject).Assembly);
        Host.Components.RegisterAll(typeof(GameManager).Assembly);
        foreach (var assembly in setup.Components)
        {
            Host.Components.RegisterAll(assembly);
        }

        InputSystem = Host.PersistentScene.AddSystem(new InputSystem(Input));
        ReopenStorage();

        var report = new ContentReport();
        foreach (var file in setup.TemplateFiles)
        {
            foreach (var t in TemplateReader.ReadFile(file, report))
            {
                Host.Templates.Add(t);
            }
        }

        foreach (var t in setup.Templates)
        {
            Host.Templates.Add(t);
        }

        if (setup.ContentFolder is { } folder && setup.FromLoadingScene)
        {
            RegisterEveryStore(folder, report);
        }
        else if (setup.ContentFolder is { } folder1)
        {
            Content = StoreContent.Load(folder1, setup.Store, Host.Components, report);
            if (Content is not null)
            {
                StoreBuilder.Register(Host, Content);
            }
        }
        else if (setup.Layout is { } layout)
        {
            Host.Catalog.Register(setup.Store, setup.NameOfScene, layout);
        }

        report.LogTo(Log);
        Problems = report.Problems.Count;
    }

    public ILog Log { get; }

    public GameHost Host { get; }

    public InputState Input { get; }

    /// <summary>Where the input comes from each frame (the window's devices or the bot); null leaves the stick at rest.</summary>
    public InputSystem InputSystem { get; }

    public SaveStore Saves { get; private set; } = null!;

    public PreferenceStore Preferences { get; private set; } = null!;

    public StoreContent? Content { get; private set; }

    /// <summary>Content problems found while opening (each was logged).</summary>
    public int Problems { get; }

    public Scene? Scene { get; private set; }

    public PlayerHumanController? Player { get; private set; }

    public ProgressManager? Progress { get; private set; }

    public CustomerManager? Customers { get; private set; }

    /// <summary>Every unlock mat of the store, active or not (the table makes them on the first frame).</summary>
    public IReadOnlyList<MatActivateController> UnlockMats
    {
        get
        {
            if (_mats.Count == 0 && Scene is not null)
            {
                Scene.FindComponents(_mats, includeInactive: true);
            }

            return _mats;
        }
    }

    /// <summary>Unlock mats whose price is paid.</summary>
    public int MatsPaid
    {
        get
        {
            int n = 0;
            var mats = UnlockMats;
            for (int i = 0; i < mats.Count; i++)
            {
                n += mats[i].isCompletedAndShouldBeTurnedOff ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The store's completion steps done and in all: paid unlock mats and bought producer levels.</summary>
    public (int Done, int Total) Steps
    {
        get
        {
            if (Scene?.FindComponent<FixtureRegistry>(includeInactive: true) is not { } registry)
            {
                return (0, 0);
            }

            var (total, progress) = registry.Completion();
            return (progress, total);
        }
    }

    /// <summary>Every unlock mat of the store is paid.</summary>
    public bool Complete => UnlockMats.Count > 0 && MatsPaid == UnlockMats.Count;

    /// <summary>
    /// Builds the store's scene (again, after a first load: as when the store is entered anew) and makes it
    /// the active one; its first frame runs on the next step. Null when there is no store to build.
    /// </summary>
    public Scene? Load()
    {
        if (!Host.Catalog.Contains(_setup.Store))
        {
            return null;
        }

        _mats.Clear();
        Host.LoadScene(_setup.Store);
        return AdoptActiveStore();
    }

    /// <summary>
    /// After a store scene became the active one (loaded here, through the loading view, or by travel):
    /// the session's store, player, save coordinator and customers are that store's. Null while no store is active.
    /// </summary>
    public Scene? AdoptActiveStore()
    {
        var active = Host.ActiveScene;
        if (active is null || active.BuildIndex < 1)
        {
            return null;
        }

        _mats.Clear();
        Scene = active;
        if (_contents.TryGetValue(active.BuildIndex, out var content))
        {
            Content = content;
        }

        Player = Scene.FindComponent<PlayerHumanController>(includeInactive: true);
        Progress = Scene.FindComponent<ProgressManager>(includeInactive: true);
        Customers = CustomerManager.instance;
        return Scene;
    }

    /// <summary>
    /// New save and preference stores over the data directory, installed for the game, as after a restart:
    /// what they hold is what was written to storage. <paramref name="fileSystem"/> replaces the setup's.
    /// </summary>
    public void ReopenStorage(IStorageFileSystem? fileSystem = null)
    {
        if (fileSystem is not null)
        {
            _setup.FileSystem = fileSystem;
        }

        FinishWrites();
        Saves = new SaveStore(_setup.DataDirectory, Log, _setup.FileSystem);
        Preferences = new PreferenceStore(_setup.DataDirectory, Log, _setup.FileSystem);
        Saves.WriteThrough(_writer);
        Preferences.WriteThrough(_writer);
        GamePlatform.Install(_setup.Services, Saves, Preferences);
    }

    /// <summary>
    /// Saves go to storage on a writer thread of their own from now on, so an autosave costs the tick only
    /// the encoding of its files. Off (the default), every write is on storage before the call that made it
    /// returns, which keeps tests and headless runs step for step the same.
    /// </summary>
    public void WriteSavesInBackground()
    {
        if (_writer is not null)
        {
            return;
        }

        _writer = new SaveWriter();
        Saves.WriteThrough(_writer);
        Preferences.WriteThrough(_writer);
    }

    /// <summary>Waits for the background writes to reach storage and takes how they went ("Save Failed" if one failed).</summary>
    public void FinishWrites()
    {
        if (_writer is not null && ReferenceEquals(GamePlatform.Saves, Saves))
        {
            StoreFiles.FinishWrites();
        }

        _writer?.Drain();
    }

    // Every store of the folder goes into the build, so the loading view can open whichever the player was last in.
    private void RegisterEveryStore(string folder, ContentReport report)
    {
        LoadingScene.Register(Host, SeasonalEventsReader.ReadFile(Path.Combine(folder, SeasonalEventsReader.FileName), new ContentReport()));
        foreach (int store in (List<int>)[.. StoreContent.StoresIn(folder), .. StoreContent.EventStoresIn(folder)])
        {
            if (StoreContent.Load(folder, store, Host.Components, report) is { } content)
            {
                StoreBuilder.Register(Host, content);
                _contents[store] = content;
            }
        }
    }

    public void Step() => Host.Step();

    public void Run(int ticks) => Host.Run(ticks);

    /// <summary>The app goes to the background, as when the player quits: every component saves.</summary>
    public void SaveAndPause()
    {
        Host.NotifyAppPause(true);
        Host.NotifyAppFocus(false);

        // Leaving waits until what the pause saved is on storage.
        FinishWrites();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        FinishWrites();
        _writer?.Dispose();
        GamePlatform.Install(null, null, null);

        // With the stores gone, nothing the objects do as they go can reach storage.
        Host.Shutdown();
    }
}
