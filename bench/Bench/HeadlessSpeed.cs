namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Globalization;
using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Content;

/// <summary>
/// Plays every level of the build list headless with the bot, in this process, and reports how
/// many times faster than real time each ran (game seconds ÷ wall seconds, level load left out)
/// and the cores it kept busy (CPU time on every thread ÷ wall time).
/// <list type="bullet">
/// <item>`--seconds S` game seconds per level (default 60; `--quick` 20).</item>
/// <item>`--single-thread` keeps every physics step on the calling thread; `--threads N` sets the
/// threads of a threaded step; `--min-awake N` the fewest awake bodies for one.</item>
/// <item>`--pair-order` solves contacts in pair order rather than repeatably; `--substeps` finds
/// contacts once per fixed step and solves it in substeps; `--iterations S,R` sets the solver's
/// passes (default 6,4). These three change how the game plays, not only what it costs.</item>
/// </list>
/// </summary>
public static class HeadlessSpeed
{
    public sealed record Options(double Seconds, bool SingleThread, int? Threads, int? MinAwake, bool PairOrder, IReadOnlyList<int> Levels)
    {
        /// <summary>Contacts found once per fixed step, solved in substeps (plays differently).</summary>
        public bool Substeps { get; init; }

        /// <summary>Solver and relaxation passes other than the game's (plays differently).</summary>
        public (int, int)? Iterations { get; init; }
    }

    public sealed record LevelRun(int Level, double GameSeconds, double WallSeconds, double CpuSeconds, double LoadSeconds, string Summary, string Phases)
    {
        public double TimesRealTime => GameSeconds / WallSeconds;
        public double Cores => CpuSeconds / WallSeconds;
    }

    public const double TargetTimesRealTime = 60;

    public static int Run(string[] args, TextWriter output)
    {
        if (Parse(args, output, defaultSeconds: 60) is not { } o) return 2;
        // The process's first seconds of play compile the game's code: pay for that untimed, so
        // that each level's figure is its own. (A fresh headless program pays it once, about
        // half a second at start.)
        var warm = Stopwatch.StartNew();
        foreach (var _ in Play(o with { Seconds = 3, Levels = [1] })) { }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  warm-up: 3 s of level 1 in {warm.Elapsed.TotalSeconds:0.00} s, not counted"));
        bool ok = true;
        foreach (var run in Play(o))
        {
            ok &= Line(output, $"speed-level-{run.Level}", run.TimesRealTime, "x real time", ">=", TargetTimesRealTime,
                $"{run.GameSeconds:0} s of play in {run.WallSeconds:0.00} s, {run.Cores:0.00} cores, load {run.LoadSeconds:0.00} s; {run.Summary}");
            output.WriteLine($"  level {run.Level}, ms a frame: {run.Phases}");
        }
        return ok ? 0 : 1;
    }

    public static Options? Parse(string[] args, TextWriter output, double defaultSeconds)
    {
        double seconds = defaultSeconds;
        bool single = false, pairOrder = false, substeps = false;
        (int, int)? iterations = null;
        int? threads = null, minAwake = null;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quick": seconds = Math.Min(seconds, 20); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--single-thread": single = true; break;
                case "--threads": threads = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--min-awake": minAwake = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--pair-order": pairOrder = true; break;
                case "--level": levels.Add(int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--substeps": substeps = true; break;
                case "--iterations":
                    var passes = args[++i].Split(',');
                    iterations = (int.Parse(passes[0], CultureInfo.InvariantCulture), int.Parse(passes[1], CultureInfo.InvariantCulture));
                    break;
                default: output.WriteLine($"unknown option {args[i]}"); return null;
            }
        }
        return new Options(seconds, single, threads, minAwake, pairOrder, levels) { Substeps = substeps, Iterations = iterations };
    }

    /// <summary>Plays each level asked for (every level of the build list when none) and times it.</summary>
    public static IEnumerable<LevelRun> Play(Options o)
    {
        if (o.Threads is int threads) PhysicsSystem.WorkerThreads = threads;
        string levelsFolder = GameContent.DefaultLevelsFolder;
        var levels = o.Levels.Count > 0 ? o.Levels : Enumerable.Range(1, BuildCount(levelsFolder)).ToList();
        foreach (int level in levels)
        {
            var data = Directory.CreateTempSubdirectory("bb-speed-").FullName;
            try
            {
                var load = Stopwatch.StartNew();
                var options = new RunOptions { Headless = true, Level = level, Autoplay = true, DataDirectory = data, Seconds = o.Seconds };
                var run = GameRun.Start(options, levelsFolder, data, TextWriter.Null);
                load.Stop();
                if (PhysicsSystem.Of(run.World) is { } physics)
                {
                    physics.MultiThreaded = !o.SingleThread;
                    if (o.MinAwake is int m) physics.ThreadedMinAwake = m;
                    if (o.PairOrder) physics.Deterministic = false;
                    physics.SolveInSubsteps = o.Substeps;
                    if (o.Iterations is { } passes) physics.SolverIterations = passes;
                }
                double cpu0 = ProcessCpu.OwnSeconds();
                double start = run.World.Clock.ElapsedTime;
                run.World.PhaseTimes.Clear();
                var wall = Stopwatch.StartNew();
                while (!run.LimitReached) run.Step();
                wall.Stop();
                double cpu = ProcessCpu.OwnSeconds() - cpu0;
                yield return new LevelRun(level, run.World.Clock.ElapsedTime - start, wall.Elapsed.TotalSeconds, cpu, load.Elapsed.TotalSeconds, RunReport.Of(run).Summary(), PhaseSplit(run.World.PhaseTimes));
                PhysicsSystem.Of(run.World)?.Dispose();
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>The mean time a frame of each phase that took any, e.g. "physics 0.412, update 0.051".</summary>
    public static string PhaseSplit(FramePhaseTimes times)
    {
        var parts = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            double ms = times.MeanMs(phase);
            if (ms >= 0.0005) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{phase.ToString().ToLowerInvariant()} {ms:0.000}"));
        }
        return string.Join(", ", parts);
    }

    static int BuildCount(string levelsFolder)
    {
        var source = new Engine.Levels.FileSceneSource(levelsFolder, new Engine.Levels.LevelLoader(new Engine.Levels.TemplateRegistry()));
        return source.BuildCount;
    }

    /// <summary>Writes one `name figure unit (target OP T) ok|MISS; notes` line; true when met.</summary>
    public static bool Line(TextWriter output, string name, double figure, string unit, string op, double target, string notes)
    {
        bool ok = op == ">=" ? figure >= target : figure <= target;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} {figure:0.00}{unit} (target {op} {target:0.##}) {(ok ? "ok" : "MISS")}; {notes}"));
        return ok;
    }
}
