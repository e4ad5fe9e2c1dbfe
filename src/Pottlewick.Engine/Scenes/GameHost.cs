using Pottlewick.Engine.Assets;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Routines;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Runs the game: one persistent scene, at most one active scene, and the frame loop.
/// <see cref="Step"/> advances exactly one frame and never sleeps, so tests, the simulation and the
/// benchmarks step it as fast as the machine goes; the window calls it once per fixed step.
/// </summary>
public sealed class GameHost
{
    [ThreadStatic]
    private static GameHost? t_current;

    private readonly List<SceneLoadOperation> _loads = [];
    private readonly ulong _seed;

    public GameHost(ILog? log = null, IClock? clock = null, ulong seed = 1)
    {
        Log = log ?? NullLog.Instance;
        Clock = clock ?? SystemClock.Instance;
        _seed = seed;
        Routines = new RoutineScheduler(Time, Log);
        Coroutines = new CoroutineRunner(Time, Log);
        Tweens = new TweenRunner(Time, Log);
        PersistentScene = new Scene(this, "Persistent", -1, persistent: true, new SeededRandom(Mix(seed, -1)), hooksLive: true);
        t_current = this;
    }

    /// <summary>
    /// The host running on this thread (the last one made or stepped here). Game code that is reached
    /// through static instances finds its scene through it; being per thread keeps parallel tests apart.
    /// </summary>
    public static GameHost? Current => t_current;

    public GameTime Time { get; } = new();

    public IClock Clock { get; }

    public ILog Log { get; }

    public RoutineScheduler Routines { get; }

    public CoroutineRunner Coroutines { get; }

    public TweenRunner Tweens { get; }

    public ComponentRegistry Components { get; } = new();

    public TemplateLibrary Templates { get; } = new();

    public AssetLibrary Assets { get; } = new();

    public SceneCatalog Catalog { get; } = new();

    /// <summary>Objects moved here by <see cref="MakePersistent"/> outlive every scene change.</summary>
    public Scene PersistentScene { get; }

    public Scene? ActiveScene { get; private set; }

    /// <summary>Build index of the active scene, or −1.</summary>
    public int CurrentSceneIndex => ActiveScene?.BuildIndex ?? -1;

    public string CurrentSceneName => ActiveScene?.Name ?? "";

    public int SceneCount => Catalog.Count;

    /// <summary>Replaces the active scene with a new empty one (tests and tools build into it directly).</summary>
    public Scene CreateScene(string name, int buildIndex = -1)
    {
        var scene = NewScene(name, buildIndex, hooksLive: true);
        SwapActive(scene);
        return scene;
    }

    /// <summary>Loads a catalogue scene now; its first frames run on the next <see cref="Step"/>.</summary>
    public Scene? LoadScene(int buildIndex)
    {
        var builder = Catalog.BuilderOf(buildIndex);
        if (builder is null)
        {
            Log.Error($"there is no scene with build index {buildIndex} (the build has {Catalog.Count})");
            return null;
        }

        var scene = NewScene(Catalog.NameOf(buildIndex)!, buildIndex, hooksLive: false);
        Build(scene, builder);
        SwapActive(scene);
        scene.ActivateLoaded();
        return scene;
    }

