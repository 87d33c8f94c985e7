using System.Numerics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// Everything a collider's collision shape is made from: its own values, the lossy scale of its
/// object and, for a collider below its body's object, its pose relative to that object. The
/// physics system compares these every step and refits the shape when they change.
/// </summary>
internal struct ShapeInputs : IEquatable<ShapeInputs>
{
    public Vector3 Center;
    public Vector3 Size;
    public float Radius;
    public float Height;
    public int Direction;
    public Mesh? Mesh;
    public bool Convex;
    public Vector3 Scale;
    public Vector3 RelativePosition;
    public Quaternion RelativeRotation;

    public readonly bool Equals(ShapeInputs other) =>
        Center == other.Center && Size == other.Size && Radius == other.Radius && Height == other.Height &&
        Direction == other.Direction && ReferenceEquals(Mesh, other.Mesh) && Convex == other.Convex &&
        Scale == other.Scale && RelativePosition == other.RelativePosition && RelativeRotation == other.RelativeRotation;

    public override readonly bool Equals(object? obj) => obj is ShapeInputs other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Size, Radius, Scale, RelativePosition);

    /// <summary>Smallest extent a shape is given, so a flattened or zero-scaled object still
    /// has a valid (tiny) volume.</summary>
    public const float MinExtent = 1e-3f;

    public static float Safe(float extent) => MathF.Max(MathF.Abs(extent), MinExtent);

    public static Vector3 Safe(Vector3 extents) => new(Safe(extents.X), Safe(extents.Y), Safe(extents.Z));

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
