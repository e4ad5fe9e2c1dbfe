using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tweens;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle. A tween's time runs from 0 (created) through
/// its delay to delay + duration × loops; <see cref="SetTime"/> puts it at any such point going
/// forward, which is how both the runner and an enclosing sequence drive it. Start values are read
/// from the target when the delay has passed, so a move appended after another starts where the first ended.
/// </summary>
internal sealed class TweenCore(TweenRunner runner)
{
    /// <summary>Seconds of rounding forgiven when deciding a point in time was reached (1/60 s sums drift).</summary>
    internal const double Slack = 1e-6;

    public readonly TweenRunner Runner = runner;

    /// <summary>Bumped each time the tween is released, so handles to an earlier use go inert.</summary>
    public int Version;

    /// <summary>Released; goes back to the pool when the runner next compacts its list.</summary>
    public bool Dead;

    public TweenKind Kind;

    /// <summary>What <see cref="TweenRunner.Kill"/> matches (the object, the UI target, or a value tween's chosen target).</summary>
    public object? Target;

    /// <summary>A scene object the tween writes or belongs to; once it is destroyed the tween is dropped.</summary>
    public SceneObject? Obj;

    public Action<float>? Setter;
    public Action? StartAction;
    public Action? CompleteAction;

    // Values as up to four floats (a position, a colour, a scale, an alpha in X).
    public Vector4 From;
    public Vector4 To;

    // Rotations: the start orientation and, for the shortest path, the target and the turn between.
    public RotateMode RotateMode;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public Vector3 TurnAxis;
    public float TurnAngle;

    public float Height;
    public int Jumps;
    public int Vibrato;
    public ulong Seed;

    public double Delay;
    public double Duration;
    public int Loops;
    public LoopType LoopType;
    public Ease Ease;
    public bool Unscaled;
    public bool AutoKill;
    public bool Paused;
    public bool Started;
    public bool Completed;

    /// <summary>Seconds since (re)start, delay included; only the runner's own tweens use it.</summary>
    public double Position;

    // Sequences.
    public TweenCore? Parent;
    public List<TweenCore>? Children;
    public double StartAt;
    public double LastAddedAt;
    public double IntervalEnd;
    public double SequenceDuration;
    public long LoopIndex;

    public bool IsPlaying => Parent is null ? !Paused && !Completed : Parent.IsPlaying && Started && !Completed;

    public bool IsDropped => Obj is { IsDestroyed: true };

    /// <summary>Length of one loop of the body, without the delay.</summary>
    public double BodyLength => Kind == TweenKind.Sequence ? ComputeSequenceDuration() : Duration;

    /// <summary>Length of the whole tween, delay included (an endless one counts one loop here).</summary>
    public double Length => Delay + (BodyLength * Math.Max(1, Loops));

    public void Reset(TweenKind kind)
    {
        Dead = false;
        Kind = kind;
        Target = null;
        Obj = null;
        Setter = null;
        StartAction = null;
        CompleteAction = null;
        From = default;
        To = default;
        RotateMode = RotateMode.Fast;
        FromRotation = Quaternion.Identity;
        ToRotation = Quaternion.Identity;
        TurnAxis = Vector3.UnitY;
        TurnAngle = 0;
        Height = 0;
        Jumps = 1;
        Vibrato = 10;
        Seed = 0;
        Delay = 0;
        Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Unscaled = false;
        AutoKill = true;
        Paused = false;
        Started = false;
        Completed = false;
        Position = 0;
        Parent = null;
        Children?.Clear();
        StartAt = 0;
        LastAddedAt = 0;
        IntervalEnd = 0;
        SequenceDuration = 0;
        LoopIndex = 0;
    }

    /// <summary>Drops references so a pooled tween keeps nothing alive.</summary>
    public void ClearReferences()
    {
        Target = null;
        Obj = null;
        Setter = null;
        StartAction = null;
        CompleteAction = null;
        Parent = null;
    }

    public string Describe() => Target switch
    {
        null => Kind == TweenKind.Sequence ? "a sequence" : "a value",
        SceneObject o => $"'{o}'",
        var t => $"'{t}'",
    };

