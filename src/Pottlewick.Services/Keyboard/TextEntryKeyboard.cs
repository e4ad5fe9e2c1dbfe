using System.Text;

namespace Pottlewick.Services.Keyboard;

/// <summary>
/// The desktop's text entry: a model the window fills from the physical keyboard while it is
/// <see cref="KeyboardStatus.Visible"/> (typed characters, Backspace, Enter = submit, Esc = cancel,
/// focus loss) and draws as a text box. At most <see cref="MaxLength"/> characters; control characters are dropped.
/// </summary>
public sealed class TextEntryKeyboard(int maxLength = 64) : IOnScreenKeyboard
{
    private readonly StringBuilder _text = new();
    private string? _cached = "";

    public int MaxLength { get; } = Math.Max(1, maxLength);

    public KeyboardStatus Status { get; private set; }

    public string Text => _cached ??= _text.ToString();

    public void Open(string initialText)
    {
        _text.Clear();
        Append(initialText ?? "");
        Status = KeyboardStatus.Visible;
    }

    public void Close() => Status = KeyboardStatus.Hidden;

    /// <summary>A typed character (the window passes Unicode code points as they arrive).</summary>
    public void Type(char c)
    {
        if (Status != KeyboardStatus.Visible || char.IsControl(c) || _text.Length >= MaxLength)
        {
            return;
        }

        _text.Append(c);
        _cached = null;
    }

    public void Backspace()
    {
        if (Status == KeyboardStatus.Visible && _text.Length > 0)
        {
            _text.Length--;
            _cached = null;
        }
    }

    public void Submit() => Finish(KeyboardStatus.Done);

    public void Cancel() => Finish(KeyboardStatus.Canceled);

    public void LoseFocus() => Finish(KeyboardStatus.LostFocus);

    private void Finish(KeyboardStatus status)
    {
        if (Status == KeyboardStatus.Visible)
        {
            Status = status;
        }
    }

    private void Append(string text)
    {
        foreach (char c in text)
        {
            if (!char.IsControl(c) && _text.Length < MaxLength)
            {
                _text.Append(c);
            }
        }

        _cached = null;
    }
}
