using System.Numerics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// A small canvas pinned to a point in the world (a price over an unlock mat, a name over a fixture). The window projects
/// <see cref="WorldPosition"/> to the screen and draws the canvas there, facing the camera; its layout is in reference units
/// around that point (the canvas's own rectangle is centred on it). It takes no pointer input.
/// </summary>
public sealed class WorldCanvas : UiCanvas
{
    public WorldCanvas(string name)
        : base(name)
    {
        Size = new Vector2(200, 60);

        // World labels sit under the HUD and menus unless a caller says otherwise.
        SortOrder = -100;
    }

    /// <summary>The object followed, or null for a fixed point.</summary>
    public SceneObject? Follow { get; set; }

    /// <summary>Offset from the followed object (or the fixed point itself), in metres.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Screen pixels per reference unit at a 720-pixel-high window; the window scales it with its height.</summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>
    /// Above 0, the window moves this canvas up out of the way of the other canvases of the same group it would
    /// cover (a crowd's speech bubbles, a row of shelf signs), rather than drawing them over each other. Canvases
    /// of different groups may overlap: a bubble never pushes a sign.
    /// </summary>
    public int KeepApartGroup { get; set; }

    /// <summary>
    /// The window leaves this canvas out for the frame where it would cover a canvas that does not give way (a
    /// customer's bubble gives way to a mat's price, so the mat always says what it is).
    /// </summary>
    public bool GivesWay { get; set; }

    public Vector3 WorldPosition => Follow is null ? Offset : Follow.Position + Offset;

    /// <summary>False while the followed object is inactive or destroyed, or the canvas is hidden.</summary>
    public bool Showing => Visible && (Follow is null || (!Follow.IsDestroyed && Follow.ActiveInHierarchy));

    protected internal override bool AcceptsPointer => false;
}
