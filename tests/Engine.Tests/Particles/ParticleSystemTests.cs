/*
 * Steps particle systems through frames of fixed length and checks their particle counts, play
 * state, positions and looks. AddSystem makes a system with one fixed lifetime, and Frames
 * advances the world, so the frame in which something ends can be worked out by hand. Settings are
 * written before Play or Emit, because a burst appears during that call and not in the next frame.
 * Other tests cover the list that ParticleSimulation keeps, repeatability by seed, allocation, and
 * copies made from a template.
 */
using System.Numerics;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Particles;

namespace BerryBrute.Engine.Tests.Particles;

public class ParticleSystemTests
{
    // Frames of 0.1 s: lifetimes, cycles and rates are given in tenths, so the frame in which
    // each one runs out can be named.
    const float Dt = 0.1f;

    /// <summary>
    /// Random values follow from the seed, so with the default every run of a test sees the same
    /// particles.
    /// </summary>
    static World NewWorld(ulong seed = 1) => new(new WorldOptions { EchoErrors = false, Seed = seed });

    /// <summary>
    /// Setting minimum and maximum alike takes chance out of the lifetime. The default duration of
    /// 0.45 s falls between two frames, so rounding in the summed time cannot shift the end of the
    /// cycle: it comes in frame 5, at 0.5 s.
    /// </summary>
    static ParticleSystem AddSystem(SceneObject obj, int burst, float lifetime, float duration = 0.45f)
    {
        var system = obj.AddComponent<ParticleSystem>();
        system.burstCount = burst;
        system.startLifetimeMin = system.startLifetimeMax = lifetime;
        system.duration = duration;
        return system;
    }

    /// <summary>
    /// Makes a new host each time, but the state lives in the world, so calls add up: 3 frames and
    /// then 2 reach 0.5 s.
    /// </summary>
    static void Frames(World world, int n) => new SimulationHost(world, Dt).Step(n);

    [Fact]
    public void AliveWhileEmittingOrWhileAnyParticleOfItOrItsChildrenLives()
    {
        var world = NewWorld();
        var root = world.CreateObject("effect");
        var child = world.CreateObject("child");
        child.Transform.SetParent(root.Transform);
        // The object in between has no system of its own, so Play and IsAlive must search past it
        // to reach this one.
        var grandchild = world.CreateObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        var main = AddSystem(root, burst: 3, lifetime: 0.25f);
        var late = AddSystem(grandchild, burst: 2, lifetime: 0.95f);
        Frames(world, 1);
        // Adding a system does not start it; a frame has passed and nothing plays.
        Assert.False(main.IsAlive());

        main.Play();
        Assert.True(main.IsPlaying);
        Assert.True(late.IsPlaying);
        // No frame has run since Play, so bursts are emitted within the call itself.
        Assert.Equal(3, main.ParticleCount);
        Assert.Equal(2, late.ParticleCount);

        Frames(world, 3); // 0.3 s: the main burst is gone, the cycle of 0.45 s still runs
        Assert.Equal(0, main.ParticleCount);
        // No particle is left, but the running cycle alone keeps a system alive.
        Assert.True(main.IsAlive(withChildren: false));
        Frames(world, 2); // 0.5 s: the cycle ended
        Assert.False(main.IsPlaying);
        Assert.False(main.IsAlive(withChildren: false));
        // With children included the answer is still yes, because the grandchild's particles last
        // 0.95 s.
        Assert.True(main.IsAlive());
        Frames(world, 4); // 0.9 s: the grandchild's particles still live
        Assert.True(main.IsAlive());
        Frames(world, 1); // 1.0 s: the last one died
        Assert.False(main.IsAlive());
        Assert.False(late.IsAlive());
    }

