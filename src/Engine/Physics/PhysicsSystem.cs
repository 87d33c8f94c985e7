using System.Numerics;
using System.Runtime.CompilerServices;
using BerryBrute.Engine.Rendering;
using JWorld = Jitter2.World;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// The physics of one world, simulated by Jitter2. Each fixed step it makes and removes the
/// bodies of components that were enabled or disabled, pushes moved transforms, kinematic moves
/// and forces into the simulation, steps it (in pieces of at most 0.02 s), writes the poses of
/// moving bodies back into their transforms, then delivers the contacts and trigger overlaps that
/// began, to every behaviour on both objects. Queries (<see cref="OverlapSphere"/>,
/// <see cref="OverlapCapsule"/>, <see cref="Raycast"/>) see the bodies as of the last step.
/// Called from one thread; a crowded step spreads its work over the simulation's worker threads
/// (<see cref="MultiThreaded"/>) with the same results as on one. A steady step allocates
/// nothing; solving is repeatable (see <see cref="Deterministic"/>) and callbacks come in a
/// repeatable order. A step costs the simulation of the awake bodies plus a stamp comparison per
/// resting one: resting bodies are nearly free, and kinematic bodies at rest are held as fixed
/// ones, so what falls against them neither wakes them nor joins them into one group.
/// </summary>
public sealed partial class PhysicsSystem : IWorldSystem, IDisposable
{
    /// <summary>Longest single simulation step, seconds; longer fixed steps are cut into equal
    /// pieces. The usual fixed step of 0.02 s is simulated whole: cut in two pieces (at 1/60 s),
    /// rubble cost twice as much while heaps settled no better.</summary>
    public const float MaxStepSeconds = 1f / 50f;

    JWorld jitter;
    readonly ContactFilter filter;
    readonly List<BodyEntry> bodies = new();
    readonly List<BodyEntry> dirtyBodies = new();
    readonly List<RigidBody> pendingBodies = new();
    readonly List<Collider> pendingColliders = new();
    readonly List<Collider> scratchColliders = new();
    readonly uint[] collisionMatrix = new uint[Layers.Count];
    readonly ConditionalWeakTable<Mesh, MeshHull> hulls = new();
    int removedBodies;
    long nextColliderOrder = 1;
    int nextSlot;
    uint nextEntryId = 1;
    bool disposed;

    static readonly Predicate<BodyEntry> isRemoved = static e => e.Removed;

    PhysicsSystem(World world)
    {
        World = world;
        Array.Fill(collisionMatrix, uint.MaxValue);
        filter = new ContactFilter(this);
        // Repeatable solving: the same game and input give the same run, in every process.
        jitter = NewSimulation(filter, Jitter2.SolveMode.Deterministic);
        rayFilter = RayAccepts;
    }

    static JWorld NewSimulation(ContactFilter filter, Jitter2.SolveMode solveMode)
    {
        var simulation = new JWorld { SolveMode = solveMode };
        simulation.DynamicTree.Filter = ContactFilter.KeepsPair;
        simulation.BroadPhaseFilter = filter;
        return simulation;
    }

    /// <summary>
    /// A level load that left no body starts a fresh simulation with the same settings. The
    /// simulation keeps what it once needed: its pooled contact groups hold on to room for the
    /// largest heap of bodies they ever held, and its buffers to the most bodies and contacts at
    /// once, so a run that played level after level grew a little with every pass through them.
    /// Bodies of keep-alive objects would have to move over; with any, the simulation stays.
    /// </summary>
    void IWorldSystem.ScenesUnloaded(World world)
    {
        Flush();
        if (disposed || bodies.Count > 0) return;
        var old = jitter;
        var fresh = NewSimulation(filter, old.SolveMode);
        fresh.Gravity = old.Gravity;
        fresh.SolverIterations = old.SolverIterations;
        jitter = fresh;
        spareBodies.Clear();
        old.Dispose();
    }

