using System.Numerics;

namespace BerryBrute.Engine.Physics;

/// <summary>A simulated body on a scene object.</summary>
public sealed class RigidBody : Component
{
    public float mass = 1f;
    public bool isKinematic;

    [NonSerialized] Vector3 velocity;

    /// <summary>Linear velocity, units per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }
}
