using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Makes and removes the bodies and shapes of components enabled or disabled since the last
    /// flush. Runs at the start of every step and before every query; O(changed components).
    /// </summary>
    internal void Flush()
    {
        if (disposed || (pendingBodies.Count == 0 && pendingColliders.Count == 0)) return;

        // Bodies first, so that colliders find the body they belong to as it now is.
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.pending = false;
            bool wanted = rb.IsActiveAndEnabled && rb.World == World;
            if (wanted && rb.entry is null) CreateBody(rb);
            else if (!wanted && rb.entry is not null) RemoveBody(rb.entry);
            else if (!wanted && rb.prepared is { } ready && (rb.IsDestroyed || rb.World != World)) DropPrepared(rb, ready);
        }
        pendingBodies.Clear();

        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.pending = false;
            SyncCollider(c);
        }
        pendingColliders.Clear();

        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var e = dirtyBodies[i];
            e.Dirty = false;
            if (!e.Removed) SafeRebuild(e);
        }
        dirtyBodies.Clear();

        if (removedBodies > 0)
        {
            bodies.RemoveAll(isRemoved);
            removedBodies = 0;
        }
    }

    void MarkBodyDirty(BodyEntry e)
    {
        if (e.Dirty || e.Removed) return;
        e.Dirty = true;
        dirtyBodies.Add(e);
    }

    void CreateBody(RigidBody rb)
    {
        BodyEntry e;
        if (rb.prepared is { } ready && ReferenceEquals(ready.Body.World, jitter))
        {
            // Made at level load, static and shapeless: now as a new body is.
            e = ready;
            e.Body.MotionType = MotionType.Dynamic;
            e.Body.SetActivationState(true);
        }
        else e = new BodyEntry(this, rb, rb.Transform, NewSimulatedBody());
        rb.prepared = null;
        var jb = e.Body;
        e.Slot = nextSlot++;
        rb.entry = e;
        for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<RigidBody>() is not null) e.Nested = true;
        e.Motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        SetMotionType(e, e.Motion);
        e.Mass = SafeMass(rb.mass);
        e.Gravity = rb.useGravity;
        jb.AffectedByGravity = e.Gravity;
        e.Constraints = rb.constraints;
        jb.AllowedMotion = ToMotionAxes(e.Constraints);
        SetSleepDelay(e, rb.sleepDelay);
        float h = SubStep(World.Clock.FixedDeltaTime);
        e.Drag = rb.drag;
        e.AngularDrag = rb.angularDrag;
        e.DampingStep = h;
        jb.Damping = (StepDamping(rb.drag, h), StepDamping(rb.angularDrag, h));
        e.AwakeStep = stepIndex;
        var t = rb.Transform;
        FirstPose(t, out e.LastPosition, out e.LastRotation);
        e.Stamp = t.ChangeStamp;
        jb.Orientation = JitterConvert.ToJ(e.LastRotation);
        jb.Position = JitterConvert.ToJ(e.LastPosition);
        rb.TakeStoredVelocities(out var v, out var w);
        v = Admit(e, v, angular: false);
        w = Admit(e, w, angular: true);
        if (e.Motion == MotionType.Dynamic || v != Vector3.Zero || w != Vector3.Zero)
        {
            jb.Velocity = JitterConvert.ToJ(v);
            jb.AngularVelocity = JitterConvert.ToJ(w);
        }
        bodies.Add(e);
        MarkBodyDirty(e);
        if (rb.hasTargetPosition || rb.hasTargetRotation || rb.hasPendingForces) Touch(e);

        // Colliders below that now belong to this body (from static bodies or a parent's body).
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++) MarkDirty(scratchColliders[i]);
        scratchColliders.Clear();
    }

    void RemoveBody(BodyEntry e)
    {
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var ce = e.Colliders[i];
            ce.Owner = null;
            ce.Attached = false;
            // Still active colliders fall back to a parent's body or become static.
            MarkDirty(ce.Collider);
        }
        e.Colliders.Clear();
        jitter.Remove(e.Body);
        e.Removed = true;
        removedBodies++;
        if (e.Component is { } rb)
        {
            rb.entry = null;
            rb.ClearPendingForces();
            rb.ClearMoves();
        }
    }

    void SyncCollider(Collider c)
    {
        var ce = c.entry;
        if (!c.IsActiveAndEnabled || c.World != World)
        {
            if (ce?.Owner is not null) Detach(ce);
            if (ce?.SpareStatic is { } spare && (c.IsDestroyed || c.World != World))
            {
                if (ReferenceEquals(spare.Body.World, jitter)) jitter.Remove(spare.Body);
                ce.SpareStatic = null;
            }
            return;
        }
        var owner = FindOwner(c);
        if (ce?.Owner is { } current)
        {
            bool same = owner is null ? current.IsStatic : current == owner;
            if (same)
            {
                if (ce.NeedsNewShape) MarkBodyDirty(current);
                return;
            }
            Detach(ce);
        }
        Attach(c, owner);
    }

    /// <summary>The body of the nearest active rigid body on the collider's object or a parent.</summary>
    static BodyEntry? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && rb.entry is not null && rb.IsActiveAndEnabled) return rb.entry;
        }
        return null;
    }

    void Attach(Collider c, BodyEntry? owner)
    {
        var ce = c.entry ??= new ColliderEntry(c);
        ce.Id = nextEntryId++;
        if (nextEntryId == 0) nextEntryId = 1;
        if (c.creationOrder == 0) c.creationOrder = nextColliderOrder++;
        if (owner is null)
        {
            if (ce.SpareStatic is { } spare && ReferenceEquals(spare.Body.World, jitter))
            {
                // Back in the world: the body it had, without its shape until the rebuild.
                owner = spare;
                owner.Removed = false;
            }
            else
            {
                var jb = NewSimulatedBody(isStatic: true);
                owner = new BodyEntry(this, null, c.Transform, jb) { Motion = MotionType.Static, Slot = nextSlot++ };
            }
            ce.SpareStatic = null;
            FirstPose(c.Transform, out owner.LastPosition, out owner.LastRotation);
            owner.Stamp = c.Transform.ChangeStamp;
            bodies.Add(owner);
        }
        ce.Owner = owner;
        owner.Colliders.Add(ce);
        MarkBodyDirty(owner);
    }

    void Detach(ColliderEntry ce)
    {
        var owner = ce.Owner!;
        if (ce.Attached && ce.Shape is not null) owner.Body.RemoveShape(ce.Shape, MassInertiaUpdateMode.Preserve);
        ce.Attached = false;
        ce.Owner = null;
        // By reference: a list's own search would make its comparer the first time one runs.
        var list = owner.Colliders;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], ce)) { list.RemoveAt(i); break; }
        if (owner.IsStatic)
        {
            // Out of the tracked bodies; the empty body itself waits for the collider's return
            // unless the collider is gone for good.
            if (ce.Collider.IsDestroyed) jitter.Remove(owner.Body);
            else ce.SpareStatic = owner;
            owner.Removed = true;
            removedBodies++;
        }
        else MarkBodyDirty(owner);
    }

    /// <summary>Rebuilds, logging instead of throwing: values the simulation refuses (a shape it
    /// cannot use) cost that body its shapes, not the frame. Logged once per body, as the
    /// refusals of <see cref="Report"/> are.</summary>
    void SafeRebuild(BodyEntry e)
    {
        try { Rebuild(e); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            if (e.Reported) return;
            e.Reported = true;
            World.Errors.Log($"Physics: the shape of '{e.Transform.SceneObject.Name}' cannot be simulated: {ex.Message}");
        }
    }

    /// <summary>
    /// Makes missing shapes, refits all of a body's shapes to their colliders' current values,
    /// scale and placement, places the body at its transform and resets its mass. Allocates only
    /// when a shape has to be made.
    /// </summary>
    void Rebuild(BodyEntry e)
    {
        ReadPose(e, out var pos, out var rot);
        var inverse = Quaternion.Conjugate(rot);
        var jb = e.Body;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var ce = e.Colliders[i];
            ReadInputs(e, ce, pos, inverse, out var inputs);
            if (!UsableShape(inputs))
            {
                // Keeps the last good fit (ce.Built), or no shape at all.
                if (!RefusedAlready(ce, inputs)) RefuseShape(e, ce, inputs);
                continue;
            }
            ce.HasRefused = false;
            if (ce.Shape is null || ce.NeedsNewShape || !ReferenceEquals(inputs.Mesh, ce.Built.Mesh))
            {
                if (ce.Attached) jb.RemoveShape(ce.Shape!, MassInertiaUpdateMode.Preserve);
                ce.Attached = false;
                ce.NeedsNewShape = false;
                ce.Base = ce.Collider.CreateBaseShape(this, inputs, out ce.BaseCentre);
                ce.Shape = ce.Base is null ? null : new ColliderShape(ce.Base, ce);
            }
            ce.Built = inputs;
        }

        Place(e, pos, rot);

        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var ce = e.Colliders[i];
            if (ce.Shape is null || ce.Attached) continue;
            ce.Shape.OnDynamicBody = jb.MotionType == MotionType.Dynamic;
            jb.AddShape(ce.Shape, MassInertiaUpdateMode.Preserve);
            ce.Attached = true;
        }
        if (!e.IsStatic) jb.SetMassInertia(e.Mass);

        if (e.Created)
        {
            e.Created = false;
            // A new kinematic body at rest is held fixed at once: fragments come by the thousand.
            if (e.Motion == MotionType.Kinematic) Park(e);
        }
        else if (!e.IsStatic) jb.SetActivationState(true);
    }

    /// <summary>Fits every shape, finds the centre of mass and puts the body at the transform's pose.</summary>
    void Place(BodyEntry e, Vector3 pos, Quaternion rot)
    {
        var colliders = e.Colliders;
        bool several = colliders.Count > 1;
        Vector3 weighted = Vector3.Zero, single = Vector3.Zero;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var ce = colliders[i];
            if (ce.Base is null || ce.Shape is null) continue;
            ref readonly var inputs = ref ce.Built;
            ce.Collider.Fit(ce.Base, ce.BaseCentre, inputs, out var origin, out var shapeRotation, out var placementScale);
            origin = inputs.RelativePosition + Vector3.Transform(origin, inputs.RelativeRotation);
            var orientation = Quaternion.Normalize(inputs.RelativeRotation * shapeRotation);
            ce.Shape.Transformation = JitterConvert.RotationScale(orientation, placementScale);
            ce.Shape.PlainBox = ce.Base is BoxShape && placementScale == Vector3.One;
            ce.Origin = origin;
            single = origin;
            count++;
            if (several)
            {
                ce.Shape.Translation = JVector.Zero;
                ce.Shape.CalculateMassInertia(out _, out var com, out float m);
                weighted += (origin + JitterConvert.ToV(com)) * m;
                total += m;
            }
        }
        // The body turns about its centre of mass; the shapes sit around it.
        var centre = count == 1 ? single : count > 1 && total > 0f ? weighted / total : Vector3.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var ce = colliders[i];
            if (ce.Base is not null && ce.Shape is not null) ce.Shape.Translation = JitterConvert.ToJ(ce.Origin - centre);
        }
        e.CentreOfMass = centre;
        var jb = e.Body;
        SetPose(jb, JitterConvert.ToJ(pos + Vector3.Transform(centre, rot)), JitterConvert.ToJ(rot));
        e.LastPosition = pos;
        e.LastRotation = rot;
        e.Stamp = e.Transform.ChangeStamp;
        e.HasChildColliders = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var ct = colliders[i].Collider.Transform;
            colliders[i].Stamp = ct.ChangeStamp;
            if (ct != e.Transform) e.HasChildColliders = true;
        }
    }

    /// <summary>A collider's shape inputs now: its values, its lossy scale and, when it sits
    /// below its body's object, its pose relative to that object.</summary>
    static void ReadInputs(BodyEntry e, ColliderEntry ce, Vector3 bodyPosition, Quaternion inverseBodyRotation, out ShapeInputs inputs)
    {
        inputs = default;
        var c = ce.Collider;
        c.ReadInputs(ref inputs);
        var ct = c.Transform;
        inputs.Scale = ct.LossyScale;
        if (ct == e.Transform) inputs.RelativeRotation = Quaternion.Identity;
        else
        {
            inputs.RelativePosition = Vector3.Transform(ct.Position - bodyPosition, inverseBodyRotation);
            inputs.RelativeRotation = Quaternion.Normalize(inverseBodyRotation * ct.Rotation);
        }
    }

    static float SafeMass(float mass) => float.IsFinite(mass) && mass > 1e-6f ? mass : 1e-6f;

    static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
