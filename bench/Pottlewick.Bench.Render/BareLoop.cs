using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Raylib_cs;

namespace Pottlewick.Bench.Render;

/// <summary>
/// A bare raylib frame drawing what a recorded frame drew, through raylib's own calls: every part as a DrawMesh of the
/// same uploaded shape with the same shader, colour and whole world matrix (no scene to walk, no poses to work out),
/// floor tiles as planes, shadows as the same triangles, and every flat shape and text with the same arguments.
/// </summary>
internal static unsafe class BareLoop
{
    private const int Slices = 16;

    public static void Frame(DrawList list, Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Raylib.BeginMode3D(list.Camera);
        var meshes = list.Meshes;
        if (list.Shapes is { } shapes)
        {
            for (int i = 0; i < meshes.Count; i++)
            {
                var m = meshes[i];
                shapes.DrawWorld(m.Shape, m.World, m.Colour);
            }
        }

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
