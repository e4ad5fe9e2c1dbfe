using Pottlewick.Engine.Diagnostics;
using System.Globalization;
using System.Text;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Upgrades;
using Pottlewick.Services.Notifications;

namespace Pottlewick.Game.Frame;

/// <summary>
/// The hub of a store scene, reached by every other component through <see cref="instance"/>. It knows
/// which store is loaded, names the scene's save files and every persistent component's save key, sets
/// the store's unlock-price multiplier, hands out pooled items, particle effects and world widgets, owns
/// the world labels, runs the cash booster and the pause around ads, stamps the time and schedules the
/// two reminders when the player leaves the app, and asks for the welcome-back screen when idle income
/// has built up. It creates itself before any other component's first frame; its own first frame is
/// skipped while <see cref="testing"/> is set.
/// </summary>
public class GameManager : SceneComponent
{
    [ThreadStatic]
    private static GameManager? s_instance;

    /// <summary>Design-time switch: the hub skips its first-frame work.</summary>
    public bool testing;

    /// <summary>Design-time fill amount for manual stations.</summary>
    public float matInputCapacityForDebug = 1f;

    /// <summary>The cash booster is running: customers pay twice.</summary>
    public bool cashBoosted;

    public string sceneName = "";

    /// <summary>The store's entry in the store table, when the store was built from content; the shipped table is asked otherwise.</summary>
    public StoreDefinition? store;

    /// <summary>When the seasonal event stores close (the store map counts down to it).</summary>
    public Content.SeasonalEventDates seasonalEvents = Content.SeasonalEventDates.Default;

    public int sceneIndex;

    public string saveFileName = "";

    public string saveMatCarFileName = "";

    public string saveMatFileName = "";

    /// <summary>Particle templates by <see cref="Particletype"/> value.</summary>
    public string[] particleList = [];

    /// <summary>World-widget templates by <see cref="CommUItype"/> value.</summary>
    public string[] cwCommUIList = [];

    /// <summary>Template of a world label; empty: a bare object with a <see cref="WorldCanvas"/>.</summary>
    public string canvasWorldPrefab = "";

    /// <summary>Template of an unlock-mat label; empty: a bare object with a <see cref="MatActivateUI"/>.</summary>
    public string matActivateUIPrefab = "";

    /// <summary>Template of a producer's input label; empty: a bare object with a <see cref="Mats.FactoryUI"/>.</summary>
    public string factoryUIPrefab = "";

    /// <summary>Template of the guidance arrow; empty: a bare object named "Arrow".</summary>
    public string arrowPrefab = "";

    /// <summary>Offset above a fixture at which guidance arrows hover, in metres.</summary>
    public System.Numerics.Vector3 globalPosForArrowUI = new(0, 6, 0);

    /// <summary>Template of an effect or widget pool; empty: a bare object with a <see cref="PoolingController"/>.</summary>
    public string poolingPrefab = "";

    /// <summary>World labels handed out so far.</summary>
    public List<WorldCanvas> canvasWorldList = [];

    /// <summary>Unlock-mat labels handed out so far.</summary>
    public List<MatActivateUI> canvasWorldMatActivateList = [];

    /// <summary>Parents of mat labels, MAX signs, and ad widgets with floating texts (made as children of the hub when the scene has none).</summary>
    public SceneObject? matUICanvasHolderTransform;

    public SceneObject? maxCanvasHolderTransform;

    public SceneObject? RVCanvasHolderTransform;

    /// <summary>One pool per particle or widget type, made on demand.</summary>
    public List<PoolingController> poolingList = [];

    /// <summary>The store's item pool (the scene's, or one made under the hub).</summary>
    public MyObjectPool? itemPool;

    /// <summary>The welcome-back screen is due: idle income has waited 3 hours or more.</summary>
    public bool isWelcomeBackRequested;

    /// <summary>Every world label is hidden (<see cref="TurnOffWorldCanvas"/>).</summary>
    public bool worldCanvasHidden;

    /// <summary>Reused for every name built here, so name building makes no garbage.</summary>
    public StringBuilder? sceneSB;

    private float _priceMultiplier = 1f;

    // Game time at which the last running cash boost ends.
    private double _cashBoostEnds;

    /// <summary>The hub of the scene created last.</summary>
    public static GameManager? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>The store's unlock-price multiplier (1 until the hub has been created).</summary>
    public float priceMultiplier => _priceMultiplier;

    /// <summary>Title of the information screen shown when a save cannot be written.</summary>
    public const string SaveFailedTitle = "Save Failed";