    [Fact]
    public void EmitAddsParticlesWithoutPlayingAndTheyDieAfterTheirLifetime()
    {
        var world = NewWorld();
        var system = AddSystem(world.CreateObject("burst"), burst: 0, lifetime: 0.25f);
        Frames(world, 1);
        system.Emit(20);
        Assert.Equal(20, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive());
        // 0.2 s is short of the 0.25 s lifetime; the next frame, at 0.3 s, passes it.
        Frames(world, 2);
        Assert.Equal(20, system.ParticleCount);
        Frames(world, 1);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void EmissionOverTimeFollowsTheRateAndStopsWithTheCycle()
    {
        var world = NewWorld();
        var system = AddSystem(world.CreateObject("rate"), burst: 0, lifetime: 5f, duration: 1f);
        system.rateOverTime = 20f;
        system.Play();
        Frames(world, 5);
        // 20 per second over 0.5 s make 10; 9 is allowed because rounding may hold the last one
        // back for a frame.
        Assert.InRange(system.ParticleCount, 9, 10);
        Frames(world, 10);
        // 1.5 s have passed, but emission ended with the cycle at 1 s, so about 20 and not 30. The
        // lifetime of 5 s makes sure that none has died yet.
        Assert.InRange(system.ParticleCount, 19, 20);
        Assert.False(system.IsPlaying);
    }

    /// <summary>
    /// The burst of 5 and the 10 emitted would make 15; just 3 of the 10 fit under the limit of 8.
    /// </summary>
    [Fact]
    public void CapacityCapsLiveParticles()
    {
        var world = NewWorld();
        var system = AddSystem(world.CreateObject("capped"), burst: 5, lifetime: 1f);
        system.maxParticles = 8;
        system.Play();
        system.Emit(10);
        Assert.Equal(8, system.ParticleCount);
    }

    [Fact]
    public void LoopingGoesOnUntilStopThenLastsOneLifetime()
    {
        var world = NewWorld();
        // The cycle of 0.2 s is shorter than the lifetime of 0.25 s, so a new burst comes before
        // the old one has died and the count does not drop to 0 in between.
        var system = AddSystem(world.CreateObject("loop"), burst: 2, lifetime: 0.25f, duration: 0.2f);
        system.looping = true;
        system.Play();
        for (int i = 0; i < 100; i++)
        {
            Frames(world, 1);
            Assert.True(system.IsPlaying);
            Assert.True(system.IsAlive());
        }
        Assert.True(system.ParticleCount > 0);
        system.Stop();
        Assert.False(system.IsPlaying);
        // Stop without clear ends emission only; the particles already out live on.
        Assert.True(system.IsAlive());
        // 0.3 s is longer than one lifetime, so even a particle emitted just before Stop is gone.
        Frames(world, 3);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void StopWithClearEndsAtOnceAndDeactivationClears()
    {
        var world = NewWorld();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child");
        child.Transform.SetParent(root.Transform);
        var main = AddSystem(root, burst: 4, lifetime: 1f);
        var sub = AddSystem(child, burst: 4, lifetime: 1f);
        // Playing the root starts the child's system too, and the clearing Stop below has to empty
        // both for IsAlive to be false.
        main.Play();
        main.Stop(clear: true);
        Assert.False(main.IsAlive());

        main.Play();
        child.SetActive(false);
        Assert.Equal(0, sub.ParticleCount);
        Assert.False(sub.IsAlive());
        // A system on an inactive object ignores Emit, and playing its parent does not start it.
        sub.Emit(3);
        Assert.Equal(0, sub.ParticleCount);
        main.Play();
        Assert.False(sub.IsPlaying);

        root.SetActive(false);
        Assert.False(main.IsAlive());
        var simulation = world.GetSystem<ParticleSimulation>()!;
        // The child was inactive already and the root has followed, so neither system is listed
        // any more.
        Assert.Equal(0, simulation.Systems.Length);
    }

    [Fact]
    public void RegistryHoldsExactlyTheActiveEnabledSystems()
    {
        var world = NewWorld();
        var a = AddSystem(world.CreateObject("a"), 1, 1f);
        var b = AddSystem(world.CreateObject("b"), 1, 1f);
        var c = AddSystem(world.CreateObject("c"), 1, 1f);
        var simulation = world.GetSystem<ParticleSimulation>()!;
        Assert.Equal(3, simulation.Systems.Length);

        // A system leaves the list in either of two ways, by being disabled itself or by its
        // object being inactive.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(1, simulation.Systems.Length);
        Assert.Same(c, simulation.Systems[0]);

        c.Play();
        Frames(world, 1);
        Assert.Equal(1, simulation.ParticleCount);
        // One system returns and another is destroyed, so the count stays 1 while the entry
        // changes; a is still disabled.
        b.SceneObject.SetActive(true);
        world.DestroyImmediate(c.SceneObject);
        Assert.Equal(1, simulation.Systems.Length);
        Assert.Same(b, simulation.Systems[0]);
    }

    /// <summary>
    /// Speeds are random between 1 and 5, so the positions depend on the seed. The run covers 0.6 s
    /// of a 2 s lifetime, which means no particle dies and the arrays hold all that were emitted.
    /// </summary>
    [Fact]
    public void SameSeedSameParticlesOtherSeedOthers()
    {
        static Vector3[] Run(ulong seed)
        {
            var world = NewWorld(seed);
            var system = AddSystem(world.CreateObject("sparks"), burst: 10, lifetime: 2f, duration: 1f);
            system.startSpeedMin = 1f;
            system.startSpeedMax = 5f;
            system.rateOverTime = 30f;
            system.gravityModifier = 1f;
            system.Play();
            Frames(world, 6);
            var result = new Vector3[system.ParticleCount];
            for (int i = 0; i < result.Length; i++) result[i] = system.Particles[i].Position;
            return result;
        }

        var first = Run(7);
        // Compares exact floats: a repeated run must match to the last bit, not just closely.
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindLocalSpaceOnesFollow()
    {
        var world = NewWorld();
        var obj = world.CreateObject("mover");
        var worldSpace = AddSystem(obj, burst: 1, lifetime: 5f);
        var child = world.CreateObject("local");
        child.Transform.SetParent(obj.Transform);
        var localSpace = AddSystem(child, burst: 1, lifetime: 5f);
        localSpace.simulationSpace = SimulationSpace.Local;
        foreach (var s in new[] { worldSpace, localSpace })
        {
            // Without speed or a spawn radius a particle stays exactly where it was emitted, so
            // the move of the object is the only thing that can change its position.
            s.startSpeedMin = s.startSpeedMax = 0f;
            s.shapeRadius = 0f;
        }
        worldSpace.Play();
        // The move must come after Play, when both particles have been emitted at the origin.
        obj.Transform.Position = new Vector3(10, 0, 0);
        Frames(world, 1);
        Assert.Equal(Vector3.Zero, worldSpace.Particles[0].Position);
        // Positions are read in world coordinates for local particles too, so this one shows the
        // object's move.
        Assert.Equal(new Vector3(10, 0, 0), localSpace.Particles[0].Position);
    }

    [Fact]
    public void SizeAndColourFollowTheirLifetimeSettings()
    {
        var world = NewWorld();
        var system = AddSystem(world.CreateObject("fade"), burst: 1, lifetime: 1f);
        system.startSizeMin = system.startSizeMax = 2f;
        // The curve scales the start size: after 0.5 s of a 1 s life it gives 0.5, and 2 * 0.5 is
        // the size of 1 expected below.
        system.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        system.colorOverLifetime = true;
        system.startColor = new Color(1f, 0.5f, 0f);
        system.Emit(1);
        Assert.Equal(2f, system.Particles[0].Size, 4);
        Frames(world, 5);
        var p = system.Particles[0];
        Assert.Equal(1f, p.Size, 3);
        // Half-way through life alpha has faded to 0.5, while green keeps its start value.
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
    }

    [Fact]
    public void SteadySimulationAllocatesNothing()
    {
        var world = NewWorld();
        var obj = world.CreateObject("fountain");
        // 300 per second living 0.5 s give about 150 particles at a time, plus a burst of 20 in
        // each cycle of 0.3 s.
        var system = AddSystem(obj, burst: 20, lifetime: 0.5f, duration: 0.3f);
        system.looping = true;
        system.rateOverTime = 300f;
        system.gravityModifier = 1f;
        system.sizeOverLifetime = Curve.EaseInOut();
        system.colorOverLifetime = true;
        var trail = obj.AddComponent<TrailRenderer>();
        system.Play();
        // Made once and kept, because Frames would create a host on each call and that would be
        // counted as an allocation.
        var host = new SimulationHost(world, Dt);
        // 30 frames are 3 s, several lifetimes, so that buffers have grown to their working size
        // before anything is measured.
        for (int i = 0; i < 30; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        // Shared with the lambda and counted on from the warm-up, so if the measured code runs
        // more than once, each run moves the object to new places and the trail keeps getting
        // points.
        int frame = 30;
        long allocated = SteadyAllocation.Measure(() =>
        {
            for (int end = frame + 300; frame < end; frame++)
            {
                obj.Transform.Position = new Vector3(frame, 0, 0);
                host.Step();
            }
        });
        Assert.Equal(0, allocated);
        // Guards against an empty success: zero allocation means little unless particles and trail
        // were really at work.
        Assert.True(system.ParticleCount > 100);
        Assert.True(trail.PointCount > 1);
    }

    [Fact]
    public void ACopiedTemplateKeepsItsSettingsAndPlaysWithItsChildren()
    {
        // A detached template as effect code builds one: a root system and a child system.
        var template = new SceneObject("effect");
        var main = AddSystem(template, burst: 6, lifetime: 0.3f, duration: 0.1f);
        main.startColor = new Color(1f, 0.5f, 0.25f);
        main.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.2f);
        main.shape = EmissionShape.Hemisphere;
        var childTemplate = new SceneObject("child");
        childTemplate.Transform.SetParent(template.Transform, worldPositionStays: false);
        AddSystem(childTemplate, burst: 4, lifetime: 0.8f, duration: 0.1f);

        var world = NewWorld();
        var copy = world.Instantiate(template);
        var systems = new List<ParticleSystem>();
        copy.GetComponentsInChildren(systems);
        // The search includes the object it starts from, so this counts the root's system and the
        // child's.
        Assert.Equal(2, systems.Count);
        var root = copy.GetComponent<ParticleSystem>()!;
        Assert.NotSame(main, root);
        Assert.Equal(main.startColor, root.startColor);
        Assert.Equal(EmissionShape.Hemisphere, root.shape);
        // The curve's value at its end tells that the copy took over this curve and not a default.
        Assert.Equal(0.2f, root.sizeOverLifetime!.Evaluate(1f), 4);

        root.Play();
        // Playing the copy's root starts both systems, listed parent first.
        Assert.Equal([6, 4], systems.Select(s => s.ParticleCount));
        // Playing the copy leaves the template without particles.
        Assert.Equal(0, main.ParticleCount);
        Frames(world, 4); // 0.4 s: the root's particles are gone, the child's live on
        Assert.Equal(0, root.ParticleCount);
        Assert.True(root.IsAlive());
        // 0.9 s in all, past the 0.8 s lifetime of the child's particles.
        Frames(world, 5);
        Assert.False(root.IsAlive());
    }
}
