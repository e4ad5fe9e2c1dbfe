using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Raylib_cs;

namespace Pottlewick.Bench.Render;

/// <summary>
/// A bare raylib frame drawing what a recorded frame drew, through raylib's own calls: each solid under its object's
/// transform as a stock cube, cylinder or sphere of the same size and colour (spheres with the same number of
/// triangles; raylib's cubes and cylinders have a few more, as they close their bottoms), floor tiles as planes,
/// shadows as the same triangles, and every flat shape and text with the same arguments.
/// </summary>
internal static unsafe class BareLoop
{
    private const int Slices = 16;
    private const int SphereSlices = 12;

    public static void Frame(DrawList list, Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Raylib.BeginMode3D(list.Camera);
        var solids = list.Solids;
        for (int i = 0; i < solids.Count; i++)
        {
            Solid(solids[i]);
        }

        Raylib.EndMode3D();
        var flats = list.Flats;
        for (int i = 0; i < flats.Count; i++)
        {
            Flat(flats[i]);
        }

        Raylib.EndDrawing();
    }

    private static void Solid(in DrawList.Solid s)
    {
        var h = s.Half;
        switch (s.Kind)
        {
            case DrawList.SolidKind.FloorTile:
                Raylib.DrawPlane(s.Centre, new Vector2(h.X * 2, h.Z * 2), s.Colour);
                return;
            case DrawList.SolidKind.Disk:
                for (int i = 0; i < Slices; i++)
                {
                    float a0 = i * MathF.Tau / Slices;
                    float a1 = (i + 1) * MathF.Tau / Slices;
                    Raylib.DrawTriangle3D(s.Centre, s.Centre + new Vector3(h.X * MathF.Cos(a1), 0, h.Z * MathF.Sin(a1)), s.Centre + new Vector3(h.X * MathF.Cos(a0), 0, h.Z * MathF.Sin(a0)), s.Colour);
                }

                return;
            default:
                break;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(s.At.X, s.At.Y, s.At.Z);
        if (s.Angle != 0)
        {
            Rlgl.Rotatef(s.Angle, s.Axis.X, s.Axis.Y, s.Axis.Z);
        }

        Rlgl.Scalef(s.Scale.X, s.Scale.Y, s.Scale.Z);
        switch (s.Kind)
        {
            case DrawList.SolidKind.Box:
                Raylib.DrawCube(s.Centre, h.X * 2, h.Y * 2, h.Z * 2, s.Colour);
                break;
            case DrawList.SolidKind.Cylinder:
            case DrawList.SolidKind.CylinderSide:
                Rlgl.Translatef(s.Centre.X, s.Centre.Y, s.Centre.Z);
                Rlgl.Scalef(h.X, h.Y, h.Z);
                Raylib.DrawCylinder(new Vector3(0, -1, 0), 1, 1, 2, s.Slices > 0 ? s.Slices : Slices, s.Colour);
                break;
            case DrawList.SolidKind.Cone:
                Rlgl.Translatef(s.Centre.X, s.Centre.Y, s.Centre.Z);
                Rlgl.Scalef(h.X, h.Y, h.Z);
                Raylib.DrawCylinder(new Vector3(0, -1, 0), 0, 1, 2, s.Slices > 0 ? s.Slices : Slices, s.Colour);
                break;
            case DrawList.SolidKind.Ellipsoid:
                // raylib draws rings + 2 bands of the sphere: two fewer rings give the same triangles.
                Rlgl.Translatef(s.Centre.X, s.Centre.Y, s.Centre.Z);
                Rlgl.Scalef(h.X, h.Y, h.Z);
                Raylib.DrawSphereEx(Vector3.Zero, 1, Math.Max(1, s.To - s.From - 2), s.Slices > 0 ? s.Slices : SphereSlices, s.Colour);
                break;
            default:
                break;
        }

        Rlgl.PopMatrix();
    }

    private static void Flat(in DrawList.Flat f)
    {
        var centre = new Vector2(f.Rect.X, f.Rect.Y);
        switch (f.Kind)
        {
            case DrawList.FlatKind.RoundedRect:
                Raylib.DrawRectangleRounded(f.Rect, f.A, f.Segments, f.Colour);
                break;
            case DrawList.FlatKind.Rect:
                Raylib.DrawRectangleRec(f.Rect, f.Colour);
                break;
            case DrawList.FlatKind.Circle:
                Raylib.DrawCircleV(centre, f.A, f.Colour);
                break;
            case DrawList.FlatKind.Ring:
                Raylib.DrawRing(centre, f.A, f.B, f.C, f.D, f.Segments, f.Colour);
                break;
            case DrawList.FlatKind.Sector:
                Raylib.DrawCircleSector(centre, f.A, f.C, f.D, f.Segments, f.Colour);
                break;
            case DrawList.FlatKind.Text:
                Raylib.DrawTextEx(f.Font, (sbyte*)f.Text, centre, f.A, f.B, f.Colour);
                break;
            case DrawList.FlatKind.ScissorBegin:
                Raylib.BeginScissorMode((int)f.Rect.X, (int)f.Rect.Y, (int)f.Rect.Width, (int)f.Rect.Height);
                break;
            case DrawList.FlatKind.ScissorEnd:
                Raylib.EndScissorMode();
                break;
            case DrawList.FlatKind.Icon:
                Raylib.DrawTexturePro(f.Texture, new Rectangle(f.A, f.B, f.C, f.D), f.Rect, Vector2.Zero, 0, f.Colour);
                break;
            default:
                break;
        }
    }
}
