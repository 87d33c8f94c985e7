using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// One body of the physics world: a <see cref="RigidBody"/> component's body with the shapes of
/// its colliders, or the static body of one collider that has no rigid body above it.
/// </summary>
internal sealed class BodyEntry
{
    public BodyEntry(PhysicsSystem system, RigidBody? component, Transform transform, JRigidBody body)
    {
        System = system;
        Component = component;
        Transform = transform;
        Body = body;
        BeginHandler = OnBeginCollide;
        body.Tag = this;
        body.BeginCollide += BeginHandler;
    }

    public PhysicsSystem System { get; }

    /// <summary>The rigid body component; none for a static collider's body.</summary>
    public RigidBody? Component { get; }

    /// <summary>The transform whose world pose the body follows or drives.</summary>
    public Transform Transform { get; }

    public JRigidBody Body { get; }

    public readonly List<ColliderEntry> Colliders = new(1);

    /// <summary>Centre of mass in the object's frame (world units, object rotation): the body's
    /// position is the object's position plus this, turned by the object's rotation.</summary>
    public Vector3 CentreOfMass;

    /// <summary>The object's world pose as last written or seen; a difference means game code
    /// moved the transform (a teleport).</summary>
    public Vector3 LastPosition;
    public Quaternion LastRotation = Quaternion.Identity;

    public MotionType Motion;
    public float Mass = 1f;
    public float Drag = float.NaN;
    public float AngularDrag = float.NaN;
    public float DampingStep = float.NaN;
    public bool Gravity = true;
    public float SleepDelay = 1f;
    public RigidBodyConstraints Constraints;

    /// <summary>A kinematic body is sweeping to a move target this step.</summary>
    public bool Moving;

    /// <summary>A kinematic body at rest, held as a fixed body of the simulation.</summary>
    public bool Parked;

    /// <summary>A kinematic body that stopped moving this step: it is held fixed after the next
    /// step, which finds what it moved into touching it while it can still wake them.</summary>
    public bool Stopping;
    public Vector3 MoveTargetPosition;
    public Quaternion MoveTargetRotation = Quaternion.Identity;

    /// <summary>The transform's change stamp when its pose was last read or written.</summary>
    public uint Stamp;

    /// <summary>Spreads the occasional full check of resting bodies over the steps.</summary>
    public int Slot;

    /// <summary>Some collider sits on a child object, whose own transform can move.</summary>
    public bool HasChildColliders;

    /// <summary>A rigid body above this one's object: poses are written parents first.</summary>
    public bool Nested;

    /// <summary>Has moves or forces for the next step (or a kinematic sweep to end).</summary>
    public bool Touched;

    /// <summary>In this step's list of awake bodies.</summary>
    public bool Awake;

    /// <summary>The last step the body was awake in.</summary>
    public long AwakeStep = -10;

    public bool Dirty;

    /// <summary>A problem with the body's numbers has been logged (only the first one is).</summary>
    public bool Reported;
    public bool Created = true;
    public bool Removed;

    public readonly Action<Arbiter> BeginHandler;

    public bool IsStatic => Component is null;

    // Jitter raises the event on both bodies of a new pair; the first body reports it.
    void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) System.OnContactBegin(arbiter);
    }

    public ColliderEntry? FindByShapeId(ulong shapeId)
    {
        var list = Colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Shape is { } s && s.ShapeId == shapeId) return list[i];
        return null;
    }
}
