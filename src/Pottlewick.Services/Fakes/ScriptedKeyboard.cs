using Pottlewick.Services.Keyboard;

namespace Pottlewick.Services.Fakes;

/// <summary>A keyboard the test types into: open it from the game, then <see cref="Finish"/> with the text the player "typed".</summary>
public sealed class ScriptedKeyboard : IOnScreenKeyboard
{
    public KeyboardStatus Status { get; private set; }

    public string Text { get; private set; } = "";

    public int OpenCount { get; private set; }

    public void Open(string initialText)
    {
        OpenCount++;
        Text = initialText ?? "";
        Status = KeyboardStatus.Visible;
    }

    public void Close() => Status = KeyboardStatus.Hidden;

    public void Finish(string text, KeyboardStatus how = KeyboardStatus.Done)
    {
        Text = text;
        Status = how;
    }
}
