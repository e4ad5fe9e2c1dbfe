namespace Pottlewick.Engine.Input;

/// <summary>A fixed joystick stays where it is drawn; a dynamic one centres itself where the press lands.</summary>
public enum JoystickKind
{
    Fixed,
    Dynamic,
}
