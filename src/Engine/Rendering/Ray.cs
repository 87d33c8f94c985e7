using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>A half line from <see cref="Origin"/> along <see cref="Direction"/> (unit length
/// when made by a camera).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
