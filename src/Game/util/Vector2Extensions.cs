namespace BerryBrute.Game.Util;

using System.Numerics;

/// <summary>Per-component helpers on 2D float vectors.</summary>
public static class Vector2Extensions
{
    /// <summary>(a.x / b.x, a.y / b.y); a zero divisor follows float division.</summary>
    public static Vector2 InverseScale(this Vector2 a, Vector2 b) => new(a.X / b.X, a.Y / b.Y);

    /// <summary>The bearing in degrees in [0, 360): (0, 1) is 0 and (1, 0) is 90; the zero vector is 0.</summary>
    public static float GetAngle(this Vector2 vector)
    {
        // x first: a bearing measured from +y toward +x.
        float angle = MathF.Atan2(vector.X, vector.Y) * (180f / MathF.PI);
        if (angle < 0f) angle += 360f;
        // A tiny negative angle can round up to exactly 360.
        return angle >= 360f ? 0f : angle;
    }

    public static Vector2 Clamp(this Vector2 vector, Vector2 min, Vector2 max) =>
        new(Math.Clamp(vector.X, min.X, max.X), Math.Clamp(vector.Y, min.Y, max.Y));

    public static Vector2 ClampRange(this Vector2 vector, Vector2 rangeA, Vector2 rangeB) =>
        new(Math.ClampRange(vector.X, rangeA.X, rangeB.X), Math.ClampRange(vector.Y, rangeA.Y, rangeB.Y));
}
