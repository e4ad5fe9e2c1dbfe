using System.Numerics;
using Raylib_cs;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Draws text with a system sans-serif font when one is installed (DejaVu, Liberation, Noto), else raylib's built-in
/// pixel font. Nothing is downloaded: the game ships no font files.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private readonly bool _ownRegular;
    private readonly bool _ownBold;

    public TextDrawer()
    {
        (Regular, _ownRegular) = Load(RegularCandidates);
        (Bold, _ownBold) = Load(BoldCandidates);
        if (!_ownBold)
        {
            Bold = Regular;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public TextCache Cache { get; } = new();

    /// <summary>When set, every text drawn is also added to this list (the render bench's bare loop replays it).</summary>
    public DrawList? Record { get; set; }

    public Vector2 Measure(string text, float size, bool bold) =>
        text.Length == 0 ? new Vector2(0, size) : Raylib.MeasureTextEx(bold ? Bold : Regular, Cache.Get(text), size, Spacing(size));

    public void Draw(string text, Vector2 at, float size, Color colour, bool bold, bool outline)
    {
        if (text.Length == 0 || colour.A == 0)
        {
            return;
        }

        var font = bold ? Bold : Regular;
        var p = Cache.Get(text);
        float spacing = Spacing(size);
        if (outline)
        {
            float o = MathF.Max(1f, size / 14f);
            var dark = new Color((byte)40, (byte)28, (byte)18, (byte)(colour.A * 0.85f));
            DrawTextEx(font, p, at + new Vector2(-o, 0), size, spacing, dark);
            DrawTextEx(font, p, at + new Vector2(o, 0), size, spacing, dark);
            DrawTextEx(font, p, at + new Vector2(0, -o), size, spacing, dark);
            DrawTextEx(font, p, at + new Vector2(0, o * 1.5f), size, spacing, dark);
        }

        DrawTextEx(font, p, at, size, spacing, colour);
    }

    private void DrawTextEx(Font font, sbyte* text, Vector2 at, float size, float spacing, Color colour)
    {
        Record?.AddText(font, text, at, size, spacing, colour);
        Raylib.DrawTextEx(font, text, at, size, spacing, colour);
    }

    public void Dispose()
    {
        Cache.Dispose();
        if (_ownRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownBold && Bold.Texture.Id != Regular.Texture.Id)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    private static float Spacing(float size) => size / 40f;

    private static (Font Font, bool Owned) Load(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path))
            {
                var f = Raylib.LoadFontEx(path, 64, null, 0);
                if (f.Texture.Id != 0)
                {
                    Raylib.GenTextureMipmaps(ref f.Texture);
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    return (f, true);
                }
            }
        }

        return (Raylib.GetFontDefault(), false);
    }
}
