using System.Security.Cryptography;
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Services.Analytics;
using Pottlewick.Services.Settings;

namespace Pottlewick.Game.Monetisation;

/// <summary>
/// The bridge to the publisher SDK and the split tests. It starts the SDK, and once the SDK is ready (or, so that
/// loading never hangs, once <see cref="ReadyTimeout"/> s have passed without it) settles which variant of each
/// test this player gets: three from the remote config, all eight from the preferences in test mode. A value no
/// variant has counts as the control. Then it lets the waiting loading screen load the store.
/// Lifecycle: made in the loading scene and kept for the run → created: registers the ready callback and starts
/// the SDK → each frame until settled: the timeout (real time).
/// </summary>
public sealed class MyZephyr : SceneComponent
{
    /// <summary>Real seconds the loading screen waits for the SDK before the game starts on the control variants.</summary>
    public const float ReadyTimeout = 15;

    public const string HasLoadedBeforeKey = "HasLoadedBefore";

    public const string ABModeKey = "ABMode";

    /// <summary>Beside "ABMode": proof that test mode was switched on with the access code, not typed into the preferences.</summary>
    public const string ABModeCodeKey = "ABModeCode";

    [ThreadStatic]
    private static MyZephyr? s_instance;

    [ThreadStatic]
    private static Variants t_variants;

    /// <summary>The loading screen waiting for the SDK.</summary>
    public LoadingScreenController? loadingInstance;

    private float _waited;
    private bool _readyListened;

    public static MyZephyr? _instance => s_instance is { IsDestroyed: false } z && z.Host == GameHost.Current ? z : null;

    /// <summary>The variants are settled (the SDK answered, or the wait timed out).</summary>
    public bool IsSettled { get; private set; }

    /// <summary>The variants were settled without the SDK (it did not answer in time).</summary>
    public bool SettledByTimeout { get; private set; }

    /// <summary>The animal-upgrade test; the carriers and producers read it.</summary>
    public static ABAnimalUpgrade AbAnimalUpgradeType
    {
        get => PlayerController.UpgradePriceVariant;
        set => PlayerController.UpgradePriceVariant = value;
    }

    public static AbIAPMasterMenu AbIapMasterMenuType
    {
        get => t_variants.IapMasterMenu;
        set => t_variants.IapMasterMenu = value;
    }

    public static IntersOV2 IntersOV2Type
    {
        get => t_variants.IntersOV2;
        set => t_variants.IntersOV2 = value;
    }

    public static ABImprovePlaytime ABImprovePlaytimeType
    {
        get => t_variants.ImprovePlaytime;
        set => t_variants.ImprovePlaytime = value;
    }

    public static ABBiggerKitchen ABBiggerKitchenType
    {
        get => t_variants.BiggerKitchen;
        set
        {
            t_variants.BiggerKitchen = value;
            ActivateVIP.customerVIPVariant = value == ABBiggerKitchen.CustomerVIP;
        }
    }

    public static ABAutoUnlockWorker ABAutoUnlockWorkerType
    {
        get => t_variants.AutoUnlockWorker;
        set => t_variants.AutoUnlockWorker = value;
    }

    public static ABLessGuidance ABLessGuidanceType
    {
        get => t_variants.LessGuidance;
        set => t_variants.LessGuidance = value;
    }

    public static ABEvenBiggerK1 ABEvenBiggerK1Type
    {
        get => t_variants.EvenBiggerK1;
        set
        {
            t_variants.EvenBiggerK1 = value;
            LoadingScreenController.evenBiggerK1Variant = value == ABEvenBiggerK1.EvenBiggerK1;
        }
    }

    /// <summary>Every variant back to its control (a test, or a new run on this thread).</summary>
    public static void ResetVariants()
    {
        AbAnimalUpgradeType = ABAnimalUpgrade.Control;
        AbIapMasterMenuType = AbIAPMasterMenu.Control;
        IntersOV2Type = IntersOV2.Control;
        ABImprovePlaytimeType = ABImprovePlaytime.Control;
        ABBiggerKitchenType = ABBiggerKitchen.Control;
        ABAutoUnlockWorkerType = ABAutoUnlockWorker.Control;
        ABLessGuidanceType = ABLessGuidance.ControlABLessGuidance;
        ABEvenBiggerK1Type = ABEvenBiggerK1.ControlABEvenBiggerK1;
    }

