using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Draws a scene's objects from their looks: trees of boxes, cylinders, cones, spheres and capsules, each part one
/// instance of a shape uploaded once and lit on the GPU (one sun from the upper left, see <see cref="PartMeshes"/>), in its
/// pose and playing the motions of what its object is doing; letters on sign boards. Everything that stands up casts
/// its shadow along the sunlight onto the ground (<see cref="FloorShadows"/>), and the people (looks that move their
/// own way while walking or carrying) are outlined, so they read against the fixtures behind them. Objects outside the
/// view are left out, and small parts drawn coarser. A playing particle effect is drawn from its look too, growing and
/// fading as it plays, after everything solid so it never hides what is behind it.
///
/// Walking the scene only gathers parts, by shape, into passes; <see cref="DrawShadows"/> then sends each pass to the
/// GPU as one instanced draw per shape, in the order the passes must show: the floor, its tiles, the store, the
/// shadows, the carriers and their stacks, the effects. Walking the scene and drawing allocates nothing.
/// </summary>
internal sealed partial class WorldRenderer : IDisposable
{
    private const int Slices = 16;
    private const int SphereRings = 8;
    private const int SphereSlices = 12;

    // Small balls and thin cylinders (eyes, hands, berries, legs: a few pixels across from the store's camera) use
    // meshes of half the rings and slices.

    /// <summary>Metres: a ball or capsule end no wider than this (once scaled) is drawn on the coarse grid.</summary>
    private const float CoarseRadius = 0.16f;

    /// <summary>Pixels: icon letters that would come out smaller are not drawn.</summary>
    private const float MinIconSize = 18f;

    /// <summary>Metres: objects longer than this on the floor cast no shadow.</summary>
    private const float MaxShadowLength = 10f;

    /// <summary>Metres: the depth range every 3D view is drawn in (see Load).</summary>
    private const double NearPlane = 0.5;

    private const double FarPlane = 1000;

    /// <summary>The child of a carrier its stack is built on.</summary>
    private const string StackSlotName = "CarryingSlot";

