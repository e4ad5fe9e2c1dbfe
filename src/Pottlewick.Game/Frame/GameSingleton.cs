using System.Globalization;
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Services.Analytics;
using Pottlewick.Services.DeepLinks;
using Pottlewick.Services.Haptics;

namespace Pottlewick.Game.Frame;

/// <summary>
/// The one component that lives for the whole run: made in the loading scene, moved to the persistent
/// scene, and reached through static operations by everything else. It plays haptics behind the player's
/// switch, sends the analytics events, keeps each booster's remaining time while stores change, holds the
/// reminders switch, answers deep links to the Easter store and tells the loading screen which store to open.
/// </summary>
public class GameSingleton : SceneComponent
{
    public const string VibratePrefKey = "VibratePref";
    public const string NotificationPrefKey = "ShouldSendNotification";
    public const string LastSceneIndexKey = "LastSceneIndex";
    public const string HasSeenEasterEventKey = "HasSeenEasEvent";
    public const string FirstVersionKey = "StartPlayingFromVersion";
    public const string HasSeenValentineEventKey = "HasSeenValEvent";

    /// <summary>Players who saw the Valentine event but have no first version stored started on this one.</summary>
    public const string ValentineEventVersion = "1.5.5";

    /// <summary>Width ÷ height of the reference screen (750 × 1334).</summary>
    public const float ReferenceScreenRatio = 750f / 1334f;

    // Links are untrusted text: only this much of one is ever written to the log.
    private const int LoggedLinkLength = 200;

    [ThreadStatic]
    private static GameSingleton? s_instance;

    /// <summary>The loading screen of the loading scene; null: looked up in the scene on creation.</summary>
    public LoadingScreenController? loadinScreenInstance;

    public int numberOfShelvesLoaded;

    public int numberOfFactoriesLoaded;

    public bool hasShownCrossPromo;

    public string deeplinkURL = "";

    public bool forceSeeingEasterMart;

    public float workerBoosterRemainingTimer;

    public float customerBoosterRemainingTimer;

    public float playerBoosterRemainingTimer;

    public float machineBoosterRemainingTimer;

    public float cashRevBoosterRemainingTimer;

    public float originalScreenRatio = ReferenceScreenRatio;

    public float currenScreenRatio = ReferenceScreenRatio;

    public string versionPlayedFrom = "";

    private float _heightRatio = 1f;

    private bool _isVibrateOn = true;

    private bool _shouldSendNotifications;

    private IDeepLinks? _deepLinks;

    /// <summary>The living instance (one left behind by an earlier host on this thread does not count).</summary>
    public static GameSingleton? instance =>
        s_instance is { IsDestroyed: false } s && s.Object.Scene.Host == GameHost.Current ? s : null;

    /// <summary>The haptics switch ("VibratePref").</summary>
    public bool IsVibrateOn => _isVibrateOn;

    /// <summary>The screen is narrower than 1 : 2.</summary>
    public bool IsiPhoneX => currenScreenRatio < 0.5f;

    /// <summary>Scale from the reference resolution: by width on narrow screens, by height otherwise.</summary>
    public float HeightRatio => _heightRatio;

    public float ScreenScaleRatio => currenScreenRatio > 0f ? originalScreenRatio / currenScreenRatio : 1f;

    /// <summary>
    /// The app version of the player's first start. Read as a version, not as digits run together, so
    /// "1.10.0" comes after "1.9.9"; anything after the numbers ("1.6.0-beta") is ignored, and text
    /// that has no numbers reads as 0.0.
    /// </summary>
    public static Version GetUserApplicationVersion() => ParseVersion(instance?.versionPlayedFrom ?? "");

    /// <summary>Reports a score under the game's leaderboard identifier (a setting).</summary>
    public static void ReportScoreToLeaderboard(long scoreToReport)
    {
        if (GamePlatform.Services is { } s)
        {
            s.Leaderboard.ReportScore(s.Settings.LeaderboardId, scoreToReport);
        }
    }

