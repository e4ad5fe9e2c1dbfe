using System.Numerics;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Shadows cast by the sun onto the ground: every part that casts one is flattened along the sunlight onto the floor
/// and drawn, plain, into a map seen from straight above (framed on the ground the view sees), which is then laid over
/// the ground as one see-through quad. Parts overlapping in the map only paint the same pixels again, so a shadow is
/// as dark where two parts overlap as where one does; the map's filtering softens its edges.
/// </summary>
internal sealed class FloorShadows : IDisposable
{
    private const int MapSize = 1024;

    /// <summary>Metres: the widest stretch of ground the map covers (the view's far edge can run off to the horizon).</summary>
    private const float MaxSpan = 70f;

    /// <summary>Metres: the quad lies just over the mats (3 cm) so they take shadows too; what stands higher hides it.</summary>
    private const float QuadHeight = 0.035f;

    private static readonly Color Shade = new(40, 28, 20, 80);

    private RenderTexture2D _map;
    private bool _loaded;
    private Vector2 _centre;
    private float _span;

    /// <summary>
    /// Renders <paramref name="casters"/> into the map, framed on the ground <paramref name="view"/> sees; call outside
    /// 3D mode (it draws into its own target).
    /// </summary>
    public void Render(PartMeshes parts, PartInstances casters, Camera3D view, float aspect)
    {
        if (!_loaded)
        {
            _map = Raylib.LoadRenderTexture(MapSize, MapSize);
            Raylib.SetTextureFilter(_map.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }

        (_centre, _span) = Frame(view, aspect, CastBounds(casters, parts.Sun));
        Raylib.BeginTextureMode(_map);
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        var top = new Camera3D(new Vector3(_centre.X, 50, _centre.Y), new Vector3(_centre.X, 0, _centre.Y), -Vector3.UnitZ, _span, CameraProjection.Orthographic);
        Raylib.BeginMode3D(top);

        // Flattened parts all lie at one depth; order does not matter, only coverage.
        Rlgl.DisableDepthTest();
        parts.DrawCasters(casters);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Lays the last rendered map over the ground; call in 3D mode, after everything that stands on the ground has
    /// written its depth (it hides the shadow where it stands in front of it). Writes no depth itself.
    /// </summary>
    public void Draw()
    {
        if (!_loaded)
        {
            return;
        }

        float x0 = _centre.X - (_span / 2), x1 = _centre.X + (_span / 2);
        float z0 = _centre.Y - (_span / 2), z1 = _centre.Y + (_span / 2);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_map.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(Shade.R, Shade.G, Shade.B, Shade.A);
        Rlgl.Normal3f(0, 1, 0);

        // The map's bottom row (v = 0) is the edge its camera saw at the bottom of its view: the +z edge.
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(x0, QuadHeight, z0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(x0, QuadHeight, z1);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(x1, QuadHeight, z1);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(x1, QuadHeight, z0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadRenderTexture(_map);
            _loaded = false;
        }
    }

    /// <summary>
    /// The ground the casters' shadows can fall on (min x, min z, max x, max z): round each part's middle by its
    /// size, and round the point its top throws a shadow to.
    /// </summary>
    private static Vector4 CastBounds(PartInstances casters, Vector3 sun)
    {
        var lean = new Vector2(-sun.X / sun.Y, -sun.Z / sun.Y);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int s = 0; s < (int)PartShape.Count; s++)
        {
            foreach (ref readonly var m in casters.Of((PartShape)s))
            {
                // A packed instance keeps its place in the last column and its turned, scaled axes in the columns.
                float r = MathF.Max(new Vector3(m.M11, m.M21, m.M31).Length(), MathF.Max(new Vector3(m.M12, m.M22, m.M32).Length(), new Vector3(m.M13, m.M23, m.M33).Length())) * 2;
                var at = new Vector2(m.M14, m.M34);
                var tip = at + (lean * MathF.Max(0, m.M24 + r));
                min = Vector2.Min(min, Vector2.Min(at, tip) - new Vector2(r));
                max = Vector2.Max(max, Vector2.Max(at, tip) + new Vector2(r));
            }
        }

        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The square of ground (its centre and side) round where the view's corner rays meet the floor, cut down to
    /// <paramref name="cast"/>, the ground the shadows can fall on: a small store's few shadows get the whole map.
    /// </summary>
    private static (Vector2 Centre, float Span) Frame(Camera3D view, float aspect, Vector4 cast)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        float tanV = MathF.Tan(view.FovY * MathF.PI / 360f);
        float tanH = tanV * aspect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var ray = forward + (right * ((i & 1) == 0 ? -tanH : tanH)) + (up * ((i & 2) == 0 ? -tanV : tanV));
            var flat = Vector2.Normalize(new Vector2(ray.X, ray.Z) + new Vector2(1e-6f, 0));

            // A ray that never comes down to the floor (or only far off) stops at the widest span.
            float reach = ray.Y < -1e-4f ? view.Position.Y / -ray.Y * new Vector2(ray.X, ray.Z).Length() : MaxSpan;
            var hit = new Vector2(view.Position.X, view.Position.Z) + (flat * MathF.Min(reach, MaxSpan));
            min = Vector2.Min(min, hit);
            max = Vector2.Max(max, hit);
        }

        min = Vector2.Max(min, new Vector2(cast.X, cast.Y));
        max = Vector2.Min(max, new Vector2(cast.Z, cast.W));
        float span = Math.Clamp(MathF.Max(max.X - min.X, max.Y - min.Y) + 1f, 2f, MaxSpan);
        return ((min + max) / 2, span);
    }
}
