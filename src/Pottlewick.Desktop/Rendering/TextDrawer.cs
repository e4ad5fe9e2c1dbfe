using System.Numerics;
using Raylib_cs;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Content;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Draws text in the UI font the game ships (Inter, under content/fonts), else a system sans-serif font when one
/// is installed (DejaVu, Liberation, Noto), else raylib's built-in pixel font — a missing font file costs looks,
/// never the game.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    private static readonly string[] RegularCandidates =
    [
        "fonts/Inter-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "fonts/Inter-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private readonly bool _ownRegular;
    private readonly bool _ownBold;

    public TextDrawer(ILog? log = null)
    {
        string? content = ContentLocator.Find();
        (Regular, _ownRegular) = Load(content, RegularCandidates, log);
        (Bold, _ownBold) = Load(content, BoldCandidates, log);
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

    /// <summary>The first candidate that loads; relative candidates are files of the content folder.</summary>
    private static (Font Font, bool Owned) Load(string? content, string[] candidates, ILog? log)
    {
        foreach (var candidate in candidates)
        {
            bool shipped = !Path.IsPathRooted(candidate);
            string path = shipped && content is not null ? Path.Combine(content, candidate) : candidate;
            if (shipped && !File.Exists(path))
            {
                log?.Warning($"UI font {path} is missing; text falls back to a system font");
            }

            if (File.Exists(path))
            {
                // raylib hands back its own default font when a file will not load; that one is not ours to free.
                var f = Raylib.LoadFontEx(path, 64, null, 0);
                if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                {
                    Raylib.GenTextureMipmaps(ref f.Texture);
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    return (f, true);
                }

                log?.Warning($"UI font {path} could not be read; trying the next font");
            }
        }

        return (Raylib.GetFontDefault(), false);
    }
}
