using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Production;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// What a drawn object is doing, for its look's motions: walking (it moved since the last frame), carrying (its
/// stack slot holds something), working (its producer is in a cycle, and how far), cheering (a customer saying thanks), else idle. These are the renderer's only
/// reads of game state. Remembers each lively object's last position by id; allocates only on first sight.
/// </summary>
internal sealed class MotionStates
{
    /// <summary>Metres per second above which an object counts as walking.</summary>
    private const float WalkingSpeed = 0.4f;

    private readonly Dictionary<int, Seen> _seen = new(64);

    // Each customer's speech widget, found once (null for anyone who is not a customer).
    private readonly Dictionary<int, CustomerUI?> _speech = new(32);

    /// <summary>The state of <paramref name="o"/> at <paramref name="time"/> (seconds, the renderer's clock).</summary>
    public MotionState Of(SceneObject o, float time, bool carrying, out float progress)
    {
        var state = MotionState.None;
        var pos = o.Position;
        if (_seen.TryGetValue(o.Id, out var seen))
        {
            float dt = time - seen.Time;
            if (dt > 1e-4f)
            {
                var step = pos - seen.Position;
                step.Y = 0;
                bool moving = step.LengthSquared() > WalkingSpeed * WalkingSpeed * dt * dt;

                // A walker stepping between path corners can stand still for a frame: keep the walk for a moment.
                seen = new Seen(pos, time, moving ? time : seen.LastMoved);
                _seen[o.Id] = seen;
            }

            if (time - seen.LastMoved < 0.15f)
            {
                state |= MotionState.Walking;
            }
        }
        else
        {
            _seen[o.Id] = new Seen(pos, time, float.NegativeInfinity);
        }

        if (carrying)
        {
            state |= MotionState.Carrying;
        }

        if (Cheering(o))
        {
            state |= MotionState.Cheering;
        }

        progress = Progress(o);
        if (progress > 0)
        {
            state |= MotionState.Working;
        }

        return state == MotionState.None ? MotionState.Idle : state;
    }

    // A customer who has just paid says so ("Thanks!") for a moment.
    private bool Cheering(SceneObject o)
    {
        if (!_speech.TryGetValue(o.Id, out var speech))
        {
            speech = o.GetComponentInChildren<MatCustomer>(includeInactive: true)?.customerUIInstance;
            _speech[o.Id] = speech;
        }

        return speech is { IsDestroyed: false, customerCommHolderShown: true } && speech.Object.ActiveInHierarchy
            && string.Equals(speech.customerCommunicationIcon, CustomerUI.HappyIcon, StringComparison.Ordinal);
    }

    // How far a producer is into its cycle (0 when it is not making anything); a producer's model is a child of
    // the fixture holding the controller.
    private static float Progress(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at.GetComponent<FactoryInputProduceController>() is { } machine)
            {
                return Fraction(machine.currentProductionTimer, machine.desiredProductionLength);
            }

            if (at.GetComponent<FactoryAutoProduceController>() is { } grower)
            {
                return Fraction(grower.currentProductionTimer, grower.desiredProductionLength);
            }

            // A harvester's field grows while its truck is out.
            if (at.GetComponent<FactoryAutoHarvester>() is { } field)
            {
                return Fraction(field.currentProductionTimer, field.desiredProductionLength);
            }
        }

        return 0;
    }

    private static float Fraction(float timer, float length) =>
        timer > 0 && length > 0 && float.IsFinite(timer) ? Math.Clamp(timer / length, 0.001f, 1f) : 0;

    private readonly record struct Seen(Vector3 Position, float Time, float LastMoved);
}