    public static void ShowLeaderboard()
    {
        if (GamePlatform.Services is { } s)
        {
            s.Leaderboard.Show(s.Settings.LeaderboardId);
        }
    }

    public void ProcessAuthentication(bool success)
    {
        if (!success)
        {
            Log.Warning("Failed to authenticate");
        }
    }

    // ---- haptics -------------------------------------------------------------------------------

    public static void VibrateLight() => Play(HapticPreset.LightImpact);

    public static void VibrateMedium() => Play(HapticPreset.MediumImpact);

    public static void VibrateHeavy() => Play(HapticPreset.HeavyImpact);

    public static void VibrateSelectionChange() => Play(HapticPreset.Selection);

    public static void VibrateSuccess() => Play(HapticPreset.Success);

    public static void VibrateGameOver() => Play(HapticPreset.Failure);

    public static void PlayEmphasisedHaptic(float amplitude, float frequency)
    {
        if (HapticsAllowed() is { } h)
        {
            h.PlayEmphasis(amplitude, frequency);
        }
    }

    public static void PlayContinuousHaptic(float amplitude, float frequency, float duration)
    {
        if (HapticsAllowed() is { } h)
        {
            h.PlayContinuous(amplitude, frequency, duration);
        }
    }

    public static void StopContinuousHaptic()
    {
        if (HapticsAllowed() is { } h)
        {
            h.StopContinuous();
        }
    }

    /// <summary>Flips the switch; a light pulse confirms switching on.</summary>
    public static void UpdateVibrate()
    {
        if (instance is { } self)
        {
            self.StoreVibrate(!self._isVibrateOn);
        }
    }

    /// <summary>Sets the switch; a light pulse confirms it whenever it is set on.</summary>
    public static void SetVibrateTo(bool input)
    {
        if (instance is { } self)
        {
            self.StoreVibrate(input);
        }
    }

    // ---- analytics -----------------------------------------------------------------------------

    public static void SubmitGAProgressionCompleted(string category, int level) => SubmitInStore(ProgressionStatus.Complete, category, level);

    public static void SubmitGAProgressionStart(string category, int level) => SubmitInStore(ProgressionStatus.Start, category, level);

    public static void SubmitGAProgressionFailed(string category, int level) => SubmitInStore(ProgressionStatus.Fail, category, level);

    public static void SubmitGAProgressionCompletedSceneFree(string category, int level) =>
        GamePlatform.Services?.Analytics.ProgressionWithScore(ProgressionStatus.Complete, category, level);

    /// <summary>Sent for every paid unlock mat.</summary>
    public static void SubmitSaveKeyNameGAProgressionCompleted(string saveKeyName) =>
        GamePlatform.Services?.Analytics.Progression(ProgressionStatus.Complete, "_NewSaveKeyName", StoreSceneName(), saveKeyName);

    /// <summary>Sent once per store visit.</summary>
    public static void SubmitDAUStore(string storeName) =>
        GamePlatform.Services?.Analytics.Progression(ProgressionStatus.Start, storeName);

    public static void SubmitGABusiness(string currency, int amount, string itemType, string itemId, string cartType) =>
        GamePlatform.Services?.Analytics.Business(currency, amount, itemType, itemId, cartType);

    /// <summary>A save could not be written: told to the publisher.</summary>
    public static void SubmitFailSaveProgress(string title, string reason) =>
        GamePlatform.Services?.PublisherSdk.DesignEvent(title, reason);

    // ---- boosters kept across store changes ----------------------------------------------------

    public static void SetWorkerBoosterRemainingTimer(float inputTimer) => With(s => s.workerBoosterRemainingTimer = Remaining(inputTimer));

    public static float GetWorkerBoosterRemainingTimer() => instance?.workerBoosterRemainingTimer ?? 0f;

    public static void SetCustomerBoosterRemainingTimer(float inputTimer) => With(s => s.customerBoosterRemainingTimer = Remaining(inputTimer));

    public static float GetCustomerBoosterRemainingTimer() => instance?.customerBoosterRemainingTimer ?? 0f;

