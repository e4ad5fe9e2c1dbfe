namespace Pottlewick.Engine.Tweens;

/// <summary>A bar or radial image filled 0 … 1 (a progress ring, a timer).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
