using System.Numerics;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// Numbers the simulation cannot work with (not finite, or far beyond any scene) never reach it:
/// one such number in a body's pose or velocity spreads through every contact of that body, and a
/// shape made from one breaks the collision tests of the whole step. What game code hands over is
/// checked as it comes in (poses of moved transforms, velocities, forces, moves, shape sizes and
/// scales), and every awake body is checked after each step, in case the solver made such a
/// number itself. A body that goes wrong is reported once, naming its object, put back at its last
/// good pose and stopped; a shape whose sizes go wrong keeps its last good fit (or is not made).
/// The checks cost a few comparisons per awake body and step, nothing per resting body.
/// </summary>
public sealed partial class PhysicsSystem
{
    /// <summary>Farthest a body may be from the origin along each axis, units. A pose beyond it is
    /// refused as a non-finite one is (floats are a unit apart out there).</summary>
    public const float MaxCoordinate = 1e7f;

    /// <summary>Fastest game code may set a body going, units (or radians) per second; a velocity,
    /// force or impulse that would go beyond it is refused.</summary>
    public const float MaxSpeed = 1e4f;

    /// <summary>Largest size, radius or offset a shape may have after scaling, units. A collider
    /// beyond it (or with a non-finite value or scale) gets no new shape: the inertia of a bigger
    /// one no longer fits in a float.</summary>
    public const float MaxExtent = 1e7f;

    // NaN fails every comparison, so these also refuse non-finite numbers.
    static bool Within(Vector3 v, float limit) => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    static bool Within(in JVector v, float limit) => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool UsableRotation(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        return lengthSquared > 0.5f && lengthSquared < 2f;
    }

    static bool UsablePose(Vector3 position, Quaternion rotation) => Within(position, MaxCoordinate) && UsableRotation(rotation);

    internal static bool UsableVelocity(Vector3 v) => Within(v, MaxSpeed);

    /// <summary>Whether a collider's shape may be made or refitted from these inputs.</summary>
    internal static bool UsableShape(in ShapeInputs s)
    {
        float across = ShapeInputs.MaxAbs(s.Scale);
        return Within(s.Scale, MaxExtent) && Within(s.Center * s.Scale, MaxExtent) && Within(s.Size * s.Scale, MaxExtent)
            && MathF.Abs(s.Radius * across) <= MaxExtent && MathF.Abs(s.Height * across) <= MaxExtent
            && Within(s.RelativePosition, MaxExtent) && UsableRotation(s.RelativeRotation);
    }

    /// <summary>The body's state after a step: a pose in range and finite velocities.</summary>
    static bool UsableState(Jitter2.Dynamics.RigidBody jb)
    {
        var q = jb.Orientation;
        return Within(jb.Position, MaxCoordinate) && UsableRotation(JitterConvert.ToQ(q))
            && Finite(jb.Velocity) && Finite(jb.AngularVelocity);
    }

    /// <summary>The first problem of a body is logged; later ones are handled as quietly.</summary>
    void Report(BodyEntry e, string problem, string action)
    {
        if (e.Reported) return;
        e.Reported = true;
        World.Errors.Log($"Physics: '{e.Transform.SceneObject.Name}' {problem}, which cannot be simulated; {action} (later problems with its body are not logged)");
    }

    /// <summary>The transform's pose, or, when it cannot be simulated, the body's last good pose,
    /// which the transform is put back to and the body is stopped at. False when it was refused.</summary>
    bool ReadPose(BodyEntry e, out Vector3 position, out Quaternion rotation)
    {
        var t = e.Transform;
        position = t.Position;
        rotation = t.Rotation;
        if (UsablePose(position, rotation)) return true;
        Report(e, Within(position, MaxCoordinate) ? $"was turned to {rotation}" : $"was moved to {position}", $"it was put back at {e.LastPosition} and stopped");
        position = e.LastPosition;
        rotation = e.LastRotation;
        t.SetPositionAndRotation(position, rotation);
        e.Stamp = t.ChangeStamp;
        Stop(e);
        return false;
    }

    /// <summary>After a step: a body whose numbers went wrong goes back to its last good pose, stopped.</summary>
    bool CheckState(BodyEntry e)
    {
        var jb = e.Body;
        if (UsableState(jb)) return true;
        Report(e, $"reached position {JitterConvert.ToV(jb.Position)} at velocity {JitterConvert.ToV(jb.Velocity)}",
            $"it was put back at {e.LastPosition} and stopped");
        e.Moving = false;
        Teleport(e, e.LastPosition, e.LastRotation);
        Stop(e);
        return false;
    }

    void Stop(BodyEntry e)
    {
        if (e.IsStatic || e.Parked) return;
        e.Body.Velocity = JVector.Zero;
        e.Body.AngularVelocity = JVector.Zero;
    }

    /// <summary>A velocity game code sets: refused (the body stops) when it cannot be simulated.</summary>
    Vector3 Admit(BodyEntry e, Vector3 velocity, bool angular)
    {
        if (UsableVelocity(velocity)) return velocity;
        Report(e, $"was given the {(angular ? "angular " : "")}velocity {velocity}", "it was stopped instead");
        return Vector3.Zero;
    }

    /// <summary>The pose of a new body's object: the transform's when usable, else the origin (the
    /// first placement puts the transform there and reports it).</summary>
    static void FirstPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        if (UsablePose(position, rotation)) return;
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    /// <summary>A collider whose inputs cannot be made into a shape keeps the shape it has (or
    /// gets none); the inputs are remembered so the refusal is not repeated every step.</summary>
    void RefuseShape(BodyEntry e, ColliderEntry ce, in ShapeInputs inputs)
    {
        ce.Refused = inputs;
        ce.HasRefused = true;
        Report(e, $"has a {ce.Collider.GetType().Name} of scale {inputs.Scale} and sizes (size {inputs.Size}, radius {inputs.Radius}, height {inputs.Height}, centre {inputs.Center})",
            ce.Shape is null ? "it has no shape" : "its shape was left as it was");
    }

    /// <summary>Inputs refused before: nothing new to do for them.</summary>
    static bool RefusedAlready(ColliderEntry ce, in ShapeInputs inputs) => ce.HasRefused && inputs.Equals(ce.Refused);
}
