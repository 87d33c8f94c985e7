using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// The shape a collider puts into the physics world: its primitive (or hull) placed, turned and
/// scaled in the body's frame, and a link back to the collider so that filters, contacts and
/// queries find it in O(1).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, ColliderEntry entry) : base(inner, JVector.Zero, JMatrix.Identity) => Entry = entry;

    public ColliderEntry Entry { get; }
}
