using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// Poses between scene and simulation: transforms and settings game code changed go in before
/// a step, the poses of awake bodies come out after it.
/// </summary>
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Steps between full checks of a resting body that nothing moved or touched: a change to
    /// its fields (or its colliders' values) alone takes effect within this many steps. Moving
    /// its transform, a force, a move or <see cref="RigidBody.WakeUp"/> applies them at the next.
    /// </summary>
    public const int RestingCheckInterval = 32;

    // Awake bodies in creation order: parents before their children.
    static readonly Comparison<BodyEntry> byCreation = static (a, b) => a.Slot.CompareTo(b.Slot);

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
            ReadPose(e, out var pos, out var rot);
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
        {
            var ce = colliders[i];
            if (ce.HasRefused && !ce.Collider.ValuesDiffer(ce.Refused)) continue;
            if (ce.NeedsNewShape || ce.Collider.ValuesDiffer(ce.Built)) return true;
        }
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

    bool ShapesChanged(BodyEntry e, Vector3 pos, Quaternion rot)
    {
        var colliders = e.Colliders;
        if (colliders.Count == 0) return false;
        var inverse = Quaternion.Conjugate(rot);
        for (int i = 0; i < colliders.Count; i++)
        {
            var ce = colliders[i];
            ReadInputs(e, ce, pos, inverse, out var inputs);
            if (RefusedAlready(ce, inputs)) continue;
            if (ce.NeedsNewShape || !inputs.Equals(ce.Built)) return true;
        }
        return false;
    }

    /// <summary>Puts the body where game code put its transform, keeping its velocity.</summary>
    void Teleport(BodyEntry e, Vector3 pos, Quaternion rot) => Teleport(e, pos, rot, BodyCentre(e, pos, rot), JitterConvert.ToJ(rot));

    /// <summary>Where the simulation holds the body (its centre of mass) for the object pose
    /// (<paramref name="pos"/>, <paramref name="rot"/>).</summary>
    static JVector BodyCentre(BodyEntry e, Vector3 pos, Quaternion rot) => JitterConvert.ToJ(pos + Vector3.Transform(e.CentreOfMass, rot));

    void Teleport(BodyEntry e, Vector3 pos, Quaternion rot, in JVector centre, in JQuaternion turn)
    {
        if (SmallMoveAwake(e.Body, centre, turn) || KeepsItsBoxes(e.Body, centre, turn))
        {
            // An awake body takes a step (a walker), or nothing touches it and no shape's box
            // changes (a trigger ball spinning about its centre, as a berry bush does at every
            // step): the broad phase refits every awake body's box at the end of the step anyway,
            // and contacts hold across a step as across any motion.
            ref var data = ref e.Body.Data;
            data.Position = centre;
            data.Orientation = turn;
        }
        else SetPose(e.Body, centre, turn);
        e.LastPosition = pos;
        e.LastRotation = rot;
    }

    /// <summary>A move game code asked for (a body walked or set by hand): a body already there
    /// stays as it is, keeping its contacts and its sleep. People standing still are moved to
    /// where they stand at every step, and each such move cost the broad phase a fresh insertion
    /// and the body its contacts.</summary>
    void MoveTo(BodyEntry e, Vector3 pos, Quaternion rot)
    {
        ref var data = ref e.Body.Data;
        var centre = BodyCentre(e, pos, rot);
        var turn = JitterConvert.ToJ(rot);
        if (Near(data.Position, centre) && Near(data.Orientation, turn))
        {
            e.LastPosition = pos;
            e.LastRotation = rot;
            return;
        }
        Teleport(e, pos, rot, centre, turn);
    }

    /// <summary>Within a few float steps of each other: a difference no move could mean.</summary>
    static bool Near(in JVector a, in JVector b) =>
        (a - b).LengthSquared() <= SameSpot * SameSpot * (1f + a.LengthSquared());

    static bool Near(in JQuaternion a, in JQuaternion b) =>
        MathF.Abs(a.X - b.X) <= SameSpot && MathF.Abs(a.Y - b.Y) <= SameSpot
        && MathF.Abs(a.Z - b.Z) <= SameSpot && MathF.Abs(a.W - b.W) <= SameSpot;

    const float SameSpot = 1e-6f;

    /// <summary>Moves a body in one go: the turn is written into its data and the position set
    /// through the simulation, whose one update then brings its broad-phase box, world inertia
    /// and contacts up to date for both (setting each through the simulation did that twice).</summary>
    static void SetPose(Jitter2.Dynamics.RigidBody jb, in JVector centre, in JQuaternion rot)
    {
        jb.Data.Orientation = rot;
        jb.Position = centre;
    }

    /// <summary>Whether the body is awake and not fixed, and the pose (<paramref name="centre"/>,
    /// <paramref name="rot"/>) lies within a walker's step of where it is.</summary>
    static bool SmallMoveAwake(Jitter2.Dynamics.RigidBody jb, in JVector centre, in JQuaternion rot)
    {
        ref var data = ref jb.Data;
        if (!data.IsActive || data.MotionType == MotionType.Static) return false;
        if ((centre - data.Position).LengthSquared() > StepReach * StepReach) return false;
        // |cos(half the turn)| ≥ cos(StepTurn / 2).
        return MathF.Abs(JQuaternion.Dot(rot, data.Orientation)) >= StepTurnCos;
    }

    /// <summary>Longest move, units, and turn, radians, given to an awake body in place.</summary>
    const float StepReach = 0.1f, StepTurn = 0.1f;
    static readonly float StepTurnCos = MathF.Cos(StepTurn * 0.5f);

    /// <summary>Whether the body is in contact with nothing and each of its shapes would have
    /// the box it has now at the pose (<paramref name="centre"/>, <paramref name="rot"/>).</summary>
    static bool KeepsItsBoxes(Jitter2.Dynamics.RigidBody jb, in JVector centre, in JQuaternion rot)
    {
        var shapes = jb.Shapes;
        if (shapes.Count == 0 || jb.Contacts.Count != 0) return false;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.CalculateBoundingBox(rot, centre, out var box);
            var now = shape.WorldBoundingBox;
            if (!Near(box.Min, now.Min) || !Near(box.Max, now.Max)) return false;
        }
        return true;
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
            if (e.Removed || !CheckState(e)) continue;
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
        // Read back: the transform may round what it stores (parent frames, normalisation); a
        // parent whose own numbers went wrong cannot, and the body's pose stays the last good one.
        var stored = t.Position;
        var storedRotation = t.Rotation;
        bool usable = UsablePose(stored, storedRotation);
        e.LastPosition = usable ? stored : pos;
        e.LastRotation = usable ? storedRotation : rot;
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
        ReadPose(e, out var pos, out var rot);
        MoveTo(e, pos, rot);
        e.Stamp = e.Transform.ChangeStamp;
        e.Moving = false;
    }
}
