/*
 * Checks that physics steps and queries allocate nothing on the calling thread once the scene has
 * been warmed up. The scene mixes stacked boxes, waiting kinematic ones, a trigger zone and a
 * Walker that drives two bodies; 100 steps with their queries then run between two readings of the
 * thread's allocation counter.
 */
using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    sealed class Walker : Behaviour
    {
        public RigidBody body = null!;
        public RigidBody platform = null!;
        public float t;
        protected internal override void FixedUpdate()
        {
            t += 0.02f;
            // The vertical speed is handed back unchanged, so gravity and contacts still govern
            // the height.
            body.Velocity = new Vector3(MathF.Sin(t), body.Velocity.Y, MathF.Cos(t));
            platform.MovePosition(new Vector3(20f + MathF.Sin(t), 0.5f, 0f));
        }
    }

    [Fact]
    public void SteadySteppingAllocatesNothing()
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        // Division of whole numbers makes six stacks of five: box 13 stands at x = 1.5, y = 2.52.
        for (int i = 0; i < 30; i++) PhysicsScene.Box(world, new Vector3(i % 6 * 1.5f, 0.5f + i / 6 * 1.01f, 0f));
        for (int i = 0; i < 200; i++) PhysicsScene.Box(world, new Vector3(-20f + i % 10, 0.5f + i / 10, 10f), kinematic: true);
        var zone = world.CreateObject("zone");
        zone.Transform.Position = new Vector3(0f, 0.5f, -5f);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var walker = world.CreateObject("walker").AddComponent<Walker>();
        walker.body = PhysicsScene.Box(world, new Vector3(0f, 0.5f, -5f));
        walker.body.constraints = RigidBodyConstraints.FreezeRotation;
        walker.platform = PhysicsScene.Box(world, new Vector3(20f, 0.5f, 0f), kinematic: true);
        // Room is reserved up front, since a list growing during the measured loop would count as
        // an allocation.
        var found = new List<Collider>(64);

        // One-time allocations must happen here, before the first reading of the counter.
        physics.WarmUp();
        PhysicsScene.Run(host, 3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            host.StepPhysics();
            physics.OverlapSphere(new Vector3(2f, 1f, 0f), 3f, Layers.AllLayers, found);
            physics.OverlapCapsule(Vector3.Zero, new Vector3(0f, 3f, 0f), 1f, Layers.AllLayers, found);
            physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, Layers.AllLayers, out _);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(found.Count > 0);
    }
}
