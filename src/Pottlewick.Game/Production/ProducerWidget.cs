using Pottlewick.Engine.Scenes;

namespace Pottlewick.Game.Production;

/// <summary>
/// A small world widget that belongs to a producer (its progress, its harvest). Its UI is a world canvas
/// pinned to the widget's object; the window adds the canvas to its UI tree when the widget is made, and
/// the canvas shows while the widget's object is active.
/// </summary>
public abstract class ProducerWidget : SceneComponent
{
    /// <summary>The world canvas the window draws, pinned to this object.</summary>
    public Engine.Ui.WorldCanvas? canvas;

    /// <summary>Makes the canvas and its elements (once).</summary>
    protected abstract Engine.Ui.WorldCanvas BuildCanvas();

    /// <summary>Whether the widget has something to show (while its object is active).</summary>
    protected virtual bool ShowsNow => true;

    protected void EnsureCanvas()
    {
        if (canvas is null)
        {
            canvas = BuildCanvas();
            canvas.Visible = ShowsNow;
        }
    }

    protected override void OnCreated() => EnsureCanvas();

    protected override void OnEnabled()
    {
        if (canvas is not null)
        {
            canvas.Visible = ShowsNow;
        }
    }

    protected override void OnDisabled()
    {
        if (canvas is not null)
        {
            canvas.Visible = false;
        }
    }

    protected override void OnDestroyed() => canvas?.Owner?.Remove(canvas);
}
