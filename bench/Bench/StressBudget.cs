namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;
using BerryBrute.App;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Content;
using BerryBrute.Game.People;
using BerryBrute.Game.Town;

/// <summary>
/// The game against the physics limit. Loads the stress level (bench/levels/stress.json, kept
/// out of the build list), demolishes every block (some 10,000 bricks wait), lets the sixty
/// townspeople start shooting, then kills blocks until 2,000 bricks are thrown down at once. From
/// there it times (b) a plain Jitter world holding a copy of the same bodies, stepped as often
/// as the game steps its physics in the seconds asked for, and then (a) those seconds of the
/// headless game with the bot, in this one run. (a) ÷ (b) is what the game costs on top of its
/// simulation. The same again on stress-4x.json (four quarters of blocks, each throwing down
/// what the one quarter here does) gives the scaling: the game's cost there ÷ its cost here.
/// <list type="bullet">
/// <item>`--seconds S` game seconds timed (default 10; `--quick` 6).</item>
/// <item>`--repeat N` plays each level N times, one after the other in turn (default 3), and
/// gives the median of each figure: on a shared machine one play of either level can come out
/// a third slower or faster than the next.</item>
/// <item>`--level FILE` one stress level only (no scaling line).</item>
/// </list>
/// </summary>
public static class StressBudget
{
    public const double TargetRatio = 1.5;
    public const double TargetScaling = 4.5;

    sealed record Result(int Fragments, int Released, int People, int BulletsSeen, int AwakeAtStart, int AwakeAtEnd, int PlainAwakeAtEnd, double Game, double Plain, int FixedSteps, string Phases);

    public static int Run(string[] args, TextWriter output)
    {
        double seconds = 10;
        int repeat = 3;
        string? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quick": seconds = 6; break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--repeat": repeat = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--level": only = args[++i]; break;
                default: output.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        string folder = Path.Combine(AppContext.BaseDirectory, "stress");
        var ones = new List<Result>();
        var fours = new List<Result>();
        for (int r = 0; r < repeat; r++)
        {
            ones.Add(Play(only ?? Path.Combine(folder, "stress.json"), 2_000, seconds, output));
            if (only is null) fours.Add(Play(Path.Combine(folder, "stress-4x.json"), 4 * 2_000, seconds, output));
        }
        bool ok = Report(output, "stress-ratio", ones);
        if (only is null)
        {
            ok &= Report(output, "stress-ratio-4x", fours);
            // Each play of the larger level against the play of the smaller one just before it.
            var scaling = new List<double>();
            var plainScaling = new List<double>();
            for (int r = 0; r < repeat; r++)
            {
                scaling.Add(fours[r].Game / ones[r].Game);
                plainScaling.Add(fours[r].Plain / ones[r].Plain);
            }
            var (one, four) = (ones[0], fours[0]);
            ok &= HeadlessSpeed.Line(output, "stress-scaling", Median(scaling), "x", "<=", TargetScaling,
                string.Create(CultureInfo.InvariantCulture, $"the game's cost at {four.Fragments} fragments ({four.Released} thrown down) ÷ at {one.Fragments} ({one.Released}), median of {repeat} ({Figures(scaling)}); plain simulation {Median(plainScaling):0.00}x ({Figures(plainScaling)})"));
        }
        return ok ? 0 : 1;
    }

    static bool Report(TextWriter output, string name, List<Result> plays)
    {
        var ratios = plays.ConvertAll(p => p.Game / p.Plain);
        var r = plays[0];
        bool ok = HeadlessSpeed.Line(output, name, Median(ratios), "", "<=", TargetRatio, string.Create(CultureInfo.InvariantCulture,
            $"median of {plays.Count} ({Figures(ratios)}); game {Median(plays.ConvertAll(p => p.Game)):0.000} s ÷ plain Jitter {Median(plays.ConvertAll(p => p.Plain)):0.000} s for {r.FixedSteps} fixed steps (medians); {r.Fragments} fragments, {r.Released} thrown down at once, {r.AwakeAtStart} awake then ({r.AwakeAtEnd} at the end, {r.PlainAwakeAtEnd} in the plain world), {r.People} people, up to {r.BulletsSeen} bullets in flight"));
        output.WriteLine($"  {name}, the game's ms a frame (first play): {r.Phases}");
        return ok;
    }

