using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>The primitives looks are made of, built from triangles with the light baked into their vertex colours.</summary>
internal sealed partial class WorldRenderer
{
    private DrawList.Solid Recorded(DrawList.SolidKind kind, Vector3 centre, Vector3 half, Colour c) =>
        new(kind, _at, _angle, _axis, _scale, centre, half, c.ToRay());

    /// <summary>The sun's direction in an object's own frame: lighting its normals there spares turning each normal.</summary>
    private static Vector3 LocalSun(Quaternion rot) => rot.IsIdentity ? Sun : Vector3.Transform(Sun, Quaternion.Conjugate(rot));

    private static float Lit(Vector3 localNormal, Vector3 localSun) => 0.58f + (0.5f * MathF.Max(0, Vector3.Dot(localNormal, localSun)));

    private void DrawBox(Vector3 o, Vector3 h, Colour c, Quaternion rot)
    {
        PrimitiveCount++;
        Record?.AddSolid(Recorded(DrawList.SolidKind.Box, o, h, c), 30);
        Rlgl.CheckRenderBatchLimit(30);
        var sun = LocalSun(rot);
        Rlgl.Begin((int)DrawMode.Triangles);
        Quad(o, h, sun, Vector3.UnitY, c, new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1), new(-1, 1, -1));
        Quad(o, h, sun, Vector3.UnitZ, c, new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1));
        Quad(o, h, sun, -Vector3.UnitZ, c, new(1, -1, -1), new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1));
        Quad(o, h, sun, Vector3.UnitX, c, new(1, -1, 1), new(1, -1, -1), new(1, 1, -1), new(1, 1, 1));
        Quad(o, h, sun, -Vector3.UnitX, c, new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1));
        Rlgl.End();
    }

    private static void Quad(Vector3 o, Vector3 h, Vector3 sun, Vector3 normal, Colour c, Vector3 a, Vector3 b, Vector3 cc, Vector3 d)
    {
        var col = Palette.Shade(c, Lit(normal, sun));
        RlglVertices.Color4ub(col.R, col.G, col.B, col.A);
        V(o + (a * h));
        V(o + (b * h));
        V(o + (cc * h));
        V(o + (a * h));
        V(o + (cc * h));
        V(o + (d * h));
    }

    private static void V(Vector3 p) => RlglVertices.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>A cylinder, or with <paramref name="topScale"/> 0 a cone (its top ring shrunk to the apex).</summary>
    private void DrawCylinder(Vector3 o, Vector3 h, Colour c, Quaternion rot, float topScale = 1f)
    {
        PrimitiveCount++;
        int step = SliceStep(h);
        Record?.AddSolid(Recorded(topScale < 1f ? DrawList.SolidKind.Cone : DrawList.SolidKind.Cylinder, o, h, c) with { Slices = Slices / step }, Slices / step * 9);
        Rlgl.CheckRenderBatchLimit(Slices / step * 9);
        Rlgl.Begin((int)DrawMode.Triangles);
        float y0 = o.Y - h.Y;
        float y1 = o.Y + h.Y;
        var sun = LocalSun(rot);
        var top = Palette.Shade(c, Lit(topScale < 1f ? Vector3.UnitY : Vector3.UnitY, sun));
        for (int i = 0; i < Slices; i += step)
        {
            int k = i + step;
            var p0 = new Vector3(o.X + (h.X * Cos[i]), 0, o.Z + (h.Z * Sin[i]));
            var p1 = new Vector3(o.X + (h.X * Cos[k]), 0, o.Z + (h.Z * Sin[k]));
            var q0 = new Vector3(o.X + (h.X * Cos[i] * topScale), y1, o.Z + (h.Z * Sin[i] * topScale));
            var q1 = new Vector3(o.X + (h.X * Cos[k] * topScale), y1, o.Z + (h.Z * Sin[k] * topScale));
            var side = step == 1 ? SideNormals[i] : Vector3.Normalize(SideNormals[i] + SideNormals[i + 1]);
            var n = topScale < 1f ? Vector3.Normalize(side + new Vector3(0, h.X / MathF.Max(0.01f, 2 * h.Y), 0)) : side;
            var col = Palette.Shade(c, Lit(n, sun));
            RlglVertices.Color4ub(col.R, col.G, col.B, col.A);
            V(p1 with { Y = y0 });
            V(p0 with { Y = y0 });
            V(q0);
            V(p1 with { Y = y0 });
            V(q0);
            V(q1);
            if (topScale > 0)
            {
                RlglVertices.Color4ub(top.R, top.G, top.B, top.A);
                V(o with { Y = y1 });
                V(q1);
                V(q0);
            }
            else
            {
                // A cone's bottom, seen when it is turned over (a hat, a funnel).
                var under = Palette.Shade(c, Lit(-Vector3.UnitY, sun));
                RlglVertices.Color4ub(under.R, under.G, under.B, under.A);
                V(o with { Y = y0 });
                V(p0 with { Y = y0 });
                V(p1 with { Y = y0 });
            }
        }

        Rlgl.End();
    }

    /// <summary>Every slice round a cylinder, or every other one for a thin one (a leg, a stem) seen from afar.</summary>
    private int SliceStep(Vector3 h) => MathF.Max(h.X, h.Z) * MathF.Max(_scale.X, _scale.Z) <= CoarseRadius ? 2 : 1;

    private void DrawCapsule(Vector3 o, Vector3 h, Colour c, Quaternion rot)
    {
        float r = MathF.Min(h.X, h.Y);
        float straight = MathF.Max(0, h.Y - r);
        if (straight > 0)
        {
            DrawCylinderSide(o, new Vector3(h.X, straight, h.Z), c, rot);
        }

        var radii = new Vector3(h.X, r, h.Z);
        DrawEllipsoid(o + new Vector3(0, straight, 0), radii, c, rot, SphereRings / 2, SphereRings);
        DrawEllipsoid(o - new Vector3(0, straight, 0), radii, c, rot, 0, SphereRings / 2);
    }

    private void DrawCylinderSide(Vector3 o, Vector3 h, Colour c, Quaternion rot)
    {
        PrimitiveCount++;
        int step = SliceStep(h);
        Record?.AddSolid(Recorded(DrawList.SolidKind.CylinderSide, o, h, c) with { Slices = Slices / step }, Slices / step * 6);
        Rlgl.CheckRenderBatchLimit(Slices / step * 6);
        Rlgl.Begin((int)DrawMode.Triangles);
        float y0 = o.Y - h.Y;
        float y1 = o.Y + h.Y;
        var sun = LocalSun(rot);
        var c1 = Palette.Shade(c, Lit(new Vector3(Cos[0], 0, Sin[0]), sun));
        for (int i = 0; i < Slices; i += step)
        {
            int k = i + step;
            var p0 = new Vector3(o.X + (h.X * Cos[i]), 0, o.Z + (h.Z * Sin[i]));
            var p1 = new Vector3(o.X + (h.X * Cos[k]), 0, o.Z + (h.Z * Sin[k]));
            var c0 = c1;
            c1 = Palette.Shade(c, Lit(new Vector3(Cos[k], 0, Sin[k]), sun));
            RlglVertices.Color4ub(c1.R, c1.G, c1.B, c1.A);
            V(p1 with { Y = y0 });
            RlglVertices.Color4ub(c0.R, c0.G, c0.B, c0.A);
            V(p0 with { Y = y0 });
            V(p0 with { Y = y1 });
            RlglVertices.Color4ub(c1.R, c1.G, c1.B, c1.A);
            V(p1 with { Y = y0 });
            RlglVertices.Color4ub(c0.R, c0.G, c0.B, c0.A);
            V(p0 with { Y = y1 });
            RlglVertices.Color4ub(c1.R, c1.G, c1.B, c1.A);
            V(p1 with { Y = y1 });
        }

        Rlgl.End();
    }

    /// <summary>
    /// An ellipsoid (or the band of it between two rings of eight, for capsule ends), lit per vertex; a small one on
    /// the coarse grid.
    /// </summary>
    private void DrawEllipsoid(Vector3 o, Vector3 r, Colour c, Quaternion rot, int ringFrom, int ringTo)
    {
        PrimitiveCount++;
        float worldRadius = MathF.Max(r.X, MathF.Max(r.Y, r.Z)) * MathF.Max(_scale.X, MathF.Max(_scale.Y, _scale.Z));
        bool coarse = worldRadius <= CoarseRadius;
        int slices = coarse ? CoarseSlices : SphereSlices;
        var normals = coarse ? CoarseNormals : SphereNormals;
        if (coarse)
        {
            (ringFrom, ringTo) = (ringFrom / 2, ringTo / 2);
        }

        Record?.AddSolid(Recorded(DrawList.SolidKind.Ellipsoid, o, r, c) with { From = ringFrom, To = ringTo, Slices = slices }, (ringTo - ringFrom) * slices * 6);
        Rlgl.CheckRenderBatchLimit((ringTo - ringFrom) * slices * 6);
        Rlgl.Begin((int)DrawMode.Triangles);
        // Each grid point is shared by up to six triangles: light and place it once.
        var sun = LocalSun(rot);
        int first = ringFrom * (slices + 1);
        int count = (ringTo - ringFrom + 1) * (slices + 1);
        Span<Vector3> points = stackalloc Vector3[count];
        Span<Color> shades = stackalloc Color[count];
        for (int k = 0; k < count; k++)
        {
            var n = normals[first + k];
            points[k] = o + (n * r);
            shades[k] = Palette.Shade(c, Lit(n, sun));
        }

        for (int j = 0; j < ringTo - ringFrom; j++)
        {
            int ring0 = j * (slices + 1);
            int ring1 = ring0 + slices + 1;
            for (int i = 0; i < slices; i++)
            {
                GridVertex(points, shades, ring0 + i + 1);
                GridVertex(points, shades, ring0 + i);
                GridVertex(points, shades, ring1 + i);
                GridVertex(points, shades, ring0 + i + 1);
                GridVertex(points, shades, ring1 + i);
                GridVertex(points, shades, ring1 + i + 1);
            }
        }

        Rlgl.End();
    }

    private static void GridVertex(ReadOnlySpan<Vector3> points, ReadOnlySpan<Color> shades, int k)
    {
        var col = shades[k];
        RlglVertices.Color4ub(col.R, col.G, col.B, col.A);
        V(points[k]);
    }

    private static void DrawDisk(Vector3 centre, float rx, float rz, Color col)
    {
        Rlgl.CheckRenderBatchLimit(Slices * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < Slices; i++)
        {
            RlglVertices.Color4ub(col.R, col.G, col.B, col.A);
            V(centre);
            RlglVertices.Color4ub(col.R, col.G, col.B, 0);
            V(centre + new Vector3(rx * Cos[i + 1], 0, rz * Sin[i + 1]));
            V(centre + new Vector3(rx * Cos[i], 0, rz * Sin[i]));
        }

        Rlgl.End();
    }
}
