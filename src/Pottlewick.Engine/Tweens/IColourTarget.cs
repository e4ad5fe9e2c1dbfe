namespace Pottlewick.Engine.Tweens;

/// <summary>Something with a tint a tween can change: an image, a label.</summary>
public interface IColourTarget
{
    Colour Colour { get; set; }
}
