using System.Numerics;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Physics;

/// <summary>Builds small physics scenes: a fresh world with physics and the host that steps
/// it, a ground, boxes.</summary>
static class PhysicsScene
{
    public static (World World, PhysicsSystem Physics, SimulationHost Host) Create()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        TestLayers.Declare(world);
        return (world, PhysicsSystem.Install(world), new SimulationHost(world));
    }

    /// <summary>A static 200 × 1 × 200 box whose top face is y = 0.</summary>
    public static SceneObject Ground(World world)
    {
        var ground = world.CreateObject("Ground");
        ground.Layer = TestLayers.Floor;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        return ground;
    }

    public static RigidBody Box(World world, Vector3 position, bool kinematic = false, string name = "Box")
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        var rb = obj.AddComponent<RigidBody>();
        rb.isKinematic = kinematic;
        return rb;
    }

    /// <summary>Runs frames until the physics steps of <paramref name="seconds"/> have been taken.</summary>
    public static void Run(SimulationHost host, float seconds) =>
        host.StepPhysics((int)MathF.Round(seconds / host.World.Clock.FixedDeltaTime));

    /// <summary>A unit cube mesh whose centre lies at <paramref name="centre"/> in its own frame.</summary>
    public static Mesh Cube(Vector3 centre)
    {
        var v = new List<Vector3>();
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var y in new[] { -0.5f, 0.5f })
                foreach (var z in new[] { -0.5f, 0.5f })
                    v.Add(centre + new Vector3(x, y, z));
        return new Mesh("cube", v.ToArray(), new Vector3[v.Count], new[] { 0, 1, 2 });
    }
}
