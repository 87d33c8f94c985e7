using System.Numerics;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// A contact that began, as seen by one of its two colliders: the other collider, where they
/// met, and how fast. The physics system reuses one instance for every delivery: read it inside
/// <see cref="Behaviour.OnCollisionEnter"/>, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body; none when it is static.</summary>
    public RigidBody? RigidBody { get; internal set; }

    /// <summary>The other object: the one with the other rigid body, else the other collider's.</summary>
    public SceneObject SceneObject => RigidBody is { } rb ? rb.SceneObject : Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>A point of the contact, world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The other body's velocity minus this one's when they met, units per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
