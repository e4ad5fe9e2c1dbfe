using Pottlewick.Engine.Diagnostics;

namespace Pottlewick.Engine.Tweens;

/// <summary>
/// A handle to a running tween; the settings chain and read like the motion:
/// <c>Tweens.Move(coin, pile, 0.35f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(credit)</c>.
/// Tweens are pooled: when one ends (or is killed) its state is reused for a later tween. The handle
/// remembers which use it belongs to (a version number), so a handle kept after its tween ended goes
/// inert — <see cref="IsActive"/> is false and every call does nothing — and can never steer the
/// tween that reused the slot. <c>default(Tween)</c>, and what a refused request returns, are inert too.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>The tween still exists: it is waiting, running, paused, or kept after completing.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, not paused and not at its end (for a tween in a sequence: its part is playing now).</summary>
    public bool IsPlaying => Live is { IsPlaying: true };

    /// <summary>Reached its end (only visible on tweens kept with <c>SetAutoKill(false)</c> or inside sequences).</summary>
    public bool IsComplete => Live is { Completed: true };

    /// <summary>One loop's length in seconds, without the delay.</summary>
    public float Duration => Live is { } c ? (float)c.BodyLength : 0f;

    internal TweenCore? Live => _core is not null && _core.Version == _version && !_core.Dead ? _core : null;

    /// <summary>The shape of the motion; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
        }

        return this;
    }

    /// <summary>Seconds to wait before starting; the start values are read, and on-start runs, when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c)
        {
            if (!float.IsFinite(seconds) || seconds < 0)
            {
                c.Runner.Log.Error($"tween on {c.Describe()}: delay {seconds} s is not a time; it starts without delay");
                seconds = 0;
            }

            c.Delay = seconds;
        }

        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops (−1 or any negative: without end; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = count < 0 ? -1 : Math.Max(1, count);
            c.LoopType = type;
            if (c.Kind == TweenKind.Sequence && type != LoopType.Restart)
            {
                c.Runner.Log.Warning($"tween on {c.Describe()}: a sequence loops by restarting; {type} is played as Restart");
                c.LoopType = LoopType.Restart;
            }
        }

        return this;
    }

    /// <summary>Runs on real time, so it keeps moving at time scale 0 (pause screens, ad breaks).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c)
        {
            c.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>
    /// True (the default): the tween is released when it ends. False: it is kept at its end, and
    /// <see cref="Kill"/> only stops it, so it can be replayed with <see cref="Restart"/>; setting it
    /// back to true (or <see cref="TweenRunner.KillAll"/>) releases it.
    /// </summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c)
        {
            c.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>
    /// What <see cref="TweenRunner.Kill"/> finds this tween by (value tweens have none of their own);
    /// a scene object given here also drops the tween when it is destroyed.
    /// </summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } c)
        {
            c.Target = target;
            if (target is Scenes.SceneObject o && c.Obj is null)
            {
                c.Obj = o;
            }
        }

        return this;
    }

    /// <summary>Runs on the first tick after the delay has passed (again after each <see cref="Restart"/>). Replaces an earlier one.</summary>
    public Tween OnStart(Action action)
    {
        if (Live is { } c)
        {
            c.StartAction = action;
        }

        return this;
    }

    /// <summary>Runs when the last loop ends or the tween is completed; never when it is killed. Replaces an earlier one.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } c)
        {
            c.CompleteAction = action;
        }

        return this;
    }

    /// <summary>Stops time for this tween; it stays where it is.</summary>
    public Tween Pause()
    {
        if (Own("pause") is { } c)
        {
            c.Paused = true;
        }

        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        if (Own("play") is { } c)
        {
            c.Paused = false;
        }

        return this;
    }

    /// <summary>
    /// Puts the target back at the start values and plays again from before the delay; on-start runs
    /// again. Works on a kept tween after it completed or was killed.
    /// </summary>
    public Tween Restart()
    {
        if (Own("restart") is { } c)
        {
            c.Rewind();
            c.Paused = false;
        }

        return this;
    }

    /// <summary>
    /// Stops the tween where it is without its on-complete (<paramref name="complete"/> false), or
    /// jumps it to its end values and runs its callbacks (true). A kept tween stays, paused.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Own("kill") is { } c)
        {
            c.Runner.Stop(c, complete);
        }
    }

    /// <summary>Jumps to the end values and runs on-start (if it had not started) and on-complete.</summary>
    public void Complete() => Kill(complete: true);

    private TweenCore? Own(string what)
    {
        var c = Live;
        if (c?.Parent is not null)
        {
            c.Runner.Log.Warning($"tween on {c.Describe()} is part of a sequence: {what} the sequence instead");
            return null;
        }

        return c;
    }
}
