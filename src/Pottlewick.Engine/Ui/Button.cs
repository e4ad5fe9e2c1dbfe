using System.Numerics;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// A panel that clicks: pointer down and up over it, or <see cref="Click"/> (tests and key shortcuts). A button that is not
/// <see cref="Interactable"/> draws dimmed and ignores clicks, but still swallows the pointer.
/// </summary>
public class Button : Panel
{
    public Button(string name, string? text = null)
        : base(name)
    {
        Colour = new Colour(0.98f, 0.76f, 0.22f);
        Roundness = 0.5f;
        if (text is not null)
        {
            var label = Add(new Label(name + "Text", text) { Colour = new Colour(0.2f, 0.13f, 0.05f) });
            label.Stretch();
        }
    }

    /// <summary>Raised after a click.</summary>
    public event Action<Button>? Clicked;

    public bool Interactable { get; set; } = true;

    /// <summary>Keyboard or gamepad focus is on it (the window draws a ring; Enter clicks it).</summary>
    public bool Focused { get; set; }

    /// <summary>True while the pointer that went down on it is still down over it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Clicks counted since creation (for tests and the debug overlay).</summary>
    public int ClickCount { get; private set; }

    /// <summary>The label made from the constructor's text, if any.</summary>
    public Label? Label => Children.Count > 0 ? Children[0] as Label : null;

    protected internal override bool AcceptsPointer => true;

    /// <summary>Clicks the button if it can be clicked now; false otherwise (hidden or not interactable).</summary>
    public bool Click()
    {
        if (!Interactable || !VisibleInTree)
        {
            return false;
        }

        ClickCount++;
        OnClick();
        Clicked?.Invoke(this);
        return true;
    }

    /// <summary>Runs before <see cref="Clicked"/> is raised; a toggle flips here.</summary>
    protected virtual void OnClick()
    {
    }

    protected internal override void OnPointerDown(Vector2 point) => IsPressed = Interactable;

    protected internal override void OnPointerDrag(Vector2 point) => IsPressed = Interactable && Rect.Contains(point);

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        IsPressed = false;
        if (inside)
        {
            Click();
        }
    }
}