    static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    static string Figures(List<double> values) => string.Join(", ", values.ConvertAll(v => v.ToString("0.00", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Kills blocks until <paramref name="release"/> bricks are thrown down, the same share in
    /// every quarter round the crossing (blocks grouped by the side of each street they stand
    /// on), each quarter's blocks in level order. Four quarters so throw down four times what one
    /// does in four like heaps by the crossing, not one heap ever further out across a single
    /// quarter, whose blocks' rubble runs together. One block is always left standing.
    /// </summary>
    static int ReleaseByQuarter(List<Building> blocks, int release)
    {
        var quarters = new List<List<Building>>();
        var sides = new List<(bool East, bool North)>();
        foreach (var block in blocks)
        {
            var p = block.Transform.Position;
            var side = (p.X >= 0f, p.Z >= 0f);
            int q = sides.IndexOf(side);
            if (q < 0)
            {
                q = sides.Count;
                sides.Add(side);
                quarters.Add(new List<Building>());
            }
            quarters[q].Add(block);
        }
        int share = release / quarters.Count, released = 0, killed = 0;
        foreach (var quarter in quarters)
        {
            int here = 0;
            for (int i = 0; i < quarter.Count && here < share && killed < blocks.Count - 1; i++, killed++)
            {
                here += quarter[i].columns.GetAllColumn().Count;
                quarter[i].Death(null);
            }
            released += here;
        }
        return released;
    }

    static Result Play(string levelFile, int release, double seconds, TextWriter output)
    {
        var data = Directory.CreateTempSubdirectory("bb-stress-").FullName;
        try
        {
            // A levels folder of its own: the global scene and the one stress level.
            File.Copy(Path.Combine(GameContent.DefaultLevelsFolder, "global.json"), Path.Combine(data, "global.json"));
            File.Copy(levelFile, Path.Combine(data, "stress.json"));
            File.WriteAllText(Path.Combine(data, "build.json"), """{"levels": ["stress.json"], "scenes": ["global.json"]}""");
            var options = new RunOptions { Headless = true, Level = 1, Autoplay = true, DataDirectory = data };
            var run = GameRun.Start(options, data, data, TextWriter.Null);
            var world = run.World;
            var physics = PhysicsSystem.Of(world)!;
            // A fresh data folder opens the title, which holds the level still until the bot
            // closes it; the blocks start (and register) after that.
            for (int f = 0; f < 1200 && BuildingManager.instance.buildings.Count == 0; f++) run.Host.Step();
            var manager = BuildingManager.instance;
            var blocks = new List<Building>(manager.buildings);
            int fragments = 0;
            foreach (var block in blocks)
            {
                block.InRange(block.Transform);
                fragments += block.elements?.Count ?? 0;
            }
            // The bricks settle and sleep; the people take aim.
            run.Host.StepSeconds(1.5f);
            int released = ReleaseByQuarter(blocks, release);
            run.Host.StepPhysics();

            int fixedSteps = (int)Math.Round(seconds / world.Clock.FixedDeltaTime);
            int awake = physics.AwakeBodyCount;
            double plain;
            int plainAwake;
            using (var copy = new PlainSimulation(physics))
            {
                plain = copy.Run(fixedSteps);
                plainAwake = copy.AwakeCount;
            }

            var bullets = new List<AgentBullet>();
            int bulletsSeen = 0;
            long target = world.Clock.FixedStepCount + fixedSteps;
            var watch = new Stopwatch();
            world.PhaseTimes.Clear();
            while (world.Clock.FixedStepCount < target)
            {
                watch.Start();
                for (int f = 0; f < 30 && world.Clock.FixedStepCount < target; f++) run.Host.Step();
                watch.Stop();
                world.FindObjectsOfType(bullets);
                int flying = 0;
                foreach (var b in bullets) if (!b.isDead && b.IsActiveAndEnabled) flying++;
                bulletsSeen = Math.Max(bulletsSeen, flying);
            }
            var people = new List<PeopleAgent>();
            world.FindObjectsOfType(people);
            var result = new Result(fragments, released, people.Count, bulletsSeen, awake, physics.AwakeBodyCount, plainAwake, watch.Elapsed.TotalSeconds, plain, fixedSteps, HeadlessSpeed.PhaseSplit(world.PhaseTimes));
            physics.Dispose();
            return result;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
