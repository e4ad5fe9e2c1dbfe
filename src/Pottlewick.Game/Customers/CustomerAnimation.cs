using Pottlewick.Engine.Animation;

namespace Pottlewick.Game.Customers;

/// <summary>
/// A customer's animator, spoken to by parameter name: walking and standing (with or without a load), sitting
/// down to eat, standing up, and the walking speed. A parameter the animator lacks is skipped; the slots follow
/// the customer's animator when it is set or swapped.
/// </summary>
public sealed class CustomerAnimation
{
    private readonly CustomerAgentController _customer;
    private int _walkingCarry = -1;
    private int _walking = -1;
    private int _idleCarry = -1;
    private int _idle = -1;
    private int _eating = -1;
    private int _standUp = -1;
    private int _speed = -1;
    private AnimatorController? _resolvedFor;

    internal CustomerAnimation(CustomerAgentController customer) => _customer = customer;

    /// <summary>"Walking", or "WalkingCarry" with a load in the hands or a trolley.</summary>
    public void Walking(bool loaded) => Trigger(loaded ? _walkingCarry : _walking);

    /// <summary>"Idle", or "IdleCarry" with a load in the hands or a trolley.</summary>
    public void Idle(bool loaded) => Trigger(loaded ? _idleCarry : _idle);

    public void Eating() => Trigger(_eating);

    public void StandUp() => Trigger(_standUp);

    /// <summary>"PlayerSpeedMultiplier" = <paramref name="multiplier"/>.</summary>
    public void Speed(float multiplier)
    {
        Resolve();
        if (_customer.animator is { Controller: not null } a && _speed >= 0)
        {
            a.SetFloat(_speed, multiplier);
        }
    }

    /// <summary>Looks up the animator's parameter slots (again when the animator or its definition changed).</summary>
    public void Resolve()
    {
        var controller = _customer.animator?.Controller;
        if (ReferenceEquals(controller, _resolvedFor))
        {
            return;
        }

        _resolvedFor = controller;
        _walkingCarry = controller?.ParameterIndex("WalkingCarry") ?? -1;
        _walking = controller?.ParameterIndex("Walking") ?? -1;
        _idleCarry = controller?.ParameterIndex("IdleCarry") ?? -1;
        _idle = controller?.ParameterIndex("Idle") ?? -1;
        _eating = controller?.ParameterIndex("CustomerEating") ?? -1;
        _standUp = controller?.ParameterIndex("StandUp") ?? -1;
        _speed = controller?.ParameterIndex("PlayerSpeedMultiplier") ?? -1;
    }

    private void Trigger(int id)
    {
        if (id >= 0 && _customer.animator is { Controller: not null } a)
        {
            a.SetTrigger(id);
        }
    }
}
