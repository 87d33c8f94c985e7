namespace BerryBrute.Game.Tests.Levels;

using System.Diagnostics;
using System.Globalization;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Core;
using Xunit.Abstractions;

/// <summary>
/// One world plays the build list round and round, as an unattended `--autoplay` run does: the
/// bot wins each level and presses continue on the win panel. Every level load must leave the
/// world as the first load of that level did (the same number of objects, keep-alive ones
/// included, routines and physics bodies), the log may only hold "Out of Pool - " lines, and
/// managed memory must not creep from one pass to the next.
/// The towns generated past the files go on without end: a pass ends with the first of them,
/// whose continue the soak turns back to the first level.
/// The short form, always on, plays one pass (each level once, then the first level again)
/// alongside the other tests. The levels are also played one each, in parallel, by
/// <see cref="AutoplayWinsTests"/>; this one is about what a level leaves behind for the next.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void OnePassThroughTheBuildListLeavesEveryLoadAsTheFirst() => SoakRun.Play(output, minPasses: 1, minSeconds: 0);
}

/// <summary>The long form (BERRY_LONG_TESTS=1): whole passes until at least three are done and
/// 30 minutes of game time have gone by, and managed memory after every pass from the third on
/// within 10 % of that after the second and no more than 1 % above it. It runs after the parallel tests and on its own, so
/// that the memory it measures is its own world's.</summary>
[Collection(SoakRun.Alone)]
public sealed class LongSoakTests(ITestOutputHelper output)
{
    [LongFact]
    public void ThreePassesAndHalfAnHourLeaveNoTrace() => SoakRun.Play(output, minPasses: 3, minSeconds: 30 * 60);
}

/// <summary>A test that runs only when BERRY_LONG_TESTS=1 is set; otherwise it shows as skipped.</summary>
public sealed class LongFactAttribute : FactAttribute
{
    public LongFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BERRY_LONG_TESTS") != "1") Skip = "a long test: set BERRY_LONG_TESTS=1 to run it";
    }
}

[CollectionDefinition(Alone, DisableParallelization = true)]
public sealed class SoakRun
{
    public const string Alone = "Soak, on its own";

    // A level the bot has not won in this much game time is stuck: the soak would never end.
    const double SecondsPerLevel = 300;

    const string OutOfPool = "Out of Pool - ";