    /// <summary><paramref name="raw"/> as a variant of <typeparamref name="T"/>; a number no variant has is the control (0).</summary>
    public static T Variant<T>(int raw)
        where T : struct, Enum
    {
        var value = (T)Enum.ToObject(typeof(T), raw);
        return Enum.IsDefined(value) ? value : default;
    }

    public static void UpdateABAnimalUpgradeMenu() => AbAnimalUpgradeType = Variant<ABAnimalUpgrade>(Pref("ABAnimalUpgrade"));

    public static void UpdateABIapMasterMenu() => AbIapMasterMenuType = Variant<AbIAPMasterMenu>(Pref("IAPMasterMenu"));

    public static void UpdateIntersOV2() => IntersOV2Type = Variant<IntersOV2>(Pref("IntersOV2"));

    public static void UpdateABImprovePlaytime() => ABImprovePlaytimeType = Variant<ABImprovePlaytime>(Pref("ABImprovePlaytime"));

    public static void UpdateABBiggerKitchen() => ABBiggerKitchenType = Variant<ABBiggerKitchen>(Pref("ABBiggerKitchen"));

    public static void UpdateABAutoUnlockWorker() => ABAutoUnlockWorkerType = Variant<ABAutoUnlockWorker>(Pref("ABAutoUnlockWorker"));

    public static void UpdateABLessGuidance() => ABLessGuidanceType = Variant<ABLessGuidance>(Pref("ABLessGuidance"));

    public static void UpdateABEvenBiggerK1() => ABEvenBiggerK1Type = Variant<ABEvenBiggerK1>(Pref("EvenBiggerK1"));

    public static void UpdateABEaster()
    {
    }

    /// <summary>
    /// Test mode is on: "ABMode" is 1 and beside it the proof the credits screen writes when the access code is typed.
    /// "ABMode" typed into the preferences by hand does not switch it on.
    /// </summary>
    public static bool IsTestMode(PreferenceStore? prefs, GameSettings? settings) =>
        prefs is not null && settings is { TestMenuAccessCode.Length: > 0 }
        && prefs.GetInt(ABModeKey, 0) == 1
        && string.Equals(prefs.GetString(ABModeCodeKey, ""), Proof(settings.TestMenuAccessCode), StringComparison.Ordinal);

    public static bool IsTestMode() => IsTestMode(GamePlatform.Preferences, GamePlatform.Services?.Settings);

    /// <summary>Switches test mode on (with its proof) or off; the credits screen calls it once the code was checked.</summary>
    public static void SetTestMode(bool on)
    {
        if (GamePlatform.Preferences is not { } prefs)
        {
            return;
        }

        prefs.SetInt(ABModeKey, on ? 1 : 0);
        if (on && GamePlatform.Services?.Settings is { TestMenuAccessCode.Length: > 0 } settings)
        {
            prefs.SetString(ABModeCodeKey, Proof(settings.TestMenuAccessCode));
        }
        else
        {
            prefs.DeleteKey(ABModeCodeKey);
        }
    }

    /// <summary>The SDK is ready: the ads get ready, the first launch is reported, the variants are settled, the store loads.</summary>
    public void OnHalcyoniteReadyEvent()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (GamePlatform.Services?.Ads is { } ads)
        {
            ads.HideBanner();
            ads.LoadInterstitial();
        }

        var prefs = GamePlatform.Preferences;
        if (prefs is not null && !prefs.GetBool(HasLoadedBeforeKey))
        {
            prefs.SetBool(HasLoadedBeforeKey, true);
            GamePlatform.Services?.Analytics.Progression(ProgressionStatus.Complete, "LoadingScene");
        }

        if (IsSettled)
        {
            // Too late: the game started on what it had; the variants stay as they are for this run.
            Log.Info("publisher SDK ready after the wait timed out; the variants stay as settled");
            return;
        }

