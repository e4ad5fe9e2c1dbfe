namespace Pottlewick.Desktop.Input;

/// <summary>What the keyboard or a gamepad asks of the open menu.</summary>
internal enum MenuKey
{
    Next,
    Previous,
    Press,
    Left,
    Right,
    Back,
}
