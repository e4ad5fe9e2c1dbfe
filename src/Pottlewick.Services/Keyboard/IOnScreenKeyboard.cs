namespace Pottlewick.Services.Keyboard;

/// <summary>
/// Text entry. The game opens it and then reads <see cref="Status"/> each frame until it is no longer
/// <see cref="KeyboardStatus.Visible"/>, then reads <see cref="Text"/>.
/// </summary>
public interface IOnScreenKeyboard
{
    KeyboardStatus Status { get; }

    string Text { get; }

    void Open(string initialText);

    /// <summary>Hides it; the status returns to <see cref="KeyboardStatus.Hidden"/>.</summary>
    void Close();
}
