/*
 * Turns a centre and radius into a physics sphere: ReadInputs copies the fields into a
 * ShapeInputs, and both creation and refitting derive the radius from that snapshot through
 * ScaledRadius, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BerryBrute.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (local units); the
/// radius scales with the largest axis of the object's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override void ReadInputs(ref ShapeInputs inputs)
    {
        inputs.Center = center;
        inputs.Radius = radius;
    }

    /// <summary>
    /// Radius 0.5 under scale (1, -3, 2) gives 0.5 * 3 = 1.5; a zero radius or scale is raised to
    /// MinExtent.
    /// </summary>
    static float ScaledRadius(in ShapeInputs inputs) => ShapeInputs.Safe(inputs.Radius * ShapeInputs.MaxAbs(inputs.Scale));

    internal override bool ValuesDiffer(in ShapeInputs built) => center != built.Center || radius != built.Radius;

    internal override RigidBodyShape? CreateBaseShape(PhysicsSystem system, in ShapeInputs inputs, out Vector3 baseCentre)
    {
        baseCentre = Vector3.Zero;
        return new SphereShape(ScaledRadius(inputs));
    }

    internal override bool Fit(RigidBodyShape shape, Vector3 baseCentre, in ShapeInputs inputs, out Vector3 origin, out Quaternion rotation, out Vector3 placementScale)
    {
        var sphere = (SphereShape)shape;
        float r = ScaledRadius(inputs);
        if (sphere.Radius != r) sphere.Radius = r;
        // Scales per axis and keeps the sign, unlike the radius: centre X 1 at scale X -2 lands at
        // -2.
        origin = inputs.Center * inputs.Scale;
        rotation = Quaternion.Identity;
        placementScale = Vector3.One;
        return true;
    }
}
