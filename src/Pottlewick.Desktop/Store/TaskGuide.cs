using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Raylib_cs;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// Where to go next, as the player sees it: the task banner under the level bar (the task's text and its
/// "1/3" counter), a marker bouncing over the task's target, and, when the target is off the screen, an arrow
/// at the screen's edge pointing to it. The arrow at the shopkeeper's feet is part of his model. The banner binds
/// to the game's banner values; the markers read where the arrow points each frame.
/// </summary>
internal sealed class TaskGuide
{
    private static readonly Colour Pill = new(0.16f, 0.12f, 0.1f);
    private static readonly Colour Cream = new(0.99f, 0.95f, 0.86f);
    private static readonly Colour Amber = new(1f, 0.7f, 0f);
    private static readonly Color Marker = new(255, 179, 0, 255);
    private static readonly Color MarkerEdge = new(60, 40, 20, 255);

    private readonly TaskArrow? _arrow;
    private float _time;

    public TaskGuide(UiTree ui, TaskManager? tasks, PlayerHumanController? player)
    {
        _arrow = player?.Arrow;
        var canvas = ui.Add(new ScreenCanvas("Tasks"));
        Banner = canvas.Add(new Panel("TaskBanner") { Colour = Pill, Roundness = 1f, Size = new Vector2(900, 76), Visible = false });
        Banner.AnchorAt(0.5f, 0);
        // Left of the middle, so the upgrade button's hint on the right stays clear.
        Banner.AnchoredPosition = new Vector2(-110, 132);
        var dot = Banner.Add(new UiImage("TaskIcon", "circle") { Colour = Amber, Size = new Vector2(44, 44) });
        dot.AnchorAt(0, 0.5f);
        dot.AnchoredPosition = new Vector2(22, 0);
        Text = Banner.Add(new Label("TaskText", "") { FontSize = 30, Colour = Cream, Align = TextAlign.Left, Size = new Vector2(700, 64) });
        Text.AnchorAt(0, 0.5f);
        Text.AnchoredPosition = new Vector2(84, 0);
        Counter = Banner.Add(new Label("TaskProgress", "") { FontSize = 34, Colour = Amber, Size = new Vector2(100, 64) });
        Counter.AnchorAt(1, 0.5f);
        Counter.AnchoredPosition = new Vector2(-20, 0);
        if (tasks is not null)
        {
            Text.Bind(tasks.Banner.Description, static t => "<b>" + t + "</b>");
            Counter.Bind(tasks.Banner.Progress, static p => "<b>" + p + "</b>");
            tasks.Banner.Description.Changed += t => Banner.Visible = t.Length > 0;
            Banner.Visible = tasks.Banner.Description.Value.Length > 0;
        }
    }

    public Panel Banner { get; }

    public Label Text { get; }

    public Label Counter { get; }

    /// <summary>Where the edge arrow stands this frame (screen pixels), or null when the target is in view or there is none.</summary>
    public Vector2? EdgeArrowAt { get; private set; }

    /// <summary>The marker over the target, or the arrow at the edge towards it (between the world and the HUD).</summary>
    public void Draw(Camera3D camera, int width, int height, float dt)
    {
        _time += dt;
        EdgeArrowAt = null;
        if (_arrow?.Target is not { IsDestroyed: false } target || !target.ActiveInHierarchy || height <= 0)
        {
            return;
        }

        float unit = height / 720f;
        var at = target.Position + new Vector3(0, 2.6f + (0.35f * MathF.Sin(_time * 5f)), 0);
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        bool ahead = Vector3.Dot(at - camera.Position, forward) > 0;
        var p = Raylib.GetWorldToScreen(at, camera);

        // Keep clear of the HUD's top rows and its bottom hint line.
        float top = height * 0.22f, bottom = height - (70 * unit), margin = 40 * unit;
        if (ahead && p.X >= margin && p.X <= width - margin && p.Y >= top && p.Y <= bottom)
        {
            // A chevron pointing down at the target.
            float s = 18 * unit;
            Raylib.DrawTriangle(new Vector2(p.X - s - 3, p.Y - s - 3), new Vector2(p.X, p.Y + s + 4), new Vector2(p.X + s + 3, p.Y - s - 3), MarkerEdge);
            Raylib.DrawTriangle(new Vector2(p.X - s, p.Y - s), new Vector2(p.X, p.Y + s), new Vector2(p.X + s, p.Y - s), Marker);
            return;
        }

        // Off screen: an arrow on the edge of the middle of the screen, pointing the way.
        var centre = new Vector2(width / 2f, (top + bottom) / 2f);
        var dir = ahead ? p - centre : centre - p;
        if (dir.LengthSquared() < 1e-4f)
        {
            return;
        }

        dir = Vector2.Normalize(dir);
        float halfW = (width / 2f) - margin, halfH = ((bottom - top) / 2f) - margin;
        float k = MathF.Min(MathF.Abs(dir.X) > 1e-4f ? halfW / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-4f ? halfH / MathF.Abs(dir.Y) : float.MaxValue);
        var tip = centre + (dir * k);
        EdgeArrowAt = tip;
        var side = new Vector2(-dir.Y, dir.X);
        float len = 46 * unit, wide = 26 * unit;
        var back = tip - (dir * len);
        Raylib.DrawTriangle(tip + (dir * 4), back - (side * (wide + 4)), back + (side * (wide + 4)), MarkerEdge);
        Raylib.DrawTriangle(back + (side * (wide + 4)), back - (side * (wide + 4)), tip + (dir * 4), MarkerEdge);
        Raylib.DrawTriangle(tip, back - (side * wide), back + (side * wide), Marker);
        Raylib.DrawTriangle(back + (side * wide), back - (side * wide), tip, Marker);
    }
}
