using System.Numerics;
using Pottlewick.Engine.Input;
using Raylib_cs;

namespace Pottlewick.Desktop.Input;

/// <summary>
/// Keyboard (WASD and arrows) and the first gamepad's left stick, as the steering axis; Enter/Space and the gamepad's
/// bottom face button as "Confirm", Esc and the right face button as "Back". The mouse reaches the game through the UI
/// tree (its joystick area), not here.
/// </summary>
internal sealed class DesktopInput(IKeyboard? keyboard = null) : IInputSource
{
    private readonly IKeyboard _keys = keyboard ?? RaylibKeyboard.Instance;

    /// <summary>Stick travel (0…1) ignored near the centre, for worn sticks that never rest at zero.</summary>
    public const float StickDeadZone = 0.18f;

    public void Poll(InputState state)
    {
        var v = Vector2.Zero;
        if (_keys.IsDown(KeyboardKey.W) || _keys.IsDown(KeyboardKey.Up))
        {
            v.Y += 1;
        }

        if (_keys.IsDown(KeyboardKey.S) || _keys.IsDown(KeyboardKey.Down))
        {
            v.Y -= 1;
        }

        if (_keys.IsDown(KeyboardKey.D) || _keys.IsDown(KeyboardKey.Right))
        {
            v.X += 1;
        }

        if (_keys.IsDown(KeyboardKey.A) || _keys.IsDown(KeyboardKey.Left))
        {
            v.X -= 1;
        }

        bool confirm = _keys.IsDown(KeyboardKey.Enter) || _keys.IsDown(KeyboardKey.Space);
        bool back = _keys.IsDown(KeyboardKey.Escape);
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() > StickDeadZone)
            {
                v += stick;
            }

            confirm |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            back |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
        }

        float len = v.Length();
        state.Axis = len > 1 ? v / len : v;
        state.SetButton("Confirm", confirm);
        state.SetButton("Back", back);
    }
}