    /// <summary>
    /// Adds physics to <paramref name="world"/> (once: a second call returns the same system) and
    /// takes in the colliders and rigid bodies that are already active there.
    /// </summary>
    public static PhysicsSystem Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Of(world) is { } existing) return existing;
        var system = new PhysicsSystem(world);
        world.AddSystem(system);
        var colliders = new List<Collider>();
        world.FindObjectsOfType(colliders);
        foreach (var c in colliders)
        {
            c.creationOrder = system.nextColliderOrder++;
            if (c.IsActiveAndEnabled) system.MarkDirty(c);
        }
        var rigidBodies = new List<RigidBody>();
        world.FindObjectsOfType(rigidBodies);
        foreach (var rb in rigidBodies)
            if (rb.IsActiveAndEnabled) system.MarkDirty(rb);
        return system;
    }

    /// <summary>The physics of <paramref name="world"/>; none when it has none. O(systems).</summary>
    public static PhysicsSystem? Of(World? world) => world?.GetSystem<PhysicsSystem>();

    public World World { get; }

    /// <summary>Acceleration of every body that uses gravity, units/s². Default (0, −9.81, 0).
    /// Throws for a value faster than <see cref="MaxSpeed"/> per second (or not finite).</summary>
    public Vector3 Gravity
    {
        get => JitterConvert.ToV(jitter.Gravity);
        set
        {
            if (!UsableVelocity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity cannot be simulated");
            jitter.Gravity = JitterConvert.ToJ(value);
        }
    }

    /// <summary>
    /// True (the default): contacts are solved in a repeatable order, so a run replays exactly
    /// in any process. False solves in whatever order the pairs were found, about a quarter
    /// faster, and runs of separate processes drift apart.
    /// </summary>
    public bool Deterministic
    {
        get => jitter.SolveMode == Jitter2.SolveMode.Deterministic;
        set => jitter.SolveMode = value ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
    }

    /// <summary>
    /// True (the default): a simulation step with at least <see cref="ThreadedMinAwake"/> awake
    /// bodies is shared among <see cref="WorkerThreads"/> threads. Repeatable solving gives the
    /// same results, bit for bit, on any number of threads; contacts and trigger overlaps are
    /// delivered on the calling thread after the step, in the same order either way (with
    /// <see cref="Deterministic"/> off, threaded solving differs from run to run). False keeps
    /// every step on the calling thread.
    /// </summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Default of <see cref="ThreadedMinAwake"/>. Measured on heaps of loose boxes
    /// (`dotnet run -c Release --project bench/Physics.Bench -- threads`): from about this many
    /// awake bodies a repeatable step on two threads ends a sixth to a quarter sooner than on one
    /// (and keeps two cores busy); at 32 to 48 it ends a fifth later, the second thread mostly
    /// waiting.</summary>
    public const int MultiThreadedMinAwake = 96;

    /// <summary>Fewest awake bodies for which a step of this world is threaded (at least 1).
    /// Default <see cref="MultiThreadedMinAwake"/>. The choice depends on the simulation alone,
    /// never on timing, so a run takes the same path every time.</summary>
    public int ThreadedMinAwake
    {
        get => threadedMinAwake;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            threadedMinAwake = value;
        }
    }

    int threadedMinAwake = MultiThreadedMinAwake;

    /// <summary>Whether the next simulation step runs threaded: <see cref="MultiThreaded"/> and
    /// at least <see cref="ThreadedMinAwake"/> bodies awake now.</summary>
    public bool StepsThreaded => MultiThreaded && jitter.RigidBodies.ActiveCount >= threadedMinAwake && AwakeBodyCount >= threadedMinAwake;

    /// <summary>Pairs of bodies in contact after the last step (each pair once, however many points).</summary>
    public int ContactCount => jitter.RawData.ActiveContacts.Length;

    /// <summary>
    /// False (the default): a fixed step longer than <see cref="MaxStepSeconds"/> is simulated as
    /// that many whole steps, each finding contacts anew. True: contacts are found once per fixed
    /// step, which is then solved in as many substeps of the same length (no difference at the
    /// usual 0.02 s, stepped whole). A long step costs less, but a fast body goes further between
    /// looks, so it sinks deeper into what it hits before it is stopped, and a fast, thin one can
    /// pass through a thin wall or trigger.
    /// </summary>
    public bool SolveInSubsteps { get; set; }

    /// <summary>Solver passes per simulation step (per substep with <see cref="SolveInSubsteps"/>)
    /// over contacts, and velocity relaxation passes (default 6 and 4). Fewer make crowded scenes
    /// cheaper and softer.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => jitter.SolverIterations;
        set => jitter.SolverIterations = value;
    }

    /// <summary>Bodies in the simulation: one per simulated rigid body and one per static collider.</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return bodies.Count - removedBodies;
        }
    }

    /// <summary>Rigid bodies that are awake (moving, or rested less than about a second); static
    /// colliders never count. O(awake bodies).</summary>
    public int AwakeBodyCount
    {
        get
        {
            var active = jitter.RigidBodies.Active;
            int count = 0;
            for (int i = 0; i < active.Length; i++)
                if (active[i].Tag is BodyEntry { IsStatic: false }) count++;
            return count;
        }
    }

    internal JWorld Jitter => jitter;

    /// <summary>Bodies the simulation itself holds: <see cref="BodyCount"/> plus the empty static
    /// bodies kept for pooled triggers out of the world.</summary>
    internal int SimulatedBodyCount => jitter.RigidBodies.Count;

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> stop ignoring each
    /// other (false) or start to (true). All pairs collide at first. Triggers obey it too.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)a, (uint)Layers.Count, nameof(a));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)b, (uint)Layers.Count, nameof(b));
        if (ignore)
        {
            collisionMatrix[a] &= ~(1u << b);
            collisionMatrix[b] &= ~(1u << a);
        }
        else
        {
            collisionMatrix[a] |= 1u << b;
            collisionMatrix[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    internal bool LayersCollide(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (collisionMatrix[a] & (1u << b)) != 0;

    static readonly ConditionalWeakTable<Mesh, MeshHull>.CreateValueCallback buildHull = MeshHull.Build;

    internal MeshHull HullOf(Mesh mesh) => hulls.GetValue(mesh, buildHull);

    void IWorldSystem.ComponentCreated(Component component)
    {
        if (component is Collider c && c.creationOrder == 0) c.creationOrder = nextColliderOrder++;
    }

    /// <summary>The shapes of the object's colliders take its new layer.</summary>
    void IWorldSystem.LayerChanged(SceneObject obj)
    {
        scratchColliders.Clear();
        obj.GetComponents(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].entry?.Shape is { } shape) shape.Layer = obj.Layer;
        scratchColliders.Clear();
    }

    void IWorldSystem.ComponentDestroyed(Component component)
    {
        if (component is Collider c) MarkDirty(c);
        else if (component is RigidBody rb) MarkDirty(rb);
    }

    /// <summary>The body of <paramref name="rb"/> is to be made or removed at the next flush.</summary>
    internal void MarkDirty(RigidBody rb)
    {
        if (rb.pending || disposed) return;
        rb.pending = true;
        pendingBodies.Add(rb);
    }

    internal void MarkDirty(Collider collider)
    {
        if (collider.pending || disposed) return;
        collider.pending = true;
        pendingColliders.Add(collider);
    }

    /// <summary>Frees the simulation's memory. The system does nothing afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        spareBodies.Clear();
        jitter.Dispose();
    }
}
