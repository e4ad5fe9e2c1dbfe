using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;

namespace Pottlewick.Game.Production;

/// <summary>
/// Listens to a carrier's animator for its work at a manual station: each blow and start effect of the
/// action's clip, and each pass finished (the cooking state left at its completion), passed on to the
/// station the carrier works. A cooking state left early — the worker stopped before the pass was done —
/// finishes nothing, so stepping away never hands out a free product.
/// </summary>
public sealed class CookingStateFSM : SceneComponent, IAnimatorListener
{
    // Passes summed in single-precision frame steps can fall a hair short of their length.
    private const float PassTolerance = 1e-3f;

    private IStationActor? _actor;
    private Animator? _animator;

    /// <summary>How the actions play; the table the carrier's animator was built from.</summary>
    public StationActionTable Actions { get; set; } = StationActionTable.Default;

    /// <summary>
    /// Gives <paramref name="carrier"/> the animator of the manual actions (when it has none) and this
    /// listener, so the stations hear of its work. Returns the listener.
    /// </summary>
    public static CookingStateFSM Equip(SceneObject carrier, StationActionTable actions)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        ArgumentNullException.ThrowIfNull(actions);
        var animator = carrier.GetComponent<Animator>() ?? carrier.AddComponent<Animator>();
        animator.Controller ??= actions.Controller;
        var fsm = carrier.GetComponent<CookingStateFSM>() ?? carrier.AddComponent<CookingStateFSM>();
        fsm.Actions = actions;
        if (carrier.GetComponent<PlayerController>() is { } p)
        {
            p.animator ??= animator;
        }

        return fsm;
    }

    public void OnAnimatorEvent(string eventName)
    {
        if (Actor() is { WorkingStation: { } station } actor)
        {
            station.OnActionEvent(eventName, actor);
        }
    }

    public void OnStateEnter(string state)
    {
    }

    /// <summary>A cooking state was left: at its completion the station's cycle is done.</summary>
    public void OnStateExit(string state)
    {
        if (!StationActionTable.IsCookingState(state, out var action) || Actor() is not { WorkingStation: { } station } actor)
        {
            return;
        }

        var pass = Actions[action];
        float done = pass.Pass > 0 ? pass.Completion / pass.Pass : 1f;
        if (_animator is { } a && a.NormalizedTime >= done - PassTolerance)
        {
            station.TriggerProductionCompletedFromAnim(actor);
        }
    }

    private IStationActor? Actor()
    {
        _actor ??= Object.GetComponent<IStationActor>();
        _animator ??= Object.GetComponent<Animator>();
        return _actor;
    }
}
