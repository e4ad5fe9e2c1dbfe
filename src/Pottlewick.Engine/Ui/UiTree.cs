using System.Numerics;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// The UI of one host or scene: its canvases, their layout for a window size, and the pointer. The window feeds it
/// pointer events in pixels and draws it; tests click and drag by name through the same routing.
/// Screen canvases are authored in <see cref="ReferenceResolution"/> and scaled to fit the window (a portrait phone
/// layout shows whole in a landscape window) while the canvas stretches to the window's shape, keeping HUD at the edges.
/// </summary>
public sealed class UiTree
{
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<UiCanvas> _sorted = [];
    private bool _sortDirty;
    private UiElement? _pressed;
    private ScrollList? _scrollCandidate;
    private Vector2 _pressPoint;

    /// <summary>Reference units a press inside a scroll list must travel vertically before the list takes it over.</summary>
    public float ScrollSlop { get; set; } = 16;

    public UiTree(float referenceWidth = 1080, float referenceHeight = 1920)
    {
        ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        Resize(referenceWidth, referenceHeight);
    }

    public Vector2 ReferenceResolution { get; }

    /// <summary>Window pixels per reference unit from the last <see cref="Resize"/>.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window in pixels, from the last <see cref="Resize"/>.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Size of a screen canvas in reference units: the window divided by <see cref="Scale"/>.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>Canvases in drawing order (sort order, then order added).</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            if (_sortDirty)
            {
                _sortDirty = false;
                _sorted.Clear();
                _sorted.AddRange(_canvases);
                for (int i = 1; i < _sorted.Count; i++)
                {
                    // Insertion sort: stable and allocation-free for a handful of canvases.
                    var c = _sorted[i];
                    int j = i - 1;
                    while (j >= 0 && _sorted[j].SortOrder > c.SortOrder)
                    {
                        _sorted[j + 1] = _sorted[j];
                        j--;
                    }

                    _sorted[j + 1] = c;
                }
            }

            return _sorted;
        }
    }

    /// <summary>The element that has the pointer (pressed on and not yet released), if any.</summary>
    public UiElement? PointerOwner => _pressed;

    public T Add<T>(T canvas)
        where T : UiCanvas
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas.Owner?.Remove(canvas);
        canvas.Owner = this;
        _canvases.Add(canvas);
        _sortDirty = true;
        LayoutCanvas(canvas);
        return canvas;
    }

    public void Remove(UiCanvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            canvas.Owner = null;
            _sortDirty = true;
        }
    }

    /// <summary>Sets the window size in pixels and lays everything out for it.</summary>
    public void Resize(float screenWidth, float screenHeight)
    {
        screenWidth = MathF.Max(1, screenWidth);
        screenHeight = MathF.Max(1, screenHeight);
        ScreenSize = new Vector2(screenWidth, screenHeight);
        Scale = MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);
        CanvasSize = ScreenSize / Scale;
        Layout();
    }

    /// <summary>Lays out every canvas; call after changing positions, sizes or anchors (the window does it each frame).</summary>
    public void Layout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            LayoutCanvas(_canvases[i]);
        }
    }

    public Vector2 ToReference(Vector2 screenPixels) => screenPixels / Scale;

    public Vector2 ToScreen(Vector2 reference) => reference * Scale;

    /// <summary>The first element of type T with this name on any canvas, or null.</summary>
    public T? Find<T>(string name)
        where T : UiElement
    {
        var canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var found = canvases[i].Find<T>(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>As <see cref="Find{T}"/>, but a missing element is an error naming it.</summary>
    public T Get<T>(string name)
        where T : UiElement =>
        Find<T>(name) ?? throw new InvalidOperationException($"the UI has no {typeof(T).Name} named '{name}'");

    /// <summary>
    /// Presses and releases the pointer at the centre of the button named <paramref name="name"/>, through normal hit
    /// testing: false when there is no such button, or something else (a covering panel) takes the press, or it is not
    /// interactable.
    /// </summary>
    public bool Click(string name)
    {
        var button = Find<Button>(name);
        if (button is null || !button.VisibleInTree)
        {
            return false;
        }

        Layout();
        int before = button.ClickCount;
        var at = ToScreen(button.Rect.Centre);
        PointerDown(at);
        PointerUp(at);
        return button.ClickCount > before;
    }

    /// <summary>Drags the slider named <paramref name="name"/> from one fraction of its width to another and lets go.</summary>
    public void DragSlider(string name, float from, float to, int steps = 4)
    {
        var slider = Get<Slider>(name);
        Layout();
        var r = slider.Rect;
        Vector2 At(float t) => ToScreen(new Vector2(r.X + (r.Width * t), r.Y + (r.Height / 2)));
        PointerDown(At(from));
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(At(from + ((to - from) * i / steps)));
        }

        PointerUp(At(to));
    }

    /// <summary>The pointer went down at <paramref name="screenPixels"/>. True when the UI took it.</summary>
    public bool PointerDown(Vector2 screenPixels)
    {
        var p = ToReference(screenPixels);
        var canvases = Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i] is not ScreenCanvas)
            {
                continue;
            }

            var hit = canvases[i].HitTest(p);
            if (hit is not null)
            {
                _pressed = hit;
                _pressPoint = p;
                _scrollCandidate = null;
                for (var e = hit.Parent; e is not null; e = e.Parent)
                {
                    if (e is ScrollList list)
                    {
                        _scrollCandidate = list;
                        break;
                    }
                }

                hit.OnPointerDown(p);
                return true;
            }
        }

        _pressed = null;
        _scrollCandidate = null;
        return false;
    }

    public void PointerMove(Vector2 screenPixels)
    {
        if (_pressed is null)
        {
            return;
        }

        var p = ToReference(screenPixels);
        if (_scrollCandidate is { } list && MathF.Abs(p.Y - _pressPoint.Y) > ScrollSlop)
        {
            // A vertical drag that began on a list item scrolls the list: the item's press is cancelled, not clicked.
            _scrollCandidate = null;
            _pressed.OnPointerUp(p, inside: false);
            _pressed = list;
            list.OnPointerDown(_pressPoint);
        }

        _pressed.OnPointerDrag(p);
    }

    public void PointerUp(Vector2 screenPixels)
    {
        var owner = _pressed;
        _pressed = null;
        _scrollCandidate = null;
        if (owner is null)
        {
            return;
        }

        var p = ToReference(screenPixels);
        owner.OnPointerUp(p, owner.VisibleInTree && owner.Rect.Contains(p));
    }

    /// <summary>A mouse wheel turned over <paramref name="screenPixels"/>; scrolls the list under it, if any.</summary>
    public bool Wheel(Vector2 screenPixels, float notches)
    {
        var p = ToReference(screenPixels);
        var canvases = Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            for (var e = canvases[i] is ScreenCanvas ? canvases[i].HitTest(p) : null; e is not null; e = e.Parent)
            {
                if (e is ScrollList list)
                {
                    list.ScrollBy(-notches * 60);
                    return true;
                }
            }
        }

        return false;
    }

    private void LayoutCanvas(UiCanvas canvas)
    {
        if (canvas is ScreenCanvas)
        {
            canvas.Size = CanvasSize;
            canvas.Layout(new UiRect(0, 0, 0, 0), 1f);
        }
        else
        {
            // A world canvas lays out around its own origin; the window moves it to the projected point.
            canvas.AnchoredPosition = Vector2.Zero;
            canvas.Layout(new UiRect(0, 0, 0, 0), 1f);
        }
    }
}
