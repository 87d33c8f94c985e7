using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// The physics world's pair filters: the layer collision matrix before shapes are tested, and
/// triggers after: a pair with a trigger in it is recorded as an overlap and never becomes a
/// contact, so nothing is pushed. Called on the main thread during a step (the world steps
/// single-threaded).
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        return system.LayersCollide(a.Entry.Collider.SceneObject.Layer, b.Entry.Collider.SceneObject.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
        if (!a.Entry.Collider.isTrigger && !b.Entry.Collider.isTrigger) return true;
        system.OnTriggerTouch(a.Entry, b.Entry);
        return false;
    }
}
