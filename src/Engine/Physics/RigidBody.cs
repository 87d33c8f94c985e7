using System.Numerics;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// A simulated body on a scene object. Its shapes are the colliders on its object and on
/// children that have no rigid body of their own. A dynamic body is moved by the physics world
/// and drives its transform (world pose) after every step; a kinematic body follows its
/// transform and <see cref="MovePosition"/>, pushes dynamic bodies and is moved by nothing; at
/// rest (zero velocity) it sleeps and costs almost nothing. Game code may change the fields at
/// any time: they take effect at the next step for a body that is awake, moved or pushed, and
/// within <see cref="PhysicsSystem.RestingCheckInterval"/> steps for one that rests untouched
/// (<see cref="WakeUp"/> makes that the next step too). The body exists while the component is
/// active and enabled in a world with a <see cref="PhysicsSystem"/>.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass, kilograms; values at or below zero count as a tiny mass.</summary>
    public float mass = 1f;

    /// <summary>Linear damping, per second: the velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float drag;

    /// <summary>Angular damping, per second, as <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;
    public bool isKinematic;

    /// <summary>Seconds the body has to stay nearly still (below about 0.3 units and radians a
    /// second) before it may fall asleep, with everything it rests on or against: a group sleeps
    /// once each of its bodies has waited its own delay. Zero or less: it may sleep the moment it
    /// is still.</summary>
    public float sleepDelay = 1f;

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidBodyConstraints constraints;

    /// <summary>Slides along everything it touches: its contacts have no friction whatever the
    /// other body is (a character steered by setting its velocity every step). Read when a
    /// contact begins.</summary>
    public bool frictionless;

    [NonSerialized] internal BodyEntry? entry;

    /// <summary>The body made at level load for a rigid body then inactive, taken when it first
    /// comes into the world.</summary>
    [NonSerialized] internal BodyEntry? prepared;
    [NonSerialized] internal bool pending;
    [NonSerialized] Vector3 velocity;
    [NonSerialized] Vector3 angularVelocity;

    // Applied at the next step, whatever its length.
    [NonSerialized] internal Vector3 pendingForce;
    [NonSerialized] internal Vector3 pendingAcceleration;
    [NonSerialized] internal Vector3 pendingImpulse;
    [NonSerialized] internal Vector3 pendingVelocityChange;
    [NonSerialized] internal bool hasPendingForces;
    [NonSerialized] internal bool hasTargetPosition;
    [NonSerialized] internal bool hasTargetRotation;
    [NonSerialized] internal Vector3 targetPosition;
    [NonSerialized] internal Quaternion targetRotation = Quaternion.Identity;

    /// <summary>Physics body of this component, made now if it was waiting; none outside a
    /// physics world.</summary>
    BodyEntry? Entry
    {
        get
        {
            if (pending) PhysicsSystem.Of(World)?.Flush();
            return entry;
        }
    }

    /// <summary>True while the body is in a physics world.</summary>
    public bool IsSimulated => Entry is not null;

    /// <summary>Linear velocity, units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Entry is { } e ? JitterConvert.ToV(e.Body.Velocity) : velocity;
        set
        {
            if (Entry is { } e) e.System.SetVelocity(e, value, angular: false);
            else velocity = value;
        }
    }

    /// <summary>Angular velocity, radians per second about the world axes. Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry is { } e ? JitterConvert.ToV(e.Body.AngularVelocity) : angularVelocity;
        set
        {
            if (Entry is { } e) e.System.SetVelocity(e, value, angular: true);
            else angularVelocity = value;
        }
    }

    /// <summary>The object's world position as the body holds it; setting it teleports the body
    /// and its transform at once.</summary>
    public Vector3 Position
    {
        get => Entry is { } e ? e.System.ObjectPosition(e) : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Entry is { } e) e.System.SyncPose(e);
        }
    }

    /// <summary>The object's world rotation as the body holds it; setting it teleports.</summary>
    public Quaternion Rotation
    {
        get => Entry is { } e ? JitterConvert.ToQ(e.Body.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Entry is { } e) e.System.SyncPose(e);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Entry is { } e ? JitterConvert.ToV(e.Body.Position) : Transform.Position;

    /// <summary>True while the body rests (or is not simulated at all).</summary>
    public bool IsSleeping => Entry is not { } e || e.Parked || !e.Body.IsActive;

    /// <summary>Puts the body to sleep now, with every body it touches (they sleep as a group);
    /// their velocities and waiting forces are dropped.</summary>
    public void Sleep()
    {
        ClearPendingForces();
        if (Entry is { } e) e.System.ForceSleep(e);
    }

    /// <summary>Wakes the body; it moves again from the next step, with its fields as they are now.</summary>
    public void WakeUp()
    {
        if (Entry is { } e) e.System.WakeUp(e);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> (world) during the next step. A kinematic
    /// body sweeps there, pushing what is in its way, and stops; a dynamic body is placed there
    /// keeping its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        targetPosition = position;
        hasTargetPosition = true;
        if (Entry is { } e) e.System.Touch(e);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> (world) during the next step, as
    /// <see cref="MovePosition"/> does.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        targetRotation = Quaternion.Normalize(rotation);
        hasTargetRotation = true;
        if (Entry is { } e) e.System.Touch(e);
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre of mass,
    /// applied at the next step. Kinematic bodies ignore it. Wakes the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            default: pendingVelocityChange += force; break;
        }
        hasPendingForces = true;
        if (Entry is { } e) e.System.Touch(e);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>. A body
    /// whose centre of mass lies farther than <paramref name="explosionRadius"/> from the centre
    /// gets nothing (a radius of zero or less reaches everywhere with full strength); a nearer one
    /// gets <paramref name="explosionForce"/> × (1 − distance / radius), the harder the nearer,
    /// along the line from a point <paramref name="upwardsModifier"/> below the centre to the
    /// body. A body at that point is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = com - from;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    internal void ClearPendingForces()
    {
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        hasPendingForces = false;
    }

    internal void ClearMoves() => hasTargetPosition = hasTargetRotation = false;

    /// <summary>Velocities set before the body existed, handed over once when it is made.</summary>
    internal void TakeStoredVelocities(out Vector3 linear, out Vector3 angular)
    {
        linear = velocity;
        angular = angularVelocity;
        velocity = angularVelocity = Vector3.Zero;
    }

    protected internal override void OnEnable() => PhysicsSystem.Of(World)?.MarkDirty(this);

    protected internal override void OnDisable() => PhysicsSystem.Of(World)?.MarkDirty(this);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
