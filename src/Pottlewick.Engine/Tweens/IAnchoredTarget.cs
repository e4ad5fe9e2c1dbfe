using System.Numerics;

namespace Pottlewick.Engine.Tweens;

/// <summary>A UI element placed by its offset from its anchors, in reference-resolution pixels.</summary>
public interface IAnchoredTarget
{
    Vector2 AnchoredPosition { get; set; }
}
