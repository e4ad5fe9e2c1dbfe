using System.Numerics;
using Pottlewick.Engine.Tweens;

namespace Pottlewick.Engine.Tests.Tweens;

/// <summary>Stands in for a UI element: every tweenable UI value in one place.</summary>
internal sealed class FakeUiElement : IAlphaTarget, IColourTarget, IFillTarget, IAnchoredTarget
{
    public float Alpha { get; set; } = 1f;

    public Colour Colour { get; set; } = Colour.White;

    public float FillAmount { get; set; }

    public Vector2 AnchoredPosition { get; set; }

    public override string ToString() => "CoinLabel";
}
