namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;

/// <summary>
/// Demolishes blocks until about 10,000 bricks wait kinematic and asleep, then reports frame
/// times (median, 95th percentile, max) and bytes allocated per frame with all of them waiting,
/// and again while some of them (a thousand unless told) fall as rubble: first bricks picked all
/// over the blocks, wedged between waiting neighbours ("falling"); then, in a fresh world, whole
/// blocks thrown down by the building manager as a building's death does: shrunk, pushed,
/// darkened and faded ("thrown down").
/// <list type="bullet">
/// <item>`--repeat N` runs each case N times in fresh worlds and also reports the figures of each
/// frame's best time over the runs: on a shared, noisy machine that is the cost of the work.</item>
/// <item>`--separate` lets loose bricks pass through one another, to weigh that choice.</item>
/// <item>`--single-thread` keeps every simulation step on the calling thread.</item>
/// <item>`--iterations S,R` sets the solver's passes (default 6,4).</item>
/// <item>`--substeps` finds contacts once per fixed step and solves it in substeps.</item>
/// </list>
/// </summary>
public static class FragmentBudget
{
    sealed record Options(int Bricks, int Frames, int Falling, int Repeat, bool Separate, bool SingleThread, bool Substeps, (int, int)? Iterations);

    public static int Run(string[] args, TextWriter output)
    {
        int target = 10_000, frames = 600, falling = 1000, repeat = 1;
        bool separate = false, singleThread = false, substeps = false;
        (int, int)? iterations = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--bricks": target = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--falling": falling = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--repeat": repeat = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--separate": separate = true; break;
                case "--single-thread": singleThread = true; break;
                case "--substeps": substeps = true; break;
                case "--iterations":
                    var parts = args[++i].Split(',');
                    iterations = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                default: output.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var o = new Options(target, frames, falling, repeat, separate, singleThread, substeps, iterations);
        Report(output, "all waiting", o, Waiting);
        Report(output, falling.ToString(CultureInfo.InvariantCulture) + " falling", o, Scattered);
        Report(output, falling.ToString(CultureInfo.InvariantCulture) + " thrown down", o, ThrownDown);
        return 0;
    }

    static void Waiting(SimulationHost host, List<RigidBody> bodies, Options o) => host.StepSeconds(1f);

    static void Scattered(SimulationHost host, List<RigidBody> bodies, Options o)
    {
        Waiting(host, bodies, o);
        int falling = Math.Clamp(o.Falling, 1, bodies.Count);
        for (int i = 0; i < falling; i++)
        {
            var b = bodies[i * (bodies.Count / falling)];
            b.isKinematic = false;
            b.AddExplosionForce(5f, b.Transform.Position - Vector3.UnitX, 10f, 1f, ForceMode.Impulse);
        }
    }

    // A building's death: every brick of the first blocks at once, through the manager placed
    // beside the first block (its bricks get the push, the others only fall).
    static void ThrownDown(SimulationHost host, List<RigidBody> bodies, Options o)
    {
        var manager = host.World.CreateObject("Buildings").AddComponent<BuildingManager>();
        if (o.Separate) Physics.IgnoreLayerCollision(GameLayers.Fragment, GameLayers.Fragment);
        manager.Transform.Position = bodies[0].Transform.Parent!.Position;
        Waiting(host, bodies, o);
        manager.DestroyBuilding(bodies.GetRange(0, Math.Clamp(o.Falling, 1, bodies.Count)), 30f);
    }

    static void Report(TextWriter output, string label, Options o, Action<SimulationHost, List<RigidBody>, Options> start)
    {
        var best = new double[o.Frames];
        Array.Fill(best, double.PositiveInfinity);
        for (int run = 0; run < o.Repeat; run++)
        {
            var (world, bodies) = Build(o, output, announce: run == 0 && label == "all waiting");
            var host = new SimulationHost(world);
            start(host, bodies, o);
            var times = Measure(host, o.Frames, out double allocated, out double firstSecond, out double later);
            for (int i = 0; i < times.Length; i++) best[i] = Math.Min(best[i], times[i]);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {Figures(times)}; {allocated:0.0} bytes allocated per frame ({firstSecond / 1024:0.0} KB in the first second, then {later:0.0} a frame)"));
            PhysicsSystem.Of(world)?.Dispose();
        }
        if (o.Repeat > 1) output.WriteLine($"{label}, best of {o.Repeat} each frame: {Figures(best)}");
    }

    static string Figures(double[] frameTimes)
    {
        var sorted = (double[])frameTimes.Clone();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture,
            $"median {sorted[sorted.Length / 2]:0.000} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.000} ms, max {sorted[^1]:0.000} ms");
    }

    static (World World, List<RigidBody> Bodies) Build(Options o, TextWriter output, bool announce)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var physics = PhysicsSystem.Install(world);
        physics.MultiThreaded = !o.SingleThread;
        physics.SolveInSubsteps = o.Substeps;
        if (o.Iterations is { } passes) physics.SolverIterations = passes;
        if (o.Separate) Physics.IgnoreLayerCollision(GameLayers.Fragment, GameLayers.Fragment);
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        // As a level load does, before the blocks are knocked apart in play.
        physics.WarmUp();
        var wall = new Material("Wall", new Color(0.9f, 0.9f, 0.8f));

        var bodies = new List<RigidBody>();
        var demolish = new Stopwatch();
        int blocks = 0;
        while (bodies.Count < o.Bricks)
        {
            var block = world.CreateObject("Block " + blocks);
            block.Transform.Position = new Vector3(blocks % 8 * 16, 0, blocks / 8 * 16);
            var fracture = block.AddComponent<FracturedObject>();
            fracture.layout = BuildingLayout.Generate(new BuildingShape(8, 8, 6), blocks);
            fracture.materials = [wall];
            fracture.Prepare();
            demolish.Start();
            fracture.Shatter();
            demolish.Stop();
            fracture.FragmentRoot!.GetComponentsInChildren(bodies);
            blocks++;
        }
        if (announce)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{bodies.Count} bricks in {blocks} blocks; demolition {demolish.Elapsed.TotalMilliseconds / blocks:0.00} ms a block"));
        return (world, bodies);
    }

    /// <summary>Frame times, ms, and the managed bytes allocated (every thread): the mean per
    /// frame, the total of the first second and the mean per frame after it.</summary>
    static double[] Measure(SimulationHost host, int frames, out double allocatedPerFrame, out double firstSecond, out double later)
    {
        var times = new double[frames];
        long allocated = 0, early = 0;
        int earlyFrames = Math.Min(frames, (int)(1f / host.FrameTime));
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            watch.Restart();
            host.Step();
            watch.Stop();
            allocated += GC.GetTotalAllocatedBytes(precise: true) - before;
            times[i] = watch.Elapsed.TotalMilliseconds;
            if (i == earlyFrames - 1) early = allocated;
        }
        allocatedPerFrame = allocated / (double)frames;
        firstSecond = early;
        later = frames > earlyFrames ? (allocated - early) / (double)(frames - earlyFrames) : 0;
        return times;
    }
}
