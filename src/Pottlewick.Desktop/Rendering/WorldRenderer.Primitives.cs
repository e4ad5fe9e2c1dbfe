using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>The primitives looks are made of: each a draw of an uploaded shape (see <see cref="PartMeshes"/>).</summary>
internal sealed partial class WorldRenderer
{
    private PartMeshes? _parts;

    /// <summary>The uploaded shapes and their shader, made on first use (the icon atlas, while loading).</summary>
    private PartMeshes Parts => _parts ??= Load();

    private static PartMeshes Load()
    {
        // raylib's near plane of 1 cm leaves the depth buffer about 5 mm of resolution at the store camera's 30 m, and
        // mats laid a few millimetres over one another flickered through each other in stripes. Nothing this game draws
        // comes nearer the camera than a metre (the icons are rendered from 20 m), so half a metre buys a hundredfold.
        Rlgl.SetClipPlanes(NearPlane, FarPlane);
        return new PartMeshes(Sun, Slices, Slices / 2, SphereRings, SphereSlices);
    }

    /// <summary>
    /// One part: its shape under the current transform, placed at <paramref name="o"/> with half-extents
    /// <paramref name="h"/>, gathered into the current pass (and its outlines and the shadow casters when its object
    /// casts one).
    /// </summary>
    private void DrawPart(PartShape shape, Vector3 o, Vector3 h, Colour c)
    {
        PrimitiveCount++;
        var world = PartMeshes.World(PartMeshes.Place(shape, o, h));
        var colour = c.ToRay();
        var packed = PartMeshes.Pack(world, colour);
        _pass.Parts.Add(shape, packed);
        if (_casting)
        {
            _casters.Add(shape, packed);
        }

        if (_outlined)
        {
            _pass.Outlines.Add(shape, packed);
        }

        Record?.AddMesh(Parts, shape, world, colour, _casting, _outlined);
    }

    private void DrawBox(Vector3 o, Vector3 h, Colour c) => DrawPart(PartShape.Box, o, h, c);

    /// <summary>A cylinder, or a cone (<paramref name="cone"/>); a thin one (a leg, a stem) seen from afar on the coarse grid.</summary>
    private void DrawCylinder(Vector3 o, Vector3 h, Colour c, bool cone = false)
    {
        bool coarse = MathF.Max(h.X, h.Z) * MathF.Max(_scale.X, _scale.Z) <= CoarseRadius;
        var shape = cone ? (coarse ? PartShape.CoarseCone : PartShape.Cone) : (coarse ? PartShape.CoarseCylinder : PartShape.Cylinder);
        DrawPart(shape, o, h, c);
    }

    /// <summary>A capsule: its straight middle and a ball at each end (their inner halves lie hidden inside the middle).</summary>
    private void DrawCapsule(Vector3 o, Vector3 h, Colour c)
    {
        float r = MathF.Min(h.X, h.Y);
        float straight = MathF.Max(0, h.Y - r);
        if (straight > 0)
        {
            DrawCylinder(o, new Vector3(h.X, straight, h.Z), c);
        }

        var radii = new Vector3(h.X, r, h.Z);
        DrawEllipsoid(o + new Vector3(0, straight, 0), radii, c);
        if (straight > 0)
        {
            DrawEllipsoid(o - new Vector3(0, straight, 0), radii, c);
        }
    }

    /// <summary>An ellipsoid; a small one (an eye, a berry) on the coarse grid.</summary>
    private void DrawEllipsoid(Vector3 o, Vector3 r, Colour c)
    {
        float worldRadius = MathF.Max(r.X, MathF.Max(r.Y, r.Z)) * MathF.Max(_scale.X, MathF.Max(_scale.Y, _scale.Z));
        DrawPart(worldRadius <= CoarseRadius ? PartShape.CoarseSphere : PartShape.Sphere, o, r, c);
    }

    private static void V(Vector3 p) => RlglVertices.Vertex3f(p.X, p.Y, p.Z);
}