    public double ComputeSequenceDuration()
    {
        double end = IntervalEnd;
        if (Children is not null)
        {
            foreach (var c in Children)
            {
                end = Math.Max(end, c.StartAt + c.Length);
            }
        }

        return end;
    }

    /// <summary>Moves the tween to <paramref name="pos"/> seconds since its start (delay included), going forward.</summary>
    public void SetTime(double pos)
    {
        if (pos + Slack < Delay)
        {
            return;
        }

        if (!Started)
        {
            Started = true;
            Begin();
            Fire(StartAction, "on-start");
            if (Dead || !Started)
            {
                // The callback killed or restarted it.
                return;
            }
        }

        double t = Math.Max(0, pos - Delay);
        if (Kind == TweenKind.Sequence)
        {
            GotoSequence(t);
        }
        else
        {
            GotoTween(t);
        }
    }

    /// <summary>Jumps to the end: starts it if it had not started, writes end values, runs the callbacks.</summary>
    public void CompleteNow()
    {
        if (Completed || Dead)
        {
            return;
        }

        if (!Started)
        {
            Started = true;
            Begin();
            Fire(StartAction, "on-start");
            if (Dead)
            {
                return;
            }
        }

        if (Kind == TweenKind.Sequence)
        {
            var children = Children!;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (!c.Completed && !c.IsDropped)
                {
                    c.CompleteNow();
                }
            }
        }
        else if (!IsDropped)
        {
            ApplyEnd();
        }

