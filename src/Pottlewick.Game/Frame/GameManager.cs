using System.Text;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Frame;

/// <summary>
/// The hub of a store scene, reached by every other component through <see cref="instance"/>. It knows
/// which store is loaded, names the scene's save files and every persistent component's save key, sets
/// the store's unlock-price multiplier, and runs the cash booster and the pause around ads.
/// It creates itself before any other component's first frame; its own first frame is skipped while
/// <see cref="testing"/> is set.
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

    public int sceneIndex;

    public string saveFileName = "";

    public string saveMatCarFileName = "";

    public string saveMatFileName = "";

    /// <summary>Reused for every name built here, so name building makes no garbage.</summary>
    public StringBuilder? sceneSB;

    private float _priceMultiplier = 1f;

    // Game time at which the last running cash boost ends.
    private double _cashBoostEnds;

    /// <summary>The hub of the scene created last.</summary>
    public static GameManager? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>The store's unlock-price multiplier (1 until the hub has been created).</summary>
    public float priceMultiplier => _priceMultiplier;

    public override int FirstFrameOrder => -1000;

    /// <summary>The multiplier unlock mats apply to their base price, by store: 2.0, 1.0 (store 2 is passed over), 2.5, 3.0, 4.0; 1.0 elsewhere.</summary>
    public static float PriceMultiplierFor(int sceneIndex) => sceneIndex switch
    {
        1 => 2.0f,
        3 => 2.5f,
        4 => 3.0f,
        5 => 4.0f,
        _ => 1.0f,
    };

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

    /// <summary>Ends the cash booster, unless a later boost still runs.</summary>
    public void NormalCash()
    {
        if (Time.Time + 1e-6 >= _cashBoostEnds)
        {
            cashBoosted = false;
        }
    }

    /// <summary>Freezes game time (ads, the pause button); unscaled work such as spinners keeps running.</summary>
    public static void PauseGame()
    {
        if (GameHost.Current is { } host)
        {
            host.Time.TimeScale = 0f;
        }
    }

    public static void ResumeGame()
    {
        if (GameHost.Current is { } host)
        {
            host.Time.TimeScale = 1f;
        }
    }

    protected override void OnCreated()
    {
        Time.TargetFrameRate = 60;
        s_instance = this;
        sceneSB = new StringBuilder();
        sceneName = Scene.Name;
        sceneIndex = Scene.BuildIndex;
        _priceMultiplier = PriceMultiplierFor(sceneIndex);
        var storeName = Enum.IsDefined(typeof(MySceneType), sceneIndex) ? ((MySceneType)sceneIndex).ToString() : $"Store{sceneIndex}";
        saveFileName = storeName;
        saveMatFileName = $"Mat{sceneIndex}";
        saveMatCarFileName = $"Car{sceneName}";
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }
}
