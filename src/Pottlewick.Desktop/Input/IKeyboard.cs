using Raylib_cs;

namespace Pottlewick.Desktop.Input;

/// <summary>Which keys are held this frame: the real keyboard, or a scripted player's fingers.</summary>
internal interface IKeyboard
{
    bool IsDown(KeyboardKey key);
}

/// <summary>The keyboard raylib reads.</summary>
internal sealed class RaylibKeyboard : IKeyboard
{
    public static RaylibKeyboard Instance { get; } = new();

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
}
