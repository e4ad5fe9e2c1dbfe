/*
 * Clamps each scaled channel to 0…1 before the byte cast, so bright input saturates instead of
 * overflowing.
 */
using Raylib_cs;
using Pottlewick.Engine;

namespace Pottlewick.Desktop.Rendering;

/// <summary>Colour conversions between the engine's 0…1 colours and raylib's bytes.</summary>
internal static class Palette
{
    /// <summary>
    /// The cast truncates: 0.5 gives 127.
    /// </summary>
    public static Color ToRay(this Colour c, float alpha = 1f) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));

    /// <summary>
    /// Light leaves opacity alone; at 1.5 a channel of 0.8 reaches 1.2 and stops at 255.
    /// </summary>
    public static Color Shade(Colour c, float light, float alpha = 1f) =>
        new((byte)(Math.Clamp(c.R * light, 0, 1) * 255), (byte)(Math.Clamp(c.G * light, 0, 1) * 255), (byte)(Math.Clamp(c.B * light, 0, 1) * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));
}
