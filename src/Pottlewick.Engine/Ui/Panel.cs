namespace Pottlewick.Engine.Ui;

/// <summary>A filled rectangle (rounded by <see cref="Roundness"/>) that groups other elements.</summary>
public class Panel : UiElement
{
    public Panel(string name)
        : base(name)
    {
    }

    /// <summary>Fill colour; a clear colour draws nothing (a pure container). A tween target.</summary>
    public Colour Colour { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Corner rounding 0 (square) … 1 (fully round ends).</summary>
    public float Roundness { get; set; } = 0.25f;

    /// <summary>A panel with a visible fill swallows the pointer so clicks do not fall through to the joystick below.</summary>
    protected internal override bool AcceptsPointer => Colour.A > 0.01f;
}
