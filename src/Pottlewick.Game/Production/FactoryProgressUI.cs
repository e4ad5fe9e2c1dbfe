using System.Numerics;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Production;

/// <summary>A ring over a producer that fills as its cycle runs; it shows only while there is progress to show.</summary>
public class FactoryProgressUI : ProducerWidget
{
    private static readonly Engine.Colour Track = new(0.15f, 0.2f, 0.25f, 0.55f);
    private static readonly Engine.Colour Fill = new(0.35f, 0.8f, 1f);

    /// <summary>The filling ring.</summary>
    public Image progressImage = new("ProgressImage", "ring") { Fill = ImageFill.Radial, Size = new Vector2(56, 56), Colour = Fill, FillAmount = 0 };

    private readonly Image _track = new("ProgressTrack", "ring") { Fill = ImageFill.Radial, Size = new Vector2(56, 56), Colour = Track, FillAmount = 1 };

    /// <summary>Sets how full the ring is, 0 … 1 (out-of-range and not-a-number values are held to the ends).</summary>
    public void SetProgress(float progress)
    {
        EnsureCanvas();
        float fill = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
        progressImage.FillAmount = fill;
        canvas!.Visible = fill > 0 && IsActiveAndEnabled;
    }

    protected override bool ShowsNow => progressImage.FillAmount > 0;

    protected override Engine.Ui.WorldCanvas BuildCanvas()
    {
        var c = new Engine.Ui.WorldCanvas(Name + "Canvas") { Follow = Object, Size = new Vector2(64, 64) };
        c.Add(_track);
        c.Add(progressImage);
        return c;
    }
}
