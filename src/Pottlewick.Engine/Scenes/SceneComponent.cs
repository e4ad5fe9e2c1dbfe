using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Routines;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Scenes;

/// <summary>
/// Behaviour attached to one <see cref="SceneObject"/>. The scene calls the hooks below in this
/// order, and overrides need not call the base (every base hook is empty):
/// <list type="number">
/// <item><see cref="OnCreated"/> — once, when the object is first active (at instantiation, or at
/// scene activation for loaded scenes, where every component is created before any first frame).</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/> — each time the component starts or stops
/// being enabled on an object active in the hierarchy.</item>
/// <item><see cref="OnFirstFrame"/> — once, at the start of the first frame after creation in which it is
/// enabled, ordered by <see cref="FirstFrameOrder"/>; objects made during a frame start on the next one.</item>
/// <item><see cref="OnTick"/> — every frame while enabled and active, after its first frame.</item>
/// <item><see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/> — after the ticks, when volumes meet.</item>
/// <item><see cref="OnBecameVisible"/> / <see cref="OnBecameInvisible"/>, <see cref="OnAppPause"/>,
/// <see cref="OnAppFocus"/> — when the camera or the host reports them.</item>
/// <item><see cref="OnDestroyed"/> — once, when the object or component is destroyed.</item>
/// </list>
/// An exception thrown by a hook is logged with the object's name; the rest of the frame runs.
/// </summary>
public abstract class SceneComponent
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;

    public Scene Scene => Object.Scene;

    public GameHost Host => Object.Scene.Host;

    public GameTime Time => Object.Scene.Host.Time;

    public IRandom Random => Object.Scene.Random;

    public ILog Log => Object.Scene.Host.Log;

    public RoutineScheduler Routines => Object.Scene.Host.Routines;

    public TweenRunner Tweens => Object.Scene.Host.Tweens;

    public string Name => Object.Name;

    /// <summary>A disabled component gets no ticks or contacts; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            Object.Scene.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    /// <summary>Order in which the scene learned of the component; breaks first-frame ties.</summary>
    internal long RegistrationOrder { get; set; }

    /// <summary>Where the component's first frame falls among those of its frame (see <see cref="StartsAfterAttribute"/>); higher starts first.</summary>
    internal int StartRank { get; set; }

    internal bool Started { get; set; }

    /// <summary>
    /// While true the scene does not call <see cref="OnTick"/>: for a component whose tick has nothing to do
    /// until one of its own operations starts something (a production cycle, say), which sets it back. It
    /// keeps its place in the tick order, so a component woken during a frame ticks where it always did.
    /// </summary>
    protected internal bool TickSuspended { get; protected set; }

    internal bool PendingStart { get; set; }

    /// <summary>True while the component's enable hook has run and its disable hook has not.</summary>
    internal bool LiveEnabled { get; set; }

    /// <summary>Schedules <paramref name="action"/> under <paramref name="name"/> after <paramref name="delay"/> seconds.</summary>
    public void Schedule(string name, Action action, float delay, bool unscaled = false) =>
        Routines.Schedule(this, name, action, delay, unscaled: unscaled);

    /// <summary>Runs <paramref name="action"/> every <paramref name="period"/> seconds, first after <paramref name="delay"/>.</summary>
    public void ScheduleRepeating(string name, Action action, float delay, float period, bool unscaled = false) =>
        Routines.ScheduleRepeating(this, name, action, delay, period, unscaled);

    public void Cancel(string name) => Routines.Cancel(this, name);

    public void CancelAllRoutines() => Routines.CancelAll(this);

    public bool IsScheduled(string name) => Routines.IsPending(this, name);

    /// <summary>Starts a coroutine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => Host.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine coroutine) => Host.Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => Host.Coroutines.StopAll(this);

    /// <summary>Destroys just this component (hooks run).</summary>
    public void DestroySelf() => Object.Scene.DestroyComponent(this);

    public override string ToString() => $"{Object?.Name ?? "?"} ({GetType().Name})";

    /// <summary>Once, when the object is first active. Set up references here; other objects may not have started.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each time the component becomes enabled on an active object (after <see cref="OnCreated"/>).</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Each time the component stops being enabled on an active object, and before it is destroyed.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, at the start of the first frame it is enabled in; every created component exists by then.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Every frame after the first frame hook, while enabled and active. Read <see cref="Time"/> for the step.</summary>
    protected internal virtual void OnTick()
    {
    }

    /// <summary>A trigger volume on this object began to overlap another.</summary>
    protected internal virtual void OnTriggerEnter(in TriggerContact contact)
    {
    }

    /// <summary>A trigger volume on this object stopped overlapping another.</summary>
    protected internal virtual void OnTriggerExit(in TriggerContact contact)
    {
    }

    /// <summary>The object came into the camera's view.</summary>
    protected internal virtual void OnBecameVisible()
    {
    }

    /// <summary>The object left the camera's view.</summary>
    protected internal virtual void OnBecameInvisible()
    {
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected internal virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnAppFocus(bool focused)
    {
    }

    /// <summary>Once, when the object or the component is destroyed (after <see cref="OnDisabled"/>).</summary>
    protected internal virtual void OnDestroyed()
    {
    }
}
