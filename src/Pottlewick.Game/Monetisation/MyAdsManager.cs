using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Upgrades;
using Pottlewick.Services.Ads;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The game's one bridge to the ad network, alive for the whole run. It shows rewarded videos for whoever asks and
/// hands the reward back to that requester alone; it paces ad breaks by play time (120 s apart for the first 20
/// minutes of a session, then 90 s, from 30 minutes on 55 s), asks for the offer menu after the 3rd, 5th, 10th,
/// 20th, 40th … ad break, and keeps the banner up for players who have bought nothing.
/// Lifecycle: made by <see cref="Ensure"/> where the host has an ad network → first frame: banner and pacing →
/// each tick: the network's real time, then the pacing on game time (still while the game is paused).
/// </summary>
public sealed class MyAdsManager : SceneComponent, IRewardedVideos
{
    public const string ObjectName = "MyAdsManager";

    /// <summary>Interval before the first 20 minutes of a session, seconds.</summary>
    public const float FirstInterval = 120;

    public const float SecondInterval = 90;

    public const float LastInterval = 55;

    public const float SecondIntervalFrom = 1200;

    public const float LastIntervalFrom = 1800;

    /// <summary>Seconds after an ad break before the offer menu opens.</summary>
    public const float IAPMenuDelay = 1.5f;

    // Timers compare against whole seconds of session time; sums of 1/60 s steps land a hair either side.
    private const double Tolerance = 1e-6;

    [ThreadStatic]
    private static MyAdsManager? s_instance;

    public float numberOfSecondsBeforeShowingAds = FirstInterval;

    /// <summary>Least time since the last ad break for the store-tile ad break, seconds.</summary>
    public float numberOfSecondsBeforeShowingAdsForVariant1 = 30;

    public double currentTimerToUpdateIncrementInterstitial;

    public double timerToUpdateIncrementInterstitial = 600;

    /// <summary>Seconds since the last ad break (or rewarded reward).</summary>
    public double currentTimer;

    /// <summary>Play time of this app session, seconds.</summary>
    public double currentSessionTimer;

    public bool hasPurchasedSomething;

    public bool shouldStartTimer;

    public bool isShowingInterstitial;

    public int numberOfInterstitialWatched;

    public int incrementalIAPPopUp = 3;

    /// <summary>The extra-cash mat waiting for its reward.</summary>
    public MatAdvertisingExtraCash? matAdsExtraDelegate;

    /// <summary>The object waiting for its reward.</summary>
    public RVAdDelegate? rVAdDelegate;

    private IAdNetwork _network = null!;

    /// <summary>The living manager of this thread's running host, or null (no ad network: no ads at all).</summary>
    public static MyAdsManager? instance =>
        s_instance is { IsDestroyed: false } m && m.Object.Scene.Host == GameHost.Current ? m : null;

    public IAdNetwork Network => _network;

    public bool hasUnlockedStoreTile1 { get; private set; }

    /// <summary>Whether anything was bought, asked once before the first frame (the purchases say); null: nothing was.</summary>
    public static Func<bool>? PurchasedSomethingQuery { get; set; }

    /// <summary>Ad breaks asked for since the start (for tests and the log).</summary>
    public int AdBreaksRequested { get; private set; }

    /// <summary>An ad break is ready: the screens show the five-second countdown, then <see cref="ShowInterstitialNow"/>.</summary>
    public event Action? AdBreakRequested;

    /// <summary>The offer menu should open (1.5 s after the ad break that earned it).</summary>
    public event Action? IAPMenuRequested;

    /// <summary>Whether a rewarded video can be shown changed.</summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    /// <summary>A rewarded video can be shown now.</summary>
    public static bool IsRewardedVideoAvailable => instance?._network.IsRewardedVideoAvailable ?? false;

    bool IRewardedVideos.IsAvailable => _network.IsRewardedVideoAvailable;

    /// <summary>
    /// The manager for the running host, made (and kept for the whole run) the first time a store with screens asks,
    /// when the host has an ad network; null without one.
    /// </summary>
    public static MyAdsManager? Ensure(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (instance is { } alive)
        {
            return alive;
        }

        if (GamePlatform.Services?.Ads is not { } network)
        {
            return null;
        }

        var manager = new MyAdsManager { _network = network };
        scene.CreateObject(ObjectName).AddComponent(manager);
        return instance;
    }

    /// <summary>Remembers <paramref name="inputRvAdWatcher"/> and shows a rewarded video for <paramref name="inputPlacementID"/>.</summary>
    public void StartWatchingAds(RVAdDelegate inputRvAdWatcher, string inputPlacementID)
    {
        ArgumentNullException.ThrowIfNull(inputRvAdWatcher);

        // One video pays one requester: whoever asked before and was never paid is forgotten now.
        matAdsExtraDelegate = null;
        rVAdDelegate = inputRvAdWatcher;
        _network.ShowRewardedVideo(inputPlacementID);
    }

