using System.Numerics;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// A node of the retained UI tree. Layout works in the canvas's reference units with y pointing down:
/// <see cref="AnchorMin"/>/<see cref="AnchorMax"/> pick a region of the parent (0…1 each way, (0,0) is
/// the parent's top-left), <see cref="Pivot"/> is the point of this element (0…1 of its own size) that
/// sits at <see cref="AnchoredPosition"/> from the anchor point, and <see cref="Size"/> is the size
/// added to the anchored region (the whole size when both anchors coincide).
/// </summary>
public class UiElement
{
    private readonly List<UiElement> _children = [];
    private float _alpha = 1f;

    public UiElement(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public UiElement? Parent { get; private set; }

    public IReadOnlyList<UiElement> Children => _children;

    /// <summary>Hidden elements are neither drawn nor hit, and neither are their children.</summary>
    public bool Visible { get; set; } = true;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units (a tween target).</summary>
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Own opacity 0…1; children multiply it in, so a panel's alpha fades the whole group.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>False makes the element and its children ignore the pointer (the drawing stays).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Where the last layout put the element, in reference units.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>Alpha multiplied down the tree by the last layout.</summary>
    public float EffectiveAlpha { get; private set; } = 1f;

    /// <summary>The tree this element is part of (through its canvas), or null while detached.</summary>
    public UiTree? Tree => Root is UiCanvas canvas ? canvas.Owner : null;

    public UiElement Root
    {
        get
        {
            var e = this;
            while (e.Parent is not null)
            {
                e = e.Parent;
            }

            return e;
        }
    }

    /// <summary>Visible itself and every ancestor visible.</summary>
    public bool VisibleInTree
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e.Visible)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public T Add<T>(T child)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    public void Remove(UiElement child)
    {
        if (_children.Remove(child))
        {
            child.Parent = null;
        }
    }

    /// <summary>Anchors both corners to one point of the parent and sets the pivot there too (a corner or edge HUD item).</summary>
    public void AnchorAt(float x, float y)
    {
        AnchorMin = new Vector2(x, y);
        AnchorMax = new Vector2(x, y);
        Pivot = new Vector2(x, y);
    }

    /// <summary>Stretches over the whole parent with <paramref name="inset"/> reference units of margin.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>The first element of type T named <paramref name="name"/> here or below, depth first.</summary>
    public T? Find<T>(string name)
        where T : UiElement
    {
        if (this is T self && Name == name)
        {
            return self;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].Find<T>(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";

    /// <summary>Places this element inside <paramref name="parent"/> and then its children inside it.</summary>
    internal void Layout(in UiRect parent, float parentAlpha)
    {
        float ax0 = parent.X + (AnchorMin.X * parent.Width);
        float ay0 = parent.Y + (AnchorMin.Y * parent.Height);
        float ax1 = parent.X + (AnchorMax.X * parent.Width);
        float ay1 = parent.Y + (AnchorMax.Y * parent.Height);
        float w = MathF.Max(0, ax1 - ax0 + Size.X);
        float h = MathF.Max(0, ay1 - ay0 + Size.Y);
        float px = ax0 + ((ax1 - ax0) * Pivot.X) + AnchoredPosition.X;
        float py = ay0 + ((ay1 - ay0) * Pivot.Y) + AnchoredPosition.Y;
        Rect = new UiRect(px - (Pivot.X * w), py - (Pivot.Y * h), w, h);
        EffectiveAlpha = parentAlpha * _alpha;
        var inner = ChildArea();
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Layout(inner, EffectiveAlpha);
        }
    }

    /// <summary>The rectangle children lay out in; a scroll list shifts it by its scroll offset.</summary>
    protected virtual UiRect ChildArea() => Rect;

    /// <summary>True when this element wants the pointer that went down at <paramref name="point"/>.</summary>
    protected internal virtual bool AcceptsPointer => false;

    /// <summary>The pointer went down on this element (reference units).</summary>
    protected internal virtual void OnPointerDown(Vector2 point)
    {
    }

    /// <summary>The pointer that went down on this element moved (reference units; may be outside it).</summary>
    protected internal virtual void OnPointerDrag(Vector2 point)
    {
    }

    /// <summary>The pointer that went down on this element was released; <paramref name="inside"/> when over it.</summary>
    protected internal virtual void OnPointerUp(Vector2 point, bool inside)
    {
    }

    /// <summary>The topmost visible element under <paramref name="point"/> that accepts the pointer, or null.</summary>
    internal UiElement? HitTest(Vector2 point)
    {
        if (!Visible || !BlocksPointer)
        {
            return null;
        }

        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var hit = _children[i].HitTest(point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return AcceptsPointer && Rect.Contains(point) ? this : null;
    }
}
