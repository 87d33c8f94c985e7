using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Sized up front so that the first contacts of play do not grow them.
    readonly List<PendingContact> pendingContacts = new(64);
    Dictionary<ulong, (ColliderEntry A, ColliderEntry B)> triggersNow = new(64);
    Dictionary<ulong, (ColliderEntry A, ColliderEntry B)> triggersBefore = new(64);
    readonly Collision collision = new();
    readonly List<BodyEntry> touched = new(64);
    readonly List<BodyEntry> awake = new(256);
    // Trigger overlaps found by the narrow phase, which runs on worker threads in a threaded step.
    readonly List<(ColliderEntry A, ColliderEntry B)> triggerTouches = new(64);
    readonly Lock triggerLock = new();
    bool awakeNested;
    long stepIndex;

    /// <summary>
    /// Steps between full checks of a resting body that nothing moved or touched: a change to
    /// its fields (or its colliders' values) alone takes effect within this many steps. Moving
    /// its transform, a force, a move or <see cref="RigidBody.WakeUp"/> applies them at the next.
    /// </summary>
    public const int RestingCheckInterval = 32;
    static readonly Comparison<BodyEntry> byCreation = static (a, b) => a.Slot.CompareTo(b.Slot);

    // Threads find new pairs in any order: callbacks go out in the order of the colliders' ids.
    static readonly Comparison<PendingContact> byPair = static (x, y) =>
    {
        int c = PairKey(x.IdA, x.IdB).CompareTo(PairKey(y.IdA, y.IdB));
        return c != 0 ? c : x.Trigger.CompareTo(y.Trigger);
    };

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
            jitter.Step(h, MultiThreaded && jitter.RigidBodies.ActiveCount >= MultiThreadedMinAwake);
            TakeTriggerTouches();
            CollectionsMarshal.AsSpan(pendingContacts)[first..].Sort(byPair);
        }
        CollectAwake();
        PullBodies();
        EndTriggerStep();
        DeliverContacts();
    }

    static int Pieces(float stepSeconds) => Math.Max(1, (int)MathF.Ceiling(stepSeconds / MaxStepSeconds - 1e-4f));

    /// <summary>Length of one simulation step when fixed steps last <paramref name="stepSeconds"/>.</summary>
    float SubStep(float stepSeconds) =>
        !(stepSeconds > 0f) ? MaxStepSeconds : SolveInSubsteps ? stepSeconds : stepSeconds / Pieces(stepSeconds);

    /// <summary>
    /// Prepares for play at level load: makes every waiting body, takes in moved transforms, holds
    /// kinematic bodies at rest fixed (also those a set-up move was about to wake) and runs a
    /// zero-length step, which builds the broad phase's tree and pairs without moving anything,
    /// so the first real step is not a cold one. Runs each query once too, and the first time in a
    /// process a short private rehearsal of a crowded step (see <see cref="Rehearse"/>).
    /// Allocates; not for use during play.
    /// </summary>
    public void WarmUp()
    {
        if (disposed) return;
        Rehearse();
        Flush();
        PushBodies(SubStep(World.Clock.FixedDeltaTime), fullCheck: true);
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            // Asleep or about to wake (a transform moved during the level's set-up): rest on.
            if (!e.Removed && e.Motion == MotionType.Kinematic && !e.Moving) Park(e);
        }
        jitter.Step(0f, false);
        TakeTriggerTouches();
        EndTriggerStep();

        // The first query of each kind pays for code generation; pay it now.
        var scratch = new List<Collider>(64);
        OverlapSphere(Vector3.Zero, 1f, Layers.AllLayers, scratch);
        OverlapCapsule(Vector3.Zero, Vector3.UnitY, 1f, Layers.AllLayers, scratch);
        Raycast(Vector3.UnitY, -Vector3.UnitY, 1f, Layers.AllLayers, out _);
    }

    /// <summary>Takes in transforms moved by game code now instead of at the next step, so that
    /// queries see them. Leaves kinematic moves and forces for the step.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        Flush();
        PushBodies(SubStep(World.Clock.FixedDeltaTime), fullCheck: true);
    }

    /// <summary>
    /// Takes in what game code changed: teleports and refitted shapes of bodies whose transform
    /// moved, rigid body settings and collider values. Bodies awake in the last step, moved or
    /// asked to move are checked every step (a transform nothing moved keeps its pose and scale,
    /// so only the values are compared); a resting body nothing touched costs one stamp
    /// comparison and gets its full check on one step in <see cref="RestingCheckInterval"/>.
    /// </summary>
    void PushBodies(float h, bool fullCheck)
    {
        stepIndex++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.Removed) continue;
            var t = e.Transform;
            bool moved = t.ChangeStamp != e.Stamp || ChildCollidersMoved(e);
            if (!fullCheck && !moved)
            {
                // Resting and untouched: now and then look at the values game code may have edited.
                if (!e.Touched && e.AwakeStep < stepIndex - 1 && (stepIndex + e.Slot) % RestingCheckInterval != 0) continue;
                if (e.Component is { } unmoved) ApplySettings(e, unmoved, h);
                if (CollidersEdited(e)) SafeRebuild(e);
                continue;
            }
            if (e.Component is { } rb) ApplySettings(e, rb, h);
            var pos = t.Position;
            var rot = t.Rotation;
            if (ShapesChanged(e, pos, rot)) SafeRebuild(e);
            else
            {
                if (pos != e.LastPosition || rot != e.LastRotation) Teleport(e, pos, rot);
                // The check above read the child colliders' poses: remember that it did.
                if (e.HasChildColliders)
                    for (int c = 0; c < e.Colliders.Count; c++) e.Colliders[c].Stamp = e.Colliders[c].Collider.Transform.ChangeStamp;
            }
            e.Stamp = t.ChangeStamp;
        }
    }

    static bool CollidersEdited(BodyEntry e)
    {
        var colliders = e.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].NeedsNewShape || colliders[i].Collider.ValuesDiffer(colliders[i].Built)) return true;
        return false;
    }

    static bool ChildCollidersMoved(BodyEntry e)
    {
        if (!e.HasChildColliders) return false;
        var colliders = e.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Collider.Transform.ChangeStamp != colliders[i].Stamp) return true;
        return false;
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
            e.Parked = false;
            jb.MotionType = motion;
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
    }

    /// <summary>Per-step damping fraction that shrinks a velocity by 1 / (1 + rate × h).</summary>
    static float StepDamping(float ratePerSecond, float h)
    {
        if (!(ratePerSecond > 0f)) return 0f;
        float x = ratePerSecond * h;
        return float.IsFinite(x) ? x / (1f + x) : 1f;
    }

    bool ShapesChanged(BodyEntry e, Vector3 pos, Quaternion rot)
    {
        var colliders = e.Colliders;
        if (colliders.Count == 0) return false;
        var inverse = Quaternion.Conjugate(rot);
        for (int i = 0; i < colliders.Count; i++)
        {
            var ce = colliders[i];
            if (ce.NeedsNewShape) return true;
            ReadInputs(e, ce, pos, inverse, out var inputs);
            if (!inputs.Equals(ce.Built)) return true;
        }
        return false;
    }

    /// <summary>Puts the body where game code put its transform, keeping its velocity.</summary>
    void Teleport(BodyEntry e, Vector3 pos, Quaternion rot)
    {
        var jb = e.Body;
        jb.Orientation = JitterConvert.ToJ(rot);
        jb.Position = JitterConvert.ToJ(pos + Vector3.Transform(e.CentreOfMass, rot));
        e.LastPosition = pos;
        e.LastRotation = rot;
    }

    void ApplyMotion(BodyEntry e, RigidBody rb, float dt)
    {
        var jb = e.Body;
        bool move = rb.hasMovePosition || rb.hasMoveRotation;
        var targetPosition = rb.hasMovePosition ? rb.movePosition : e.LastPosition;
        var targetRotation = rb.hasMoveRotation ? rb.moveRotation : e.LastRotation;
        rb.ClearMoves();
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
                // At rest again: held fixed, so what it stopped against can sleep apart from it.
                Park(e);
            }
            return;
        }
        if (move) Teleport(e, targetPosition, targetRotation);
        if (rb.hasPendingForces)
        {
            float inverseMass = 1f / e.Mass;
            var dv = (rb.pendingForce * inverseMass + rb.pendingAcceleration) * dt
                     + rb.pendingImpulse * inverseMass + rb.pendingVelocityChange;
            rb.ClearPendingForces();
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

    /// <summary>Writes the poses of the bodies that were awake before or after the step into their
    /// transforms: O(awake bodies).</summary>
    void PullBodies()
    {
        // Creation order puts parents first, so a child body's pose is not moved again by its parent's.
        if (awakeNested) awake.Sort(byCreation);
        awakeNested = false;
        for (int i = 0; i < awake.Count; i++)
        {
            var e = awake[i];
            e.Awake = false;
            if (e.Removed) continue;
            var jb = e.Body;
            if (e.Motion == MotionType.Kinematic)
            {
                if (e.Moving) WriteTransform(e, e.MoveTargetPosition, e.MoveTargetRotation);
                else if (!jb.Velocity.Equals(JVector.Zero) || !jb.AngularVelocity.Equals(JVector.Zero)) WriteFromBody(e);
            }
            else WriteFromBody(e);
        }
        awake.Clear();
    }

    void WriteFromBody(BodyEntry e)
    {
        var jb = e.Body;
        var rot = JitterConvert.ToQ(jb.Orientation);
        var pos = JitterConvert.ToV(jb.Position) - Vector3.Transform(e.CentreOfMass, rot);
        WriteTransform(e, pos, rot);
    }

    static void WriteTransform(BodyEntry e, Vector3 pos, Quaternion rot)
    {
        var t = e.Transform;
        t.SetPositionAndRotation(pos, rot);
        // Read back: the transform may round what it stores (parent frames, normalisation).
        e.LastPosition = t.Position;
        e.LastRotation = t.Rotation;
        e.Stamp = t.ChangeStamp;
    }

    /// <summary>The object's position as the body holds it.</summary>
    internal Vector3 ObjectPosition(BodyEntry e)
    {
        var rot = JitterConvert.ToQ(e.Body.Orientation);
        return JitterConvert.ToV(e.Body.Position) - Vector3.Transform(e.CentreOfMass, rot);
    }

    /// <summary>Moves the body to its transform now (after game code set the pose through the body).</summary>
    internal void SyncPose(BodyEntry e)
    {
        var t = e.Transform;
        Teleport(e, t.Position, t.Rotation);
        e.Stamp = t.ChangeStamp;
        e.Moving = false;
    }

    internal void ForceSleep(BodyEntry e)
    {
        if (e.IsStatic) return;
        e.Moving = false;
        if (!e.Parked) jitter.ForceSleepIsland(e.Body.Island);
        if (e.Motion == MotionType.Kinematic) Park(e);
    }

    /// <summary>
    /// Holds a kinematic body at rest as a fixed body of the simulation: it is never awake, never
    /// joins the group of what touches it (so loose fragments falling against a wall of waiting
    /// ones wake none of them and sleep on their own), and behaves the same (infinite mass, zero
    /// velocity). Anything that moves it lets it go first (<see cref="Unpark"/>).
    /// </summary>
    void Park(BodyEntry e)
    {
        if (e.Parked || e.IsStatic || e.Motion != MotionType.Kinematic || e.Moving) return;
        var jb = e.Body;
        if (!jb.Velocity.Equals(JVector.Zero) || !jb.AngularVelocity.Equals(JVector.Zero)) return;
        jb.MotionType = MotionType.Static;
        e.Parked = true;
        // Alone in its group now: asleep at once rather than at the next step.
        if (jb.Island.Bodies.Count == 1) jitter.ForceSleepIsland(jb.Island);
    }

    /// <summary>Makes a held kinematic body kinematic again (it wakes what it touches).</summary>
    internal void Unpark(BodyEntry e)
    {
        if (!e.Parked) return;
        e.Parked = false;
        e.Body.MotionType = MotionType.Kinematic;
    }

    /// <summary>Sets a body's linear or angular velocity for game code; a held kinematic body is
    /// let go first when the velocity is not zero.</summary>
    internal void SetVelocity(BodyEntry e, Vector3 value, bool angular)
    {
        if (e.IsStatic) return;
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

    // Called by Jitter on the main thread when a new contact pair appears during a step.
    internal void OnContactBegin(Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (b1.Tag is not BodyEntry e1 || b2.Tag is not BodyEntry e2) return;
        ref var data = ref arbiter.Handle.Data;
        // Jitter takes the larger friction of the two bodies when the pair begins.
        if (e1.Component?.frictionless == true || e2.Component?.frictionless == true) data.Friction = 0f;
        var key = data.Key;
        var a = e1.FindByShapeId(key.Key1) ?? e1.FindByShapeId(key.Key2);
        var b = e2.FindByShapeId(key.Key2) ?? e2.FindByShapeId(key.Key1);
        if (a is null || b is null) return;
        Vector3 point, normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = JitterConvert.ToV(b1.Position + data.Contact0.RelativePosition1);
            normal = JitterConvert.ToV(data.Contact0.Normal);
        }
        else
        {
            point = (JitterConvert.ToV(b1.Position) + JitterConvert.ToV(b2.Position)) * 0.5f;
            var between = JitterConvert.ToV(b2.Position - b1.Position);
            normal = between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY;
        }
        pendingContacts.Add(new PendingContact(a, a.Id, b, b.Id, false, point, normal,
            JitterConvert.ToV(b1.Velocity), JitterConvert.ToV(b2.Velocity)));
    }

    // Called by the narrow-phase filter for every overlapping pair with a trigger in it, on any
    // thread during a threaded step. Triggers are few, so one lock costs nothing to speak of.
    internal void OnTriggerTouch(ColliderEntry a, ColliderEntry b)
    {
        lock (triggerLock) triggerTouches.Add((a, b));
    }

    /// <summary>On the calling thread after a simulation step: the overlaps the step found, the
    /// ones new since the last fixed step becoming trigger callbacks.</summary>
    void TakeTriggerTouches()
    {
        for (int i = 0; i < triggerTouches.Count; i++)
        {
            var (a, b) = triggerTouches[i];
            ulong key = PairKey(a.Id, b.Id);
            if (!triggersNow.TryAdd(key, (a, b)) || triggersBefore.ContainsKey(key)) continue;
            var pa = a.Owner?.Body.Position ?? JVector.Zero;
            var pb = b.Owner?.Body.Position ?? JVector.Zero;
            pendingContacts.Add(new PendingContact(a, a.Id, b, b.Id, true, JitterConvert.ToV(pa + pb) * 0.5f, Vector3.Zero, Vector3.Zero, Vector3.Zero));
        }
        triggerTouches.Clear();
    }

    static ulong PairKey(uint a, uint b) => a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;

    /// <summary>Overlaps seen this step become the ones to compare the next step with. A pair
    /// whose bodies both rest is not tested by the simulation, so it is kept as it was.</summary>
    void EndTriggerStep()
    {
        foreach (var pair in triggersBefore)
        {
            if (triggersNow.ContainsKey(pair.Key)) continue;
            var (a, b) = pair.Value;
            if (a.Owner is not { } oa || b.Owner is not { } ob || PairKey(a.Id, b.Id) != pair.Key) continue;
            if (oa.Body.IsActive || ob.Body.IsActive) continue;
            triggersNow[pair.Key] = pair.Value;
        }
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersNow.Clear();
    }

    void DeliverContacts()
    {
        // Callbacks may enable, disable or destroy anything: every delivery checks again.
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var p = pendingContacts[i];
            if (p.Trigger)
            {
                if (Live(p.A, p.IdA) && Live(p.B, p.IdB)) SendTrigger(p.A, p.B.Collider);
                if (Live(p.A, p.IdA) && Live(p.B, p.IdB)) SendTrigger(p.B, p.A.Collider);
                continue;
            }
            if (Live(p.A, p.IdA) && Live(p.B, p.IdB)) SendCollision(p.A, p.B, p.Point, -p.Normal, p.VelocityB - p.VelocityA);
            if (Live(p.A, p.IdA) && Live(p.B, p.IdB)) SendCollision(p.B, p.A, p.Point, p.Normal, p.VelocityA - p.VelocityB);
        }
        pendingContacts.Clear();
    }

    static bool Live(ColliderEntry ce, uint id) => ce.Owner is not null && ce.Id == id && ce.Collider.IsActiveAndEnabled;

    void SendCollision(ColliderEntry self, ColliderEntry other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        collision.Collider = other.Collider;
        collision.RigidBody = other.Owner?.Component;
        collision.Point = point;
        collision.Normal = normal;
        collision.RelativeVelocity = relativeVelocity;
        var own = self.Collider.SceneObject;
        var bodyObject = self.Owner?.Component?.SceneObject;
        SendCollision(own, collision);
        if (bodyObject is not null && bodyObject != own) SendCollision(bodyObject, collision);
    }

    void SendCollision(SceneObject target, Collision c)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnCollisionEnter(c); }
            catch (Exception ex) { World.Errors.LogException(ex, b); }
        }
    }

    void SendTrigger(ColliderEntry self, Collider other)
    {
        var own = self.Collider.SceneObject;
        var bodyObject = self.Owner?.Component?.SceneObject;
        SendTrigger(own, other);
        if (bodyObject is not null && bodyObject != own) SendTrigger(bodyObject, other);
    }

    void SendTrigger(SceneObject target, Collider other)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { World.Errors.LogException(ex, b); }
        }
    }
}
