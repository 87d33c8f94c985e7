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
    public ColliderShape(RigidBodyShape inner, ColliderEntry entry) : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Entry = entry;
        Layer = entry.Collider.SceneObject.Layer;
        PlainBox = inner is BoxShape;
    }

    public ColliderEntry Entry { get; }

    /// <summary>The layer of the collider's object, kept here by the physics system as it changes:
    /// the pair filter reads it for every touching pair at every step.</summary>
    public int Layer;

    /// <summary>Whether the body this shape is on is simulated as dynamic now; kept by the physics
    /// system with every change of the body's motion type, so that the broad phase's pair filter,
    /// asked about every pair it holds at every step, reads it here instead of on the body.</summary>
    public bool OnDynamicBody;

    /// <summary>Whether this is a box only turned and moved in its body, not scaled: set by the
    /// physics system whenever it places the shape. Two such shapes meet by separating axes.</summary>
    public bool PlainBox;
}