    public static void SetPlayerBoosterRemainingTimer(float inputTimer) => With(s => s.playerBoosterRemainingTimer = Remaining(inputTimer));

    public static float GetPlayerBoosterRemainingTimer() => instance?.playerBoosterRemainingTimer ?? 0f;

    public static void SetMachineBoosterRemainingTimer(float inputTimer) => With(s => s.machineBoosterRemainingTimer = Remaining(inputTimer));

    public static float GetMachineBoosterRemainingTimer() => instance?.machineBoosterRemainingTimer ?? 0f;

    public static void SetCashRevBoosterRemainingTimer(float inputTimer) => With(s => s.cashRevBoosterRemainingTimer = Remaining(inputTimer));

    public static float GetCashRevBoosterRemainingTimer() => instance?.cashRevBoosterRemainingTimer ?? 0f;

    // ---- reminders, loading counters, Easter ---------------------------------------------------

    public static bool ShouldSendNotification() => instance?._shouldSendNotifications ?? false;

    /// <summary>Switches reminders on for good ("ShouldSendNotification").</summary>
    public static void ShouldStartSendingNotification()
    {
        if (instance is { } self)
        {
            self._shouldSendNotifications = true;
        }

        GamePlatform.Preferences?.SetBool(NotificationPrefKey, true);
    }

    public static void CompletedLoadingShelves() => With(s => s.numberOfShelvesLoaded++);

    public static void CompletedLoadingFactories() => With(s => s.numberOfFactoriesLoaded++);

    public static bool HasShownCrossPromo() => instance?.hasShownCrossPromo ?? false;

    public static void IsCrossPromoShown() => With(s => s.hasShownCrossPromo = true);

    public static bool ForcedToSeeEasterMart() => instance?.forceSeeingEasterMart ?? false;

    public static void ResetForcedToSeeEasterMart() => With(s => s.forceSeeingEasterMart = false);

    /// <summary>Tells the loading screen (if it is still up) to open the store the player was last in.</summary>
    public void LoadSceneNormally()
    {
        Log.Info("trying to load scene normally");
        if (loadinScreenInstance is { IsDestroyed: false } screen)
        {
            int last = GamePlatform.Preferences?.GetInt(LastSceneIndexKey, LoadingScreenController.DefaultStoreIndex)
                ?? LoadingScreenController.DefaultStoreIndex;

            // An Easter link opens the Easter store while its event runs; after it, the last store as usual.
            screen.SetSceneToLoad(forceSeeingEasterMart && screen.EasterStoreOpen() ? Events.EventStores.Easter : last);
        }
    }

    /// <summary>A link opened the game: an Easter link opens the Easter store, any other the last store.</summary>
    public void onDeepLinkActivated(DeepLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        string shown = Escaped(link.Url);
        Log.Info($"url is {shown}");
        deeplinkURL = link.Url;
        if (link.Target != DeepLinkTarget.EasterStore)
        {
            LoadSceneNormally();
            return;
        }

        if (link.IsCanonicalEasterLink)
        {
            Log.Info($"deeplink got into first deeplink check url is {shown}");
        }

        if (loadinScreenInstance is { IsDestroyed: false })
        {
            GamePlatform.Preferences?.SetBool(HasSeenEasterEventKey, false);
            forceSeeingEasterMart = true;
            LoadSceneNormally();
        }
    }

    protected override void OnCreated()
    {
        Time.TargetFrameRate = 60;

        // A copy left by a host that is no longer running (a finished test, a restarted app) is not alive.
        if (s_instance is not null && s_instance.Object.Scene.Host != Host)
        {
            s_instance = null;
        }

        if (!Singleton.Claim(ref s_instance, this))
        {
            return;
        }

        Host.MakePersistent(Object);
        loadinScreenInstance ??= Scene.FindComponent<LoadingScreenController>(includeInactive: true);
        _isVibrateOn = GamePlatform.Preferences?.GetBool(VibratePrefKey, true) ?? true;
        int width = 750;
        int height = 1334;
        string appVersion = "";
        if (GamePlatform.Services is { } services)
        {
            _deepLinks = services.DeepLinks;
            _deepLinks.Activated += onDeepLinkActivated;
            if (services.Device.ScreenWidth > 0 && services.Device.ScreenHeight > 0)
            {
                width = services.Device.ScreenWidth;
                height = services.Device.ScreenHeight;
            }

            appVersion = services.Device.AppVersion;
        }

        currenScreenRatio = (float)width / height;
        LoadSceneNormally();
        _heightRatio = currenScreenRatio < 0.5f ? 750f / width : 1334f / height;
        versionPlayedFrom = FirstVersion(appVersion);
    }

