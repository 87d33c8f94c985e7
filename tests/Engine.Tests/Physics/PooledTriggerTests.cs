using System.Numerics;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

/// <summary>A trigger without a rigid body (a pooled bullet) taken out of the world and put back
/// again and again: it keeps working, and coming back costs no allocation.</summary>
public class PooledTriggerTests
{
    sealed class Counter : Behaviour
    {
        public int entered;
        protected internal override void OnTriggerEnter(Collider other) => entered++;
    }

    static (World World, PhysicsSystem Physics, Engine.Hosting.SimulationHost Host, SceneObject Bullet, Counter Target) Scene()
    {
        var (world, physics, host) = PhysicsScene.Create();
        // Dynamic, as the creature is: the simulation pairs a static trigger with moving bodies only.
        var target = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f), name: "target");
        target.useGravity = false;
        var counter = target.SceneObject.AddComponent<Counter>();
        var bullet = world.CreateObject("bullet");
        bullet.Transform.Position = new Vector3(5f, 0.5f, 0f);
        bullet.AddComponent<BoxCollider>().isTrigger = true;
        physics.WarmUp();
        return (world, physics, host, bullet, counter);
    }

    // One flight: out of the pool beside the target, into it, back to the pool.
    static void Fly(Engine.Hosting.SimulationHost host, SceneObject bullet)
    {
        bullet.Transform.Position = new Vector3(2f, 0.5f, 0f);
        bullet.SetActive(true);
        host.StepPhysics();
        bullet.Transform.Position = new Vector3(0.2f, 0.5f, 0f);
        host.StepPhysics();
        bullet.SetActive(false);
        host.StepPhysics();
    }

    [Fact]
    public void ATriggerBackFromThePoolStillTriggersAndCountsAsOneBody()
    {
        var (_, physics, host, bullet, target) = Scene();
        int bodies = physics.BodyCount;
        bullet.SetActive(false);
        host.StepPhysics();
        Assert.Equal(bodies - 1, physics.BodyCount);

        for (int i = 1; i <= 3; i++)
        {
            Fly(host, bullet);
            Assert.Equal(i, target.entered);
            Assert.Equal(bodies - 1, physics.BodyCount);
        }
        // Out of the pool it is found by queries where it now stands, not where it was.
        bullet.Transform.Position = new Vector3(-8f, 0.5f, 0f);
        bullet.SetActive(true);
        var found = new List<Collider>();
        physics.OverlapSphere(new Vector3(-8f, 0.5f, 0f), 0.2f, Layers.AllLayers, found);
        Assert.Equal(bullet, Assert.Single(found).SceneObject);
        Assert.Equal(bodies, physics.BodyCount);
    }

    [Fact]
    public void ATriggerBackFromThePoolAllocatesNothing()
    {
        var (_, _, host, bullet, target) = Scene();
        bullet.SetActive(false);
        Fly(host, bullet);
        Fly(host, bullet);

        long bytes = SteadyAllocation.Measure(() => Fly(host, bullet));

        Assert.Equal(0, bytes);
        Assert.True(target.entered >= 3);
    }

    [Fact]
    public void ATriggerDestroyedInThePoolLeavesNothingInTheSimulation()
    {
        var (world, physics, host, bullet, _) = Scene();
        int simulated = physics.SimulatedBodyCount;
        bullet.SetActive(false);
        host.StepPhysics();
        // Kept, empty, for its return.
        Assert.Equal(simulated, physics.SimulatedBodyCount);

        world.Destroy(bullet);
        host.StepPhysics();

        Assert.Equal(simulated - 1, physics.SimulatedBodyCount);
    }

    /// <summary>Bullets copied into a pool, inactive, before the level's load: each one's first
    /// flight (out of the pool, through the target, back) makes nothing mid-play. Its shape, the
    /// body it stands on and its trail's buffer were made with the load and the copy.</summary>
    [Fact]
    public void ABulletsFirstFlightOutOfThePoolAllocatesNothing()
    {
        var (world, physics, host) = PhysicsScene.Create();
        var target = PhysicsScene.Box(world, new Vector3(0f, 0.5f, 0f), name: "target");
        target.useGravity = false;
        var counter = target.SceneObject.AddComponent<Counter>();
        ParticleSimulation.Install(world);
        var template = new SceneObject("bullet");
        template.AddComponent(new SphereCollider { radius = 0.2f, isTrigger = true });
        template.AddComponent(new TrailRenderer { maxPoints = 25 });
        template.SetActive(false);
        var pool = new Queue<SceneObject>();
        for (int i = 0; i < 12; i++) pool.Enqueue(world.Instantiate(template, new Vector3(5f, 0.5f, 0f), Quaternion.Identity, null));
        physics.WarmUp();
        host.StepPhysics();
        Fly(host, pool.Dequeue());

        // Every stretch takes bullets that never flew.
        long bytes = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 4; i++) Fly(host, pool.Dequeue());
        });

        Assert.Equal(0, bytes);
        Assert.True(counter.entered >= 5);
    }
}
