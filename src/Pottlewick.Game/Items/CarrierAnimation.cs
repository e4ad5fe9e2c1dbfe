using Pottlewick.Engine.Animation;

namespace Pottlewick.Game.Items;

/// <summary>
/// A carrier's animator, spoken to by parameter name: the walking/idle and carrying switches, and the
/// clips of work and chases. A parameter the animator lacks is skipped, so a carrier without one (or
/// without an animator) simply shows nothing. The carrier's animator may be set or swapped at any time;
/// the parameter slots follow it.
/// </summary>
public sealed class CarrierAnimation
{
    private readonly PlayerController _carrier;
    private Animator? _animator;
    private int _isWalking = -1;
    private int _isCarrying = -1;
    private int _isIdle = -1;
    private int _walkingCarry = -1;
    private int _walking = -1;
    private int _idleCarry = -1;
    private int _idle = -1;

    internal CarrierAnimation(PlayerController carrier) => _carrier = carrier;

    private Animator? Current
    {
        get
        {
            if (!ReferenceEquals(_animator, _carrier.animator))
            {
                Bind(_carrier.animator);
            }

            return _animator;
        }
    }

    /// <summary>Takes the animator's parameter slots (−1 for each it lacks).</summary>
    public void Bind(Animator? animator)
    {
        _animator = animator;
        var c = animator?.Controller;
        _isWalking = c?.ParameterIndex("isWalking") ?? -1;
        _isCarrying = c?.ParameterIndex("isCarrying") ?? -1;
        _isIdle = c?.ParameterIndex("isIdle") ?? -1;
        _walkingCarry = c?.ParameterIndex("WalkingCarry") ?? -1;
        _walking = c?.ParameterIndex("Walking") ?? -1;
        _idleCarry = c?.ParameterIndex("IdleCarry") ?? -1;
        _idle = c?.ParameterIndex("Idle") ?? -1;
    }

    /// <summary>The trigger for walking or standing, empty-handed or carrying, and the three switches to match.</summary>
    public void ShowWalking(bool walking, bool carrying)
    {
        if (Current is not { IsDestroyed: false } a)
        {
            return;
        }

        int trigger = walking ? (carrying ? _walkingCarry : _walking) : (carrying ? _idleCarry : _idle);
        if (trigger >= 0)
        {
            a.SetTrigger(trigger);
        }

        if (_isWalking >= 0)
        {
            a.SetBool(_isWalking, walking);
        }

        if (_isIdle >= 0)
        {
            a.SetBool(_isIdle, !walking);
        }

        if (_isCarrying >= 0)
        {
            a.SetBool(_isCarrying, carrying);
        }
    }

    public void Trigger(string name)
    {
        if (name.Length > 0 && Current is { IsDestroyed: false, Controller: { } c } a && c.ParameterIndex(name) is var id and >= 0)
        {
            a.SetTrigger(id);
        }
    }

    public void SetBool(string name, bool value)
    {
        if (name.Length > 0 && Current is { IsDestroyed: false, Controller: { } c } a && c.ParameterIndex(name) is var id and >= 0)
        {
            a.SetBool(id, value);
        }
    }

    public void SetFloat(string name, float value)
    {
        if (Current is { IsDestroyed: false, Controller: { } c } a && c.ParameterIndex(name) is var id and >= 0)
        {
            a.SetFloat(id, value);
        }
    }
}
