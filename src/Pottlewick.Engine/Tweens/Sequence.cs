namespace Pottlewick.Engine.Tweens;

/// <summary>
/// A handle to a timeline of tweens, intervals and callbacks, built with
/// <see cref="TweenRunner.Sequence"/>. Tweens added to it are played by it (their own pause, kill or
/// unscaled settings no longer apply; control the sequence). A sequence can be built once, kept with
/// <c>SetAutoKill(false).Pause()</c>, and replayed with <see cref="Restart"/> as often as needed.
/// Like <see cref="Tween"/>, the handle goes inert once its sequence is released.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _handle;

    internal Sequence(Tween handle) => _handle = handle;

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.IsPlaying;

    public bool IsComplete => _handle.IsComplete;

    /// <summary>One loop's length in seconds, without the delay.</summary>
    public float Duration => _handle.Duration;

    /// <summary>The sequence as a plain tween handle (to put it inside another sequence).</summary>
    public Tween AsTween => _handle;

    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (_handle.Live is { } c)
        {
            c.Runner.AddToSequence(c, tween, c.ComputeSequenceDuration());
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the last thing added.</summary>
    public Sequence Join(Tween tween)
    {
        if (_handle.Live is { } c)
        {
            c.Runner.AddToSequence(c, tween, c.LastAddedAt);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (_handle.Live is { } c)
        {
            c.Runner.AddToSequence(c, tween, Math.Max(0, atSeconds));
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (_handle.Live is { } c)
        {
            double at = c.ComputeSequenceDuration();
            c.LastAddedAt = at;
            c.IntervalEnd = at + (float.IsFinite(seconds) ? Math.Max(0, seconds) : 0);
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the sequence reaches the end of what was added so far.</summary>
    public Sequence AppendCallback(Action action)
    {
        if (_handle.Live is { } c)
        {
            c.Runner.AddCallback(c, action, c.ComputeSequenceDuration());
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> <paramref name="atSeconds"/> into the sequence.</summary>
    public Sequence InsertCallback(float atSeconds, Action action)
    {
        if (_handle.Live is { } c)
        {
            c.Runner.AddCallback(c, action, Math.Max(0, atSeconds));
        }

        return this;
    }

    public Sequence SetDelay(float seconds) => new(_handle.SetDelay(seconds));

    /// <summary>Loops by restarting (the other loop types play as Restart for sequences).</summary>
    public Sequence SetLoops(int count) => new(_handle.SetLoops(count));

    public Sequence SetUnscaled(bool unscaled = true) => new(_handle.SetUnscaled(unscaled));

    /// <inheritdoc cref="Tween.SetAutoKill"/>
    public Sequence SetAutoKill(bool autoKill) => new(_handle.SetAutoKill(autoKill));

    public Sequence OnStart(Action action) => new(_handle.OnStart(action));

    public Sequence OnComplete(Action action) => new(_handle.OnComplete(action));

    public Sequence Pause() => new(_handle.Pause());

    public Sequence Play() => new(_handle.Play());

    /// <inheritdoc cref="Tween.Restart"/>
    public Sequence Restart() => new(_handle.Restart());

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete() => _handle.Complete();
}
