using System.Numerics;

namespace Pottlewick.Engine.Scenes;

/// <summary>How a part of a look moves by itself.</summary>
public enum MotionKind
{
    /// <summary>Moves to and fro along <see cref="LookMotion.Axis"/> by up to Amount metres.</summary>
    Bob,

    /// <summary>Turns to and fro about <see cref="LookMotion.Axis"/> through its pivot by up to Amount degrees.</summary>
    Swing,

    /// <summary>Turns round and round about <see cref="LookMotion.Axis"/>, Rate turns a second.</summary>
    Spin,

    /// <summary>Stretches up and thins (and back) by up to Amount of its height, keeping its volume.</summary>
    Squash,

    /// <summary>Hops up off the ground along <see cref="LookMotion.Axis"/> by up to Amount metres and lands again (a happy bounce).</summary>
    Hop,

    /// <summary>Grows from Amount of its size to full size over each working cycle (a crop ripening), from its foot.</summary>
    Grow,
}

/// <summary>What an object is doing, which decides which of its parts' motions play.</summary>
[Flags]
public enum MotionState
{
    None = 0,
    Idle = 1,
    Walking = 2,
    Carrying = 4,
    Working = 8,

    /// <summary>Pleased: a customer who has just paid.</summary>
    Cheering = 16,
    Always = Idle | Walking | Carrying | Working | Cheering,
}

/// <summary>
/// A simple procedural motion of one part of a look, playing while its object is in one of the states
/// <see cref="When"/>: the offset is Amount × sin(2π (Rate × t + Phase)); a Rate of 0 holds Amount (a pose, such
/// as arms held out while carrying). A sway is a swing; a part turns about its <see cref="Look.Pivot"/>.
/// </summary>
public sealed record LookMotion(MotionKind Kind, MotionState When, Vector3 Axis, float Amount, float Rate, float Phase)
{
    /// <summary>The motion's value at <paramref name="time"/> seconds (metres, degrees, turns or a fraction).</summary>
    public float At(float time)
    {
        if (Kind == MotionKind.Spin)
        {
            return 360f * Rate * time;
        }

        if (Rate == 0)
        {
            return Amount;
        }

        float wave = MathF.Sin(MathF.Tau * ((Rate * time) + Phase));
        return Kind == MotionKind.Hop ? Amount * MathF.Abs(wave) : Amount * wave;
    }
}
