using System.Numerics;
using Pottlewick.Engine.Ui;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Where this frame's world labels go on the screen, before anything is drawn: each shown world canvas projected
/// through the camera, a crowd's bubbles stacked apart, bubbles giving way to the labels they would cover, and every
/// world label that would reach into the HUD (the pills, the banner, the buttons, the hint line) left out. Plain
/// arithmetic on the laid-out tree — no window needed — so a test can lay a whole run out frame by frame.
/// </summary>
internal sealed class WorldLabelLayout
{
    // Gap left between two bubbles stacked apart, in screen pixels at 720p.
    private const float StackGap = 4f;

    // A screen canvas's child this big (a share of the screen each way) is an overlay or the joystick's area, not a
    // piece of the HUD a label could hide.
    private const float OverlayShare = 0.9f;

    /// <summary>
    /// A world canvas named with this prefix is a passing effect (a burst of confetti), not a label: it is drawn
    /// wherever it flies and never left out.
    /// </summary>
    public const string EffectPrefix = "Effect";

    private readonly List<Rectangle> _hud = [];
    private UiRenderer.Placed[] _placed = new UiRenderer.Placed[64];
    private int[] _order = new int[64];
    private int _count;

    /// <summary>The labels of the last <see cref="Arrange"/>, hidden ones included.</summary>
    public ReadOnlySpan<UiRenderer.Placed> Placed => _placed.AsSpan(0, _count);

    /// <summary>The HUD's rectangles (screen pixels) of the last <see cref="Arrange"/>.</summary>
    public IReadOnlyList<Rectangle> Hud => _hud;

    /// <summary>Lays out the tree's world canvases for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public Span<UiRenderer.Placed> Arrange(UiTree tree, Camera3D camera, int width, int height)
    {
        _count = Place(tree, camera, width, height);
        var placed = _placed.AsSpan(0, _count);
        UiRenderer.StackApart(placed, _order, StackGap * height / 720f);
        UiRenderer.GiveWay(placed);
        GatherHud(tree, width, height);
        AvoidHud(placed, _hud);
        return placed;
    }

    /// <summary>Leaves out each label that would overlap a piece of the HUD.</summary>
    internal static void AvoidHud(Span<UiRenderer.Placed> placed, IReadOnlyList<Rectangle> hud)
    {
        for (int i = 0; i < placed.Length; i++)
        {
            ref var p = ref placed[i];
            if (IsEffect(p.Canvas))
            {
                continue;
            }

            for (int j = 0; j < hud.Count && !p.Hidden; j++)
            {
                p.Hidden = p.Overlaps(hud[j]);
            }
        }
    }

    public static bool IsEffect(UiCanvas canvas) => canvas.Name.StartsWith(EffectPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Where a point of the world lands on a screen of the given size, as the window's perspective draws it
    /// (x right, y down, in pixels).
    /// </summary>
    internal static Vector2 WorldToScreen(Vector3 at, Camera3D camera, int width, int height)
    {
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * (MathF.PI / 180f), height > 0 ? (float)width / height : 1f, 0.01f, 1000f);
        var clip = Vector4.Transform(new Vector4(at, 1f), view * projection);
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector2(float.NaN, float.NaN);
        }

        return new Vector2(((clip.X / clip.W) + 1f) / 2f * width, ((-clip.Y / clip.W) + 1f) / 2f * height);
    }

    private int Place(UiTree tree, Camera3D camera, int screenWidth, int screenHeight)
    {
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var canvases = tree.Canvases;
        int count = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is not WorldCanvas world || !world.Showing)
            {
                continue;
            }

            var at = world.WorldPosition;
            if (Vector3.Dot(at - camera.Position, forward) <= 0)
            {
                continue;
            }

            var p = WorldToScreen(at, camera, screenWidth, screenHeight);
            if (!(p.X >= -200 && p.Y >= 0 && p.X <= screenWidth + 200 && p.Y <= screenHeight + 200))
            {
                continue;
            }

            if (count == _placed.Length)
            {
                Array.Resize(ref _placed, count * 2);
                Array.Resize(ref _order, count * 2);
            }

            float scale = world.PixelScale * screenHeight / 720f;
            var shown = UiRenderer.ShownRect(world);
            _placed[count++] = new UiRenderer.Placed(world, p, scale, shown.Y * scale, shown.Height * scale, shown.X * scale, shown.Width * scale);
        }

        return count;
    }

    // The HUD: the shown pills and buttons of every shown screen canvas (the wallet, level bar, store pill, banner,
    // menu buttons and hint line), leaving out whole-screen overlays, the joystick's area under everything and what
    // only passes over it (coins flying to the wallet).
    private void GatherHud(UiTree tree, int width, int height)
    {
        _hud.Clear();
        float scale = tree.Scale;
        var canvases = tree.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is WorldCanvas || !canvases[i].Visible)
            {
                continue;
            }

            var children = canvases[i].Children;
            for (int j = 0; j < children.Count; j++)
            {
                var e = children[j];
                if (!e.Visible || e is not (Panel or Button) || e.EffectiveAlpha < 0.05f)
                {
                    continue;
                }

                var r = e.Rect;
                var rect = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
                if (rect.Width < 1 || rect.Height < 1 || (rect.Width >= width * OverlayShare && rect.Height >= height * OverlayShare))
                {
                    continue;
                }

                _hud.Add(rect);
            }
        }
    }
}
