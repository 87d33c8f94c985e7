namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.World;

/// <summary>
/// Demolishes blocks until about 10,000 bricks wait kinematic and asleep, then reports frame
/// times (median, 95th percentile, max) and bytes allocated per frame with all of them waiting,
/// and again while some of them (a thousand unless told) fall as rubble: first bricks picked all
/// over the blocks, wedged between waiting neighbours; then, in a second world, whole blocks
/// thrown down by the building manager as a building's death does (shrunk, darkened, faded).
/// `--separate` lets loose bricks pass through one another, to weigh that choice.
/// </summary>
public static class FragmentBudget
{
    public static int Run(string[] args, TextWriter output)
    {
        int target = 10_000, frames = 600, falling = 1000;
        bool separate = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--bricks": target = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--falling": falling = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--separate": separate = true; break;
                default: output.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var (world, bodies) = Build(target, separate, output);
        Measure(world, 120, frames, output, "all waiting");
        falling = Math.Clamp(falling, 1, bodies.Count);
        for (int i = 0; i < falling; i++)
        {
            var b = bodies[i * (bodies.Count / falling)];
            b.isKinematic = false;
            b.AddExplosionForce(5f, b.Transform.Position - Vector3.UnitX, 10f, 1f, ForceMode.Impulse);
        }
        Measure(world, 0, frames, output, falling.ToString(CultureInfo.InvariantCulture) + " falling");
        PhysicsSystem.Of(world)?.Dispose();

        // A building's death: every brick of the first blocks at once, through the manager.
        (world, bodies) = Build(target, separate, output);
        var manager = world.CreateObject("Buildings").AddComponent<BuildingManager>();
        if (separate) Physics.IgnoreLayerCollision(Layers.Fragment, Layers.Fragment);
        // Beside the first block: its bricks get the push, the others only fall.
        manager.Transform.Position = bodies[0].Transform.Parent!.Position;
        for (int i = 0; i < 120; i++) world.Frame(1f / 120f);
        manager.DestroyBuilding(bodies.GetRange(0, falling), 30f);
        Measure(world, 0, frames, output, falling.ToString(CultureInfo.InvariantCulture) + " thrown down");
        PhysicsSystem.Of(world)?.Dispose();
        return 0;
    }

    static (World World, List<RigidBody> Bodies) Build(int target, bool separate, TextWriter output)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        PhysicsSystem.Install(world);
        if (separate) Physics.IgnoreLayerCollision(Layers.Fragment, Layers.Fragment);
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        var wall = new Material("Wall", new Color(0.9f, 0.9f, 0.8f));

        var bodies = new List<RigidBody>();
        var demolish = new Stopwatch();
        int blocks = 0;
        while (bodies.Count < target)
        {
            var block = world.CreateObject("Block " + blocks);
            block.Transform.Position = new Vector3(blocks % 8 * 16, 0, blocks / 8 * 16);
            var fracture = block.AddComponent<FracturedObject>();
            fracture.width = 8;
            fracture.depth = 8;
            fracture.floors = 6;
            fracture.seed = blocks;
            fracture.materials = [wall];
            fracture.Prepare();
            demolish.Start();
            fracture.Demolish();
            demolish.Stop();
            fracture.FragmentRoot!.GetComponentsInChildren(bodies);
            blocks++;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bodies.Count} bricks in {blocks} blocks; demolition {demolish.Elapsed.TotalMilliseconds / blocks:0.00} ms a block"));
        return (world, bodies);
    }

    static void Measure(World world, int warmup, int frames, TextWriter output, string label)
    {
        const float frameTime = 1f / 120f;
        for (int i = 0; i < warmup; i++) world.Frame(frameTime);
        var times = new double[frames];
        long allocated = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            world.Frame(frameTime);
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: median {times[frames / 2]:0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms, max {times[^1]:0.000} ms; {allocated / (double)frames:0.0} bytes allocated per frame"));
    }
}
