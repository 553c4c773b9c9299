/*
 * Turns engine colours into Raylib's, channel by channel, for the drawing code.
 */
using EColor = Meridian.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Meridian.Desktop.Rendering;

internal static class RaylibColors
{
    public static RColor ToRaylib(this EColor c) => new(c.R, c.G, c.B, c.A);

    public static RColor Rgba(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    /// <summary>
    /// Scales the alpha already there, clamped then truncated: 255 at 0.5 gives 127.
    /// </summary>
    public static RColor Fade(this RColor c, float alpha) => c with { A = (byte)Math.Clamp(c.A * alpha, 0, 255) };
}
