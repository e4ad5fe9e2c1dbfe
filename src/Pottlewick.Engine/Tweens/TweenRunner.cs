using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Tweens;

/// <summary>
/// Makes and advances every tween, once per frame after the delayed routines and coroutines.
/// Tween state is pooled and the list grows as needed, so steady play allocates nothing and there is
/// no limit to run into. A tween made during a frame's tween step first moves on the next frame.
/// <para>Callbacks: on-start runs on the first tick after the delay; on-complete when the last loop
/// ends or on <see cref="Complete"/>, never on a kill. A callback that throws is logged and the frame
/// goes on. A tween whose scene object is destroyed is dropped silently (no callbacks).</para>
/// </summary>
public sealed class TweenRunner
{
    // Parts a reserved tween has room for when it becomes a sequence (the game's sequences have two or three).
    private const int SequenceRoom = 4;

    private readonly GameTime _time;
    private readonly List<TweenCore> _active = [];
    private readonly List<TweenCore> _released = [];
    private readonly Stack<TweenCore> _free = new();
    private ulong _shakes;
    private bool _advancing;

    // Whether a tween was released or put into a sequence since the list was last compacted: only then has the
    // list anything to drop, so a frame in which nothing ended does not walk it twice.
    private bool _compactDue;

    public TweenRunner(GameTime time, ILog log)
    {
        _time = time;
        Log = log;
    }

    /// <summary>Tweens ready in the pool for the next requests.</summary>
    public int FreeCount => _free.Count;

    /// <summary>
    /// Tops the pool up to <paramref name="count"/> free tweens, each ready to serve as a sequence as well, so
    /// a scene that knows how much it animates at its busiest makes no tween (nor a sequence's list) in the
    /// middle of play. Pooled tweens are interchangeable: what plays, and in which order, is the same.
    /// </summary>
    public void Reserve(int count)
    {
        for (int i = _free.Count; i < count; i++)
        {
            _free.Push(new TweenCore(this) { Children = new List<TweenCore>(SequenceRoom) });
        }
    }

