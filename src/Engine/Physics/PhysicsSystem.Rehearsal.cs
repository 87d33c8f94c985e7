using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace BerryBrute.Engine.Physics;

public sealed partial class PhysicsSystem
{
    static int rehearsed;

    /// <summary>
    /// Once per process, at the first warm-up: a few dozen steps of a private simulation in which
    /// a heap of boxes falls onto the ground and against a fixed wall, on the worker threads and
    /// on the calling one. A level's own bodies rest at load, so without this the first heap of
    /// fragments thrown down would be the first crowded step of the run and pay for compiling the
    /// contact, island and threaded solver code in the middle of play. Costs some tens of
    /// milliseconds.
    /// </summary>
    static void Rehearse()
    {
        if (Interlocked.Exchange(ref rehearsed, 1) != 0) return;
        using var world = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        world.DynamicTree.Filter = ContactFilter.KeepsPair;
        world.BroadPhaseFilter = new BoxPairs(world);
        AddBox(world, new JVector(0f, -0.5f, 0f), new JVector(40f, 1f, 40f), MotionType.Static);
        for (int i = 0; i < 16; i++)
            AddBox(world, new JVector(-3f, 0.25f + i / 4 * 0.5f, -1f + i % 4 * 0.5f), new JVector(0.5f), MotionType.Static);
        for (int i = 0; i < 256; i++)
        {
            var b = AddBox(world, new JVector(i % 8 * 0.55f - 2.4f, 0.3f + i / 64 * 0.6f, i / 8 % 8 * 0.55f - 2f), new JVector(0.5f, 0.5f, 0.5f), MotionType.Dynamic);
            b.Velocity = new JVector(-1f, 0f, 0f);
        }
        lock (WorkerTurn)
        {
            UseWorkerThreads();
            for (int i = 0; i < 40; i++)
            {
                if (i % 4 != 3) world.Step(0.01f, multiThread: true);
                else StepAlone(world, 0.01f);
            }
        }
    }

    /// <summary>Finds the rehearsal's contacts the way play does: all its shapes are plain boxes.</summary>
    sealed class BoxPairs(JWorld world) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is not TransformedShape a || proxyB is not TransformedShape b) return true;
            ContactFinder.Find(world, a, true, b, true);
            return false;
        }
    }

    static Jitter2.Dynamics.RigidBody AddBox(JWorld world, JVector position, JVector size, MotionType motion)
    {
        var body = world.CreateRigidBody();
        body.Position = position;
        body.AddShape(new TransformedShape(new BoxShape(size), JVector.Zero, JMatrix.Identity));
        body.MotionType = motion;
        return body;
    }
}
