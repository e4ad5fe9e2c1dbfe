using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// A record of what one frame drew, primitive by primitive: each solid with the transform it was drawn under, each
/// flat shape and each text with the raylib arguments it was drawn with. The render bench hands one to the
/// renderers for a single frame, then replays it through raylib's own drawing calls as the bare loop the window is
/// compared with. Recording copies the texts; nothing is recorded while no list is attached.
/// </summary>
internal sealed unsafe class DrawList : IDisposable
{
    private readonly List<nint> _texts = [];

    public List<Solid> Solids { get; } = [];

    public List<Flat> Flats { get; } = [];

    /// <summary>The parts drawn as uploaded shapes, each with its whole world matrix, and the shapes they were drawn from.</summary>
    public List<MeshDraw> Meshes { get; } = [];

    public PartMeshes? Shapes { get; private set; }

    public Camera3D Camera { get; set; }

    /// <summary>The view's width over its height, and the outline's width per metre from the eye, as drawn.</summary>
    public float Aspect { get; set; }

    public float OutlineWidth { get; set; }

    public int Vertices { get; private set; }

    public void AddSolid(in Solid s, int vertices)
    {
        Solids.Add(s);
        Vertices += vertices;
    }

    public void AddMesh(PartMeshes shapes, PartShape shape, in Matrix4x4 world, Color colour, bool casts, bool outlined)
    {
        Shapes = shapes;
        Meshes.Add(new MeshDraw(shape, world, colour, casts, outlined));
        Vertices += shapes.Triangles(shape) * 3;
    }

    public void AddFlat(in Flat f) => Flats.Add(f);

    public void AddText(Font font, sbyte* text, Vector2 at, float size, float spacing, Color colour)
    {
        int n = 0;
        while (text[n] != 0)
        {
            n++;
        }

        nint copy = Marshal.AllocHGlobal(n + 1);
        new ReadOnlySpan<byte>(text, n + 1).CopyTo(new Span<byte>((void*)copy, n + 1));
        _texts.Add(copy);
        Flats.Add(new Flat(FlatKind.Text, new Rectangle(at.X, at.Y, 0, 0), size, spacing, 0, 0, colour) { Font = font, Text = copy });
    }

    public void Dispose()
    {
        foreach (var p in _texts)
        {
            Marshal.FreeHGlobal(p);
        }

        _texts.Clear();
        Solids.Clear();
        Flats.Clear();
        Meshes.Clear();
    }

    /// <summary>
    /// One part drawn as <paramref name="Shape"/> under <paramref name="World"/> (System.Numerics' convention);
    /// <paramref name="Casts"/> when it casts a shadow, <paramref name="Outlined"/> when it has an outline.
    /// </summary>
    public readonly record struct MeshDraw(PartShape Shape, Matrix4x4 World, Color Colour, bool Casts, bool Outlined);

    public enum SolidKind
    {
        FloorTile,
    }

    public enum FlatKind
    {
        RoundedRect,
        Rect,
        Circle,
        Ring,
        Sector,
        Text,
        ScissorBegin,
        ScissorEnd,

        /// <summary>A picture from <see cref="Flat.Texture"/>: its source rectangle in A, B, C, D.</summary>
        Icon,
    }

    /// <summary>
    /// A solid: drawn at <see cref="Centre"/> with half-extents <see cref="Half"/> in the frame of an object placed at
    /// <see cref="At"/>, turned <see cref="Angle"/> degrees about <see cref="Axis"/> and scaled by <see cref="Scale"/>.
    /// An ellipsoid band runs from ring <see cref="From"/> to ring <see cref="To"/>, in <see cref="Slices"/> slices.
    /// </summary>
    public readonly record struct Solid(SolidKind Kind, Vector3 At, float Angle, Vector3 Axis, Vector3 Scale, Vector3 Centre, Vector3 Half, Color Colour, int From = 0, int To = 0, int Slices = 0);

    /// <summary>
    /// A flat shape in screen pixels: rounded rectangles carry roundness in <see cref="A"/> and segments in
    /// <see cref="Segments"/>; circles, rings and sectors their centre in the rectangle's corner, radius (inner, outer)
    /// in <see cref="A"/>/<see cref="B"/> and angles in <see cref="C"/>/<see cref="D"/>.
    /// </summary>
    public readonly record struct Flat(FlatKind Kind, Rectangle Rect, float A, float B, float C, float D, Color Colour, int Segments = 0)
    {
        public Font Font { get; init; }

        public Texture2D Texture { get; init; }

        public nint Text { get; init; }
    }
}
