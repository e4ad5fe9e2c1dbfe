using System.Numerics;
using Pottlewick.Engine.Input;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// The on-screen joystick: the part of the screen where a press steers. It forwards the pointer to its
/// <see cref="Joystick"/>; a fixed joystick is centred on this element, a dynamic one starts wherever the press lands.
/// Put it first on the HUD canvas so buttons drawn above it get their clicks.
/// </summary>
public sealed class JoystickArea : UiElement
{
    public JoystickArea(string name, Joystick joystick)
        : base(name)
    {
        Joystick = joystick;
    }

    public Joystick Joystick { get; }

    protected internal override bool AcceptsPointer => true;

    protected internal override void OnPointerDown(Vector2 point)
    {
        Joystick.HomePosition = Rect.Centre;
        Joystick.Press(point);
    }

    protected internal override void OnPointerDrag(Vector2 point) => Joystick.Drag(point);

    protected internal override void OnPointerUp(Vector2 point, bool inside) => Joystick.Release();
}
