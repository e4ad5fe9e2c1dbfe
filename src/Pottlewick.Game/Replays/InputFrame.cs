using Pottlewick.Engine.Input;

namespace Pottlewick.Game.Replays;

/// <summary>
/// One step's input: the steering vector the game resolved from (the joystick's while it was pressed, else the
/// keyboard or gamepad axis), the time scale the step ran at (0 while paused), the shape of the view the camera
/// tested items against (<see cref="Aspect"/>, width over height: what is in view decides whether an item flies or
/// jumps, and a window's shape changes what is in view) and the held flags. Equal frames compare bit for bit, so a
/// run of them is stored once with its length.
/// </summary>
public readonly record struct InputFrame(float X, float Y, float TimeScale, float Aspect, InputFrameFlags Flags)
{
    /// <summary>The buttons the game names; a replay keeps these.</summary>
    public const string ConfirmButton = "Confirm";

    public const string BackButton = "Back";

    public static InputFrame Capture(InputState state, float timeScale, float aspect)
    {
        ArgumentNullException.ThrowIfNull(state);
        bool pressed = state.Joystick.IsPointerDown;
        var v = pressed ? state.Joystick.Value : state.Axis;
        var flags = InputFrameFlags.None;
        flags |= pressed || state.SteeringHeld ? InputFrameFlags.Held : 0;
        flags |= state.Suspended ? InputFrameFlags.Suspended : 0;
        flags |= state.IsHeld(ConfirmButton) ? InputFrameFlags.Confirm : 0;
        flags |= state.IsHeld(BackButton) ? InputFrameFlags.Back : 0;
        return new InputFrame(v.X, v.Y, timeScale, aspect, flags);
    }

    /// <summary>Writes this frame into the state as a source does; a pointer on the window's joystick is let go, so only the replay steers.</summary>
    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Joystick.IsPointerDown)
        {
            state.Joystick.Reset();
        }

        state.Axis = new System.Numerics.Vector2(X, Y);
        state.SteeringHeld = (Flags & InputFrameFlags.Held) != 0;
        state.Suspended = (Flags & InputFrameFlags.Suspended) != 0;
        state.SetButton(ConfirmButton, (Flags & InputFrameFlags.Confirm) != 0);
        state.SetButton(BackButton, (Flags & InputFrameFlags.Back) != 0);
    }

    /// <summary>Bit-for-bit equality (so -0 and 0, or two NaNs, are told apart exactly as stored).</summary>
    public bool SameAs(InputFrame other) =>
        BitConverter.SingleToInt32Bits(X) == BitConverter.SingleToInt32Bits(other.X)
        && BitConverter.SingleToInt32Bits(Y) == BitConverter.SingleToInt32Bits(other.Y)
        && BitConverter.SingleToInt32Bits(TimeScale) == BitConverter.SingleToInt32Bits(other.TimeScale)
        && BitConverter.SingleToInt32Bits(Aspect) == BitConverter.SingleToInt32Bits(other.Aspect)
        && Flags == other.Flags;
}
