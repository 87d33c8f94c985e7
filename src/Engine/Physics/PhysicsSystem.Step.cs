using System.Numerics;
using BerryBrute.Engine.Fracture;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// The fixed step: bodies in, moves and forces applied, the simulation stepped (on worker
/// threads when crowded), poses and contacts out.
/// </summary>
public sealed partial class PhysicsSystem
{
    // Sized up front so that the first steps of play do not grow them.
    readonly List<BodyEntry> touched = new(64);
    readonly List<BodyEntry> awake = new(256);
    bool awakeNested;
    long stepIndex;

    /// <summary>
    /// One fixed step of <paramref name="stepSeconds"/>: bodies in and out, transforms and moves
    /// in, the simulation stepped in equal pieces of at most <see cref="MaxStepSeconds"/>, poses
    /// out, then contact and trigger callbacks. Called by the frame loop after every behaviour's
    /// physics-step hook.
    /// </summary>
    public void FixedStep(World world, float stepSeconds)
    {
        if (disposed || !(stepSeconds > 0f) || !float.IsFinite(stepSeconds)) return;
        Flush();
        int pieces = Pieces(stepSeconds);
        jitter.SubstepCount = SolveInSubsteps ? pieces : 1;
        if (SolveInSubsteps) pieces = 1;
        float h = stepSeconds / pieces;
        PushBodies(h, fullCheck: false);
        ApplyMotions(stepSeconds);
        CollectAwake();
        for (int i = 0; i < pieces; i++)
        {
            int first = pendingContacts.Count;
            if (StepsThreaded)
            {
                lock (WorkerTurn)
                {
                    UseWorkerThreads();
                    jitter.Step(h, multiThread: true);
                }
            }
            else StepAlone(jitter, h);
            TakeTriggerTouches();
            CollectionsMarshal.AsSpan(pendingContacts)[first..].Sort(byPair);
        }
        CollectAwake();
        PullBodies();
        EndTriggerStep();
        DeliverContacts();
    }

    /// <summary>Jitter's worker threads are one pool for the whole process, made for one caller at
    /// a time: threaded steps of different worlds (tests drive worlds in parallel) take turns.
    /// Uncontended with one world, as in play.</summary>
    static readonly Lock WorkerTurn = new();

    /// <summary>Default of <see cref="WorkerThreads"/>. The game's budget is two cores: a crowded
    /// step gains little from more (repeatable solving serialises much of the work, and thirteen
    /// threads finished a 2,000-box step only about 1.6 times sooner than one while keeping twelve
    /// cores busy, much of it spinning in system calls), and the renderer needs the rest.</summary>
    public const int DefaultWorkerThreads = 2;

    static int workerThreads = DefaultWorkerThreads;