    /// <summary>Tweens and sequences that exist (waiting, running, paused or kept), not counting those inside sequences.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active)
            {
                if (!c.Dead && c.Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal ILog Log { get; }

    /// <summary>Moves <paramref name="obj"/> to the world position <paramref name="to"/>.</summary>
    public Tween Move(SceneObject obj, Vector3 to, float duration) =>
        ObjectTween(TweenKind.Move, "move", obj, new Vector4(to, 0), duration);

    /// <summary>Moves <paramref name="obj"/> to <paramref name="to"/> relative to its parent.</summary>
    public Tween LocalMove(SceneObject obj, Vector3 to, float duration) =>
        ObjectTween(TweenKind.LocalMove, "local move", obj, new Vector4(to, 0), duration);

    /// <summary>
    /// Moves <paramref name="obj"/> to the world position <paramref name="to"/> in <paramref name="jumps"/>
    /// hops, each rising <paramref name="height"/> metres above the straight line at its halfway time.
    /// </summary>
    public Tween Jump(SceneObject obj, Vector3 to, float height, int jumps, float duration)
    {
        var t = ObjectTween(TweenKind.Jump, "jump", obj, new Vector4(to, 0), duration);
        if (t.Live is { } c)
        {
            if (jumps < 1)
            {
                Log.Error($"jump of '{obj}': {jumps} jumps is not a count; it jumps once");
            }

            c.Height = float.IsFinite(height) ? height : 0;
            c.Jumps = Math.Max(1, jumps);
        }

        return t;
    }

    /// <summary>
    /// Like <see cref="Jump"/>, but to <paramref name="to"/> relative to the parent: an item hopping into a
    /// carrier's arms lands on its place in the stack even while the carrier walks.
    /// </summary>
    public Tween LocalJump(SceneObject obj, Vector3 to, float height, int jumps, float duration)
    {
        var t = ObjectTween(TweenKind.LocalJump, "local jump", obj, new Vector4(to, 0), duration);
        if (t.Live is { } c)
        {
            if (jumps < 1)
            {
                Log.Error($"local jump of '{obj}': {jumps} jumps is not a count; it jumps once");
            }

            c.Height = float.IsFinite(height) ? height : 0;
            c.Jumps = Math.Max(1, jumps);
        }

        return t;
    }

    /// <summary>
    /// Turns <paramref name="obj"/>'s rotation relative to its parent to the Euler angles (degrees) by the
    /// shortest path; items straighten up to zero inside whatever carries them this way.
    /// </summary>
    public Tween LocalRotate(SceneObject obj, Vector3 eulerDegrees, float duration)
    {
        var t = ObjectTween(TweenKind.LocalRotate, "local rotate", obj, new Vector4(eulerDegrees, 0), duration);
        if (t.Live is { } c)
        {
            c.ToRotation = MathUtil.FromEuler(eulerDegrees);
        }

        return t;
    }

    /// <summary>Turns <paramref name="obj"/> (world rotation) by Euler angles in degrees; see <see cref="RotateMode"/>.</summary>
    public Tween Rotate(SceneObject obj, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = ObjectTween(TweenKind.Rotate, "rotate", obj, new Vector4(eulerDegrees, 0), duration);
        if (t.Live is { } c)
        {
            c.RotateMode = mode;
            c.ToRotation = MathUtil.FromEuler(eulerDegrees);
        }

        return t;
    }

    /// <summary>Scales <paramref name="obj"/> (local scale) to <paramref name="to"/>.</summary>
    public Tween Scale(SceneObject obj, Vector3 to, float duration) =>
        ObjectTween(TweenKind.Scale, "scale", obj, new Vector4(to, 0), duration);

    /// <summary>Scales <paramref name="obj"/> to the same <paramref name="to"/> on every axis.</summary>
    public Tween Scale(SceneObject obj, float to, float duration) => Scale(obj, new Vector3(to), duration);

    /// <summary>Fades the colour of <paramref name="obj"/>'s look to <paramref name="alpha"/> (0 … 1).</summary>
    public Tween Fade(SceneObject obj, float alpha, float duration) =>
        LookTween(TweenKind.LookAlpha, "fade", obj, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Fades a UI element or group to <paramref name="alpha"/> (0 … 1).</summary>
    public Tween Fade(IAlphaTarget target, float alpha, float duration) =>
        TargetTween(TweenKind.Alpha, "fade", target, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Tints <paramref name="obj"/>'s look to <paramref name="to"/>.</summary>
    public Tween Colour(SceneObject obj, Colour to, float duration) =>
        LookTween(TweenKind.LookColour, "colour", obj, new Vector4(to.R, to.G, to.B, to.A), duration);

    public Tween Colour(IColourTarget target, Colour to, float duration) =>
        TargetTween(TweenKind.Colour, "colour", target, new Vector4(to.R, to.G, to.B, to.A), duration);

    /// <summary>Fills a bar or radial image to <paramref name="amount"/> (0 … 1).</summary>
    public Tween Fill(IFillTarget target, float amount, float duration) =>
        TargetTween(TweenKind.Fill, "fill", target, new Vector4(amount, 0, 0, 0), duration);

    /// <summary>Moves a UI element's anchored position to <paramref name="to"/>.</summary>
    public Tween AnchoredMove(IAnchoredTarget target, Vector2 to, float duration) =>
        TargetTween(TweenKind.Anchored, "anchored move", target, new Vector4(to, 0, 0), duration);

    /// <summary>
    /// Counts from <paramref name="from"/> to <paramref name="to"/>, handing each value to
    /// <paramref name="setter"/> (make the delegate once and keep it: a new lambda per call allocates).
    /// </summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var c = Take(TweenKind.Value, null, null, duration, "value");
        c.Setter = setter;
        c.From = new Vector4(from, 0, 0, 0);
        c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>
    /// Shakes <paramref name="obj"/>'s local position around where it is, up to <paramref name="strength"/>
    /// metres at first and dying away, through <paramref name="vibrato"/> points; it ends exactly where it began.
    /// The pattern is fixed by the order tweens are made in, so a replayed game shakes the same way.
    /// </summary>
    public Tween Shake(SceneObject obj, float duration, float strength = 1f, int vibrato = 10) =>
        Shake(obj, duration, new Vector3(strength), vibrato);

    /// <summary>Shakes with a different strength per axis (zero on y keeps it on the ground).</summary>
    public Tween Shake(SceneObject obj, float duration, Vector3 strength, int vibrato = 10)
    {
        var t = ObjectTween(TweenKind.Shake, "shake", obj, new Vector4(strength, 0), duration);
        if (t.Live is { } c)
        {
            c.Vibrato = Math.Max(2, vibrato);
            c.Ease = Ease.Linear;
            c.Seed = ++_shakes * 0x2545F4914F6CDD1DUL;
        }

        return t;
    }

    /// <summary>
    /// An empty sequence to fill with Append/Join/Insert/AppendInterval/AppendCallback. Given a
    /// <paramref name="target"/>, <see cref="Kill"/> finds it by that, and a scene object as target
    /// drops it when destroyed.
    /// </summary>
    public Sequence Sequence(object? target = null)
    {
        if (target is SceneObject { IsDestroyed: true } o)
        {
            Log.Error($"sequence on destroyed object '{o}' not made");
            return default;
        }

        var c = Take(TweenKind.Sequence, target as SceneObject, target, 0, "sequence");
        c.Children ??= [];
        return new Sequence(new Tween(c));
    }

    /// <summary>
    /// Stops every tween and sequence made for <paramref name="target"/> — without callbacks, or with
    /// <paramref name="complete"/> jumping each to its end and running its callbacks. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _active[i];
            if (!c.Dead && c.Parent is null && ReferenceEquals(c.Target, target))
            {
                Stop(c, complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Jumps every tween of <paramref name="target"/> to its end; on-complete callbacks run.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    /// <summary>Releases every tween and sequence, kept ones too, without callbacks (scene changes).</summary>
    public int KillAll()
    {
        int n = 0;
        foreach (var c in _active)
        {
            if (!c.Dead && c.Parent is null)
            {
                Release(c);
                n++;
            }
        }

        return n;
    }

    /// <summary>Whether any tween or sequence made for <paramref name="target"/> is still playing.</summary>
    public bool IsTweening(object target)
    {
        foreach (var c in _active)
        {
            if (!c.Dead && c.Parent is null && ReferenceEquals(c.Target, target) && c.IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Advances every playing tween by this frame's scaled or unscaled delta.</summary>
    public void Advance()
    {
        float scaled = _time.DeltaTime;
        float unscaled = _time.UnscaledDeltaTime;
        _advancing = true;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _active[i];
                if (c.Dead || c.Parent is not null)
                {
                    continue;
                }

                if (c.IsDropped)
                {
                    Release(c);
                    continue;
                }

                if (c.Completed)
                {
                    if (c.AutoKill)
                    {
                        Release(c);
                    }

                    continue;
                }

                if (c.Paused)
                {
                    continue;
                }

                try
                {
                    c.Position += c.Unscaled ? unscaled : scaled;
                    c.SetTime(c.Position);
                }
                catch (Exception e)
                {
                    Log.Error($"tween on {c.Describe()} failed and was stopped: {e.GetType().Name}: {e.Message}");
                    Release(c);
                    continue;
                }

                if (!c.Dead && (c.IsDropped || (c.Completed && c.AutoKill)))
                {
                    Release(c);
                }
            }
        }
        finally
        {
            _advancing = false;
            Compact();
        }
    }

    /// <summary>Kill or complete one of the runner's own tweens (not one inside a sequence).</summary>
    internal void Stop(TweenCore c, bool complete)
    {
        if (complete)
        {
            c.CompleteNow();
        }

        if (c.Dead)
        {
            return;
        }

        if (c.AutoKill)
        {
            Release(c);
        }
        else
        {
            c.Paused = true;
        }
    }

    internal void AddToSequence(TweenCore sequence, Tween tween, double at)
    {
        var child = tween.Live;
        if (child is null)
        {
            // A refused tween (already logged) or one already over: nothing to add.
            return;
        }

        string? problem = null;
        if (child.Parent is not null)
        {
            problem = "it is already in a sequence";
        }
        else if (child.Started || child.Position > 0)
        {
            problem = "it has already started";
        }
        else if (child == sequence || IsAncestor(child, sequence))
        {
            problem = "a sequence cannot contain itself";
        }

        if (problem is not null)
        {
            Log.Error($"tween on {child.Describe()} not added to {sequence.Describe()}: {problem}");
            return;
        }

        if (child.Loops < 0)
        {
            Log.Error($"tween on {child.Describe()} loops without end inside {sequence.Describe()}; it plays once");
            child.Loops = 1;
        }

        child.Parent = sequence;
        _compactDue = true;
        child.Paused = false;
        child.StartAt = at;
        sequence.LastAddedAt = at;
        sequence.Children!.Add(child);
    }

    internal void AddCallback(TweenCore sequence, Action action, double at)
    {
        ArgumentNullException.ThrowIfNull(action);
        var c = Take(TweenKind.None, null, null, 0, "callback");
        c.CompleteAction = action;
        c.Parent = sequence;
        _compactDue = true;
        c.StartAt = at;
        sequence.LastAddedAt = at;
        sequence.Children!.Add(c);
    }

    private static bool IsAncestor(TweenCore candidate, TweenCore of)
    {
        for (var p = of.Parent; p is not null; p = p.Parent)
        {
            if (p == candidate)
            {
                return true;
            }
        }

        return false;
    }

    private Tween ObjectTween(TweenKind kind, string what, SceneObject obj, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            Log.Error($"{what} tween on destroyed object '{obj}' not made");
            return default;
        }

        var c = Take(kind, obj, obj, duration, what);
        c.To = to;
        return new Tween(c);
    }

    private Tween LookTween(TweenKind kind, string what, SceneObject obj, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.IsDestroyed && obj.Look is null)
        {
            Log.Error($"{what} tween on '{obj}' not made: it has no look to {what}");
            return default;
        }

        return ObjectTween(kind, what, obj, to, duration);
    }

    private Tween TargetTween(TweenKind kind, string what, object target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Take(kind, null, target, duration, what);
        c.To = to;
        return new Tween(c);
    }

    private TweenCore Take(TweenKind kind, SceneObject? obj, object? target, float duration, string what)
    {
        if (!float.IsFinite(duration) || duration < 0)
        {
            string name = target is null ? "a value" : $"'{target}'";
            Log.Error($"{what} tween on {name}: duration {duration} s is not a length; it runs as 0");
            duration = 0;
        }

        var c = _free.Count > 0 ? _free.Pop() : new TweenCore(this);
        c.Reset(kind);
        c.Obj = obj;
        c.Target = target;
        c.Duration = duration;
        _active.Add(c);
        return c;
    }

    private void Release(TweenCore c)
    {
        if (c.Dead)
        {
            return;
        }

        c.Dead = true;
        c.Version++;
        if (c.Children is not null)
        {
            foreach (var child in c.Children)
            {
                Release(child);
            }

            c.Children.Clear();
        }

        c.ClearReferences();
        _released.Add(c);
        _compactDue = true;
    }

    private void Compact()
    {
        if (_advancing || !_compactDue)
        {
            return;
        }

        _compactDue = false;

        // Children and released tweens leave the list; only then may released ones be reused,
        // so a pooled tween is never in the list twice.
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var c = _active[read];
            if (!c.Dead && c.Parent is null)
            {
                _active[write++] = c;
            }
        }

        _active.RemoveRange(write, _active.Count - write);
        foreach (var c in _released)
        {
            _free.Push(c);
        }

        _released.Clear();
    }
}
