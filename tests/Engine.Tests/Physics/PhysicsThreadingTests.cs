using System.Numerics;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

/// <summary>Crowded steps run on the simulation's worker threads: the run and its callbacks
/// must be those of a single thread.</summary>
public class PhysicsThreadingTests
{
    /// <summary>Every collision and trigger callback of a run, in order, with the fixed step it
    /// came in.</summary>
    sealed class Journal
    {
        public readonly List<(long Step, string Self, string Other, bool Trigger)> Events = new();
    }

    sealed class Listener : Behaviour
    {
        public Journal journal = null!;
        protected internal override void OnCollisionEnter(Collision collision) =>
            journal.Events.Add((World!.Clock.FixedStepCount, Name, collision.SceneObject.Name, false));
        protected internal override void OnTriggerEnter(Collider other) =>
            journal.Events.Add((World!.Clock.FixedStepCount, Name, other.SceneObject.Name, true));
    }

    // A threshold below the default keeps these scenes small and quick.
    const int ThreadedFrom = 64;
    const int BoxCount = 3 * ThreadedFrom;

    /// <summary>
    /// A couple of hundred boxes dropped side by side through a trigger zone onto the ground,
    /// thrown toward a wall of waiting kinematic bricks, each named and listening: all land in
    /// the same step, and far more are awake than <see cref="ThreadedFrom"/>, so threaded steps
    /// do run.
    /// </summary>
    static (SimulationHost Host, List<RigidBody> Boxes, Journal Journal) Boxes(bool threads, float throwSpeed = 4f)
    {
        var (world, physics, host) = PhysicsScene.Create();
        physics.MultiThreaded = threads;
        physics.ThreadedMinAwake = ThreadedFrom;
        var journal = new Journal();
        PhysicsScene.Ground(world).AddComponent<Listener>().journal = journal;
        var zone = world.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0f, 2f, 0f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.size = new Vector3(60f, 1f, 60f);
        zoneBox.isTrigger = true;
        zone.AddComponent<Listener>().journal = journal;
        for (int i = 0; i < 24; i++)
        {
            var brick = PhysicsScene.Box(world, new Vector3(-14f, 0.5f + i / 6, -2.5f + i % 6), kinematic: true, name: "Wall " + i);
            brick.SceneObject.AddComponent<Listener>().journal = journal;
        }
        var boxes = new List<RigidBody>();
        for (int i = 0; i < BoxCount; i++)
        {
            var box = PhysicsScene.Box(world, new Vector3(-8.8f + i % 12 * 1.6f, 4f, -12f + i / 12 * 1.6f), name: "Box " + i);
            box.Transform.Rotation = Rotation3.Euler(0f, i * 13f, 0f);
            box.Velocity = new Vector3(-throwSpeed, 0f, 0f);
            box.SceneObject.AddComponent<Listener>().journal = journal;
            boxes.Add(box);
        }
        physics.WarmUp();
        return (host, boxes, journal);
    }

    [Fact]
    public void ThreadedStepsReplayTheSingleThreadedRunExactly()
    {
        var (one, oneBoxes, oneJournal) = Boxes(threads: false);
        PhysicsScene.Run(one, 3f);
        var (many, manyBoxes, manyJournal) = Boxes(threads: true);
        PhysicsScene.Run(many, 3f);

        for (int i = 0; i < oneBoxes.Count; i++)
        {
            Assert.Equal(oneBoxes[i].Transform.Position, manyBoxes[i].Transform.Position);
            Assert.Equal(oneBoxes[i].Transform.Rotation, manyBoxes[i].Transform.Rotation);
        }
        Assert.Contains(oneJournal.Events, e => e.Trigger);
        Assert.Contains(oneJournal.Events, e => e.Self.StartsWith("Wall", StringComparison.Ordinal));
        Assert.Equal(oneJournal.Events, manyJournal.Events);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ThreadedStepsOnAnyNumberOfThreadsReplayTheSingleThreadedRun(int threads)
    {
        var (one, oneBoxes, oneJournal) = Boxes(threads: false);
        PhysicsScene.Run(one, 2f);
        // The pool serves the whole process: other tests stepping now get the same results on it.
        PhysicsSystem.WorkerThreads = threads;
        try
        {
            var (many, manyBoxes, manyJournal) = Boxes(threads: true);
            PhysicsScene.Run(many, 2f);
            for (int i = 0; i < oneBoxes.Count; i++)
                Assert.Equal(oneBoxes[i].Transform.Position, manyBoxes[i].Transform.Position);
            Assert.Equal(oneJournal.Events, manyJournal.Events);
        }
        finally
        {
            PhysicsSystem.WorkerThreads = PhysicsSystem.DefaultWorkerThreads;
        }
    }

    [Fact]
    public void TheWorkerPoolChangesSizeWhileOtherWorldsStepAlone()
    {
        // Every step, on one thread or many, tells the pool's workers to rest as it ends; one that
        // did so while the pool was stopping its old workers used to leave the change waiting for
        // ever. Two worlds step alone without a break while a third keeps resizing the pool.
        using var stop = new CancellationTokenSource();
        var errors = new Exception?[2];
        var steppers = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            int index = t;
            steppers[t] = new Thread(() =>
            {
                try
                {
                    var (world, physics, host) = PhysicsScene.Create();
                    physics.MultiThreaded = false;
                    PhysicsScene.Ground(world);
                    for (int i = 0; i < 4; i++) PhysicsScene.Box(world, new Vector3(i * 2f, 1f, 0f));
                    physics.WarmUp();
                    while (!stop.IsCancellationRequested)
                    {
                        host.StepPhysics();
                        // Keep them falling, so every step has work.
                        if (physics.AwakeBodyCount == 0) PhysicsScene.Box(world, new Vector3(0f, 3f, 0f));
                    }
                }
                catch (Exception e) { errors[index] = e; }
            });
            steppers[t].IsBackground = true;
            steppers[t].Start();
        }
        var resizer = new Thread(() =>
        {
            try
            {
                var (host, boxes, _) = Boxes(threads: true);
                for (int i = 0; i < 24; i++)
                {
                    PhysicsSystem.WorkerThreads = 2 + i % 2;
                    for (int k = 0; k < boxes.Count; k++) boxes[k].WakeUp();
                    host.StepPhysics();
                }
            }
            finally
            {
                PhysicsSystem.WorkerThreads = PhysicsSystem.DefaultWorkerThreads;
            }
        }) { IsBackground = true };
        resizer.Start();
        bool finished = resizer.Join(TimeSpan.FromSeconds(60));
        stop.Cancel();
        foreach (var stepper in steppers) stepper.Join(TimeSpan.FromSeconds(10));
        Assert.True(finished, "the pool's change of size never ended");
        Assert.All(errors, Assert.Null);
    }