    /// <summary>The same for the extra-cash mat, remembered in its own place.</summary>
    public void StartWatchingAdsForMatFillUp(MatAdvertisingExtraCash matAds, string inputPlacementID)
    {
        ArgumentNullException.ThrowIfNull(matAds);
        rVAdDelegate = null;
        matAdsExtraDelegate = matAds;
        _network.ShowRewardedVideo(inputPlacementID);
    }

    /// <summary>Asks for an ad break: the countdown when one is ready (not while the player chases a thief), else one loads.</summary>
    public static void ShowInterstitialVideo() => instance?.RequestAdBreak();

    /// <summary>The store tile was unlocked: an ad break at once (no countdown) if 30 s have passed since the last.</summary>
    public static void TryToShowIntersForVariant1()
    {
        if (instance is not { } m || m.hasPurchasedSomething || m.currentTimer < m.numberOfSecondsBeforeShowingAdsForVariant1)
        {
            return;
        }

        if (!m._network.IsInterstitialReady)
        {
            m._network.LoadInterstitial();
        }
        else if (!ChasingThief())
        {
            m._network.ShowInterstitial();
            m.currentTimer = 0;
        }

        m.isShowingInterstitial = false;
    }

    /// <summary>The countdown ran out: the ad break itself.</summary>
    public void ShowInterstitialNow() => _network.ShowInterstitial();

    /// <summary>A rewarded video was watched: the next ad break is a full interval away.</summary>
    public static void ResetAdsTimerBecauseUserHasWatchedAds()
    {
        if (instance is { } m)
        {
            m.currentTimer = 0;
            m.isShowingInterstitial = false;
        }
    }

    public static void DisplayAdBanner()
    {
        if (instance is { hasPurchasedSomething: false } m)
        {
            m._network.DisplayBanner();
        }
    }

    public static void HideAdBanner() => instance?._network.HideBanner();

    /// <summary>Something was bought: no more ad breaks and no banner, for the rest of the session.</summary>
    public void HasPurchasedSomething()
    {
        hasPurchasedSomething = true;
        shouldStartTimer = false;
        _network.HideBanner();
    }

    /// <summary>The test menu's reverse: ad breaks and the banner again.</summary>
    public void EnablePopUpAds()
    {
        hasPurchasedSomething = false;
        shouldStartTimer = true;
        _network.DisplayBanner();
    }

    public void SetHasPurchasedSomething(bool inputHasPurchasedSomething) => hasPurchasedSomething = inputHasPurchasedSomething;

    public static void ShouldStartShowingInterstitial(bool start)
    {
        if (instance is { } m)
        {
            m.shouldStartTimer = start;
        }
    }

    /// <summary>The first store tile is unlocked: the interval is worked out again within a second.</summary>
    public void HasUnlockedStoreTile1()
    {
        hasUnlockedStoreTile1 = true;
        timerToUpdateIncrementInterstitial = 1;
    }

    /// <summary>The interval for the session's length so far, and when to work it out next.</summary>
    public void UpdateTimerForABTesting()
    {
        double s = currentSessionTimer;
        if (s < SecondIntervalFrom - Tolerance)
        {
            numberOfSecondsBeforeShowingAds = FirstInterval;
            timerToUpdateIncrementInterstitial = SecondIntervalFrom - s;
        }
        else if (s < LastIntervalFrom - Tolerance)
        {
            numberOfSecondsBeforeShowingAds = SecondInterval;
            timerToUpdateIncrementInterstitial = LastIntervalFrom - s;
        }
        else
        {
            numberOfSecondsBeforeShowingAds = LastInterval;
            timerToUpdateIncrementInterstitial = 9_999_999;
        }
    }

    /// <summary>Opens the offer menu after <see cref="IAPMenuDelay"/> s.</summary>
    public void ShowIAPMenu() => Schedule(nameof(ShowIAPMenu), RaiseIAPMenu, IAPMenuDelay, unscaled: true);

    void IRewardedVideos.StartWatchingAds(RVAdDelegate watcher, string placementID) => StartWatchingAds(watcher, placementID);

    protected override void OnCreated()
    {
        if (s_instance is not null && s_instance.Object.Scene.Host != Host)
        {
            s_instance = null;
        }

        if (!Singleton.Claim(ref s_instance, this))
        {
            return;
        }

        Host.MakePersistent(Object);
        currentTimer = 0;
        _network.RewardedVideoRewarded += OnRewarded;
        _network.RewardedVideoClosed += OnRewardedClosed;
        _network.RewardedVideoShowFailed += OnRewardedShowFailed;
        _network.RewardedVideoAvailabilityChanged += OnAvailabilityChanged;
        _network.InterstitialOpened += OnInterstitialOpened;
        _network.InterstitialClosed += OnInterstitialClosed;
        _network.InterstitialClicked += OnInterstitialClicked;
        _network.InterstitialShowFailed += OnInterstitialShowFailed;
    }

