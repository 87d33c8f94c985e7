using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using BerryBrute.Engine.Fracture;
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
        AddBox(world, new JVector(0f, -0.5f, 0f), new JVector(40f, 1f, 40f), MotionType.Static);
        for (int i = 0; i < 16; i++)
            AddBox(world, new JVector(-3f, 0.25f + i / 4 * 0.5f, -1f + i % 4 * 0.5f), new JVector(0.5f), MotionType.Static);
        for (int i = 0; i < 2 * MultiThreadedMinAwake * 2; i++)
        {
            var b = AddBox(world, new JVector(i % 8 * 0.55f - 2.4f, 0.3f + i / 64 * 0.6f, i / 8 % 8 * 0.55f - 2f), new JVector(0.5f, 0.5f, 0.5f), MotionType.Dynamic);
            b.Velocity = new JVector(-1f, 0f, 0f);
        }
        lock (WorkerTurn)
        {
            for (int i = 0; i < 40; i++) world.Step(0.01f, multiThread: i % 4 != 3);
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

    // The most bodies a contact warm-up of this simulation has piled up so far.
    int prewarmedPile;

    /// <summary>Most boxes a contact warm-up piles up: a few milliseconds of load time.</summary>
    public const int MaxPrewarmedPile = 4096;

    /// <summary>Fragments of all fractured models in the world (rubble lies about for a while, so
    /// a level's collapses add up), at most <see cref="MaxPrewarmedPile"/>.</summary>
    int AllFragments()
    {
        var models = new List<FracturedObject>();
        World.FindObjectsOfType(models);
        int all = 0;
        foreach (var m in models)
        {
            if (!m.SceneObject.IsTemplate && !m.IsShattered && m.layout is { } layout) all += layout.Count;
            if (all >= MaxPrewarmedPile) break;
        }
        return Math.Min(all, MaxPrewarmedPile);
    }

    /// <summary>
    /// At level load: a pile of <paramref name="count"/> touching boxes, far below the level,
    /// stepped twice in this simulation and taken out again. The simulation keeps the contact
    /// records and body groups a pile like that needed in its pools, so the first building of
    /// that size to come down in play takes them from there instead of making them mid-frame.
    /// Done again only for a bigger pile than before (a fresh simulation starts over). Changes
    /// nothing that play can see; costs a few milliseconds per hundred boxes.
    /// </summary>
    void PrewarmContacts(int count)
    {
        if (count <= 0) return;
        if (!ReferenceEquals(prewarmedIn, jitter)) { prewarmedIn = jitter; prewarmedPile = 0; }
        if (count <= prewarmedPile) return;
        prewarmedPile = count;
        var pile = new List<Jitter2.Dynamics.RigidBody>(count + 1);
        var below = new JVector(0f, -10_000f, 0f);
        pile.Add(AddBox(jitter, below, new JVector(200f, 1f, 200f), MotionType.Static));
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count / 4f)));
        for (int i = 0; i < count; i++)
        {
            int layer = i / (side * side), cell = i % (side * side);
            // Slightly closer than their size, so every neighbour is a contact from the first step.
            var at = below + new JVector(cell % side * 0.49f, 0.74f + layer * 0.49f, cell / side * 0.49f);
            pile.Add(AddBox(jitter, at, new JVector(0.5f), MotionType.Dynamic));
        }
        bool threaded = MultiThreaded && count >= MultiThreadedMinAwake;
        lock (WorkerTurn)
        {
            for (int i = 0; i < 2; i++) jitter.Step(SubStep(World.Clock.FixedDeltaTime), threaded);
        }
        foreach (var body in pile) jitter.Remove(body);
    }

    Jitter2.World? prewarmedIn;
}