    /// <summary>Plays whole passes through the build list from its first level until at least
    /// <paramref name="minPasses"/> are done and <paramref name="minSeconds"/> of game time have
    /// gone by, checking every level load; prints the figures.</summary>
    public static void Play(ITestOutputHelper output, int minPasses, double minSeconds)
    {
        // The files, then the first generated town.
        int levels = LevelFixture.LevelCount + 1;
        var wall = Stopwatch.StartNew();

        using var town = LevelFixture.Load(level: 1, autoplay: true);
        var world = town.World;
        var scenes = world.Scenes;
        var clock = world.Clock;
        var errors = world.Errors;

        var loads = new List<LoadFacts> { LoadFacts.Of(world, loop: 0) };
        var firstLoad = new Dictionary<int, LoadFacts> { [loads[0].BuildIndex] = loads[0] };
        // Managed memory each time a pass ends, with the first level just loaded again.
        var memory = new List<long>();
        int loadCount = scenes.LoadCount, loop = 0, checkedLines = 0;
        double levelStart = 0;

        // Whole passes: the run ends as the first level loads again.
        while (loop < minPasses || clock.ElapsedTime < minSeconds || scenes.ActiveScene.BuildIndex != 0)
        {
            town.Step();
            // The log is left as the program keeps it: its lines are part of what a long run holds.
            for (; checkedLines < errors.Count; checkedLines++)
            {
                var line = errors.Lines[checkedLines];
                Assert.True(line.StartsWith(OutOfPool, StringComparison.Ordinal), $"at {clock.ElapsedTime:0.0} s, level {scenes.ActiveScene.BuildIndex + 1}: {line}");
            }
            if (scenes.LoadCount == loadCount)
            {
                Assert.True(clock.ElapsedTime - levelStart < SecondsPerLevel,
                    $"level {scenes.ActiveScene.BuildIndex + 1} was not won and continued within {SecondsPerLevel} s: {town.Report().Summary()}");
                continue;
            }

            Assert.Equal(loadCount + 1, scenes.LoadCount);
            loadCount = scenes.LoadCount;
            levelStart = clock.ElapsedTime;
            int index = scenes.ActiveScene.BuildIndex;
            if (index == 0) loop++;
            if (index == levels - 1) world.FindObjectOfType<ScenesManager>()!.Set("nextLevelID", 0);
            var facts = LoadFacts.Of(world, loop);
            loads.Add(facts);

            // Each press of continue counted one level passed, once.
            Assert.Equal(loads.Count, world.Settings.GetInt(ScenesManager.LevelNumberKey, 1));
            Assert.Equal((loads[^2].BuildIndex + 1) % levels, index);
            if (firstLoad.TryGetValue(index, out var first)) Assert.True(first.SameWorldAs(facts), $"level {index + 1} loaded again: {facts}, first time: {first}");
            else firstLoad[index] = facts;

            if (index == 0) memory.Add(ManagedMemory());
        }

        foreach (var facts in loads) output.WriteLine(facts.ToString());
        for (int i = 0; i < memory.Count; i++) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after pass {i + 1}: {memory[i] / 1e6:0.00} MB managed"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{loop} passes, {loads.Count - 1} levels won, {clock.ElapsedTime:0} s game time ({clock.ElapsedTime / 60:0.0} min), {clock.FrameCount} frames, {wall.Elapsed.TotalSeconds:0} s wall, {errors.Count} \"{OutOfPool}\" lines"));

        Assert.True(loads.Count >= levels * minPasses + 1, $"{loads.Count} loads");
        // Memory is compared from the second pass on: the first one warms up caches and pools.
        // Within 10 % either way, and no climb of more than 1 % over the second pass: a pass
        // retained 0.17 MB of 13.5 MB (1.3 %) while the physics simulation was kept across
        // loads, and a run of hours would have gone on growing.
        for (int i = 2; i < memory.Count; i++)
        {
            Assert.True(Math.Abs(memory[i] - memory[1]) <= memory[1] / 10,
                $"managed memory after pass {i + 1} is {memory[i]} bytes, after pass 2 {memory[1]} bytes");
            Assert.True(memory[i] - memory[1] <= memory[1] / 100,
                $"managed memory climbs: {memory[i]} bytes after pass {i + 1}, {memory[1]} bytes after pass 2");
        }
    }

    // Everything the process does not need any more is gone: what is left is what is held.
    static long ManagedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>What a level load left in the world, taken before the level's first frame.</summary>
    sealed record LoadFacts(int Loop, int BuildIndex, double Seconds, int Objects, int KeepAlive, int Routines, int Bodies)
    {
        public static LoadFacts Of(World world, int loop) => new(
            loop,
            world.Scenes.ActiveScene.BuildIndex,
            world.Clock.ElapsedTime,
            world.Objects.Count,
            CountTree(world.Scenes.KeepAliveScene.RootObjects),
            world.Routines.Count,
            PhysicsSystem.Of(world)!.BodyCount);

        public bool SameWorldAs(LoadFacts other) =>
            (Objects, KeepAlive, Routines, Bodies) == (other.Objects, other.KeepAlive, other.Routines, other.Bodies);

        static int CountTree(IReadOnlyList<SceneObject> roots)
        {
            int n = 0;
            foreach (var root in roots) n += CountTree(root.Transform);
            return n;
        }

        static int CountTree(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
            return n;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"pass {Loop}, level {BuildIndex + 1} loaded at {Seconds:0.0} s: {Objects} objects ({KeepAlive} kept alive), {Routines} routines, {Bodies} bodies");
    }
}
