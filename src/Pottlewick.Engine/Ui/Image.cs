namespace Pottlewick.Engine.Ui;

/// <summary>
/// A sprite, named as content names it; the window draws known shapes ("circle", "rounded", "ring") and a plain
/// rectangle for anything else. <see cref="FillAmount"/> shows part of it, for progress bars and radial timers.
/// </summary>
public sealed class Image : UiElement
{
    private float _fill = 1f;

    public Image(string name, string sprite = "")
        : base(name)
    {
        Sprite = sprite;
        BlocksPointer = false;
    }

    public string Sprite { get; set; }

    public Colour Colour { get; set; } = Colour.White;

    public ImageFill Fill { get; set; } = ImageFill.Whole;

    /// <summary>0…1 of the image shown (a tween target).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }
}
