using System.Numerics;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// A vertical list: children are stacked top to bottom (each keeps its own height, stretched to the list's width) and
/// the list scrolls by dragging on an empty part of it or by the mouse wheel. The window clips drawing to the list.
/// </summary>
public sealed class ScrollList : UiElement
{
    private float _scroll;
    private float _dragStartY;
    private float _dragStartScroll;

    public ScrollList(string name)
        : base(name)
    {
    }

    /// <summary>Gap between items, in reference units.</summary>
    public float Spacing { get; set; } = 12;

    public Colour Colour { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Total height of the stacked items, from the last layout.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>How far the content is scrolled up, 0 … <see cref="MaxScroll"/>.</summary>
    public float ScrollOffset
    {
        get => _scroll;
        set => _scroll = Math.Clamp(float.IsFinite(value) ? value : 0, 0, MaxScroll);
    }

    public float MaxScroll => MathF.Max(0, ContentHeight - Rect.Height);

    /// <summary>Scrolls by <paramref name="amount"/> reference units (positive shows later items).</summary>
    public void ScrollBy(float amount) => ScrollOffset = _scroll + amount;

    protected internal override bool AcceptsPointer => true;

    protected override UiRect ChildArea()
    {
        // Stack the children before they lay out: each is pinned to the top edge at its running offset.
        float y = 0;
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Visible)
            {
                continue;
            }

            c.AnchorMin = Vector2.Zero;
            c.AnchorMax = new Vector2(1, 0);
            c.Pivot = new Vector2(0.5f, 0);
            c.AnchoredPosition = new Vector2(0, y);
            c.Size = new Vector2(0, c.Size.Y);
            y += c.Size.Y + Spacing;
        }

        ContentHeight = MathF.Max(0, y - Spacing);
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        return Rect with { Y = Rect.Y - _scroll };
    }

    protected internal override void OnPointerDown(Vector2 point)
    {
        _dragStartY = point.Y;
        _dragStartScroll = _scroll;
    }

    protected internal override void OnPointerDrag(Vector2 point) => ScrollOffset = _dragStartScroll - (point.Y - _dragStartY);
}
