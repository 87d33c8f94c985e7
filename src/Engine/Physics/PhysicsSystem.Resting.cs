using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// Kinematic bodies at rest held fixed, so that what falls against them wakes none of them.
/// </summary>
public sealed partial class PhysicsSystem
{
    internal void ForceSleep(BodyEntry e)
    {
        if (e.IsStatic) return;
        e.Moving = false;
        e.Stopping = false;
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
        SetMotionType(e, MotionType.Static);
        e.Parked = true;
        // Alone in its group now: asleep at once rather than at the next step.
        if (jb.Island.Bodies.Count == 1) jitter.ForceSleepIsland(jb.Island);
    }

    /// <summary>Makes a held kinematic body kinematic again (it wakes what it touches).</summary>
    internal void Unpark(BodyEntry e)
    {
        if (!e.Parked) return;
        e.Parked = false;
        SetMotionType(e, MotionType.Kinematic);
    }

    /// <summary>Gives the body its motion type in the simulation and tells its shapes.</summary>
    static void SetMotionType(BodyEntry e, MotionType motion)
    {
        var colliders = e.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Shape is { } s) s.OnDynamicBody = motion == MotionType.Dynamic;
        e.Body.MotionType = motion;
    }
}
