using System.Numerics;

namespace BerryBrute.Engine.UI;

/// <summary>The outline of a <see cref="SpriteShape.Star"/> sprite: five points and the five
/// notches between them, as drawn into a rectangle.</summary>
public static class StarOutline
{
    /// <summary>Corners of the outline: a point, a notch, and so on, counter-clockwise.</summary>
    public const int CornerCount = 10;

    /// <summary>Notch radius over point radius: a classic five-pointed star's.</summary>
    public const float NotchRatio = 0.4f;

    /// <summary>
    /// Writes the <see cref="CornerCount"/> corners of a star that fills a rectangle of
    /// <paramref name="halfSize"/> (half width, half height) into <paramref name="corners"/>, as
    /// offsets from the rectangle's centre with +y up: the first point straight up, touching the
    /// top edge, the others counter-clockwise; a wide or tall rectangle stretches the star.
    /// The star's lowest points rest on the bottom edge. O(1), no allocation.
    /// </summary>
    public static void Corners(Vector2 halfSize, Span<Vector2> corners)
    {
        if (corners.Length < CornerCount) throw new ArgumentException($"room for {CornerCount} corners is needed", nameof(corners));
        // A star of radius 1 reaches from y = -cos 36° to 1: stretch that height onto the rectangle's.
        float low = MathF.Cos(MathF.PI / 5f);
        float sy = 2f * halfSize.Y / (1f + low);
        float shift = halfSize.Y - sy;
        float sx = halfSize.X / MathF.Sin(2f * MathF.PI / 5f);
        for (int i = 0; i < CornerCount; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? 1f : NotchRatio;
            corners[i] = new Vector2(MathF.Cos(angle) * r * sx, MathF.Sin(angle) * r * sy + shift);
        }
    }
}
