using Pottlewick.Services.Keyboard;
using Raylib_cs;

namespace Pottlewick.Desktop.Input;

/// <summary>
/// Feeds the keyboard into the game's text entry while it is open (the desktop's "on-screen keyboard"):
/// typed characters, Backspace, Enter to submit and Escape to cancel. Returns whether it took the keys,
/// so the window's own Escape handling stands aside while text is being typed.
/// </summary>
internal static class TextEntryInput
{
    public static bool Feed(IOnScreenKeyboard keyboard)
    {
        if (keyboard is not TextEntryKeyboard entry || entry.Status != KeyboardStatus.Visible)
        {
            return false;
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue && !char.IsControl((char)c))
            {
                entry.Type((char)c);
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            entry.Backspace();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            entry.Submit();
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            entry.Cancel();
        }

        return true;
    }
}