    /// <summary>Its text; {0} is what the system said.</summary>
    public const string SaveFailedText = "Disk could be full. Please free up some space to save progress. {0}";

    /// <summary>Seconds after the first frame before the welcome-back check.</summary>
    public const float WelcomeBackCheckDelay = 0.25f;

    /// <summary>Idle income waiting this many seconds (3 hours) opens the welcome-back screen.</summary>
    public const double WelcomeBackAfterSeconds = 10800;

    /// <summary>How the idle-income screen writes when each store's income was collected.</summary>
    public const string IdleIncomeStampFormat = "dd MM yyyy HH:mm:ss";

    public const string NotificationTitle = "Pottlewick";

    private static readonly CompositeFormat s_saveFailedText = CompositeFormat.Parse(SaveFailedText);
    private static readonly CompositeFormat s_customersWaiting = CompositeFormat.Parse("{0} customers are waiting for you");

    // File times count 100-ns ticks from the start of 1601.
    private static readonly long s_fileTimeEpochTicks = new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).Ticks;

    private Action? _checkManageMenuIncome;

    /// <summary>The welcome-back management screen should open (the screens listen).</summary>
    public event Action? WelcomeBackRequested;

    /// <summary>An information screen should show (title, text): a failed save.</summary>
    public event Action<string, string>? InformationRequested;


    /// <summary>The main save file of the loaded store ("Store1" … "Store8").</summary>
    public static string GetFileSaveName() => instance?.saveFileName ?? "";

    /// <summary>The unlock mats' save file ("Mat{index}").</summary>
    public static string GetMatFileSaveName() => instance?.saveMatFileName ?? "";

    /// <summary>The car mats' save file ("Car{scene name}").</summary>
    public static string GetCarFileSaveName() => instance?.saveMatCarFileName ?? "";

    /// <summary>
    /// A persistent component's save key: its object's name in the loading scene and store 1, and
    /// "{name}_{scene name}" in later stores, so same-named fixtures of different stores never collide
    /// in a shared file.
    /// </summary>
    public static string GetSaveKeyName(string gameObjectName)
    {
        var hub = instance;
        if (hub is null || hub.sceneIndex < 2)
        {
            return gameObjectName;
        }

        var sb = hub.sceneSB ??= new StringBuilder();
        sb.Clear().Append(gameObjectName).Append('_').Append(hub.sceneName);
        return sb.ToString();
    }

    /// <summary>
    /// Starts the cash booster for <paramref name="inputDuration"/> seconds. A boost bought while one runs
    /// lasts its full time: the boost ends at the later of the two ends, never when the first runs out.
    /// </summary>
    public static void BoostCash(float inputDuration)
    {
        var hub = instance;
        if (hub is null)
        {
            return;
        }

        hub.cashBoosted = true;
        hub._cashBoostEnds = Math.Max(hub._cashBoostEnds, hub.Time.Time + inputDuration);
        hub.Schedule(nameof(NormalCash), hub.NormalCash, inputDuration);
    }

    public static bool IsCashBoosted() => instance?.cashBoosted ?? false;

    /// <summary>Seconds the cash booster still runs; 0 when it is off.</summary>
    public float CashBoostRemaining => cashBoosted ? (float)Math.Max(0, _cashBoostEnds - Time.Time) : 0f;

    /// <summary>Ends the cash booster, unless a later boost still runs.</summary>
    public void NormalCash()
    {
        if (Time.Time + 1e-6 >= _cashBoostEnds)
        {
            cashBoosted = false;
        }
    }

    /// <summary>Freezes game time (ads, the pause button), pauses the music and mutes effects; unscaled work such as spinners keeps running.</summary>
    public static void PauseGame()
    {
        Audio.SoundManager.PauseMusic();
        Audio.SoundManager.MuteSfxForAds();
        if (GameHost.Current is { } host)
        {
            host.Time.TimeScale = 0f;
        }
    }

    public static void ResumeGame()
    {
        Audio.SoundManager.ResumeMusic();
        Audio.SoundManager.UnmuteSfxForAds();
        if (GameHost.Current is { } host)
        {
            host.Time.TimeScale = 1f;
        }
    }

    /// <summary>Shows "Save Failed" with what the system said, through the hub's screens; always logged.</summary>
    public static void ShowSaveFailed(string errorMessage)
    {
        var text = string.Format(CultureInfo.InvariantCulture, s_saveFailedText, errorMessage);
        GameHost.Current?.Log.Error($"{SaveFailedTitle}: {text}");
        instance?.InformationRequested?.Invoke(SaveFailedTitle, text);
    }

    /// <summary>Tells the player something through the hub's screens (an information card with OK); always logged.</summary>
    public static void ShowInformation(string title, string text)
    {
        GameHost.Current?.Log.Info($"{title}: {text}");
        instance?.InformationRequested?.Invoke(title, text);
    }

    /// <summary>An item of <paramref name="inputObjectType"/> from the store's item pool.</summary>
    public MyObjectController? GetPooledObject(MyObjectType inputObjectType) => itemPool?.Get(inputObjectType);

    /// <summary>Plays a pooled effect of the type at <paramref name="at"/> (a hire's or an unlock's puff); nothing without one.</summary>
    public void PlayPooledParticle(Particletype particleType, System.Numerics.Vector3 at)
    {
        if (GetPooledParticleSystem(particleType) is { } effect)
        {
            effect.Object.Position = at;
            effect.Play();
        }
    }

    /// <summary>
    /// A particle effect of the type from its pool (made on first request, named after the type). The
    /// caller positions it and stops, clears and plays it; it switches itself off when it ends, which frees it.
    /// Null, logged, when the scene has no template for the type.
    /// </summary>
    public ParticleEffect? GetPooledParticleSystem(Particletype particleType)
    {
        int i = (int)particleType;
        if (i < 0 || i >= particleList.Length || particleList[i].Length == 0)
        {
            Log.Error($"hub of '{sceneName}': no particle template for {particleType}");
            return null;
        }

        PoolingController? pool = null;
        foreach (var p in poolingList)
        {
            if (!p.IsDestroyed && p.particlePooledType == particleType)
            {
                pool = p;
                break;
            }
        }

        if (pool is null)
        {
            pool = MakePool(particleType.ToString());
        }
        else
        {
            pool.Object.SetActive(true);
        }

        return pool?.GetPooledParticleSystem(particleList[i], particleType);
    }

    /// <summary>
    /// A world widget of the type from its pool (made on first request, named after the type). New ad
    /// widgets go under the ad-widget holder, every other kind under the mat-label holder. Null, logged,
    /// when the scene has no template for the type.
    /// </summary>
    public CWRequirementController? GetPooledCommUI(CommUItype commUIType)
    {
        int i = (int)commUIType;
        if (i < 0 || i >= cwCommUIList.Length || cwCommUIList[i].Length == 0)
        {
            Log.Error($"hub of '{sceneName}': no world-widget template for {commUIType}");
            return null;
        }

        PoolingController? pool = null;
        foreach (var p in poolingList)
        {
            if (!p.IsDestroyed && p.commUIType == commUIType)
            {
                pool = p;
                break;
            }
        }

        if (pool is null)
        {
            pool = MakePool(commUIType.ToString());
        }
        else
        {
            pool.Object.SetActive(true);
        }

        var parent = commUIType == CommUItype.AdsUI ? RVCanvasHolderTransform : matUICanvasHolderTransform;
        return pool?.GetPooledCommUI(cwCommUIList[i], commUIType, parent);
    }

    /// <summary>A free world label (switched on), or a new one. While the labels are hidden it comes hidden too.</summary>
    public WorldCanvas GetCanvasWorld()
    {
        foreach (var c in canvasWorldList)
        {
            if (!c.IsDestroyed && !c.Object.ActiveInHierarchy)
            {
                c.Object.SetActive(true);
                c.hiddenByHub = worldCanvasHidden;
                return c;
            }
        }

        var made = MakeLabel<WorldCanvas>(canvasWorldPrefab, "CanvasWorld");
        canvasWorldList.Add(made);
        return made;
    }

    /// <summary>A free unlock-mat label (switched on), or a new one; hidden while the labels are hidden.</summary>
    public MatActivateUI GetCanvasWorldMatActivateUI()
    {
        foreach (var c in canvasWorldMatActivateList)
        {
            if (!c.IsDestroyed && !c.Object.ActiveInHierarchy)
            {
                c.Object.SetActive(true);
                c.hiddenByHub = worldCanvasHidden;
                return c;
            }
        }

        var made = MakeLabel<MatActivateUI>(matActivateUIPrefab, "MatActivateUI");
        canvasWorldMatActivateList.Add(made);
        return made;
    }

    /// <summary>
    /// Hides every world label, the three holders and every label handed out. Hiding never switches a
    /// label off: a label in use stays in use (so it is not handed out to someone else meanwhile) and a
    /// free one stays free.
    /// </summary>
    public static void TurnOffWorldCanvas() => instance?.SetWorldCanvasHidden(true);

    /// <summary>Shows the world labels again, exactly those in use; free labels stay free and are reused.</summary>
    public static void TurnOnWorldCanvas() => instance?.SetWorldCanvasHidden(false);

    /// <summary>Loads that level scene (on the next frame, so the frame that asked finishes in the old one).</summary>
    public static void LoadScene(int index) => GameHost.Current?.LoadSceneAsync(index);

    /// <summary>One light haptic pulse, load that level scene, time scale back to 1.</summary>
    public static void RestartGameOnly(int index)
    {
        GamePlatform.VibrateLight();
        LoadScene(index);
        if (GameHost.Current is { } host)
        {
            host.Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// Registers (or re-registers) the channel and schedules a reminder <paramref name="hours"/> from now.
    /// <paramref name="minutes"/> and <paramref name="shouldRepeat"/> are accepted and not used.
    /// </summary>
    public static void RegisterNotification(string title, string body, int hours, int minutes, string channelId, string channelName, bool shouldRepeat)
    {
        _ = minutes;
        _ = shouldRepeat;
        if (GamePlatform.Services?.Notifications is not { } notifications)
        {
            return;
        }

        notifications.RegisterChannel(new NotificationChannel(channelId, channelName, NotificationChannel.DefaultImportance, "Generic notifications"));
        notifications.Schedule(channelId, title, body, hours);
    }

    /// <summary>Cancels every shown and every scheduled reminder.</summary>
    public static void CancelAllNotification() => GamePlatform.Services?.Notifications.CancelAll();

    /// <summary>"QuitTimeStamp" ← the local time now as a file time (100-ns ticks since 1601), a decimal string.</summary>
    public static void UpdateIdleTimeStamp()
    {
        if (GamePlatform.Preferences is not { } prefs || GameHost.Current is not { } host)
        {
            return;
        }

        long fileTime = host.Clock.Now.DateTime.Ticks - s_fileTimeEpochTicks;
        prefs.SetString(CONSTANTS.QUIT_TIME_STAMP_FOR_IDLE_INCOME, fileTime.ToString(CultureInfo.InvariantCulture));
        try
        {
            prefs.Save();
        }
        catch (SaveFailedException e)
        {
            host.Log.Error($"the quit time could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// For stores 1 to 5 in order: when that store's idle income was last collected 3 hours ago or more,
    /// the welcome-back screen is asked for and the check stops. A stamp that does not parse is logged and
    /// skipped. Stores 6 to 8 never ask for it.
    /// </summary>
    public void CheckManageMenuIncome()
    {
        if (GamePlatform.Preferences is not { } prefs)
        {
            return;
        }

        var now = Host.Clock.Now.DateTime;
        for (int store = 1; store <= 5; store++)
        {
            var key = IdleIncomeKey(store);
            if (!prefs.HasKey(key))
            {
                continue;
            }

            var text = prefs.GetString(key);
            if (!DateTime.TryParseExact(text, IdleIncomeStampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var collected))
            {
                Log.Warning($"preference {key} holds '{text}', not a time as \"{IdleIncomeStampFormat}\"; store {store} is skipped");
                continue;
            }

            if ((now - collected).TotalSeconds >= WelcomeBackAfterSeconds)
            {
                isWelcomeBackRequested = true;
                WelcomeBackRequested?.Invoke();
                return;
            }
        }
    }

    /// <summary>Does nothing (the player calls it on the first touch of the joystick).</summary>
    public void TurnOffCrossPromo()
    {
    }

    /// <summary>Does nothing.</summary>
    public void PrintDebug(string debugToPrint) => _ = debugToPrint;

    /// <summary>The preference key of a store's idle-income stamp.</summary>
    public static string IdleIncomeKey(int store) => $"Mart{store}IdleIncomeNew";

    protected override void OnFirstFrame()
    {
        if (testing)
        {
            return;
        }

        _checkManageMenuIncome ??= CheckManageMenuIncome;
        Schedule(nameof(CheckManageMenuIncome), _checkManageMenuIncome, WelcomeBackCheckDelay);
        // An event store is never the "last store": the game reopens (and any link leads) where the player
        // keeps their progress, and an event closes.
        if (!Events.EventStores.IsEventStore(sceneIndex))
        {
            GamePlatform.Preferences?.SetInt("LastSceneIndex", sceneIndex);
        }
        if (MyObjectManager.instance is { } catalogue)
        {
            catalogue.NewSceneStartListeningToSaveAgain();
            catalogue.SetCurrentScene(sceneIndex);
        }
    }

    /// <summary>Leaving the app: stamp the time and, if reminders are on, replace the two reminders.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (!paused)
        {
            return;
        }

        UpdateIdleTimeStamp();
        if (GamePlatform.Preferences?.GetBool("ShouldSendNotification") != true)
        {
            return;
        }

        int waiting = Random.Range(4, 7);
        CancelAllNotification();
        RegisterNotification(NotificationTitle, string.Format(CultureInfo.InvariantCulture, s_customersWaiting, waiting), 24, 0, "channel_main", "channel_main_name", false);
        RegisterNotification(NotificationTitle, "Your Kitchen income is ready. Collect it now", 3, 0, "channel_managemenu", "channel_managemenu_name", false);
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused)
        {
            UpdateIdleTimeStamp();
        }
    }

    protected override void OnCreated()
    {
        Time.TargetFrameRate = 60;
        s_instance = this;
        sceneSB = new StringBuilder();
        sceneName = Scene.Name;
        sceneIndex = Scene.BuildIndex;
        // The store's own entry when the store was built from content, else the shipped table's.
        var table = store is null ? StoreTable.Shipped(Log) : null;
        _priceMultiplier = store?.PriceMultiplier ?? table!.PriceMultiplierOf(sceneIndex);
        saveFileName = sceneIndex == (int)MySceneType.LoadingScene ? nameof(MySceneType.LoadingScene) : store?.Name ?? table!.NameOf(sceneIndex);
        saveMatFileName = $"Mat{sceneIndex}";
        saveMatCarFileName = $"Car{sceneName}";
        matUICanvasHolderTransform ??= MakeHolder("MatUICanvasHolder");
        maxCanvasHolderTransform ??= MakeHolder("MaxCanvasHolder");
        RVCanvasHolderTransform ??= MakeHolder("RVCanvasHolder");
        itemPool ??= Scene.FindComponent<MyObjectPool>(includeInactive: true)
            ?? Scene.CreateObject("ItemPool", Object).AddComponent<MyObjectPool>();
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void SetWorldCanvasHidden(bool hidden)
    {
        worldCanvasHidden = hidden;
        SetHolderHidden(RVCanvasHolderTransform, hidden);
        SetHolderHidden(matUICanvasHolderTransform, hidden);
        SetHolderHidden(maxCanvasHolderTransform, hidden);
        foreach (var c in canvasWorldList)
        {
            c.hiddenByHub = hidden;
        }

        foreach (var c in canvasWorldMatActivateList)
        {
            if (hidden)
            {
                c.previousStateBeforeHiding = c.Object.ActiveSelf;
            }

            c.hiddenByHub = hidden;
        }
    }

    private static void SetHolderHidden(SceneObject? holder, bool hidden)
    {
        if (holder?.GetComponent<WorldCanvas>() is { } canvas)
        {
            canvas.hiddenByHub = hidden;
        }
    }

    private SceneObject MakeHolder(string name)
    {
        var holder = Object.Find(name) ?? Scene.CreateObject(name, Object);
        if (holder.GetComponent<WorldCanvas>() is null)
        {
            holder.AddComponent<WorldCanvas>();
        }

        return holder;
    }

    private PoolingController? MakePool(string name)
    {
        SceneObject? o;
        if (poolingPrefab.Length == 0)
        {
            o = Scene.CreateObject(name, Object);
            o.AddComponent<PoolingController>();
        }
        else
        {
            o = Scene.Instantiate(poolingPrefab, Object);
        }

        var pool = o?.GetComponent<PoolingController>();
        if (pool is null)
        {
            Log.Error($"hub of '{sceneName}': pool template '{poolingPrefab}' is missing or has no PoolingController");
            return null;
        }

        o!.Name = name;
        poolingList.Add(pool);
        return pool;
    }

    private T MakeLabel<T>(string template, string fallbackName)
        where T : WorldCanvas, new()
    {
        var o = template.Length == 0 ? null : Scene.Instantiate(template);
        if (o is null)
        {
            o = Scene.CreateObject(fallbackName);
        }

        var label = o.GetComponent<T>() ?? o.AddComponent<T>();
        label.hiddenByHub = worldCanvasHidden;
        return label;
    }
}
