/*
 * Supplies a box's centre and size to the collider machinery, detects when they differ from the
 * built shape's, and makes or resizes a Jitter box to match.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BerryBrute.Engine.Physics;

/// <summary>A box: <see cref="size"/> (full extents) around <see cref="center"/>, both in the
/// object's local units (scaled by its lossy scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override void ReadInputs(ref ShapeInputs inputs)
    {
        inputs.Center = center;
        inputs.Size = size;
    }

    internal override bool ValuesDiffer(in ShapeInputs built) => center != built.Center || size != built.Size;

    internal override RigidBodyShape? CreateBaseShape(PhysicsSystem system, in ShapeInputs inputs, out Vector3 baseCentre)
    {
        baseCentre = Vector3.Zero;
        // Scale is baked into the extents: size (1, 2, 1) under scale (3, 1, 1) passes (3, 2, 1)
        // to Safe.
        return new BoxShape(JitterConvert.ToJ(ShapeInputs.Safe(inputs.Size * inputs.Scale)));
    }

    internal override bool Fit(RigidBodyShape shape, Vector3 baseCentre, in ShapeInputs inputs, out Vector3 origin, out Quaternion rotation, out Vector3 placementScale)
    {
        var box = (BoxShape)shape;
        var extents = JitterConvert.ToJ(ShapeInputs.Safe(inputs.Size * inputs.Scale));
        // Assigned only on a difference, so an unchanged box is left alone.
        if (!box.Size.Equals(extents)) box.Size = extents;
        origin = inputs.Center * inputs.Scale;
        rotation = Quaternion.Identity;
        // The extents already include the scale; returning it here would apply it twice.
        placementScale = Vector3.One;
        return true;
    }
}
