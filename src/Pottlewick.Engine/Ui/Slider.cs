using System.Numerics;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). Dragging raises
/// <see cref="Changed"/> for every new value and <see cref="Released"/> once when the pointer lets go (where a setting is saved).
/// </summary>
public sealed class Slider : UiElement
{
    private float _value;

    public Slider(string name, float min = 0, float max = 1, float value = 0)
        : base(name)
    {
        MinValue = min;
        MaxValue = max > min ? max : min + 1;
        _value = Math.Clamp(value, MinValue, MaxValue);
        Size = new Vector2(400, 48);
    }

    public event Action<float>? Changed;

    public event Action<float>? Released;

    public float MinValue { get; }

    public float MaxValue { get; }

    /// <summary>Rounds to whole numbers (a level picker).</summary>
    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsDragging { get; private set; }

    public Colour TrackColour { get; set; } = new(0.15f, 0.12f, 0.1f, 0.8f);

    public Colour FillColour { get; set; } = new(0.45f, 0.8f, 0.35f);

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value sits between min and max, 0…1.</summary>
    public float Normalised => (_value - MinValue) / (MaxValue - MinValue);

    public void SetWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Moves the value by <paramref name="fraction"/> of its range and lets go, as a key press does.</summary>
    public void Nudge(float fraction)
    {
        if (!Interactable)
        {
            return;
        }

        Set(_value + ((MaxValue - MinValue) * fraction), notify: true);
        Released?.Invoke(_value);
    }

    /// <summary>Keyboard or gamepad focus is on it (the window draws a ring).</summary>
    public bool Focused { get; set; }

    protected internal override bool AcceptsPointer => true;

    protected internal override void OnPointerDown(Vector2 point)
    {
        if (!Interactable)
        {
            return;
        }

        IsDragging = true;
        SetFromPoint(point);
    }

    protected internal override void OnPointerDrag(Vector2 point)
    {
        if (IsDragging)
        {
            SetFromPoint(point);
        }
    }

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        if (!IsDragging)
        {
            return;
        }

        SetFromPoint(point);
        IsDragging = false;
        Released?.Invoke(_value);
    }

    private void SetFromPoint(Vector2 point)
    {
        float t = Rect.Width <= 0 ? 0 : Math.Clamp((point.X - Rect.X) / Rect.Width, 0f, 1f);
        Set(MinValue + ((MaxValue - MinValue) * t), notify: true);
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        value = Math.Clamp(value, MinValue, MaxValue);
        if (WholeNumbers)
        {
            value = MathF.Round(value);
        }

        if (value == _value)
        {
            return;
        }

        _value = value;
        if (notify)
        {
            Changed?.Invoke(value);
        }
    }
}