        Completed = true;
        Fire(CompleteAction, "on-complete");
    }

    /// <summary>Puts the target back at its start values and the tween back before its delay.</summary>
    public void Rewind()
    {
        if (Kind == TweenKind.Sequence)
        {
            RewindChildren();
            LoopIndex = 0;
        }
        else if (Started && !IsDropped)
        {
            WriteExact(atEnd: false);
        }

        Started = false;
        Completed = false;
        Position = 0;
    }

    private void RewindChildren()
    {
        // Latest first, so where two children touch the same value the earliest one's start wins.
        var children = Children!;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].Rewind();
        }
    }

    private void Begin()
    {
        var o = Obj;
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                From = new Vector4(o!.Position, 0);
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
            case TweenKind.Shake:
                From = new Vector4(o!.LocalPosition, 0);
                break;
            case TweenKind.Scale:
                From = new Vector4(o!.LocalScale, 0);
                break;
            case TweenKind.Rotate:
                BeginRotate(o!);
                break;
            case TweenKind.LocalRotate:
                FromRotation = o!.LocalRotation;
                BeginShortestTurn();
                break;
            case TweenKind.LookAlpha:
                From = new Vector4(o!.Look?.Colour.A ?? 0, 0, 0, 0);
                break;
            case TweenKind.LookColour:
                From = FromColour(o!.Look?.Colour ?? Engine.Colour.White);
                break;
            case TweenKind.Alpha:
                From = new Vector4(((IAlphaTarget)Target!).Alpha, 0, 0, 0);
                break;
            case TweenKind.Colour:
                From = FromColour(((IColourTarget)Target!).Colour);
                break;
            case TweenKind.Fill:
                From = new Vector4(((IFillTarget)Target!).FillAmount, 0, 0, 0);
                break;
            case TweenKind.Anchored:
                From = new Vector4(((IAnchoredTarget)Target!).AnchoredPosition, 0, 0);
                break;
            case TweenKind.Sequence:
                SequenceDuration = ComputeSequenceDuration();
                LoopIndex = 0;
                break;
            default:
                // Value tweens were given their start; callbacks and intervals have none.
                break;
        }
    }

    private void BeginRotate(SceneObject o)
    {
        FromRotation = o.Rotation;
        switch (RotateMode)
        {
            case RotateMode.Fast:
                BeginShortestTurn();
                break;

            case RotateMode.FastBeyond360:
                From = new Vector4(o.EulerAngles, 0);
                break;
            default:
                break;
        }
    }

    /// <summary>The turn from <see cref="FromRotation"/> to <see cref="ToRotation"/>, taken the short way round.</summary>
    private void BeginShortestTurn()
    {
        var turn = Quaternion.Normalize(Quaternion.Inverse(FromRotation) * ToRotation);
        if (turn.W < 0)
        {
            turn = Quaternion.Negate(turn);
        }

        float w = Math.Clamp(turn.W, -1f, 1f);
        TurnAngle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - (w * w)));
        TurnAxis = s < 1e-6f ? Vector3.UnitY : new Vector3(turn.X, turn.Y, turn.Z) / s;
    }

    private void GotoTween(double t)
    {
        if (IsDropped)
        {
            return;
        }

        double total = Loops < 0 ? double.PositiveInfinity : Duration * Loops;
        if (Duration <= 0 || t + Slack >= total)
        {
            ApplyEnd();
            if (!Completed)
            {
                Completed = true;
                Fire(CompleteAction, "on-complete");
            }

            return;
        }

        long loop = (long)Math.Floor((t + Slack) / Duration);
        float raw = (float)Math.Clamp((t - (loop * Duration)) / Duration, 0, 1);
        Apply(loop, raw);
    }

    private void GotoSequence(double t)
    {
        double d = SequenceDuration;
        var loops = Loops < 0 && d > 0 ? long.MaxValue : Math.Max(1, Loops);
        if (d <= 0 || t + Slack >= d * loops)
        {
            while (LoopIndex < loops - 1 && !Dead && Started)
            {
                RunChildren(d);
                RewindChildren();
                LoopIndex++;
            }

            RunChildren(d);
            if (!Completed && !Dead && Started)
            {
                Completed = true;
                Fire(CompleteAction, "on-complete");
            }

            return;
        }

        long loop = (long)Math.Floor((t + Slack) / d);
        while (LoopIndex < loop && !Dead && Started)
        {
            RunChildren(d);
            RewindChildren();
            LoopIndex++;
        }

        RunChildren(Math.Max(0, t - (loop * d)));
    }

    private void RunChildren(double local)
    {
        var children = Children!;
        for (int i = 0; i < children.Count && !Dead && Started; i++)
        {
            var c = children[i];
            if (c.Completed || c.IsDropped)
            {
                continue;
            }

            c.SetTime(Math.Min(local - c.StartAt, c.Length));
        }
    }

    /// <summary>Writes the value <paramref name="raw"/> of the way (time, not eased) through loop <paramref name="loop"/>.</summary>
    private void Apply(long loop, float raw)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            raw = 1f - raw;
        }

        float eased = EaseCurves.Evaluate(Ease, raw);
        float s = LoopType == LoopType.Incremental ? loop + eased : eased;
        WriteAt(s, raw);
    }

    private void ApplyEnd()
    {
        int loops = Math.Max(1, Loops);
        if (LoopType == LoopType.Incremental && loops > 1)
        {
            WriteAt(loops, 1f);
        }
        else
        {
            // An even number of yoyo loops ends back at the start.
            WriteExact(atEnd: LoopType != LoopType.Yoyo || (loops & 1) == 1);
        }
    }

    /// <summary>Writes progress <paramref name="s"/> (0 start, 1 end, more for incremental loops).</summary>
    private void WriteAt(float s, float raw)
    {
        var v = From + ((To - From) * s);
        switch (Kind)
        {
            case TweenKind.Jump:
                {
                    // Each jump is a parabola over its share of the time, peaking at Height halfway.
                    float f = raw * Jumps;
                    float phase = f - MathF.Floor(f);
                    var p = new Vector3(v.X, v.Y, v.Z);
                    p.Y += Height * 4f * phase * (1f - phase);
                    Obj!.Position = p;
                    break;
                }

            case TweenKind.LocalJump:
                {
                    float f = raw * Jumps;
                    float phase = f - MathF.Floor(f);
                    var p = new Vector3(v.X, v.Y, v.Z);
                    p.Y += Height * 4f * phase * (1f - phase);
                    Obj!.LocalPosition = p;
                    break;
                }

            case TweenKind.Rotate:
                WriteRotation(s, v);
                break;
            case TweenKind.LocalRotate:
                Obj!.LocalRotation = Quaternion.Normalize(FromRotation * Quaternion.CreateFromAxisAngle(TurnAxis, TurnAngle * s));
                break;
            case TweenKind.Shake:
                Obj!.LocalPosition = new Vector3(From.X, From.Y, From.Z) + ShakeOffset(raw);
                break;
            default:
                Write(v);
                break;
        }
    }

    /// <summary>Writes the exact start or end value, never one computed through the curve.</summary>
    private void WriteExact(bool atEnd)
    {
        switch (Kind)
        {
            case TweenKind.Jump:
                Obj!.Position = AsVector3(atEnd ? To : From);
                break;
            case TweenKind.LocalJump:
                Obj!.LocalPosition = AsVector3(atEnd ? To : From);
                break;
            case TweenKind.LocalRotate:
                Obj!.LocalRotation = atEnd ? ToRotation : FromRotation;
                break;
            case TweenKind.Shake:
                Obj!.LocalPosition = AsVector3(From);
                break;
            case TweenKind.Rotate:
                if (!atEnd)
                {
                    Obj!.Rotation = FromRotation;
                }
                else if (RotateMode == RotateMode.Fast)
                {
                    Obj!.Rotation = ToRotation;
                }
                else
                {
                    WriteRotation(1f, To);
                }

                break;
            default:
                Write(atEnd ? To : From);
                break;
        }
    }

    private void WriteRotation(float s, Vector4 v)
    {
        var o = Obj!;
        switch (RotateMode)
        {
            case RotateMode.Fast:
                o.Rotation = Quaternion.Normalize(FromRotation * Quaternion.CreateFromAxisAngle(TurnAxis, TurnAngle * s));
                break;
            case RotateMode.FastBeyond360:
                o.EulerAngles = AsVector3(v);
                break;
            case RotateMode.WorldAxisAdd:
                o.Rotation = Quaternion.Normalize(MathUtil.FromEuler(AsVector3(To) * s) * FromRotation);
                break;
            default:
                o.Rotation = Quaternion.Normalize(FromRotation * MathUtil.FromEuler(AsVector3(To) * s));
                break;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Obj!.Position = AsVector3(v);
                break;
            case TweenKind.LocalMove:
                Obj!.LocalPosition = AsVector3(v);
                break;
            case TweenKind.Scale:
                Obj!.LocalScale = AsVector3(v);
                break;
            case TweenKind.LookAlpha:
                if (Obj!.Look is { } look)
                {
                    look.Colour = look.Colour.WithAlpha(v.X);
                }

                break;
            case TweenKind.LookColour:
                if (Obj!.Look is { } tinted)
                {
                    tinted.Colour = ToColour(v);
                }

                break;
            case TweenKind.Alpha:
                ((IAlphaTarget)Target!).Alpha = v.X;
                break;
            case TweenKind.Colour:
                ((IColourTarget)Target!).Colour = ToColour(v);
                break;
            case TweenKind.Fill:
                ((IFillTarget)Target!).FillAmount = v.X;
                break;
            case TweenKind.Anchored:
                ((IAnchoredTarget)Target!).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.Value:
                Setter!(v.X);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// The shake's offset at <paramref name="raw"/> of its time: it passes through Vibrato points
    /// whose directions come from a hash of the tween's seed (the same run shakes the same way), each
    /// smaller than the last, and is back at zero at the end.
    /// </summary>
    private Vector3 ShakeOffset(float raw)
    {
        int n = Math.Max(2, Vibrato);
        float pos = raw * n;
        int k = Math.Min((int)pos, n - 1);
        float f = pos - k;
        return Vector3.Lerp(ShakePoint(k, n), ShakePoint(k + 1, n), f);
    }

    private Vector3 ShakePoint(int k, int n)
    {
        if (k <= 0 || k >= n)
        {
            return Vector3.Zero;
        }

        ulong h = Mix(Seed + (ulong)k);
        float x = ((h & 0xFFFF) / 32767.5f) - 1f;
        float y = (((h >> 16) & 0xFFFF) / 32767.5f) - 1f;
        float z = (((h >> 32) & 0xFFFF) / 32767.5f) - 1f;
        float decay = 1f - ((float)k / n);
        return new Vector3(x, y, z) * AsVector3(To) * decay;
    }

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private void Fire(Action? action, string which)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Runner.Log.Error($"tween on {Describe()}: {which} callback failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector4 FromColour(Colour c) => new(c.R, c.G, c.B, c.A);

    private static Colour ToColour(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