        Settle(fromRemote: true);
    }

    /// <summary>The loading screen waits here: it is told to load at once when the variants are settled already.</summary>
    public void WaitWith(LoadingScreenController loading)
    {
        loadingInstance = loading;
        if (IsSettled)
        {
            ReleaseLoading();
        }
    }

    protected override void OnCreated()
    {
        if (s_instance is not null && s_instance.Host != Host)
        {
            s_instance = null;
        }

        if (!Singleton.Claim(ref s_instance, this))
        {
            return;
        }

        var root = Object;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        Host.MakePersistent(root);
        if (GamePlatform.Services?.PublisherSdk is { } sdk)
        {
            _readyListened = true;
            if (sdk.IsReady)
            {
                OnHalcyoniteReadyEvent();
                return;
            }

            sdk.AddReadyListener(OnHalcyoniteReadyEvent);
            sdk.Initialise();
        }
    }

    protected override void OnTick()
    {
        if (IsSettled)
        {
            return;
        }

        _waited += Time.UnscaledDeltaTime;
        if (!_readyListened || _waited >= ReadyTimeout)
        {
            Log.Warning(_readyListened
                ? $"publisher SDK not ready after {ReadyTimeout:0} s; starting on the control variants (test-mode choices still apply)"
                : "no publisher SDK; starting on the control variants");
            SettledByTimeout = true;
            Settle(fromRemote: false);
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    private static string Proof(string code) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("Pottlewick test mode:" + code)));

    private static int? Remote(Services.RemoteConfig.IPublisherSdk sdk, string key)
    {
        // Two different defaults tell a missing key from a stored value.
        int a = sdk.GetRemoteInt(key, int.MinValue);
        return a == int.MinValue && sdk.GetRemoteInt(key, int.MaxValue) == int.MaxValue ? null : a;
    }

    private static int Pref(string key) => GamePlatform.Preferences?.GetInt(key, 0) ?? 0;

    private void Settle(bool fromRemote)
    {
        var services = GamePlatform.Services;
        if (fromRemote && services?.PublisherSdk is { } sdk)
        {
            // A key the remote config lacks leaves its field as it is (the control, at launch).
            if (Remote(sdk, "ABAutoUnlockWorker") is int autoUnlock)
            {
                ABAutoUnlockWorkerType = Variant<ABAutoUnlockWorker>(autoUnlock);
            }

            if (Remote(sdk, "ABLessGuidance") is int lessGuidance)
            {
                ABLessGuidanceType = Variant<ABLessGuidance>(lessGuidance);
            }

            if (Remote(sdk, "EvenBiggerK1") is int evenBigger)
            {
                ABEvenBiggerK1Type = Variant<ABEvenBiggerK1>(evenBigger);
            }
        }

        services?.Analytics.SetCustomDimension(1, ABEvenBiggerK1Type.ToString());
        if (IsTestMode())
        {
            UpdateABAnimalUpgradeMenu();
            UpdateABIapMasterMenu();
            UpdateIntersOV2();
            UpdateABImprovePlaytime();
            UpdateABBiggerKitchen();
            UpdateABAutoUnlockWorker();
            UpdateABLessGuidance();
            UpdateABEvenBiggerK1();
            services?.Analytics.SetCustomDimension(3, "ABMode");
        }
        else if (GamePlatform.Preferences?.GetInt(ABModeKey, 0) == 1)
        {
            Log.Warning("preference ABMode is set without the access code; test mode stays off");
        }

        IsSettled = true;
        ReleaseLoading();
    }

    private void ReleaseLoading()
    {
        if (loadingInstance is { IsDestroyed: false } loading)
        {
            loadingInstance = null;
            loading.LoadAndUpdateScene();
        }
    }

    private struct Variants
    {
        public AbIAPMasterMenu IapMasterMenu;
        public IntersOV2 IntersOV2;
        public ABImprovePlaytime ImprovePlaytime;
        public ABBiggerKitchen BiggerKitchen;
        public ABAutoUnlockWorker AutoUnlockWorker;
        public ABLessGuidance LessGuidance;
        public ABEvenBiggerK1 EvenBiggerK1;
    }
}
