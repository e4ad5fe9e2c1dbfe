using System.Numerics;

namespace Pottlewick.Engine.Input;

/// <summary>
/// The on-screen joystick's state, in the UI's reference units (y down). A press starts steering: a
/// <see cref="JoystickKind.Fixed"/> joystick measures from <see cref="HomePosition"/>, a
/// <see cref="JoystickKind.Dynamic"/> one from where the press landed. <see cref="Value"/> is the handle's offset
/// divided by <see cref="Radius"/>, clamped to length 1, with x to the right and y up (so pushing up is +1);
/// inside the <see cref="DeadZone"/> it reads exactly zero.
/// </summary>
public sealed class Joystick(JoystickKind kind = JoystickKind.Dynamic)
{
    private float _deadZone;

    public JoystickKind Kind { get; set; } = kind;

    /// <summary>Where the base rests when not pressed (and, for a fixed joystick, always), in reference units.</summary>
    public Vector2 HomePosition { get; set; }

    /// <summary>How far the handle travels for a full push, in reference units.</summary>
    public float Radius { get; set; } = 120;

    /// <summary>Fraction of <see cref="Radius"/> (0…1) near the centre that reads as no input.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = Math.Clamp(float.IsFinite(value) ? value : 0, 0f, 1f);
    }

    public bool IsPointerDown { get; private set; }

    /// <summary>The base's centre: the home position, or where a dynamic press began.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Where the handle is drawn: the pointer, held within <see cref="Radius"/> of the origin.</summary>
    public Vector2 Handle { get; private set; }

    /// <summary>Steering, each axis −1…1: x right, y up.</summary>
    public Vector2 Value { get; private set; }

    public float Horizontal => Value.X;

    public float Vertical => Value.Y;

    public void Press(Vector2 point)
    {
        IsPointerDown = true;
        Origin = Kind == JoystickKind.Dynamic ? point : HomePosition;
        Drag(point);
    }

    public void Drag(Vector2 point)
    {
        if (!IsPointerDown)
        {
            return;
        }

        var offset = point - Origin;
        float radius = MathF.Max(1e-3f, Radius);
        var raw = new Vector2(offset.X, -offset.Y) / radius;
        float length = raw.Length();
        if (length > 1)
        {
            raw /= length;
            length = 1;
        }

        Handle = Origin + (new Vector2(raw.X, -raw.Y) * radius);
        Value = length <= _deadZone || !float.IsFinite(length) ? Vector2.Zero : raw;
    }

    public void Release() => Reset();

    /// <summary>Lets go: value zero, not pressed, the base back home (used when control is taken away, too).</summary>
    public void Reset()
    {
        IsPointerDown = false;
        Value = Vector2.Zero;
        Origin = HomePosition;
        Handle = HomePosition;
    }
}
