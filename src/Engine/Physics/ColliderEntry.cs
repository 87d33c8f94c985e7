using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BerryBrute.Engine.Physics;

/// <summary>A collider's place in the physics world: the body it belongs to and its shape.
/// Kept on the collider across disable and enable, so a pooled object reuses its shape.</summary>
internal sealed class ColliderEntry(Collider collider)
{
    public Collider Collider { get; } = collider;

    /// <summary>The body the shape is on; none while the collider is out of the world.</summary>
    public BodyEntry? Owner;

    /// <summary>The static body of a collider without a rigid body, kept (empty, in the
    /// simulation) while the collider is out of the world, so that a pooled object coming back
    /// does not make a new one.</summary>
    public BodyEntry? SpareStatic;

    /// <summary>Changes on every attach, so stale trigger pairs and contacts are told apart.</summary>
    public uint Id;

    public RigidBodyShape? Base;
    public ColliderShape? Shape;

    /// <summary>Where the base shape's origin lies in the collider's unscaled local frame.</summary>
    public Vector3 BaseCentre;

    public ShapeInputs Built;

    /// <summary>The last inputs no shape could be made from (<see cref="HasRefused"/>): while the
    /// collider keeps them, its shape is left as it is.</summary>
    public ShapeInputs Refused;
    public bool HasRefused;

    /// <summary>The collider transform's change stamp when the shape was placed.</summary>
    public uint Stamp;

    /// <summary>The shape's origin in its body's object frame, before the centre-of-mass shift.</summary>
    public Vector3 Origin;
    public bool Attached;

    /// <summary>The base shape must be made anew before the next placement (mesh edited).</summary>
    public bool NeedsNewShape;
}