    /// <summary>
    /// Threads that share a threaded step, the calling one included (at least 1; default
    /// <see cref="DefaultWorkerThreads"/>). One pool serves the whole process; a new count takes
    /// effect at the next threaded step (which then restarts the pool's threads, so not for use
    /// during play). Results do not depend on it.
    /// </summary>
    public static int WorkerThreads
    {
        get => Volatile.Read(ref workerThreads);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Volatile.Write(ref workerThreads, value);
        }
    }

    /// <summary>
    /// Held shared by every step on the calling thread alone and alone by a change of the pool's
    /// thread count. Every step, threaded or not, tells the pool's workers to rest when it ends;
    /// one that did so while the pool was stopping its old workers could leave them resting for
    /// good, and the change waiting for them for ever (worlds step in parallel in the tests).
    /// </summary>
    static readonly ReaderWriterLockSlim PoolChange = new(LockRecursionPolicy.NoRecursion);

    /// <summary>A step on the calling thread: any number of worlds at once, never during a change
    /// of the pool's thread count.</summary>
    static void StepAlone(Jitter2.World simulation, float seconds)
    {
        PoolChange.EnterReadLock();
        try { simulation.Step(seconds, multiThread: false); }
        finally { PoolChange.ExitReadLock(); }
    }

    /// <summary>Gives Jitter's process-wide pool the asked-for thread count; under <see cref="WorkerTurn"/>,
    /// so no threaded step runs meanwhile, and with no step alone under way.</summary>
    static void UseWorkerThreads()
    {
        int wanted = Volatile.Read(ref workerThreads);
        if (Jitter2.Parallelization.ThreadPool.InstanceInitialized && Jitter2.Parallelization.ThreadPool.Instance.ThreadCount == wanted) return;
        PoolChange.EnterWriteLock();
        try
        {
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            if (pool.ThreadCount != wanted) pool.ChangeThreadCount(wanted);
        }
        finally { PoolChange.ExitWriteLock(); }
    }

    static int Pieces(float stepSeconds) => Math.Max(1, (int)MathF.Ceiling(stepSeconds / MaxStepSeconds - 1e-4f));

    /// <summary>Length of one simulation step when fixed steps last <paramref name="stepSeconds"/>.</summary>
    float SubStep(float stepSeconds) =>
        !(stepSeconds > 0f) ? MaxStepSeconds : SolveInSubsteps ? stepSeconds : stepSeconds / Pieces(stepSeconds);

    /// <summary>
    /// Prepares for play at level load: makes every waiting body, takes in moved transforms, holds
    /// kinematic bodies at rest fixed (also those a set-up move was about to wake) and runs a
    /// zero-length step, which builds the broad phase's tree and pairs without moving anything,
    /// so the first real step is not a cold one. Makes a spare body, its contact lists grown, for
    /// every fragment still to come (see <see cref="MakeSpareBodies"/>) and readies the bodies and
    /// shapes of what waits inactive (see <see cref="PrepareWaiting"/>). Runs each query once too,
    /// and the first time in a process a short private rehearsal of a crowded step (see
    /// <see cref="Rehearse"/>). Allocates; not for use during play.
    /// </summary>
    public void WarmUp()
    {
        if (disposed) return;
        Rehearse();
        // Before the level's own bodies are made: they take spare bodies too.
        int fragments = AllFragments();
        MakeSpareBodies(fragments + BodiesToCome());
        Flush();
        PushBodies(SubStep(World.Clock.FixedDeltaTime), fullCheck: true);
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            // Asleep or about to wake (a transform moved during the level's set-up): rest on.
            if (!e.Removed && e.Motion == MotionType.Kinematic && !e.Moving) Park(e);
        }
        StepAlone(jitter, 0f);
        TakeTriggerTouches();
        EndTriggerStep();
        GrowWideStaticContacts(fragments);
        PrepareWaiting();
        // Room for every body to be awake and moved at once: fragments come loose by the hundred.
        awake.EnsureCapacity(bodies.Count + fragments);
        touched.EnsureCapacity(bodies.Count + fragments);

        // The first query of each kind pays for code generation; pay it now.
        var scratch = new List<Collider>(64);
        OverlapSphere(Vector3.Zero, 1f, Layers.AllLayers, scratch);
        OverlapCapsule(Vector3.Zero, Vector3.UnitY, 1f, Layers.AllLayers, scratch);
        Raycast(Vector3.UnitY, -Vector3.UnitY, 1f, Layers.AllLayers, out _);
    }

    /// <summary>Most fragments the lists of moving bodies make room for at level load.</summary>
    const int MaxReservedFragments = 8192;

    /// <summary>Fragments of all fractured models in the world yet to shatter (rubble lies about
    /// for a while, so a level's collapses add up), at most <see cref="MaxReservedFragments"/>.</summary>
    int AllFragments()
    {
        var models = new List<FracturedObject>();
        World.FindObjectsOfType(models);
        int all = 0;
        foreach (var m in models)
        {
            if (!m.SceneObject.IsTemplate && !m.IsShattered && m.layout is { } layout) all += layout.Count;
            if (all >= MaxReservedFragments) break;
        }
        return Math.Min(all, MaxReservedFragments);
    }

    /// <summary>Kinematic sweeps, dynamic moves and forces of the bodies game code asked to move.</summary>
    void ApplyMotions(float dt)
    {
        int count = touched.Count;
        for (int i = 0; i < count; i++)
        {
            var e = touched[i];
            e.Touched = false;
            if (e.Removed || e.Component is not { } rb) continue;
            ApplyMotion(e, rb, dt);
            // A sweep stops at the next step unless it is asked for again.
            if (e.Moving) Touch(e);
        }
        touched.RemoveRange(0, count);
    }

    internal void Touch(BodyEntry e)
    {
        if (e.Touched || e.Removed) return;
        e.Touched = true;
        touched.Add(e);
    }

    /// <summary>Adds the bodies awake now to the list whose poses are written after the step.</summary>
    void CollectAwake()
    {
        var active = jitter.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyEntry e || e.Awake || e.IsStatic) continue;
            e.Awake = true;
            e.AwakeStep = stepIndex;
            awake.Add(e);
            if (e.Nested) awakeNested = true;
        }
    }

    void ApplySettings(BodyEntry e, RigidBody rb, float h)
    {
        var jb = e.Body;
        var motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (motion != e.Motion)
        {
            e.Motion = motion;
            e.Moving = false;
            e.Stopping = false;
            e.Parked = false;
            SetMotionType(e, motion);
            if (motion == MotionType.Kinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                Park(e);
            }
            else
            {
                jb.SetMassInertia(e.Mass);
                jb.SetActivationState(true);
            }
        }
        // A kinematic body the simulation put to sleep (it was woken, or stopped by game code).
        else if (motion == MotionType.Kinematic && !e.Parked && !e.Moving && !e.Touched && !jb.IsActive) Park(e);
        float mass = SafeMass(rb.mass);
        if (mass != e.Mass)
        {
            e.Mass = mass;
            jb.SetMassInertia(mass);
        }
        if (rb.useGravity != e.Gravity)
        {
            e.Gravity = rb.useGravity;
            jb.AffectedByGravity = e.Gravity;
            if (e.Gravity) jb.SetActivationState(true);
        }
        if (rb.drag != e.Drag || rb.angularDrag != e.AngularDrag || h != e.DampingStep)
        {
            e.Drag = rb.drag;
            e.AngularDrag = rb.angularDrag;
            e.DampingStep = h;
            jb.Damping = (StepDamping(rb.drag, h), StepDamping(rb.angularDrag, h));
        }
        if (rb.constraints != e.Constraints)
        {
            e.Constraints = rb.constraints;
            jb.AllowedMotion = ToMotionAxes(e.Constraints);
        }
        if (rb.sleepDelay != e.SleepDelay) SetSleepDelay(e, rb.sleepDelay);
    }

    static void SetSleepDelay(BodyEntry e, float seconds)
    {
        e.SleepDelay = seconds;
        // Not a number counts as the default; a day is as good as never.
        e.Body.DeactivationTime = TimeSpan.FromSeconds(float.IsNaN(seconds) ? 1f : Math.Clamp(seconds, 0f, 86_400f));
    }

    /// <summary>Per-step damping fraction that shrinks a velocity by 1 / (1 + rate × h).</summary>
    static float StepDamping(float ratePerSecond, float h)
    {
        if (!(ratePerSecond > 0f)) return 0f;
        float x = ratePerSecond * h;
        return float.IsFinite(x) ? x / (1f + x) : 1f;
    }

    void ApplyMotion(BodyEntry e, RigidBody rb, float dt)
    {
        var jb = e.Body;
        bool move = rb.hasTargetPosition || rb.hasTargetRotation;
        var targetPosition = rb.hasTargetPosition ? rb.targetPosition : e.LastPosition;
        var targetRotation = rb.hasTargetRotation ? rb.targetRotation : e.LastRotation;
        rb.ClearMoves();
        if (move && !UsablePose(targetPosition, targetRotation))
        {
            Report(e, Within(targetPosition, MaxCoordinate) ? $"was asked to turn to {targetRotation}" : $"was asked to move to {targetPosition}", "it stays where it is");
            move = false;
        }
        if (e.Motion == MotionType.Kinematic)
        {
            rb.ClearPendingForces();
            if (move)
            {
                var bodyTarget = targetPosition + Vector3.Transform(e.CentreOfMass, targetRotation);
                var delta = bodyTarget - JitterConvert.ToV(jb.Position);
                var current = JitterConvert.ToQ(jb.Orientation);
                var spin = AngularVelocityBetween(current, targetRotation, dt);
                e.Moving = true;
                e.Stopping = false;
                e.MoveTargetPosition = targetPosition;
                e.MoveTargetRotation = targetRotation;
                // A move to where the body already is leaves a resting body fixed and asleep.
                if (spin == Vector3.Zero && delta.LengthSquared() < 1e-12f)
                {
                    if (!e.Parked) jb.Velocity = jb.AngularVelocity = JVector.Zero;
                    return;
                }
                Unpark(e);
                jb.Velocity = JitterConvert.ToJ(delta / dt);
                jb.AngularVelocity = JitterConvert.ToJ(spin);
                jb.SetActivationState(true);
            }
            else if (e.Moving)
            {
                e.Moving = false;
                if (!e.Parked) jb.Velocity = jb.AngularVelocity = JVector.Zero;
                // Contacts are found at the start of a step, so what the last move ran into is
                // found in this one: the body is held fixed only after it.
                e.Stopping = true;
            }
            else if (e.Stopping)
            {
                e.Stopping = false;
                // At rest again: held fixed, so what it stopped against can sleep apart from it.
                Park(e);
            }
            return;
        }
        if (move) MoveTo(e, targetPosition, targetRotation);
        if (rb.hasPendingForces)
        {
            float inverseMass = 1f / e.Mass;
            var dv = (rb.pendingForce * inverseMass + rb.pendingAcceleration) * dt
                     + rb.pendingImpulse * inverseMass + rb.pendingVelocityChange;
            rb.ClearPendingForces();
            if (!UsableVelocity(JitterConvert.ToV(jb.Velocity) + dv))
            {
                Report(e, $"was pushed by forces worth a velocity change of {dv}", "they were dropped");
                return;
            }
            if (dv != Vector3.Zero)
            {
                jb.Velocity = jb.Velocity + JitterConvert.ToJ(dv);
                jb.SetActivationState(true);
            }
        }
    }

    /// <summary>The world-axis angular velocity that turns <paramref name="from"/> into
    /// <paramref name="to"/> in <paramref name="dt"/> seconds, the short way round.</summary>
    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    /// <summary>Sets a body's linear or angular velocity for game code; a held kinematic body is
    /// let go first when the velocity is not zero.</summary>
    internal void SetVelocity(BodyEntry e, Vector3 value, bool angular)
    {
        if (e.IsStatic) return;
        value = Admit(e, value, angular);
        bool zero = value == Vector3.Zero;
        if (e.Parked)
        {
            if (zero) return;
            Unpark(e);
        }
        if (angular) e.Body.AngularVelocity = JitterConvert.ToJ(value);
        else e.Body.Velocity = JitterConvert.ToJ(value);
        if (!zero) e.Body.SetActivationState(true);
    }

    internal void WakeUp(BodyEntry e)
    {
        if (e.IsStatic) return;
        Unpark(e);
        e.Body.SetActivationState(true);
        Touch(e);
    }
}
