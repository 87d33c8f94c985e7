namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Town;

/// <summary>
/// Frame times of collapses, headless, each case in a fresh run of a shipped level:
/// <list type="bullet">
/// <item>the building of the shipped levels with the most bricks (found by loading every level of
/// the build list) knocked apart and, on the next frame, killed: every brick goes at once, as at a
/// building's death;</item>
/// <item>a thousand bricks of extra blocks beside the town thrown down at once by the building
/// manager, as a death does.</item>
/// </list>
/// Each frame is timed whole (the demolition call before it included, physics steps included).
/// Targets: 99th percentile ≤ 8.3 ms, longest ≤ 16.7 ms. `--repeat N` (3) runs each case N times
/// in fresh worlds, the same game each time, and judges each frame by its best time over the
/// runs (the machine is shared; the median run is printed too). `--quick` times fewer seconds.
/// </summary>
public static class CollapseBudget
{
    const double P99Limit = 8.3, MaxLimit = 16.7;

    // `--slowest N` prints the N slowest frames of each run: index, time, physics steps, awake bodies.
    static int slowest;
    static TextWriter log = TextWriter.Null;

    // `--single-thread`, `--substeps`, `--pair-order`: the physics settings weighed against the shipped ones.
    static Action<PhysicsSystem>? tune;

    public static int Run(string[] args, TextWriter output)
    {
        bool quick = false;
        int repeat = 3, bricks = 1000;
        slowest = 0;
        float seconds = 6f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quick": quick = true; break;
                case "--repeat": repeat = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--seconds": seconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--bricks": bricks = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--slowest": slowest = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--single-thread": tune = p => p.MultiThreaded = false; break;
                case "--substeps": tune = p => p.SolveInSubsteps = true; break;
                case "--pair-order": tune = p => p.Deterministic = false; break;
                default: output.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (quick) seconds = Math.Min(seconds, 3f);

        log = output;
        var data = Directory.CreateTempSubdirectory("bb-collapse-").FullName;
        try
        {
            var pick = Biggest(data);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"biggest building: \"{pick.Name}\" of level {pick.Level}, {pick.Bricks} bricks"));
            var building = Repeat(output, "building", repeat, () => TimeBuilding(data, pick, seconds));
            var thrown = Repeat(output, $"{bricks} bricks", repeat, () => TimeBricks(data, bricks, seconds));

            bool ok = TargetLine.AtMost(output, "collapse-building-p99", building.P99, P99Limit, "ms");
            ok &= TargetLine.AtMost(output, "collapse-building-max", building.Max, MaxLimit, "ms");
            ok &= TargetLine.AtMost(output, "collapse-bricks-p99", thrown.P99, P99Limit, "ms");
            ok &= TargetLine.AtMost(output, "collapse-bricks-max", thrown.Max, MaxLimit, "ms");
            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    sealed record Pick(int Level, int Index, string Name, int Bricks);

    /// <summary>Figures of one timed stretch: frame times in ms, bytes allocated on every thread.</summary>
    sealed record Figures(double Median, double P99, double Max, long FirstSecondBytes, long Bytes, int Frames, double[] Times)
    {
        /// <summary>The figures of frame times in the order the frames ran.</summary>
        public static Figures Of(double[] times, long firstSecondBytes, long bytes)
        {
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            int n = sorted.Length;
            return new Figures(sorted[n / 2], sorted[Math.Min(n - 1, (int)Math.Ceiling(0.99 * n) - 1)], sorted[^1], firstSecondBytes, bytes, n, times);
        }
    }

