using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// The physics world's pair filter: the layer collision matrix, and the test of the pair
/// itself (see <see cref="Filter(IDynamicTreeProxy, IDynamicTreeProxy)"/>): a pair with a
/// trigger in it is recorded as an overlap and never becomes a contact, so nothing is pushed.
/// Called during a step, on worker threads too when the step is threaded: they only read
/// (layers, motion types), contacts go in as the simulation lets threads add them, and overlaps
/// are recorded under a lock.
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    /// <summary>
    /// The broad phase's first cut: it keeps no pair of shapes of one body, and none of two
    /// bodies that are both static or kinematic, which the simulation never tests anyway.
    /// Without it, thousands of kinematic fragments packed together fill the pair set with
    /// pairs that cost every step. A body turned dynamic gets its pairs when it wakes.
    /// </summary>
    public static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // The game's own shapes answer by themselves: the simulation asks again about every pair
        // it holds at every step, and reading the bodies, which lie elsewhere in memory, was most
        // of what that cost in a town of waiting bricks.
        if (proxyA is ColliderShape ca && proxyB is ColliderShape cb)
            return ca.RigidBody != cb.RigidBody && (ca.OnDynamicBody || cb.OnDynamicBody);
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB) return false;
        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
    }

    /// <summary>While set, no pair of shapes is tested (the spare bodies' steps at level load).</summary>
    public bool Closed;

    /// <summary>
    /// The layer matrix, asked every step about every pair whose boxes touch. A pair of two
    /// resting bodies (a heap of rubble asleep on the ground or against bricks still waiting) is
    /// turned away first, as the simulation would turn it away next. The layers are the shapes'
    /// own copies of their objects' layers (<see cref="ColliderShape.Layer"/>), so a pair is
    /// judged without leaving its two shapes. A pair that may touch is then tested here, by
    /// <see cref="ContactFinder"/>, and turned away, so the simulation never runs its own test:
    /// contacts go into the pair's arbiter, a trigger's overlaps to the trigger bookkeeping.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (Closed) return false;
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (!a.RigidBody.Data.IsActive && !b.RigidBody.Data.IsActive) return false;
        if (!system.LayersCollide(a.Layer, b.Layer)) return false;
        if (a.Entry.Collider.isTrigger || b.Entry.Collider.isTrigger)
        {
            TransformedShape first = a, second = b;
            if (ContactFinder.Overlapping(ref first, a.PlainBox, ref second, b.PlainBox))
                system.OnTriggerTouch(((ColliderShape)first).Entry, ((ColliderShape)second).Entry);
        }
        else ContactFinder.Find(system.Jitter, a, a.PlainBox, b, b.PlainBox);
        return false;
    }
}
