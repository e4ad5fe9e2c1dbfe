namespace Pottlewick.Services.Keyboard;

public enum KeyboardStatus
{
    Hidden,
    Visible,

    /// <summary>The player confirmed the text.</summary>
    Done,

    /// <summary>The player dismissed the keyboard; the text is what they had typed.</summary>
    Canceled,

    /// <summary>Focus went elsewhere (a click outside, the window lost focus).</summary>
    LostFocus,
}