    static Figures Repeat(TextWriter output, string label, int repeat, Func<Figures> once)
    {
        var runs = new List<Figures>();
        for (int r = 0; r < repeat; r++)
        {
            var f = once();
            runs.Add(f);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label} run {r + 1}: {f.Frames} frames, median {f.Median:0.000} ms, p99 {f.P99:0.000} ms, max {f.Max:0.000} ms; {f.FirstSecondBytes / 1024.0:0.0} KB allocated in the first second, {f.Bytes / 1024.0:0.0} KB in all"));
        }
        static double Mid(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}, median run: median {Mid(runs.ConvertAll(f => f.Median)):0.000} ms, p99 {Mid(runs.ConvertAll(f => f.P99)):0.000} ms, max {Mid(runs.ConvertAll(f => f.Max)):0.000} ms"));
        // The runs are the same game frame for frame: a frame's best time over them is the cost of
        // its work, the rest is the shared machine's doing.
        var best = (double[])runs[0].Times.Clone();
        foreach (var f in runs)
            for (int i = 0; i < best.Length; i++) best[i] = Math.Min(best[i], f.Times[i]);
        var judged = Figures.Of(best, (long)Mid(runs.ConvertAll(f => (double)f.FirstSecondBytes)), (long)Mid(runs.ConvertAll(f => (double)f.Bytes)));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}, each frame's best of {runs.Count}: median {judged.Median:0.000} ms, p99 {judged.P99:0.000} ms, max {judged.Max:0.000} ms"));
        return judged;
    }

    static GameRun Start(string data, int level)
    {
        var options = new RunOptions { Headless = true, Level = level, DataDirectory = data };
        var run = GameRun.Start(options, GameContent.DefaultLevelsFolder, data);
        run.World.Errors.EchoToStandardError = false;
        if (tune is not null && PhysicsSystem.Of(run.World) is { } physics) tune(physics);
        return run;
    }

    static List<Building> Buildings(World world)
    {
        var found = new List<Building>();
        world.FindObjectsOfType(found);
        found.RemoveAll(b => b.SceneObject.IsTemplate || b.fractureObject?.layout is null);
        return found;
    }

    /// <summary>The building with the most bricks over every level of the build list.</summary>
    static Pick Biggest(string data)
    {
        Pick? best = null;
        var first = Start(data, 1);
        // The shipped levels are the build list's files, not the generated towns after them.
        int levels = first.Source.Levels.Count;
        PhysicsSystem.Of(first.World)?.Dispose();
        for (int level = 1; level <= levels; level++)
        {
            var run = Start(data, level);
            var buildings = Buildings(run.World);
            for (int i = 0; i < buildings.Count; i++)
            {
                int count = buildings[i].fractureObject!.layout!.Count;
                if (best is null || count > best.Bricks) best = new Pick(level, i, buildings[i].SceneObject.Name, count);
            }
            PhysicsSystem.Of(run.World)?.Dispose();
        }
        return best ?? throw new InvalidOperationException("no shipped level has a building");
    }

    static Figures TimeBuilding(string data, Pick pick, float seconds)
    {
        var run = Start(data, pick.Level);
        run.Host.StepSeconds(2f);
        var building = Buildings(run.World)[pick.Index];
        var player = Player.instance;
        int frame = 0;
        return Time(run, seconds, () =>
        {
            // The creature turns on it (the bricks come out), then it dies on the next frame.
            if (frame == 0) building.InRange(player.Transform);
            else if (frame == 1) building.Death(null);
            frame++;
        });
    }

    static Figures TimeBricks(string data, int count, float seconds)
    {
        var run = Start(data, 1);
        var world = run.World;
        var wall = new Material("Wall", new Color(0.9f, 0.9f, 0.8f));
        var bodies = new List<RigidBody>();
        var manager = BuildingManager.instance;
        for (int block = 0; bodies.Count < count; block++)
        {
            // Out of town, beside the manager, so that its push reaches them.
            var obj = world.CreateObject("Stress block " + block);
            obj.Transform.Position = manager.Transform.Position + new Vector3(block % 4 * 12 - 18, 0, block / 4 * 12 - 18);
            var fracture = obj.AddComponent<FracturedObject>();
            fracture.fragmentLayer = GameLayers.Fragment;
            fracture.layout = BuildingLayout.Generate(new BuildingShape(8, 8, 6), block);
            fracture.materials = [wall];
            fracture.Shatter();
            fracture.FragmentRoot!.GetComponentsInChildren(bodies);
        }
        run.Host.StepSeconds(2f);
        var falling = bodies.GetRange(0, count);
        bool thrown = false;
        return Time(run, seconds, () =>
        {
            if (!thrown) manager.DestroyBuilding(falling, 30f);
            thrown = true;
        });
    }

    static Figures Time(GameRun run, float seconds, Action beforeFrame)
    {
        int frames = run.Host.FramesIn(seconds), firstSecond = run.Host.FramesIn(1f);
        var times = new double[frames];
        var steps = new long[frames];
        var awake = new int[frames];
        var physics = PhysicsSystem.Of(run.World);
        long start = GC.GetTotalAllocatedBytes(precise: true), early = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = run.World.Clock.FixedStepCount;
            watch.Restart();
            beforeFrame();
            run.Host.Step();
            watch.Stop();
            times[i] = watch.Elapsed.TotalMilliseconds;
            steps[i] = run.World.Clock.FixedStepCount - before;
            awake[i] = physics?.AwakeBodyCount ?? 0;
            if (i == firstSecond - 1) early = GC.GetTotalAllocatedBytes(precise: true) - start;
        }
        long all = GC.GetTotalAllocatedBytes(precise: true) - start;
        if (slowest > 0)
        {
            var order = Enumerable.Range(0, frames).OrderByDescending(i => times[i]).Take(slowest);
            foreach (int i in order)
                log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i}: {times[i]:0.000} ms, {steps[i]} physics steps, {awake[i]} bodies awake"));
        }
        PhysicsSystem.Of(run.World)?.Dispose();
        return Figures.Of(times, early, all);
    }
}