    protected override void OnFirstFrame()
    {
        hasPurchasedSomething = PurchasedSomethingQuery?.Invoke() ?? false;
        if (hasPurchasedSomething)
        {
            _network.HideBanner();
        }
        else
        {
            _network.DisplayBanner();
            shouldStartTimer = true;
        }

        _network.LoadInterstitial();
        UpdateTimerForABTesting();
    }

    protected override void OnTick()
    {
        // The network runs on real time (a video plays while the game is paused); its events arrive here.
        _network.Advance(Time.UnscaledDeltaTime);
        if (!shouldStartTimer || hasPurchasedSomething)
        {
            return;
        }

        double dt = Time.DeltaTime;
        currentTimer += dt;
        currentSessionTimer += dt;
        currentTimerToUpdateIncrementInterstitial += dt;
        if (isShowingInterstitial)
        {
            return;
        }

        if (currentTimer >= numberOfSecondsBeforeShowingAds - Tolerance)
        {
            isShowingInterstitial = true;
            RequestAdBreak();
            currentTimer = 0;
        }

        if (currentTimerToUpdateIncrementInterstitial >= timerToUpdateIncrementInterstitial - Tolerance)
        {
            currentTimerToUpdateIncrementInterstitial = 0;
            UpdateTimerForABTesting();
        }
    }

    protected override void OnAppPause(bool paused) => _network.OnApplicationPause(paused);

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(s_instance, this))
        {
            return;
        }

        _network.RewardedVideoRewarded -= OnRewarded;
        _network.RewardedVideoClosed -= OnRewardedClosed;
        _network.RewardedVideoShowFailed -= OnRewardedShowFailed;
        _network.RewardedVideoAvailabilityChanged -= OnAvailabilityChanged;
        _network.InterstitialOpened -= OnInterstitialOpened;
        _network.InterstitialClosed -= OnInterstitialClosed;
        _network.InterstitialClicked -= OnInterstitialClicked;
        _network.InterstitialShowFailed -= OnInterstitialShowFailed;
        s_instance = null;
    }

    private static bool ChasingThief() => PlayerHumanController.instance is { isChasingThiefMode: true };

    private void RequestAdBreak()
    {
        if (hasPurchasedSomething)
        {
            return;
        }

        AdBreaksRequested++;
        if (_network.IsInterstitialReady)
        {
            if (!ChasingThief())
            {
                AdBreakRequested?.Invoke();
            }
        }
        else
        {
            _network.LoadInterstitial();
        }

        isShowingInterstitial = false;
    }

    private void RaiseIAPMenu() => IAPMenuRequested?.Invoke();

    private void OnRewarded(string placement)
    {
        // Any watched video puts the next ad break a full interval away, whoever asked for it.
        ResetAdsTimerBecauseUserHasWatchedAds();

        // The requester is forgotten before it is paid: a repeated event for the same video finds nobody.
        if (rVAdDelegate is { } watcher)
        {
            rVAdDelegate = null;
            watcher.RewardPlayerAfterWatchingAds();
        }

        if (matAdsExtraDelegate is { } mat)
        {
            matAdsExtraDelegate = null;
            mat.RewardPlayerAfterWatchingAds();
        }
    }

    // A video closed or failed pays nobody later: whoever asked is forgotten, so the next video's reward is its own.
    private void OnRewardedClosed()
    {
        ForgetRequesters();
        GameManager.ResumeGame();
    }

    private void OnRewardedShowFailed(string why)
    {
        Log.Info($"ads: rewarded video failed: {why}");
        ForgetRequesters();
        GameManager.ResumeGame();
    }

    private void ForgetRequesters()
    {
        rVAdDelegate = null;
        matAdsExtraDelegate = null;
    }

    private void OnAvailabilityChanged(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);

    private void OnInterstitialOpened()
    {
        _network.LoadInterstitial();
        GameManager.PauseGame();
        PlayerHumanController.instance?.ResetControlForAds();
    }

    private void OnInterstitialClosed()
    {
        GameManager.ResumeGame();
        PlayerHumanController.instance?.ResetControlForAds();
        ResetAdsTimerBecauseUserHasWatchedAds();
        if (!_network.IsInterstitialReady)
        {
            _network.LoadInterstitial();
        }

        int n = numberOfInterstitialWatched;
        if ((n % incrementalIAPPopUp) + 1 == incrementalIAPPopUp)
        {
            ShowIAPMenu();
            incrementalIAPPopUp = incrementalIAPPopUp switch
            {
                3 => 5,
                5 => 10,
                _ => 20,
            };
        }

        numberOfInterstitialWatched = n + 1;
    }

    private void OnInterstitialClicked()
    {
        ResetAdsTimerBecauseUserHasWatchedAds();
        _network.LoadInterstitial();
    }

    private void OnInterstitialShowFailed(string why)
    {
        Log.Info($"ads: ad break failed: {why}");
        GameManager.ResumeGame();
        PlayerHumanController.instance?.ResetControlForAds();
    }
}
