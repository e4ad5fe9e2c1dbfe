namespace Pottlewick.Engine.Ui;

/// <summary>
/// Keyboard and gamepad use of a menu: Tab or the arrows move the focus through the buttons and sliders
/// shown under a root, in the order they were added; Enter clicks the focused button; left and right move a
/// focused slider. The focused element says so (<see cref="Button.Focused"/>, <see cref="Slider.Focused"/>).
/// </summary>
public sealed class KeyboardFocus
{
    private readonly List<UiElement> _items = [];
    private UiElement? _focused;

    /// <summary>The focused button or slider, or null.</summary>
    public UiElement? Focused => _focused;

    /// <summary>Moves the focus <paramref name="step"/> places (negative goes back), wrapping, among what <paramref name="root"/> shows.</summary>
    public void Move(UiElement? root, int step)
    {
        Gather(root);
        if (_items.Count == 0)
        {
            Set(null);
            return;
        }

        int at = _focused is null ? -1 : _items.IndexOf(_focused);
        int next = at < 0 ? (step >= 0 ? 0 : _items.Count - 1) : (((at + step) % _items.Count) + _items.Count) % _items.Count;
        Set(_items[next]);
    }

    /// <summary>Clicks the focused button (true when it clicked); a focus that left the root is dropped.</summary>
    public bool Press(UiElement? root)
    {
        if (!StillUnder(root))
        {
            Set(null);
            return false;
        }

        return _focused is Button b && b.Click();
    }

    /// <summary>Moves a focused slider by <paramref name="fraction"/> of its range; false when no slider has the focus.</summary>
    public bool Nudge(UiElement? root, float fraction)
    {
        if (!StillUnder(root) || _focused is not Slider s)
        {
            return false;
        }

        s.Nudge(fraction);
        return true;
    }

    /// <summary>Drops the focus (a menu closed, the mouse was used).</summary>
    public void Clear() => Set(null);

    private static bool Focusable(UiElement e) => e switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        _ => false,
    };

    private bool StillUnder(UiElement? root)
    {
        if (_focused is null || root is null || !_focused.VisibleInTree)
        {
            return false;
        }

        for (var e = _focused; e is not null; e = e.Parent)
        {
            if (e == root)
            {
                return true;
            }
        }

        return false;
    }

    private void Gather(UiElement? root)
    {
        _items.Clear();
        if (root is not null && root.VisibleInTree)
        {
            Walk(root);
        }
    }

    private void Walk(UiElement e)
    {
        if (!e.Visible)
        {
            return;
        }

        if (Focusable(e))
        {
            _items.Add(e);
            return;
        }

        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i]);
        }
    }

    private void Set(UiElement? e)
    {
        switch (_focused)
        {
            case Button b:
                b.Focused = false;
                break;
            case Slider s:
                s.Focused = false;
                break;
        }

        _focused = e;
        switch (e)
        {
            case Button b:
                b.Focused = true;
                break;
            case Slider s:
                s.Focused = true;
                break;
        }
    }
}
