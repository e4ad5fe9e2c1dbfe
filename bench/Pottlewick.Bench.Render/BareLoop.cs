using System.Numerics;
using Pottlewick.Desktop.Rendering;
using Raylib_cs;

namespace Pottlewick.Bench.Render;

/// <summary>
/// A bare raylib frame drawing what a recorded frame drew, through the same GPU calls: every part as one instance of
/// the same uploaded shape with the same shader, colour and whole world matrix, one instanced draw per shape (no scene
/// to walk, no poses to work out, no passes), the same outline shells, the same shadow map rendered from the same
/// casters and laid on the ground, floor tiles as planes, and every flat shape and text with the same arguments.
/// </summary>
internal sealed class BareLoop : IDisposable
{
    private readonly DrawList _list;
    private readonly PartInstances _parts = new();
    private readonly PartInstances _outlines = new();
    private readonly PartInstances _casters = new();
    private readonly FloorShadows _shadows = new();

    public BareLoop(DrawList list)
    {
        _list = list;
        foreach (var m in list.Meshes)
        {
            var packed = PartMeshes.Pack(m.World, m.Colour);
            _parts.Add(m.Shape, packed);
            if (m.Casts)
            {
                _casters.Add(m.Shape, packed);
            }

            if (m.Outlined)
            {
                _outlines.Add(m.Shape, packed);
            }
        }
    }

    public void Frame(Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        var camera = _list.Camera;
        if (_list.Shapes is { } shapes && _casters.Total > 0)
        {
            _shadows.Render(shapes, _casters, camera, _list.Aspect);
        }

        Raylib.BeginMode3D(camera);
        if (_list.Shapes is { } parts)
        {
            parts.DrawOutlines(_outlines, camera.Position, _list.OutlineWidth);
            parts.Draw(_parts);
        }

        var solids = _list.Solids;
        for (int i = 0; i < solids.Count; i++)
        {
            var s = solids[i];
            Raylib.DrawPlane(s.Centre, new Vector2(s.Half.X * 2, s.Half.Z * 2), s.Colour);
        }

        _shadows.Draw();
        Raylib.EndMode3D();
        var flats = _list.Flats;
        for (int i = 0; i < flats.Count; i++)
        {
            Flat(flats[i]);
        }

        Raylib.EndDrawing();
    }

    public void Dispose() => _shadows.Dispose();

    private static unsafe void Flat(in DrawList.Flat f)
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
