/*
 * Converts float colours to raylib's byte channels.
 */
using RlColor = Raylib_cs.Color;

namespace BerryBrute.Engine.Raylib;

internal static class ColorConvert
{
    /// <summary>
    /// Clamping prevents byte overflow; adding 0.5 makes the cast round, so 0.5 gives 128.
    /// </summary>
    public static RlColor ToRaylib(this Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
