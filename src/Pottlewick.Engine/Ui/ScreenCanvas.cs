using System.Numerics;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// A canvas covering the window. Its layout is authored in <see cref="UiTree.ReferenceResolution"/>; the tree scales it to fit
/// the window and widens or heightens the canvas to the window's shape, so items anchored to an edge stay at that edge.
/// </summary>
public sealed class ScreenCanvas : UiCanvas
{
    public ScreenCanvas(string name)
        : base(name)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
    }
}
