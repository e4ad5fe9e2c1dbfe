/*
 * Holds a colour as four floats and converts it to and from hex text; TryParse reads the byte
 * order ToString writes, red first and alpha last.
 */
using System.Globalization;

namespace Pottlewick.Engine;

/// <summary>An RGBA colour with channels 0…1. Parsed from "#rrggbb" or "#rrggbbaa" in content.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);

    public Colour WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Not clamped: t = 0 gives a, 1 gives b, and 1.5 goes past b, possibly outside 0…1.
    /// </summary>
    public static Colour Lerp(Colour a, Colour b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; false for anything else.</summary>
    public static bool TryParse(string? text, out Colour colour)
    {
        // Set before any check, so a failed parse leaves the caller with opaque white.
        colour = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Appends full alpha so both lengths share one layout: #102030 becomes 0x102030FF.
            v = (v << 8) | 0xFF;
        }

        colour = new Colour(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"#{To8(R):x2}{To8(G):x2}{To8(B):x2}{To8(A):x2}");

    /// <summary>
    /// Clamping first keeps a channel to two hex digits: 1.7 gives ff, not 1b2.
    /// </summary>
    private static int To8(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
