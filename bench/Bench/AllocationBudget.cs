namespace BerryBrute.Bench;

using System.Globalization;
using BerryBrute.App;
using BerryBrute.Game.Content;

/// <summary>
/// Managed allocations of steady play, on every thread (physics workers included): level 1 with
/// the bot, headless, after a warm-up; then generation-2 collections over minutes of headless
/// autoplay. A frame in which objects came into the world (a spawn, a level load) may allocate;
/// every other frame must not.
/// <list type="bullet">
/// <item>`allocs-per-frame`: bytes per frame over the measured frames (2,000), target ≤ 64.</item>
/// <item>`allocs-quiet-frames`: frames without a spawn or load that allocated, target 0.</item>
/// <item>`allocs-gen2`: generation-2 collections in the autoplay stretch (10 minutes of game time;
/// `--quick` 1 minute), target 0.</item>
/// </list>
/// `--trace` prints every frame that allocated, with its game time and bytes; `--types` samples
/// the types allocated in the measured frames.
/// </summary>
public static class AllocationBudget
{
    public static int Run(string[] args, TextWriter output)
    {
        int frames = 2000, warmup = 600;
        double minutes = 10;
        bool trace = false, quick = false, types = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quick": quick = true; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--minutes": minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--trace": trace = true; break;
                case "--types": types = true; break;
                default: output.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (quick) minutes = Math.Min(minutes, 1);

        var data = Directory.CreateTempSubdirectory("bb-allocs-").FullName;
        try
        {
            using var sampler = types ? new AllocationSampler() : null;
            var steady = Steady(data, frames, warmup, trace, sampler, output);
            int gen2 = Gen2(data, minutes, output);
            bool ok = TargetLine.AtMost(output, "allocs-per-frame", steady.PerFrame, 64, "B", "0.0");
            ok &= TargetLine.AtMost(output, "allocs-quiet-frames", steady.QuietAllocating, 0, "", "0");
            ok &= TargetLine.AtMost(output, "allocs-gen2", gen2, 0, "", "0");
            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static GameRun Start(string data)
    {
        var run = GameRun.Start(new RunOptions { Headless = true, Level = 1, Autoplay = true, DataDirectory = data },
            GameContent.DefaultLevelsFolder, data);
        run.World.Errors.EchoToStandardError = false;
        return run;
    }

    static (double PerFrame, int QuietAllocating) Steady(string data, int frames, int warmup, bool trace, AllocationSampler? sampler, TextWriter output)
    {
        var run = Start(data);
        var world = run.World;
        run.Host.Step(warmup);
        sampler?.Start();
        long total = 0, spawnBytes = 0;
        int quietAllocating = 0, spawnFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long added = world.ObjectsAdded;
            long before = GC.GetTotalAllocatedBytes(precise: true);
            run.Host.Step();
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            total += bytes;
            bool spawned = world.ObjectsAdded != added;
            if (spawned) { spawnFrames++; spawnBytes += bytes; }
            else if (bytes != 0) quietAllocating++;
            if (trace && bytes != 0)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  t {world.Clock.Time:0.000} s: {bytes} B{(spawned ? $" ({world.ObjectsAdded - added} objects added)" : "")}"));
        }
        sampler?.Stop();
        if (sampler is not null)
            foreach (var (type, samples) in sampler.Top(25)) output.WriteLine($"  sampled {samples,5} x {type}");
        double perFrame = total / (double)frames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level 1 with the bot, {frames} frames after {warmup}: {total / 1024.0:0.0} KB allocated ({perFrame:0.0} B a frame); {spawnFrames} frames with a spawn or load took {spawnBytes / 1024.0:0.0} KB; {quietAllocating} other frames allocated; {RunReport.Of(run).Summary()}"));
        Engine.Physics.PhysicsSystem.Of(world)?.Dispose();
        return (perFrame, quietAllocating);
    }

    static int Gen2(string data, double minutes, TextWriter output)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var run = Start(data);
        int before = GC.CollectionCount(2);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var log = new GcLog();
        int frames = run.Host.FramesIn((float)(minutes * 60));
        for (int i = 0; i < frames; i++)
        {
            if (i % 60 == 0) log.Context = string.Create(CultureInfo.InvariantCulture, $"near {run.World.Clock.Time:0} s of level {run.World.Scenes.ActiveScene.BuildIndex + 1}");
            run.Host.Step();
        }
        foreach (var line in log.Lines) output.WriteLine("  " + line);
        int gen2 = GC.CollectionCount(2) - before;
        var report = RunReport.Of(run);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{minutes:0.#} minutes of autoplay in {watch.Elapsed.TotalSeconds:0.0} s: {GC.CollectionCount(0) - gen0} gen-0, {GC.CollectionCount(1) - gen1} gen-1, {gen2} gen-2 collections; {report.Summary()}"));
        Engine.Physics.PhysicsSystem.Of(run.World)?.Dispose();
        return gen2;
    }
}