    private const float Deg = MathF.PI / 180f;

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, 1f, 0.5f));

    /// <summary>Outline width in pixels of a 720-pixel-high view (it scales with the window).</summary>
    private const float OutlinePixels = 1.6f;

    private readonly List<Icon> _icons = new(256);
    private readonly List<Effect> _effects = new(32);
    private readonly List<SceneObject> _carriers = new(16);

    private readonly MotionStates _states = new();

    // The frame's parts, gathered by pass (see the class summary).
    private readonly Pass _floorPass = new();
    private readonly Pass _storePass = new();
    private readonly Pass _stackPass = new();
    private readonly Pass _carrierPass = new();
    private readonly Pass _effectPass = new();
    private readonly Pass _iconPass = new();
    private readonly PartInstances _casters = new();
    private readonly FloorShadows _floorShadows = new();
    private Pass _pass;
    private bool _floorDrawn;

    // Whether the parts being gathered cast a shadow and get an outline; false inside a carried stack.
    private bool _casting;
    private bool _outlined;
    private bool _inStack;
    private Camera3D _camera;
    private float _aspect;

    // The view for culling (see SetView).
    private bool _culling;
    private Vector3 _viewFrom;
    private Vector3 _viewForward;
    private Vector3 _viewRight;
    private Vector3 _viewUp;
    private float _tanV;
    private float _tanH;

    // What the object being drawn is doing, and its id (seeding its colour choices); idle and 0 for an icon.
    private MotionState _state = MotionState.Idle;
    private int _seed;
    private float _progress;

    // Set while the carriers are drawn last: their shadows were queued when they were put off.
    private bool _shadowless;

    // Opacity every colour is drawn with (below 1 only while a fading effect is drawn).
    private float _alpha = 1f;

    // The scale of the object being drawn (small parts of it are drawn coarser).
    private Vector3 _scale = Vector3.One;

    private SceneObject? _tiledFloor;
    private Vector2 _tiles;
    private Colour _tileColour;

    public WorldRenderer() => _pass = _storePass;

    /// <summary>Seconds on the clock the looks' motions play by (the window advances it each frame).</summary>
    public float Time { get; set; }

    /// <summary>Objects left out of the last frame for lying outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// The view the next frame is drawn through, for leaving out what lies outside it (an empty camera culls
    /// nothing: icons and benches draw everything).
    /// </summary>
    public void SetView(Camera3D camera, float aspect)
    {
        _viewFrom = camera.Position;
        _viewForward = Vector3.Normalize(camera.Target - camera.Position);
        _viewRight = Vector3.Normalize(Vector3.Cross(_viewForward, camera.Up));
        _viewUp = Vector3.Cross(_viewRight, _viewForward);
        _tanV = MathF.Tan(camera.FovY * Deg / 2);
        _tanH = _tanV * aspect;
        _culling = camera.Projection == CameraProjection.Perspective && _tanV > 0;
        (_camera, _aspect) = (camera, aspect);
    }

    /// <summary>Primitives drawn in the last frame (the debug overlay shows it).</summary>
    public int PrimitiveCount { get; private set; }

    /// <summary>When set, every solid drawn is also added to this list (the render bench's bare loop replays it).</summary>
    public DrawList? Record { get; set; }

    /// <summary>Draws every visible object of <paramref name="scene"/>; call between BeginMode3D and EndMode3D.</summary>
    public void DrawScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            DrawTree(roots[i]);
        }
    }

    /// <summary>
    /// Tiles <paramref name="floor"/> (a plain floor of <paramref name="size"/> metres centred on the origin) in a checker of
    /// 2 m squares, every other one a shade darker than <paramref name="colour"/>, so the floor shows depth and distance.
    /// The tiles are painted straight after the floor, before anything stands on it, without the depth test: laid a hair
    /// above a floor seen from 30 m they would flicker through it. Null stops tiling.
    /// </summary>
    public void TileFloor(SceneObject? floor, Vector2 size, Colour colour)
    {
        _tiledFloor = floor;
        _tiles = size;
        _tileColour = colour;
    }

    private void DrawFloorTiles(Vector2 size, Colour colour, float tile = 2f)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        int nx = (int)MathF.Floor(size.X / tile);
        int nz = (int)MathF.Floor(size.Y / tile);
        float x0 = -nx * tile / 2;
        float z0 = -nz * tile / 2;
        var dark = Palette.Shade(colour, 0.94f);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int j = 0; j < nz; j++)
        {
            for (int i = (j & 1); i < nx; i += 2)
            {
                Rlgl.CheckRenderBatchLimit(6);
                float x = x0 + (i * tile);
                float z = z0 + (j * tile);
                Record?.AddSolid(new DrawList.Solid(DrawList.SolidKind.FloorTile, Vector3.Zero, 0, Vector3.UnitY, Vector3.One, new Vector3(x + (tile / 2), 0.004f, z + (tile / 2)), new Vector3(tile / 2, 0, tile / 2), dark), 6);
                RlglVertices.Color4ub(dark.R, dark.G, dark.B, dark.A);
                V(new Vector3(x, 0.004f, z));
                V(new Vector3(x, 0.004f, z + tile));
                V(new Vector3(x + tile, 0.004f, z + tile));
                V(new Vector3(x, 0.004f, z));
                V(new Vector3(x + tile, 0.004f, z + tile));
                V(new Vector3(x + tile, 0.004f, z));
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Frees the uploaded shapes and the shadow map; call before the window closes.</summary>
    public void Dispose()
    {
        _floorShadows.Dispose();
        _parts?.Dispose();
    }

    /// <summary>Starts a frame: forgets last frame's parts, shadows and icons.</summary>
    public void Begin()
    {
        PrimitiveCount = 0;
        Culled = 0;
        _icons.Clear();
        _effects.Clear();
        _carriers.Clear();
        _floorPass.Clear();
        _storePass.Clear();
        _effectPass.Clear();
        _stackPass.Clear();
        _carrierPass.Clear();

        _casters.Clear();
        _floorDrawn = false;
        _pass = _storePass;
    }

    /// <summary>
    /// Gathers everyone carrying a stack and the playing effects, then draws the frame's parts pass by pass, the
    /// shadows cast onto the ground among them; call last inside 3D mode (the view set by <see cref="SetView"/>).
    /// </summary>
    public void DrawShadows()
    {
        GatherCarriers();
        for (int i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            _alpha = e.Alpha;
            _pass = _effectPass;
            Rlgl.PushMatrix();
            Rlgl.Translatef(e.At.X, e.At.Y, e.At.Z);
            Rlgl.Scalef(e.Scale.X, e.Scale.Y, e.Scale.Z);
            _scale = e.Scale;
            DrawLook(e.Object, e.Object.Look!, Quaternion.Identity, Vector3.Zero, icons: false);
            Rlgl.PopMatrix();
        }

        _alpha = 1f;
        _pass = _storePass;
        var parts = Parts;
        float outline = OutlineWidth();
        if (Record is { } record)
        {
            (record.Aspect, record.OutlineWidth) = (_aspect, outline);
        }

        // The shadow map goes first, into its own target, while nothing but the clear waits to be drawn on the screen:
        // a software renderer that bins a whole frame before rasterising it would otherwise rasterise the frame in
        // two halves, one either side of the map.
        bool shadows = _casters.Total > 0 && _culling;
        if (shadows)
        {
            Raylib.EndMode3D();
            _floorShadows.Render(parts, _casters, _camera, _aspect);
            Raylib.BeginMode3D(_camera);
        }

        Submit(_floorPass, outline);
        if (_floorDrawn)
        {
            DrawFloorTiles(_tiles, _tileColour);
        }

        Submit(_storePass, outline);
        if (shadows)
        {
            _floorShadows.Draw();
        }

        // The carried stacks write no depth (see GatherCarriers); the carriers come straight after them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Submit(_stackPass, outline);
        Rlgl.EnableDepthMask();
        Submit(_carrierPass, outline);

        // See-through puffs must not write depth, or one would cut a hole in the one behind it.
        if (_effectPass.Parts.Total > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            parts.Draw(_effectPass.Parts);
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Metres of outline per metre from the eye: <see cref="OutlinePixels"/> at 720 pixels, in step with the window.</summary>
    private float OutlineWidth()
    {
        float pixels = OutlinePixels * MathF.Max(1f, Raylib.GetRenderHeight() / 720f);
        return _tanV > 0 ? 2 * _tanV * pixels / MathF.Max(1, Raylib.GetRenderHeight()) : 0;
    }

    private void Submit(Pass pass, float outline)
    {
        if (outline > 0)
        {
            Parts.DrawOutlines(pass.Outlines, _camera.Position, outline);
        }

        Parts.Draw(pass.Parts);
    }

    /// <summary>
    /// Draws <paramref name="look"/> at the origin turned by <paramref name="rot"/>, lit as in the store, with no
    /// shadow or letters (icons are rendered this way); call between BeginMode3D and EndMode3D.
    /// </summary>
    public void DrawLookAt(Look look, Quaternion rot)
    {
        ArgumentNullException.ThrowIfNull(look);
        Rlgl.PushMatrix();
        _scale = Vector3.One;
        (_state, _seed, _progress) = (MotionState.Idle, 0, 0f);
        _working = false;
        Rotate(rot);
        var pass = _pass;
        _pass = _iconPass;
        DrawLook(null, look, rot, Vector3.Zero, icons: false);
        _pass = pass;
        Rlgl.PopMatrix();
        Parts.Draw(_iconPass.Parts);
        _iconPass.Clear();
    }

    /// <summary>Draws the letters of the drawn sign boards at their projected faces; call after EndMode3D.</summary>
    public void DrawIcons(Camera3D camera, TextDrawer text, float screenHeight)
    {
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        for (int i = 0; i < _icons.Count; i++)
        {
            var icon = _icons[i];
            if (Vector3.Dot(icon.At - camera.Position, forward) <= 0)
            {
                continue;
            }

            // Letters too small to read (a small item seen from afar) are left out rather than drawn as specks.
            float dist = Vector3.Distance(icon.At, camera.Position);
            float size = icon.Size * screenHeight * 1.4f / MathF.Max(1f, dist);
            if (size < MinIconSize)
            {
                continue;
            }

            size = MathF.Min(size, 96f);
            var p = Raylib.GetWorldToScreen(icon.At, camera);
            var m = text.Measure(icon.Text, size, bold: true);
            text.Draw(icon.Text, p - (m / 2), size, new Color(255, 255, 255, 240), bold: true, outline: true);
        }
    }

    private void DrawTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (!_shadowless && CarriedStack(o) is not null)
        {
            // Put off until everything else is down: see GatherCarriers.
            _carriers.Add(o);
            return;
        }

        var look = o.Look;
        if (look is { Visible: true })
        {
            // The floor goes first, so its tiles can be painted on it before anything stands there.
            bool floor = ReferenceEquals(o, _tiledFloor);
            var pass = _pass;
            _pass = floor ? _floorPass : pass;
            _floorDrawn |= floor;
            DrawObject(o, look);
            _pass = pass;
        }


        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!_shadowless || !IsStackSlot(children[i]))
            {
                DrawTree(children[i]);
            }
        }
    }

    private static bool IsStackSlot(SceneObject o) => string.Equals(o.Name, StackSlotName, StringComparison.Ordinal);

    /// <summary>The slot holding what <paramref name="o"/> carries, when it carries anything.</summary>
    private static SceneObject? CarriedStack(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Children.Count > 0 && c.ActiveInHierarchy && IsStackSlot(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// A carried stack stands between its carrier and the camera whenever the carrier walks towards it, and would hide
    /// them. So carriers come last, in two passes: the stacks first, depth-tested but writing no depth, then the
    /// carriers over them, so a carrier always shows in front of their own stack while both stay hidden behind the
    /// fixtures in front. (Two passes for all, not two for each: with a crowd carrying, the draws of two passes a
    /// carrier cost more than the rare carrier drawn over the stack of another just in front of them.) A stack casts
    /// no shadow of its own and has no outline.
    /// </summary>
    private void GatherCarriers()
    {
        _shadowless = true;
        for (int i = 0; i < _carriers.Count; i++)
        {
            var carrier = _carriers[i];
            if (CarriedStack(carrier) is { } stack)
            {
                _pass = _stackPass;
                _inStack = true;
                DrawTree(stack);
                _inStack = false;
            }

            _pass = _carrierPass;
            DrawTree(carrier);
        }

        _pass = _storePass;
        _shadowless = false;
    }

    private void DrawObject(SceneObject o, Look look)
    {
        var pos = o.Position;
        // A sign board (the MAX sign) turns to face the camera whichever way its carrier looks; seen edge-on, its
        // backing would show as a line through its letters.
        var rot = IsBoard(look) ? Quaternion.Identity : o.Rotation;
        FollowArm(o, ref pos, ref rot);
        var scale = o.LossyScale;

        // Shrunk away (a hidden sign, a popped item at the start of its pop): nothing to draw, icon included.
        if (MathF.Abs(scale.X * scale.Y * scale.Z) < 1e-9f)
        {
            return;
        }

        if (OutOfView(pos + (look.Offset * scale), look.Size * scale))
        {
            Culled++;
            return;
        }

        if (o.GetComponent<ParticleEffect>() is { } effect)
        {
            QueueEffect(o, effect, pos, scale);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(pos.X, pos.Y, pos.Z);
        _scale = scale;
        Rotate(rot);

        Rlgl.Scalef(scale.X, scale.Y, scale.Z);
        (_state, _seed, _progress) = (MotionState.Idle, 0, 0f);
        bool lively = look.Lively;
        if (lively)
        {
            (_state, _seed) = (_states.Of(o, Time, CarriedStack(o) is not null, out _progress), o.Id);
        }

        NoteWork(o);

        _casting = !_inStack && Casts(look, rot, scale);
        _outlined = _casting && lively && Walks(look);
        DrawLook(o, look, rot, Vector3.Zero, icons: true);
        _casting = _outlined = false;
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// True when some part of <paramref name="look"/> moves its own way while walking or carrying (a person's legs and
    /// arms): the looks that are outlined.
    /// </summary>
    private static bool Walks(Look look)
    {
        if (look.Motions is { } motions)
        {
            for (int i = 0; i < motions.Count; i++)
            {
                var when = motions[i].When;
                if ((when & (MotionState.Walking | MotionState.Carrying)) != 0 && when != MotionState.Always)
                {
                    return true;
                }
            }
        }

        var parts = look.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            if (Walks(parts[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Anything that stands up off the floor casts a shadow. Long things (walls) and flat ones (mats, floors) do not: a
    /// wall's shadow reads as a stripe across the floor.
    /// </summary>
    private static bool Casts(Look look, Quaternion rot, Vector3 scale)
    {
        var extent = look.Size * scale;
        if (!rot.IsIdentity)
        {
            extent = TurnedExtent(extent, rot);
        }

        return look.Shape != Shape.None && extent.Y > 0.2f && look.Colour.A > 0.5f && extent.X < MaxShadowLength && extent.Z < MaxShadowLength;
    }

    /// <summary>
    /// True when a ball round a look of <paramref name="size"/> at <paramref name="centre"/> lies wholly outside the
    /// view. The ball is generous (a look's parts may reach a little past its size, and it may be turned or moving).
    /// </summary>
    private bool OutOfView(Vector3 centre, Vector3 size)
    {
        if (!_culling)
        {
            return false;
        }

        float r = (size.Length() * 0.75f) + 0.5f;
        var d = centre - _viewFrom;
        float z = Vector3.Dot(d, _viewForward);
        if (z < -r)
        {
            return true;
        }

        // Distances to the side planes, each widened by the ball's radius (over the plane's slant).
        float x = MathF.Abs(Vector3.Dot(d, _viewRight));
        float y = MathF.Abs(Vector3.Dot(d, _viewUp));
        return x > (_tanH * z) + (r * MathF.Sqrt(1 + (_tanH * _tanH))) || y > (_tanV * z) + (r * MathF.Sqrt(1 + (_tanV * _tanV)));
    }

    /// <summary>Turns the current matrix by <paramref name="rot"/> (as an angle about an axis).</summary>
    private static void Rotate(Quaternion rot)
    {
        if (rot.IsIdentity)
        {
            return;
        }

        float w = Math.Clamp(rot.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0, 1 - (w * w)));
        if (s > 1e-4f)
        {
            Rlgl.Rotatef(angle * 180f / MathF.PI, rot.X / s, rot.Y / s, rot.Z / s);
        }
    }

    /// <summary>The size along the world axes of a box of size <paramref name="e"/> turned by <paramref name="rot"/>.</summary>
    private static Vector3 TurnedExtent(Vector3 e, Quaternion rot)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        return new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
    }

    /// <summary>
    /// A puff grows quickly from a third of its size and slows as it fills out, fading from its look's opacity to
    /// nothing over the play; an effect whose play has ended (but is still switched on) is not drawn.
    /// </summary>
    private void QueueEffect(SceneObject o, ParticleEffect effect, Vector3 pos, Vector3 scale)
    {
        if (!effect.hasParticles)
        {
            return;
        }

        float t = effect.NormalizedTime;
        float grow = 0.35f + (0.9f * (1f - ((1f - t) * (1f - t))));
        float fade = (1f - t) * (1f - (0.5f * t));
        if (fade > 0.01f)
        {
            _effects.Add(new Effect(o, pos, scale * grow, fade));
        }
    }

    private void DrawLook(SceneObject? obj, Look look, Quaternion rot, Vector3 parentOffset, bool icons)
    {
        var colour = look.Colour;
        if (look.Choices is { Count: > 0 } choices)
        {
            colour = choices[Pick(look, choices.Count)];
            if (colour.A <= 0)
            {
                return;
            }
        }

        var centre = parentOffset + look.Offset;
        bool moved = Pose(look, centre, ref rot);
        var c = _alpha < 1f ? colour.WithAlpha(colour.A * _alpha) : colour;
        switch (look.Shape)
        {
            case Shape.Box:
                DrawBox(centre, look.Size * 0.5f, c);
                break;
            case Shape.Cylinder:
                DrawCylinder(centre, look.Size * 0.5f, c);
                break;
            case Shape.Cone:
                DrawCylinder(centre, look.Size * 0.5f, c, cone: true);
                break;
            case Shape.Sphere:
                DrawEllipsoid(centre, look.Size * 0.5f, c);
                break;
            case Shape.Capsule:
                DrawCapsule(centre, look.Size * 0.5f, c);
                break;
            default:
                break;
        }

        // Letters go only on sign boards (the MAX sign), on their face, sized by its width and height: everything
        // else says what it is by its shape.
        if (icons && obj is not null && look.Icon is { Length: > 0 } icon && IsBoard(look))
        {
            _icons.Add(new Icon(obj.TransformPoint(centre), icon, MathF.Min(look.Size.X, look.Size.Y) * obj.LossyScale.X * 0.9f));
        }

        var parts = look.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].Visible)
            {
                DrawLook(obj, parts[i], rot, centre, icons);
            }
        }

        if (moved)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>A thin upright box with letters on it: a sign, read on its face.</summary>
    private static bool IsBoard(Look look) => look.Shape == Shape.Box && look.Icon is { Length: > 0 } && look.Size.Z < look.Size.Y * 0.5f;

    private readonly record struct Icon(Vector3 At, string Text, float Size);

    private readonly record struct Effect(SceneObject Object, Vector3 At, Vector3 Scale, float Alpha);

    /// <summary>One pass's parts and, drawn before them, the outline shells of those that have one.</summary>
    private sealed class Pass
    {
        public PartInstances Parts { get; } = new();

        public PartInstances Outlines { get; } = new();

        public void Clear()
        {
            Parts.Clear();
            Outlines.Clear();
        }
    }
}
