using System.Numerics;
using Pottlewick.Engine.Scenes;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Every item kind's icon, rendered once at start-up from the kind's own 3D look (turned a little, seen from the
/// front and above, lit as the store is) into one texture, so a bubble or a label shows the very thing a player
/// sees carried about instead of letters. Drawing an icon is one textured quad.
/// </summary>
internal sealed class IconAtlas : IDisposable
{
    /// <summary>Pixels per icon side.</summary>
    public const int Cell = 128;

    /// <summary>Icons per row, in the atlas and on the contact sheet.</summary>
    internal const int Columns = 12;

    /// <summary>A contact sheet's cell: the icon centred at its top, the name under it.</summary>
    internal const int SheetWidth = 168;

    internal const int SheetHeight = Cell + 30;

    // Turned so two sides and the top show: a box reads as a box, a bottle as round.
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f);

    private readonly bool[] _has;
    private Texture2D _texture;

    private IconAtlas(Texture2D texture, Image image, bool[] has)
    {
        _texture = texture;
        Image = image;
        _has = has;
    }

    /// <summary>The rendered icons as an image (kept for the contact sheet and the tests).</summary>
    public Image Image { get; private set; }

    public int Count => _has.Length;

    public Texture2D Texture => _texture;

    /// <summary>Renders one icon per look (a null look leaves its cell empty); needs the window's GL context.</summary>
    public static IconAtlas Build(WorldRenderer world, IReadOnlyList<Look?> looks)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(looks);
        int rows = Math.Max(1, (looks.Count + Columns - 1) / Columns);
        var atlas = Raylib.LoadRenderTexture(Columns * Cell, rows * Cell);
        var cell = Raylib.LoadRenderTexture(Cell, Cell);
        var has = new bool[looks.Count];
        Raylib.BeginTextureMode(atlas);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        for (int i = 0; i < looks.Count; i++)
        {
            if (looks[i] is not { } look)
            {
                continue;
            }

            has[i] = true;
            var (centre, extent) = Bounds(look);
            float view = MathF.Max(extent.Y, MathF.Max(extent.X, extent.Z)) * 1.45f;
            var dir = Vector3.Normalize(new Vector3(0, 0.62f, 1f));
            var camera = new Camera3D(centre + (dir * 20f), centre, Vector3.UnitY, view, CameraProjection.Orthographic);
            Raylib.BeginTextureMode(cell);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.BeginMode3D(camera);
            world.DrawLookAt(look, Turn);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();

            // A render texture is stored upside down: the negative height turns it the right way up.
            Raylib.BeginTextureMode(atlas);
            Raylib.DrawTextureRec(cell.Texture, new Rectangle(0, 0, Cell, -Cell), new Vector2(i % Columns * Cell, i / Columns * Cell), Color.White);
            Raylib.EndTextureMode();
        }

        var image = Raylib.LoadImageFromTexture(atlas.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.UnloadRenderTexture(cell);
        Raylib.UnloadRenderTexture(atlas);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new IconAtlas(texture, image, has);
    }

    /// <summary>The pixels of icon <paramref name="index"/> in <see cref="Image"/>, or false for a kind with no look.</summary>
    public bool TryGet(int index, out Rectangle source)
    {
        if ((uint)index >= (uint)_has.Length || !_has[index])
        {
            source = default;
            return false;
        }

        source = new Rectangle(index % Columns * Cell, index / Columns * Cell, Cell, Cell);
        return true;
    }

    /// <summary>
    /// Writes a contact sheet of every icon with its name under it to <paramref name="file"/> (PNG); false when the
    /// file could not be written.
    /// </summary>
    public bool WriteSheet(string file, Font font, IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int rows = (_has.Length + Columns - 1) / Columns;
        var sheet = Raylib.GenImageColor(Columns * SheetWidth, Math.Max(1, rows) * SheetHeight, new Color(250, 244, 230, 255));
        var ink = new Color(60, 42, 28, 255);
        for (int i = 0; i < _has.Length; i++)
        {
            var at = new Vector2(i % Columns * SheetWidth, i / Columns * SheetHeight);
            if (TryGet(i, out var source))
            {
                Raylib.ImageDraw(ref sheet, Image, source, new Rectangle(at.X + ((SheetWidth - Cell) / 2), at.Y, Cell, Cell), Color.White);
            }

            string name = i < names.Count ? names[i] : "";
            var size = Raylib.MeasureTextEx(font, name, 16, 1);
            Raylib.ImageDrawTextEx(ref sheet, font, name, at + new Vector2((SheetWidth - size.X) / 2, Cell + 4), 16, 1, ink);
        }

        bool written = Raylib.ExportImage(sheet, file);
        Raylib.UnloadImage(sheet);
        return written;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            Raylib.UnloadImage(Image);
            _texture = default;
            Image = default;
        }
    }

    /// <summary>The box around a look and all its parts, in the look's own metres: its centre and size.</summary>
    internal static (Vector3 Centre, Vector3 Size) Bounds(Look look)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Grow(look, Vector3.Zero, ref min, ref max);
        if (min.X > max.X)
        {
            return (Vector3.Zero, Vector3.One);
        }

        return ((min + max) / 2, Vector3.Max(max - min, new Vector3(0.05f)));
    }

    private static void Grow(Look look, Vector3 parent, ref Vector3 min, ref Vector3 max)
    {
        var centre = parent + look.Offset;
        if (look.Shape is not (Shape.None or Shape.Parts) && look.Visible)
        {
            min = Vector3.Min(min, centre - (look.Size / 2));
            max = Vector3.Max(max, centre + (look.Size / 2));
        }

        foreach (var part in look.Parts)
        {
            if (part.Visible)
            {
                Grow(part, centre, ref min, ref max);
            }
        }
    }
}
