using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// Finds where two shapes whose boxes overlap touch and hands the contacts to the simulation,
/// in place of its own test: called from the broad phase's pair filter, which then turns the
/// pair away. Two boxes (bricks, the ground, walls) meet by separating axes
/// (<see cref="BoxContacts"/>), at about a third of what the general search and its manifold
/// building cost; any other pair by that general search (MPR) alone, without its refinement of
/// overlaps deeper than 2 cm (EPA): a person pressed into a wall took that refinement at every
/// step, and for a capsule it searched long. The overlap MPR reports instead is measured across
/// the face it leaves through, which the solver pushes apart as well. A pair with a trigger in
/// it is only asked whether it overlaps. Pure but for the contacts it adds, which the simulation
/// lets any number of threads add at once.
/// </summary>
internal static class ContactFinder
{
    /// <summary>Tests <paramref name="a"/> against <paramref name="b"/> as the simulation would
    /// (nothing when neither body is dynamic, or neither is awake) and records what touches.
    /// <paramref name="boxA"/> and <paramref name="boxB"/> say that the shape is a box turned but
    /// not scaled in its body.</summary>
    public static void Find(JWorld world, TransformedShape a, bool boxA, TransformedShape b, bool boxB)
    {
        if (!Tested(ref a, ref boxA, ref b, ref boxB)) return;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        ref var dataA = ref bodyA.Data;
        ref var dataB = ref bodyB.Data;
        if (boxA && boxB && a.OriginalShape is BoxShape shapeA && b.OriginalShape is BoxShape shapeB)
        {
            var poseA = Pose(a, shapeA);
            var poseB = Pose(b, shapeB);
            Span<JVector> onA = stackalloc JVector[BoxContacts.MaxPoints];
            Span<JVector> onB = stackalloc JVector[BoxContacts.MaxPoints];
            int count = BoxContacts.Collide(poseA, poseB, onA, onB, out var normal);
            if (count == 0) return;
            world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, bodyA, bodyB, out var arbiter);
            for (int i = 0; i < count; i++) world.RegisterContact(arbiter, onA[i], onB[i], normal);
            return;
        }

        if (!NarrowPhase.MprEpa(a, b, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position,
                out var pointA, out var pointB, out var mprNormal, out _, epaThreshold: float.PositiveInfinity))
            return;
        CollisionManifold manifold = default;
        manifold.BuildManifold(a, b, pointA, pointB, mprNormal);
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, mprNormal, ref manifold);
    }

    /// <summary>For a pair with a trigger in it: whether the shapes overlap, tested when the
    /// simulation would test them. <paramref name="a"/> and <paramref name="b"/> come back in
    /// the simulation's order.</summary>
    public static bool Overlapping(ref TransformedShape a, bool boxA, ref TransformedShape b, bool boxB)
    {
        if (!Tested(ref a, ref boxA, ref b, ref boxB)) return false;
        ref var dataA = ref a.RigidBody.Data;
        ref var dataB = ref b.RigidBody.Data;
        if (boxA && boxB && a.OriginalShape is BoxShape shapeA && b.OriginalShape is BoxShape shapeB)
            return BoxContacts.Overlap(Pose(a, shapeA), Pose(b, shapeB));
        return NarrowPhase.MprEpa(a, b, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position,
            out _, out _, out _, out _, epaThreshold: float.PositiveInfinity);
    }

    /// <summary>Where <paramref name="shape"/>, a plain <paramref name="box"/>, stands now.</summary>
    static BoxPose Pose(TransformedShape shape, BoxShape box)
    {
        ref var data = ref shape.RigidBody.Data;
        return BoxPose.InBody(data.Orientation, data.Position, shape.Transformation, shape.Translation, box.Size * 0.5f);
    }

    /// <summary>Puts the pair in the simulation's order (it keys a pair's contacts by its shapes
    /// so) and says whether the simulation would test it: one body dynamic, one awake.</summary>
    static bool Tested(ref TransformedShape a, ref bool boxA, ref TransformedShape b, ref bool boxB)
    {
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
            (boxA, boxB) = (boxB, boxA);
        }
        ref var dataA = ref a.RigidBody.Data;
        ref var dataB = ref b.RigidBody.Data;
        if (!dataA.IsActive && !dataB.IsActive) return false;
        return dataA.MotionType == MotionType.Dynamic || dataB.MotionType == MotionType.Dynamic;
    }
}