    protected override void OnFirstFrame() =>
        _shouldSendNotifications = GamePlatform.Preferences?.GetBool(NotificationPrefKey, false) ?? false;

    protected override void OnDestroyed()
    {
        if (_deepLinks is not null)
        {
            _deepLinks.Activated -= onDeepLinkActivated;
            _deepLinks = null;
        }

        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private static string FirstVersion(string running)
    {
        if (GamePlatform.Preferences is not { } prefs)
        {
            return running;
        }

        if (prefs.HasKey(FirstVersionKey))
        {
            return prefs.GetString(FirstVersionKey, running);
        }

        string first = prefs.GetBool(HasSeenValentineEventKey, false) ? ValentineEventVersion : running;
        prefs.SetString(FirstVersionKey, first);
        return first;
    }

    private static Version ParseVersion(string text)
    {
        Span<int> parts = stackalloc int[4];
        int count = 0;
        int i = 0;
        while (count < parts.Length && i < text.Length && char.IsAsciiDigit(text[i]))
        {
            long value = 0;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                value = Math.Min((value * 10) + (text[i] - '0'), int.MaxValue);
                i++;
            }

            parts[count++] = (int)value;
            if (i < text.Length && text[i] == '.')
            {
                i++;
            }
            else
            {
                break;
            }
        }

        return count switch
        {
            0 => new Version(0, 0),
            1 => new Version(parts[0], 0),
            2 => new Version(parts[0], parts[1]),
            3 => new Version(parts[0], parts[1], parts[2]),
            _ => new Version(parts[0], parts[1], parts[2], parts[3]),
        };
    }

    private static void Play(HapticPreset preset) => HapticsAllowed()?.Play(preset);

    private static IHaptics? HapticsAllowed()
    {
        // Before the singleton exists (tests, tools) the stored switch still decides.
        bool on = instance?._isVibrateOn ?? GamePlatform.Preferences?.GetBool(VibratePrefKey, true) ?? true;
        return on ? GamePlatform.Services?.Haptics : null;
    }

    private static void SubmitInStore(ProgressionStatus status, string category, int level) =>
        GamePlatform.Services?.Analytics.Progression(status, StoreSceneName(), category, level.ToString(CultureInfo.InvariantCulture));

    // The store hub's name when it runs on the same host (it can differ from the scene's under a
    // remapped build); otherwise the active scene's.
    private static string StoreSceneName()
    {
        var host = instance?.Object.Scene.Host ?? GameHost.Current;
        if (GameManager.instance is { } hub && hub.Host == host && hub.sceneName.Length > 0)
        {
            return hub.sceneName;
        }

        return host?.CurrentSceneName ?? "";
    }

    private static float Remaining(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;

    private static void With(Action<GameSingleton> change)
    {
        if (instance is { } self)
        {
            change(self);
        }
    }

    private static string Escaped(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, LoggedLinkLength) + 8);
        for (int i = 0; i < text.Length && i < LoggedLinkLength; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || c == '"' || c == '\\')
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        if (text.Length > LoggedLinkLength)
        {
            sb.Append('…');
        }

        return sb.ToString();
    }

    private void StoreVibrate(bool on)
    {
        _isVibrateOn = on;
        if (on)
        {
            GamePlatform.Services?.Haptics.Play(HapticPreset.LightImpact);
        }

        GamePlatform.Preferences?.SetBool(VibratePrefKey, on);
    }
}
