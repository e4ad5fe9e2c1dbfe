using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Stores;

/// <summary>
/// How the app comes up: the loading scene makes the persistent services, which read the store the player
/// was last in ("LastSceneIndex", store 1 for a new player); the loading view holds, then loads that store
/// with its percentage, and the store becomes the session's. A store asked for by number opens at once
/// instead (the services are made all the same). The window steps it frame by frame and draws the view;
/// headless callers run it to the end with <see cref="RunUntilOpen"/>.
/// </summary>
public sealed class StoreStart
{
    /// <summary>Longest a headless start may take, simulated seconds, before it is given up as stuck.</summary>
    public const double LongestStart = 30;

    private readonly StoreSession _session;

    public StoreStart(StoreSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
    }

    /// <summary>The loading view of the loading scene (it persists for changes of store).</summary>
    public LoadingScreenController? Loading { get; private set; }

    /// <summary>The store is open and adopted by the session.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The percentage the loading view shows.</summary>
    public int Percent => IsOpen ? 100 : Loading?.ShownPercent ?? 0;

    /// <summary>
    /// Opens the loading scene; with <paramref name="store"/> that store opens straight away, otherwise the
    /// loading view starts its wait for the publisher SDK (started here if nobody has) and then its load.
    /// False when the build has no loading scene or no such store.
    /// </summary>
    public bool Begin(int? store = null)
    {
        var host = _session.Host;
        if (!host.Catalog.Contains(LoadingScene.BuildIndex) || host.LoadScene(LoadingScene.BuildIndex) is null)
        {
            return false;
        }

        Loading = GameSingleton.instance?.loadinScreenInstance;
        if (store is int n)
        {
            return OpenNow(n);
        }

        if (GamePlatform.Services?.PublisherSdk is { IsReady: false, IsInitialising: false } sdk)
        {
            sdk.Initialise();
        }

        return true;
    }

    /// <summary>
    /// Opens the loading scene, then the store the player was last in at once, without the loading view's
    /// wait: how a recorded session starts, so that its replay (which opens that store by number) starts alike.
    /// </summary>
    public bool BeginInLastStore()
    {
        var host = _session.Host;
        if (!host.Catalog.Contains(LoadingScene.BuildIndex) || host.LoadScene(LoadingScene.BuildIndex) is null)
        {
            return false;
        }

        Loading = GameSingleton.instance?.loadinScreenInstance;
        int last = GamePlatform.Preferences?.GetInt(GameSingleton.LastSceneIndexKey, LoadingScreenController.DefaultStoreIndex)
            ?? LoadingScreenController.DefaultStoreIndex;
        return OpenNow(Loading?.ClampToStore(last) ?? last);
    }

    private bool OpenNow(int store)
    {
        var host = _session.Host;
        if (!host.Catalog.Contains(store) || store == LoadingScene.BuildIndex)
        {
            return false;
        }

        Loading?.FirstStoreOpenedElsewhere();
        host.LoadScene(store);
        Arrive();
        return true;
    }

    /// <summary>One frame of the start (the outside services, then the host); true once the store is open.</summary>
    public bool Step(double unscaledDelta = Engine.Time.GameTime.FixedStepExact)
    {
        if (IsOpen)
        {
            return true;
        }

        GamePlatform.Services?.Update();
        _session.Host.Step(unscaledDelta);
        if (_session.Host.ActiveScene is { BuildIndex: >= 1 })
        {
            Arrive();
        }

        return IsOpen;
    }

    /// <summary>Steps the fixed clock until the store is open; false if it is not after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntilOpen(double maxSeconds = LongestStart)
    {
        int frames = (int)Math.Ceiling(maxSeconds * 60);
        for (int i = 0; i < frames && !IsOpen; i++)
        {
            Step();
        }

        return IsOpen;
    }

    private void Arrive()
    {
        IsOpen = _session.AdoptActiveStore() is not null;
    }
}
