using System.Numerics;

namespace Pottlewick.Engine.Input;

/// <summary>
/// This frame's input as the game sees it: one steering vector (the on-screen joystick while it is pressed, else the
/// keyboard or gamepad axis), whether steering is touched at all, and named buttons with press/release edges.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, ButtonFlags> _buttons = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    public InputState(Joystick? joystick = null)
    {
        Joystick = joystick ?? new Joystick();
    }

    public Joystick Joystick { get; }

    /// <summary>Keyboard or gamepad steering this frame (x right, y up), set by the input source.</summary>
    public Vector2 Axis { get; set; }

    /// <summary>Steering, length at most 1: x right, y up (up the screen is forward into the store).</summary>
    public Vector2 Move { get; private set; }

    /// <summary>True while the joystick is pressed or a key or stick steers.</summary>
    public bool IsSteering { get; private set; }

    /// <summary>
    /// Set by a source that reports steering as held without the on-screen joystick (a replayed joystick press
    /// resting inside its dead zone): <see cref="IsSteering"/> is then true even with the axis at rest.
    /// </summary>
    public bool SteeringHeld { get; set; }

    /// <summary>Ignore every device (ads, cut scenes): the vector reads zero and the joystick is reset.</summary>
    public bool Suspended { get; set; }

    /// <summary>Called by the input stage before the source polls: clears this frame's edges.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _names.Count; i++)
        {
            var name = _names[i];
            _buttons[name] = _buttons[name] & ButtonFlags.Held;
        }
    }

    /// <summary>The source reports a button's state; an up→down change is a press, down→up a release.</summary>
    public void SetButton(string name, bool down)
    {
        if (!_buttons.TryGetValue(name, out var flags))
        {
            _names.Add(name);
            flags = ButtonFlags.None;
        }

        bool was = (flags & ButtonFlags.Held) != 0;
        if (down && !was)
        {
            flags |= ButtonFlags.Held | ButtonFlags.Pressed;
        }
        else if (!down && was)
        {
            flags = (flags & ~ButtonFlags.Held) | ButtonFlags.Released;
        }

        _buttons[name] = flags;
    }

    public bool IsHeld(string name) => _buttons.TryGetValue(name, out var f) && (f & ButtonFlags.Held) != 0;

    public bool WasPressed(string name) => _buttons.TryGetValue(name, out var f) && (f & ButtonFlags.Pressed) != 0;

    public bool WasReleased(string name) => _buttons.TryGetValue(name, out var f) && (f & ButtonFlags.Released) != 0;

    /// <summary>Combines the devices into <see cref="Move"/>; the input stage calls it after polling.</summary>
    public void Resolve()
    {
        if (Suspended)
        {
            if (Joystick.IsPointerDown)
            {
                Joystick.Reset();
            }

            Move = Vector2.Zero;
            IsSteering = false;
            return;
        }

        var v = Joystick.IsPointerDown ? Joystick.Value : Axis;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            v = Vector2.Zero;
        }

        float len = v.Length();
        Move = len > 1 ? v / len : v;
        IsSteering = Joystick.IsPointerDown || SteeringHeld || len > 0;
    }

    [Flags]
    private enum ButtonFlags
    {
        None = 0,
        Held = 1,
        Pressed = 2,
        Released = 4,
    }
}
