namespace BerryBrute.Game.Util;

using System.Numerics;

/// <summary>Per-component helpers on 3D float vectors.</summary>
public static class Vector3Extensions
{
    /// <summary>(a.x / b.x, a.y / b.y, a.z / b.z); a zero divisor follows float division.</summary>
    public static Vector3 InverseScale(this Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    public static Vector3 Clamp(this Vector3 vector, Vector3 min, Vector3 max) =>
        new(Math.Clamp(vector.X, min.X, max.X), Math.Clamp(vector.Y, min.Y, max.Y), Math.Clamp(vector.Z, min.Z, max.Z));

    public static Vector3 ClampRange(this Vector3 vector, Vector3 rangeA, Vector3 rangeB) =>
        new(Math.ClampRange(vector.X, rangeA.X, rangeB.X), Math.ClampRange(vector.Y, rangeA.Y, rangeB.Y), Math.ClampRange(vector.Z, rangeA.Z, rangeB.Z));

    /// <summary>The vector scaled to length 1; the zero vector when it is too short to have a
    /// direction (below 1e-5), as when two objects stand at the same place.</summary>
    public static Vector3 NormalizedOrZero(this Vector3 vector)
    {
        float length = vector.Length();
        return length > 1e-5f ? vector / length : Vector3.Zero;
    }
}
