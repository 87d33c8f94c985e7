using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter's maths types (same layouts, single precision).</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Rotation followed by a per-axis scale of the local frame: M = R · S.</summary>
    public static JMatrix RotationScale(Quaternion rotation, Vector3 scale)
    {
        var r = JMatrix.CreateFromQuaternion(ToJ(rotation));
        if (scale == Vector3.One) return r;
        return JMatrix.Multiply(r, JMatrix.CreateScale(scale.X, scale.Y, scale.Z));
    }
}
