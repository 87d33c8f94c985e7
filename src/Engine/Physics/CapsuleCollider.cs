using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BerryBrute.Engine.Physics;

/// <summary>A capsule around <see cref="center"/>: <see cref="height"/> is its whole length, end
/// caps included (never less than two radii), along the local <see cref="direction"/> axis. The
/// length scales with that axis of the lossy scale, the radius with the larger of the other two.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    // The physics capsule runs along its local Y; these turn Y onto X or Z.
    static readonly Quaternion yToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override void ReadInputs(ref ShapeInputs inputs)
    {
        inputs.Center = center;
        inputs.Radius = radius;
        inputs.Height = height;
        inputs.Direction = (int)direction;
    }

    static void Measure(in ShapeInputs inputs, out float r, out float length)
    {
        var s = inputs.Scale;
        float axis, across;
        switch (inputs.Direction)
        {
            case 0: axis = MathF.Abs(s.X); across = MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)); break;
            case 2: axis = MathF.Abs(s.Z); across = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); break;
            default: axis = MathF.Abs(s.Y); across = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)); break;
        }
        r = ShapeInputs.Safe(inputs.Radius * across);
        length = MathF.Max(0f, inputs.Height * axis - 2f * r);
    }

    internal override bool ValuesDiffer(in ShapeInputs built) =>
        center != built.Center || radius != built.Radius || height != built.Height || (int)direction != built.Direction;

    internal override RigidBodyShape? CreateBaseShape(PhysicsSystem system, in ShapeInputs inputs, out Vector3 baseCentre)
    {
        baseCentre = Vector3.Zero;
        Measure(inputs, out float r, out float length);
        return new CapsuleShape(r, length);
    }

    internal override bool Fit(RigidBodyShape shape, Vector3 baseCentre, in ShapeInputs inputs, out Vector3 origin, out Quaternion rotation, out Vector3 placementScale)
    {
        var capsule = (CapsuleShape)shape;
        Measure(inputs, out float r, out float length);
        if (capsule.Radius != r) capsule.Radius = r;
        if (capsule.Length != length) capsule.Length = length;
        origin = inputs.Center * inputs.Scale;
        rotation = inputs.Direction switch { 0 => yToX, 2 => yToZ, _ => Quaternion.Identity };
        placementScale = Vector3.One;
        return true;
    }
}