    public Scene? LoadScene(string name)
    {
        int index = Catalog.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"there is no scene named '{name}'");
            return null;
        }

        return LoadScene(index);
    }

    /// <summary>
    /// Starts loading a scene in the background; with <paramref name="allowActivation"/> false it
    /// waits, built, at progress 0.9 until the caller allows activation. Null for an unknown index.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex, bool allowActivation = true)
    {
        if (!Catalog.Contains(buildIndex))
        {
            Log.Error($"there is no scene with build index {buildIndex} (the build has {Catalog.Count})");
            return null;
        }

        var op = new SceneLoadOperation(buildIndex, Catalog.NameOf(buildIndex)!, allowActivation);
        _loads.Add(op);
        return op;
    }

    /// <summary>Moves a root object (and its children) into the persistent scene.</summary>
    public void MakePersistent(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        if (root.Parent is not null)
        {
            Log.Warning($"'{root}' is not a root object; it is moved to the root to persist");
            root.SetParent(null);
        }

        if (root.Scene == PersistentScene)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        PersistentScene.Adopt(root);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Advances one frame of <paramref name="unscaledDelta"/> real seconds (the fixed step by default).</summary>
    public void Step(double unscaledDelta = GameTime.FixedStepExact)
    {
        t_current = this;
        Time.BeginFrame(unscaledDelta);
        AdvanceLoads();

        var active = ActiveScene;
        PersistentScene.RunStage(FrameStage.Input);
        active?.RunStage(FrameStage.Input);
        PersistentScene.RunFirstFrames();
        active?.RunFirstFrames();
        PersistentScene.RunTicks();
        active?.RunTicks();
        PersistentScene.RunStage(FrameStage.Physics);
        active?.RunStage(FrameStage.Physics);
        Routines.Advance();
        Coroutines.Advance();
        Tweens.Advance();
        PersistentScene.RunStage(FrameStage.Camera);
        active?.RunStage(FrameStage.Camera);
        Assets.CompletePending(Log);
        PersistentScene.EndFrame();
        active?.EndFrame();
    }

    /// <summary>Steps <paramref name="ticks"/> fixed frames back to back.</summary>
    public void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            Step();
        }
    }

    /// <summary>Steps fixed frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunSeconds(double seconds) => Run((int)Math.Ceiling((seconds / GameTime.FixedStepExact) - 1e-6));

    /// <summary>
    /// Ends the game on this host, as quitting does: every object of the active and the persistent scene is
    /// destroyed. Game code reaches its managers through per-thread static instances that check only whether
    /// their object is destroyed, so a host played after this one on the same thread (the next test, the next
    /// seed of a batch) must never find this one's.
    /// </summary>
    public void Shutdown()
    {
        t_current = this;
        if (ActiveScene is { IsUnloaded: false } active)
        {
            active.Unload();
        }

        if (!PersistentScene.IsUnloaded)
        {
            PersistentScene.Unload();
        }
    }

    /// <summary>The app was paused (sent to the background) or resumed.</summary>
    public void NotifyAppPause(bool paused)
    {
        PersistentScene.BroadcastAppPause(paused);
        ActiveScene?.BroadcastAppPause(paused);
    }

    public void NotifyAppFocus(bool focused)
    {
        PersistentScene.BroadcastAppFocus(focused);
        ActiveScene?.BroadcastAppFocus(focused);
    }

    private static ulong Mix(ulong seed, int index) => (seed * 0x9E3779B97F4A7C15UL) ^ unchecked((ulong)(index + 7) * 0xD1B54A32D192ED03UL);

    private Scene NewScene(string name, int buildIndex, bool hooksLive) =>
        new(this, name, buildIndex, persistent: false, new SeededRandom(Mix(_seed, buildIndex)), hooksLive);

    private void Build(Scene scene, Action<Scene> builder)
    {
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Error($"building scene '{scene.Name}' failed: {e.Message}");
        }
    }

    private void SwapActive(Scene next)
    {
        var old = ActiveScene;
        ActiveScene = next;
        old?.Unload();
    }

    private void AdvanceLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.Scene is null)
            {
                var scene = NewScene(op.SceneName, op.BuildIndex, hooksLive: false);
                Build(scene, Catalog.BuilderOf(op.BuildIndex)!);
                op.Scene = scene;
                op.Progress = 0.9f;
                continue;
            }

            if (op.AllowActivation)
            {
                _loads.RemoveAt(i);
                i--;
                SwapActive(op.Scene);
                op.Scene.ActivateLoaded();
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
            }
        }
    }
}
