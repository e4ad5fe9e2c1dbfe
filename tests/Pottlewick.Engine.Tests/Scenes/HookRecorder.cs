/*
 * Turns hook calls into text entries, so tests can compare the order of hooks across several
 * objects by giving their recorders the same list.
 */
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Scenes;

/// <summary>A component that writes every hook it hears into a shared journal as "name:hook".</summary>
public class HookRecorder : SceneComponent
{
    /// <summary>
    /// Defaults to a list of its own; a shared one must be set before AddComponent, which may
    /// already call OnCreated.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public int Ticks { get; private set; }

    public Action<HookRecorder>? OnFirst { get; set; }

    public Action<HookRecorder>? OnEachTick { get; set; }

    protected internal override void OnCreated() => Journal.Add($"{Name}:created");

    protected internal override void OnEnabled() => Journal.Add($"{Name}:enabled");

    protected internal override void OnDisabled() => Journal.Add($"{Name}:disabled");

    protected internal override void OnFirstFrame()
    {
        Journal.Add($"{Name}:first");
        OnFirst?.Invoke(this);
    }

    protected internal override void OnTick()
    {
        // Counted before OnEachTick, so the callback sees 1 during the first tick.
        Ticks++;
        Journal.Add($"{Name}:tick{Time.FrameCount}");
        OnEachTick?.Invoke(this);
    }

    protected internal override void OnDestroyed() => Journal.Add($"{Name}:destroyed");
}
