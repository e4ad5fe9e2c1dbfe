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
/// services, and the store scene built from its content. Tests, <c>simulate</c>, the benchmarks and the
/// window all open a store through here, so they play the same game.
/// </summary>
public sealed class StoreSession : IDisposable
{
    private readonly List<MatActivateController> _mats = [];
    private bool _disposed;

    /// <summary>
    /// Opens store <paramref name="store"/> of <paramref name="contentFolder"/>, saving into
    /// <paramref name="dataDirectory"/>. Content problems are logged (file:line:column) and what could be
    /// read is played; <see cref="Scene"/> is null only when the store has no usable layout.
    /// </summary>
    public StoreSession(string dataDirectory, string contentFolder, int store, ServiceSet services, ILog log, IClock? clock = null, ulong seed = 1, InputState? input = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(log);
        Log = log;
        Input = input ?? new InputState();
        Host = new GameHost(log, clock, seed);
        Host.Components.RegisterAll(typeof(SceneObject).Assembly);
        Host.Components.RegisterAll(typeof(GameManager).Assembly);
        InputSystem = Host.PersistentScene.AddSystem(new InputSystem(Input));
        Saves = new SaveStore(dataDirectory, log);
        Preferences = new PreferenceStore(dataDirectory, log);
        GamePlatform.Install(services, Saves, Preferences);

        var report = new ContentReport();
        Content = StoreContent.Load(contentFolder, store, Host.Components, report);
        report.LogTo(log);
        Problems = report.Problems.Count;
        if (Content is null)
        {
            return;
        }

        StoreBuilder.Register(Host, Content);
        Scene = Host.LoadScene(store);
        if (Scene is not null)
        {
            Player = Scene.FindComponent<PlayerHumanController>(includeInactive: true);
            Progress = Scene.FindComponent<ProgressManager>(includeInactive: true);
            Customers = CustomerManager.instance;
        }
    }

    public ILog Log { get; }

    public GameHost Host { get; }

    public InputState Input { get; }

    /// <summary>Where the input comes from each frame (the window's devices or the bot); null leaves the stick at rest.</summary>
    public InputSystem InputSystem { get; }

    public SaveStore Saves { get; }

    public PreferenceStore Preferences { get; }

    public StoreContent? Content { get; }

    /// <summary>Content problems found while opening (each was logged).</summary>
    public int Problems { get; }

    public Scene? Scene { get; }

    public PlayerHumanController? Player { get; }

    public ProgressManager? Progress { get; }

    public CustomerManager? Customers { get; }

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

    /// <summary>Every unlock mat of the store is paid.</summary>
    public bool Complete => UnlockMats.Count > 0 && MatsPaid == UnlockMats.Count;

    public void Step() => Host.Step();

    public void Run(int ticks) => Host.Run(ticks);

    /// <summary>The app goes to the background, as when the player quits: every component saves.</summary>
    public void SaveAndPause()
    {
        Host.NotifyAppPause(true);
        Host.NotifyAppFocus(false);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        GamePlatform.Install(null, null, null);
    }
}