    /// <summary>Whether a step is threaded follows the awake bodies, counted anew every step.</summary>
    [Theory]
    [InlineData(40, 40, true, true)]
    [InlineData(39, 40, true, false)]
    [InlineData(40, 40, false, false)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, true, false)]
    public void StepsAreThreadedFromTheThresholdOfAwakeBodies(int boxes, int threshold, bool multiThreaded, bool threaded)
    {
        var (world, physics, host) = PhysicsScene.Create();
        physics.MultiThreaded = multiThreaded;
        physics.ThreadedMinAwake = threshold;
        PhysicsScene.Ground(world);
        for (int i = 0; i < boxes; i++) PhysicsScene.Box(world, new Vector3(i % 8 * 1.5f, 0.6f, i / 8 * 1.5f));
        physics.WarmUp();
        host.StepPhysics();

        Assert.Equal(boxes, physics.AwakeBodyCount);
        Assert.Equal(threaded, physics.StepsThreaded);
        // At rest they fall asleep, and a quiet world steps on its own thread again.
        PhysicsScene.Run(host, 3f);
        Assert.Equal(0, physics.AwakeBodyCount);
        Assert.False(physics.StepsThreaded);
    }

    [Fact]
    public void ThresholdsBelowOneAreRefused()
    {
        var (_, physics, _) = PhysicsScene.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.ThreadedMinAwake = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsSystem.WorkerThreads = 0);
        Assert.Equal(PhysicsSystem.MultiThreadedMinAwake, physics.ThreadedMinAwake);
        Assert.Equal(PhysicsSystem.DefaultWorkerThreads, PhysicsSystem.WorkerThreads);
    }

    [Fact]
    public void WorldsSteppedOnWorkerThreadsAtTheSameTimeStillReplayTheSingleThreadedRun()
    {
        // The worker threads are shared by the whole process: two worlds driven from two threads
        // at once must take turns on them rather than mix their work.
        var (oneWorld, oneBoxes, oneJournal) = Boxes(threads: false);
        PhysicsScene.Run(oneWorld, 3f);

        var runs = new (List<RigidBody> Boxes, Journal Journal)[2];
        var errors = new Exception?[2];
        using var start = new Barrier(2);
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            int index = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    var (world, boxes, journal) = Boxes(threads: true);
                    start.SignalAndWait();
                    PhysicsScene.Run(world, 3f);
                    runs[index] = (boxes, journal);
                }
                catch (Exception e) { errors[index] = e; }
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();

        Assert.All(errors, Assert.Null);
        foreach (var (boxes, journal) in runs)
        {
            for (int i = 0; i < oneBoxes.Count; i++)
                Assert.Equal(oneBoxes[i].Transform.Position, boxes[i].Transform.Position);
            Assert.Equal(oneJournal.Events, journal.Events);
        }
    }

    [Fact]
    public void EveryContactOfAThreadedStepReachesBothSidesOnce()
    {
        var (host, _, journal) = Boxes(threads: true);
        PhysicsScene.Run(host, 3f);

        // Both sides of a pair hear of it in the same step, one after the other, and once.
        var events = journal.Events;
        Assert.True(events.Count > 2 * ThreadedFrom, $"only {events.Count} callbacks");
        Assert.True(events.Count % 2 == 0);
        var seen = new HashSet<(long, string, string)>();
        for (int i = 0; i < events.Count; i += 2)
        {
            var (step, self, other, trigger) = events[i];
            Assert.Equal((step, other, self, trigger), events[i + 1]);
            Assert.True(seen.Add((step, self, other)), $"{self} heard of {other} twice in step {step}");
        }
        // Every box fell through the zone: one trigger entry each, on each side.
        for (int i = 0; i < BoxCount; i++)
        {
            string box = "Box " + i;
            Assert.Single(events, e => e.Trigger && e.Self == box);
            Assert.Single(events, e => e.Trigger && e.Self == "Zone" && e.Other == box);
        }
    }

    [Fact]
    public void SteadyThreadedSteppingAllocatesNothing()
    {
        var (host, boxes, _) = Boxes(threads: true, throwSpeed: 0f);
        PhysicsScene.Run(host, 2f);
        int frame = 0;
        long allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 50; i++, frame++)
            {
                // Slid to and fro on the ground: awake and crowded, touching nothing new.
                for (int k = 0; k < boxes.Count; k++) boxes[k].Velocity = new Vector3(0f, boxes[k].Velocity.Y, (frame & 1) == 0 ? 0.5f : -0.5f);
                host.StepPhysics();
            }
        });
        Assert.Equal(BoxCount, PhysicsSystem.Of(host.World)!.AwakeBodyCount);
        Assert.Equal(0, allocated);
    }
}
