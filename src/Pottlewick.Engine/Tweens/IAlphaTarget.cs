namespace Pottlewick.Engine.Tweens;

/// <summary>Something with an opacity a tween can fade: a UI group, an image, a label (0 clear … 1 opaque).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
