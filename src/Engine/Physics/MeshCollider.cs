using System.Numerics;
using BerryBrute.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// A mesh's shape: the convex hull of its vertices, scaled by the object's lossy scale (what the
/// fragments of a fractured model need). Concave meshes are not simulated as such: a collider that is
/// not <see cref="convex"/> gets the hull too. The hull of one mesh is computed once and shared
/// by every collider that uses it. A flat mesh gets a thin box over its bounds.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? mesh;
    public bool convex = true;

    internal override void ReadInputs(ref ShapeInputs inputs)
    {
        inputs.Mesh = mesh;
        inputs.Convex = convex;
    }

    internal override bool ValuesDiffer(in ShapeInputs built) => !ReferenceEquals(mesh, built.Mesh) || convex != built.Convex;

    internal override RigidBodyShape? CreateBaseShape(PhysicsSystem system, in ShapeInputs inputs, out Vector3 baseCentre)
    {
        baseCentre = Vector3.Zero;
        if (inputs.Mesh is null) return null;
        var hull = system.HullOf(inputs.Mesh);
        baseCentre = hull.Centre;
        return hull.CreateShape();
    }

    internal override bool Fit(RigidBodyShape shape, Vector3 baseCentre, in ShapeInputs inputs, out Vector3 origin, out Quaternion rotation, out Vector3 placementScale)
    {
        origin = baseCentre * inputs.Scale;
        rotation = Quaternion.Identity;
        placementScale = ShapeInputs.Safe(inputs.Scale);
        return true;
    }
}
