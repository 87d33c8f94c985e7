using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest active <see cref="RigidBody"/>
/// on its object or a parent; without one it is static. A trigger reports overlaps
/// (<see cref="Behaviour.OnTriggerEnter"/>) and stops nothing. The shape is made from the
/// collider's values and its object's lossy scale; both are checked every physics step and the
/// shape is refitted when they change. It enters the physics world when the collider becomes
/// active and enabled, and leaves it when it is disabled, deactivated or destroyed. Contacts and
/// trigger overlaps are found only where one side is a dynamic body (two static or kinematic
/// shapes never meet). A static collider may be moved through its transform, at the cost of
/// waking what rests on it.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    [NonSerialized] internal ColliderEntry? entry;
    [NonSerialized] internal bool pending;
    [NonSerialized] internal long creationOrder;

    /// <summary>The rigid body this collider's shape is on; none for a static collider or one
    /// that is not in the physics world.</summary>
    public RigidBody? AttachedRigidBody => entry?.Owner?.Component;

    protected internal override void OnEnable() => PhysicsSystem.Of(World)?.MarkDirty(this);

    protected internal override void OnDisable() => PhysicsSystem.Of(World)?.MarkDirty(this);

    protected internal override void OnValidate()
    {
        if (entry is not null) entry.NeedsNewShape = true;
        PhysicsSystem.Of(World)?.MarkDirty(this);
    }

    /// <summary>Fills the collider's own values (not scale or pose) into <paramref name="inputs"/>.</summary>
    internal abstract void ReadInputs(ref ShapeInputs inputs);

    /// <summary>True when the collider's own values differ from those the shape was made from.</summary>
    internal abstract bool ValuesDiffer(in ShapeInputs built);

    /// <summary>Makes the base shape; none when the values describe nothing (an empty mesh).
    /// <paramref name="baseCentre"/> is where its origin lies in the collider's unscaled frame
    /// (used by shapes scaled by their placement).</summary>
    internal abstract RigidBodyShape? CreateBaseShape(PhysicsSystem system, in ShapeInputs inputs, out Vector3 baseCentre);

    /// <summary>Sizes the base shape for <paramref name="inputs"/> and says where it sits in the
    /// collider's object frame (scaled units): its origin, its rotation, and any scale the
    /// placement must still apply. False when the shape cannot be refitted and must be remade.</summary>
    internal abstract bool Fit(RigidBodyShape shape, Vector3 baseCentre, in ShapeInputs inputs, out Vector3 origin, out Quaternion rotation, out Vector3 placementScale);
}
