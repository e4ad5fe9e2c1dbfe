using Pottlewick.Engine.Ui;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Screens;

/// <summary>Boosters and ads on the store's screens: the offers and booster timers, the video card, the ad-break countdown, the banner.</summary>
public sealed partial class CanvasManager
{
    private BoosterAdsController? _boosters;
    private IntersTimerController? _adBreak;
    private AdsVideoScreen? _adsScreen;
    private MyAdsManager? _ads;

    /// <summary>The store's boosters: their offers on the HUD, their timers, and starting them (videos, purchases, travel).</summary>
    public BoosterAdsController boosterAdsIntance => _boosters!;

    public BoosterAdsController boosterAdsButtonManager => _boosters!;

    /// <summary>The ad-break countdown, once ads run.</summary>
    public IntersTimerController? intersAdBreakObjInstance => _adBreak;

    /// <summary>The card a rewarded video or an ad break plays on, once ads run.</summary>
    public AdsVideoScreen? adsVideoInstance => _adsScreen;

    /// <summary>The offer spawner of this store, once ads run.</summary>
    public MatRVSpawnerController? matRVSpawnerInstance { get; private set; }

    /// <summary>Remaining booster time, for fixtures that join a running booster.</summary>
    public float GetWorkerBosterTimer() => _boosters?.GetWorkerBosterTimer() ?? 0f;

    public float GetMachineBoosterTimer() => _boosters?.GetMachineBoosterTimer() ?? 0f;

    public float GetCustomerBoosterTimer() => _boosters?.GetCustomerBoosterTimer() ?? 0f;

    public float GetCashBoosterTimer() => _boosters?.GetCashBoosterTimer() ?? 0f;

    /// <summary>An ad break is ready: the five-second countdown in the corner, then the ad break.</summary>
    public void ShowInterstitialAdBreak() => _adBreak?.Show();

    private void StartAds()
    {
        var canvas = Ui.Add(new ScreenCanvas("Boosters") { SortOrder = 5 });
        _boosters = new BoosterAdsController(canvas, Scene.FindComponent<ProgressManager>(includeInactive: true));

        // Boosters running when the player left the last store run on here, on these timers; and these
        // timers are what the next trip hands over.
        Scene.FindComponent<Stores.StoreBoosterTimers>(includeInactive: true)?.RunOn(_boosters);
        PurchaseBoostersGranted += RunBoughtBoosters;

        // The ads ask the purchases, once, whether anything was ever bought (then no ad breaks, no banner).
        MyAdsManager.PurchasedSomethingQuery ??= static () => PurchasingManager.instance?.HasPurchasedSomething ?? false;
        _ads = MyAdsManager.Ensure(Scene);
        if (_ads is null)
        {
            return;
        }

        _ads.IAPMenuRequested += OfferAfterAdBreak;
        Upgrades.StoreTileController.StoreTile1Unlocked += _ads.HasUnlockedStoreTile1;
        Upgrades.StoreTileController.InterstitialWanted += MyAdsManager.ShowInterstitialVideo;

        Videos ??= _ads;

        // The phone order's offer to triple its payout plays the same videos.
        if (Customers.CustomerManager.instance?.Visitors.PhoneOrders is { } phoneOrders)
        {
            phoneOrders.Videos ??= Videos;
        }
        if (sceneType > 1)
        {
            // Past the first store the ad breaks are paced for a player who has come this far.
            _ads.HasUnlockedStoreTile1();
        }

        _adsScreen = new AdsVideoScreen(this, _ads.Network);
        _adsScreen.Refresh();
        _adBreak = new IntersTimerController(canvas);
        _adBreak.Finished += _ads.ShowInterstitialNow;
        _ads.AdBreakRequested += ShowInterstitialAdBreak;
        matRVSpawnerInstance = Scene.CreateObject("MatRVSpawner").AddComponent(new MatRVSpawnerController { boosterAdsButtonManager = _boosters });
    }

    private void TickAds()
    {
        float dt = Time.DeltaTime;
        _boosters?.Tick(dt);
        _adBreak?.Tick(dt);
    }

    private void StopAds()
    {
        PurchaseBoostersGranted -= RunBoughtBoosters;
        _adsScreen?.Detach();
        if (_ads is not null)
        {
            _ads.IAPMenuRequested -= OfferAfterAdBreak;
            Upgrades.StoreTileController.StoreTile1Unlocked -= _ads.HasUnlockedStoreTile1;
            Upgrades.StoreTileController.InterstitialWanted -= MyAdsManager.ShowInterstitialVideo;
            _ads.AdBreakRequested -= ShowInterstitialAdBreak;
            if (_adBreak is not null)
            {
                _adBreak.Finished -= _ads.ShowInterstitialNow;
            }
        }
    }

    /// <summary>A purchase went through: once anything is bought, the ad breaks and the banner stop.</summary>
    private void TellAdsOfPurchases()
    {
        if (PurchasingManager.instance is { HasPurchasedSomething: true })
        {
            _ads?.HasPurchasedSomething();
        }
    }

    // A bought pack runs its boosters on the HUD's timers, each for the pack's time.
    private void RunBoughtBoosters(PurchaseBoosters boosters, float seconds)
    {
        if (_boosters is not { } b)
        {
            return;
        }

        if ((boosters & PurchaseBoosters.Player) != 0)
        {
            b.RewardPlayerBooster(seconds);
        }

        if ((boosters & PurchaseBoosters.Worker) != 0)
        {
            b.RewardWorkerBooster(seconds);
        }

        if ((boosters & PurchaseBoosters.Machine) != 0)
        {
            b.RewardMachineBooster(seconds);
        }
    }

    // Every so many ad breaks the offers are shown, to a player who has bought nothing yet.
    private void OfferAfterAdBreak()
    {
        if (PurchasingManager.instance is not { HasPurchasedSomething: true })
        {
            OnPressIAPButton();
        }
    }
}
