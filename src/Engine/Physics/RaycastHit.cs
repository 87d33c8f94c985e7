using System.Numerics;

namespace BerryBrute.Engine.Physics;

/// <summary>Where a ray met a collider. <see cref="Distance"/> is in world units along the ray;
/// a ray that starts inside a shape hits it at distance 0 with a zero normal.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
