using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace BerryBrute.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Bodies of the simulation made at level load for the rigid bodies to come
    /// (fragments, by the thousand), static, shapeless and asleep until taken. The simulation
    /// gives every body its own lists of contacts and neighbours, and every group of touching
    /// bodies a set of its own; all of them start empty and grow as bricks come to lie against
    /// each other. These bodies had their lists grown at the load, so rubble settling in play
    /// finds room there.</summary>
    readonly Stack<JRigidBody> spareBodies = new();

    /// <summary>Contacts each spare body is readied for: a brick in a heap seldom touches more
    /// moving bricks at once.</summary>
    internal const int SpareContacts = 9;

    // Spares readied together: their pretend contacts exist all at once, so the simulation's
    // own tables of contacts grow to hold as many.
    const int SpareBatch = 2048;

    /// <summary>Spare bodies waiting to be taken.</summary>
    internal int SpareBodyCount => spareBodies.Count;

    /// <summary>
    /// Makes spare bodies until <paramref name="wanted"/> wait. In groups of
    /// <see cref="SpareContacts"/> + 1, each member in turn is joined to all the others with
    /// contacts of no points (the simulation takes in contacts it is told of at its next step and
    /// drops empty ones at the step after): every member's lists grow as in a heap of bricks, and
    /// so do the simulation's tables and, as each member's group set holds the whole group once,
    /// the sets it keeps for groups of touching bodies. A shape put on each and taken off again
    /// leaves room in the broad phase's tree. Then each goes to sleep, static. The steps last a
    /// hair of a second and test no pair of shapes, so nothing else in the simulation moves or
    /// touches anything. Called at level load before the level's bodies are made. Allocates.
    /// </summary>
    void MakeSpareBodies(int wanted)
    {
        int make = wanted - spareBodies.Count;
        if (make <= 0 || disposed) return;
        var made = new JRigidBody[make];
        for (int i = 0; i < make; i++) made[i] = jitter.CreateRigidBody();
        const int group = SpareContacts + 1;
        filter.Closed = true;
        try
        {
            for (int batch = 0; batch < make; batch += SpareBatch)
            {
                int batchEnd = Math.Min(make, batch + SpareBatch);
                for (int turn = 0; turn < group; turn++)
                {
                    for (int start = batch; start < batchEnd; start += group)
                    {
                        int size = Math.Min(batchEnd, start + group) - start;
                        if (turn >= size) continue;
                        var centre = made[start + turn];
                        for (int k = 0; k < size; k++)
                        {
                            // The centre is the second body: its group keeps the others.
                            if (k != turn) jitter.GetOrCreateArbiter(Jitter2.World.RequestId(), Jitter2.World.RequestId(), made[start + k], centre, out _);
                        }
                    }
                    // The first step takes the contacts in, the second drops them, all empty.
                    StepAlone(jitter, SpareStepSeconds);
                    StepAlone(jitter, SpareStepSeconds);
                }
            }
        }
        finally { filter.Closed = false; }
        var shapes = new Jitter2.Collision.Shapes.SphereShape[make];
        // Apart, far below the level (the tree sorts shapes by place: piled on one spot they
        // would make it a list).
        int row = (int)MathF.Ceiling(MathF.Sqrt(make));
        for (int i = 0; i < make; i++)
        {
            made[i].Position = new JVector(2f * (i % row), SpareDepth, 2f * (i / row));
            made[i].AddShape(shapes[i] = new Jitter2.Collision.Shapes.SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
        }
        for (int i = 0; i < make; i++) made[i].RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        // Taken in the order made.
        for (int i = make - 1; i >= 0; i--)
        {
            made[i].MotionType = MotionType.Static;
            spareBodies.Push(made[i]);
        }
    }

    // Where the spares' shapes are put while the tree makes room for them.
    const float SpareDepth = -10_000f;

    // Long enough to count as a step, too short to move anything.
    const float SpareStepSeconds = 1e-30f;

    /// <summary>A body for a new rigid body or static collider: a spare one, made as a new body
    /// is (dynamic and awake) unless <paramref name="isStatic"/>, or a new one when none is left.</summary>
    JRigidBody NewSimulatedBody(bool isStatic = false)
    {
        if (!spareBodies.TryPop(out var body)) body = jitter.CreateRigidBody();
        else if (!isStatic)
        {
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
        }
        if (isStatic) body.MotionType = MotionType.Static;
        return body;
    }

    /// <summary>
    /// Readies the rigid bodies and colliders that wait inactive at level load (pooled bullets and
    /// ragdolls, bushes a rule shows later), so that coming into the world mid-play makes
    /// nothing: a body (static, shapeless, asleep) for each rigid body, a shape for each collider
    /// that can have one, and for a collider with no rigid body on it or above, the static body
    /// it will stand on. Allocates; for level load, after the active ones were taken in.
    /// </summary>
    void PrepareWaiting()
    {
        var rigidBodies = new List<RigidBody>();
        World.FindObjectsOfType(rigidBodies);
        foreach (var rb in rigidBodies)
        {
            if (rb.entry is not null || rb.prepared is not null || rb.IsActiveAndEnabled || !Waiting(rb)) continue;
            rb.prepared = new BodyEntry(this, rb, rb.Transform, NewSimulatedBody(isStatic: true));
        }
        var colliders = new List<Collider>();
        World.FindObjectsOfType(colliders);
        foreach (var c in colliders)
        {
            if (c.entry is not null || c.IsActiveAndEnabled || !Waiting(c)) continue;
            var ce = c.entry = new ColliderEntry(c);
            var inputs = default(ShapeInputs);
            c.ReadInputs(ref inputs);
            inputs.Scale = c.Transform.LossyScale;
            inputs.RelativeRotation = Quaternion.Identity;
            if (UsableShape(inputs))
            {
                try
                {
                    ce.Base = c.CreateBaseShape(this, inputs, out ce.BaseCentre);
                    ce.Shape = ce.Base is null ? null : new ColliderShape(ce.Base, ce);
                    ce.Built = inputs;
                }
                // Left to the first attach, which reports it.
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
                {
                    ce.Base = null;
                    ce.Shape = null;
                }
            }
            if (UnderRigidBody(c)) continue;
            ce.SpareStatic = new BodyEntry(this, null, c.Transform, NewSimulatedBody(isStatic: true))
            {
                Motion = MotionType.Static,
                Slot = nextSlot++,
                Removed = true,
            };
        }
        bodies.EnsureCapacity(bodies.Count + rigidBodies.Count + colliders.Count);
    }

    bool Waiting(Component c) => !c.IsDestroyed && c.World == World;

    /// <summary>Rigid bodies and colliders of the world not yet in the simulation, active or not:
    /// at most one body each.</summary>
    int BodiesToCome()
    {
        var rigidBodies = new List<RigidBody>();
        World.FindObjectsOfType(rigidBodies);
        var colliders = new List<Collider>();
        World.FindObjectsOfType(colliders);
        int count = 0;
        foreach (var rb in rigidBodies) if (rb.entry is null && rb.prepared is null && Waiting(rb)) count++;
        foreach (var c in colliders) if (c.entry is null && Waiting(c)) count++;
        return count;
    }

    static bool UnderRigidBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<RigidBody>() is not null) return true;
        return false;
    }

    void DropPrepared(RigidBody rb, BodyEntry ready)
    {
        rb.prepared = null;
        if (ReferenceEquals(ready.Body.World, jitter)) jitter.Remove(ready.Body);
    }

    /// <summary>Static bodies at least this wide (square units of ground covered) can have rubble
    /// lying on them by the hundred: the ground.</summary>
    const float WideFootprint = 100f;

    /// <summary>
    /// Grows the contact lists of the wide static bodies (see <see cref="WideFootprint"/>) for
    /// <paramref name="contacts"/> contacts at once: that many spare bodies, awake for the while,
    /// are joined to each with contacts of no points over two steps, as in
    /// <see cref="MakeSpareBodies"/>, and put back to sleep. Allocates; for level load, after the
    /// level's bodies are made.
    /// </summary>
    void GrowWideStaticContacts(int contacts)
    {
        contacts = Math.Min(contacts, spareBodies.Count);
        if (contacts <= 0 || disposed) return;
        var wide = new List<JRigidBody>();
        foreach (var e in bodies)
            if (e.IsStatic && !e.Removed && Footprint(e.Body) >= WideFootprint) wide.Add(e.Body);
        if (wide.Count == 0) return;
        var lying = new List<JRigidBody>(contacts);
        foreach (var spare in spareBodies)
        {
            if (lying.Count == contacts) break;
            lying.Add(spare);
        }
        foreach (var spare in lying)
        {
            spare.MotionType = MotionType.Dynamic;
            spare.SetActivationState(true);
        }
        filter.Closed = true;
        try
        {
            foreach (var ground in wide)
                foreach (var spare in lying)
                    jitter.GetOrCreateArbiter(Jitter2.World.RequestId(), Jitter2.World.RequestId(), spare, ground, out _);
            StepAlone(jitter, SpareStepSeconds);
            StepAlone(jitter, SpareStepSeconds);
        }
        finally { filter.Closed = false; }
        foreach (var spare in lying) spare.MotionType = MotionType.Static;
    }

    static float Footprint(JRigidBody body)
    {
        float widest = 0f;
        foreach (var shape in body.Shapes)
        {
            var box = shape.WorldBoundingBox;
            widest = MathF.Max(widest, (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z));
        }
        return widest;
    }
}
