using System.Globalization;
using Pottlewick.Engine.Routines;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Frame;

/// <summary>
/// The full-screen loading view of the loading scene. Once the publisher SDK is ready it holds the view
/// for a moment (3 s on the first start, 1 s when changing store), then loads the chosen store in the
/// background with activation held back, showing "{0}%" as it goes, and lets the store activate once the
/// engine has it built.
/// </summary>
public class LoadingScreenController : SceneComponent
{
    /// <summary>Seconds the view stays up on the first start.</summary>
    public const float FirstStartHold = 3f;

    /// <summary>Seconds the view stays up when the player changes store.</summary>
    public const float StoreChangeHold = 1f;

    /// <summary>The store opened when nothing better is known.</summary>
    public const int DefaultStoreIndex = 1;

    /// <summary>Below this the percentage is never shown, so the bar never looks stuck at zero.</summary>
    public const float MinimumShownProgress = 0.1f;

    /// <summary>The engine parks a held-back load here until activation is allowed.</summary>
    public const float ActivationPoint = 0.9f;

    /// <summary>The percentage label; null: progress is only kept in <see cref="ShownPercent"/>.</summary>
    public Label? loadingProgress;

    /// <summary>The publisher SDK reported that it is ready.</summary>
    public bool zephyrReady;

    /// <summary>Hold for <see cref="StoreChangeHold"/> instead of <see cref="FirstStartHold"/>.</summary>
    public bool shouldSkipExtraWaiting;

    public int sceneIndexToLoad = DefaultStoreIndex;

    /// <summary>When the seasonal events close: an Easter link opens the Easter store only while its event runs.</summary>
    public Content.SeasonalEventDates seasonalEvents = Content.SeasonalEventDates.Default;

    /// <summary>The build has the Easter store and its event is still running.</summary>
    public bool EasterStoreOpen() =>
        Host.Catalog.Contains(Events.EventStores.Easter)
        && seasonalEvents.SecondsLeft(Events.PrizeSeason.Easter, Host.Clock.Now.DateTime) > 0;

    /// <summary>Under this test variant store 1 is played as the larger store of scene 6.</summary>
    public const int EvenBiggerK1Scene = 6;

    [ThreadStatic]
    private static bool t_evenBiggerK1;

    private Coroutine? _routine;
    private bool _firstStoreOpenedElsewhere;

    /// <summary>The player is in the "EvenBiggerK1" test variant.</summary>
    public static bool evenBiggerK1Variant
    {
        get => t_evenBiggerK1;
        set => t_evenBiggerK1 = value;
    }

    /// <summary>The last percentage shown.</summary>
    public int ShownPercent { get; private set; }

    /// <summary>The background load, once it has started.</summary>
    public SceneLoadOperation? CurrentLoad { get; private set; }

    /// <summary>Chooses the store the first load opens (clamped to a real store of the build).</summary>
    public void SetSceneToLoad(int indexScene) => sceneIndexToLoad = ClampToStore(indexScene);

    /// <summary>
    /// The first store was opened straight away (a store asked for on the command line): the view waits
    /// for no SDK and loads nothing until the player changes store.
    /// </summary>
    public void FirstStoreOpenedElsewhere() => _firstStoreOpenedElsewhere = true;

    /// <summary>The publisher SDK is ready: start the first load.</summary>
    public void LoadAndUpdateScene()
    {
        if (IsDestroyed || _firstStoreOpenedElsewhere)
        {
            return;
        }

        zephyrReady = true;
        StartLoading();
    }

    /// <summary>Changing store: load <paramref name="indexScene"/>; the short hold when asked.</summary>
    public void LoadSceneWithIndex(int indexScene, bool shouldSetZephyrToTrue)
    {
        sceneIndexToLoad = ClampToStore(indexScene);
        if (shouldSetZephyrToTrue)
        {
            zephyrReady = true;
            shouldSkipExtraWaiting = true;
        }

        StartLoading();
    }

    /// <summary>Shows the ceiling of <paramref name="inputProgress"/> as a percentage, 100 from the activation point on.</summary>
    public void UpdateProgress(float inputProgress)
    {
        int percent = inputProgress >= ActivationPoint ? 100 : (int)Math.Ceiling(inputProgress * 100f);
        if (percent == ShownPercent && loadingProgress is not null && loadingProgress.Text.Length > 0)
        {
            return;
        }

        ShownPercent = percent;
        if (loadingProgress is not null)
        {
            loadingProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        }
    }

    /// <summary>
    /// A store index the build really has: nothing below the first store (0 is this loading scene), and a
    /// store the build lacks — beyond its last scene, or a gap such as store 2, which has no scene — gives
    /// the nearest store below it that the build has, so a load never waits for a scene that cannot come.
    /// </summary>
    public int ClampToStore(int indexScene)
    {
        // An event store is opened by number (a link, the map), never found by looking below another.
        if (Events.EventStores.IsEventStore(indexScene) && Host.Catalog.Contains(indexScene))
        {
            return indexScene;
        }

        int last = DefaultStoreIndex;
        for (int i = DefaultStoreIndex; i <= Items.PlayerProgress.MaxStores; i++)
        {
            if (Host.Catalog.Contains(i))
            {
                last = i;
            }
        }

        for (int i = Math.Clamp(indexScene, DefaultStoreIndex, last); i > DefaultStoreIndex; i--)
        {
            if (Host.Catalog.Contains(i))
            {
                return i;
            }
        }

        return DefaultStoreIndex;
    }

    protected override void OnCreated() => UpdateProgress(0f);

    protected override void OnFirstFrame()
    {
        // The first start waits for the publisher SDK; a store change starts its own load instead.
        if (_routine is not null || _firstStoreOpenedElsewhere || GamePlatform.Services is not { } services)
        {
            return;
        }

        // The test-variant bridge settles the variants first (or gives up waiting for the SDK) and then lets us load.
        if (Monetisation.MyZephyr._instance is { } zephyr)
        {
            zephyr.WaitWith(this);
        }
        else if (services.PublisherSdk.IsReady)
        {
            LoadAndUpdateScene();
        }
        else
        {
            services.PublisherSdk.AddReadyListener(LoadAndUpdateScene);
        }
    }

    private void StartLoading()
    {
        if (_routine is { IsRunning: true })
        {
            StopCoroutine(_routine);
        }

        _routine = StartCoroutine(LoadRoutine());
    }

    private IEnumerator<object?> LoadRoutine()
    {
        yield return Wait.Seconds(shouldSkipExtraWaiting ? StoreChangeHold : FirstStartHold);

        int target = sceneIndexToLoad == DefaultStoreIndex && evenBiggerK1Variant ? EvenBiggerK1Scene : sceneIndexToLoad;
        var load = Host.LoadSceneAsync(target, allowActivation: false);
        CurrentLoad = load;
        if (load is null)
        {
            yield break;
        }

        while (!load.IsDone)
        {
            UpdateProgress(Math.Max(load.Progress, MinimumShownProgress));
            if (load.Progress >= ActivationPoint && !load.AllowActivation)
            {
                // Nothing of the loading view may keep animating into the store.
                Tweens.KillAll();
                load.AllowActivation = true;
            }

            yield return null;
        }

        UpdateProgress(1f);
    }
}
