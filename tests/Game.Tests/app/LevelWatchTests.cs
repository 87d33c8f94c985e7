/*
 * Plays level 1 from a temporary copy of the levels with watching on, changes files in that copy
 * and checks what the running game does about it. StartWatching makes the copy and starts the run;
 * PlayUntil then steps the game on the test's own thread until the change has been noticed. A good
 * edit must reload the level around the creature, and a broken one must leave everything as it was
 * and add a warning. Each test disposes the watch before Dispose deletes the folder it looks at.
 */
namespace BerryBrute.Game.Tests.App;

using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Input;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Levels;
using BerryBrute.Game.Town;

/// <summary>--watch: a copy of the levels is edited on disk while level 1 plays headless.</summary>
public sealed class LevelWatchTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bb-watch-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Levels => Path.Combine(dir, "levels");
    string First => Path.Combine(Levels, "01-first-town.json");

    GameRun StartWatching()
    {
        Directory.CreateDirectory(Levels);
        foreach (var file in Directory.GetFiles(RepositoryFolder.Levels, "*.json"))
            File.Copy(file, Path.Combine(Levels, Path.GetFileName(file)));
        string data = Path.Combine(dir, "data");
        var run = GameRun.Start(new RunOptions { Headless = true, Level = 1, Watch = true, DataDirectory = data }, Levels, data);
        // The tests cause errors on purpose; they read them from World.Errors and need no echo.
        run.World.Errors.EchoToStandardError = false;
        return run;
    }

    /// <summary>Plays until <paramref name="done"/> holds, giving the watcher wall-clock time to
    /// see the change and to let it settle; false after 20 s.</summary>
    static bool PlayUntil(GameRun run, Func<bool> done)
    {
        // The condition is checked before each step, so it sees the state the previous frame left,
        // and a callback can record that state as it goes.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return false;
            run.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// Counts only living buildings, since the manager's list may also hold destroyed ones.
    /// </summary>
    static int Standing(World world)
    {
        int n = 0;
        foreach (var b in BuildingManager.instance!.buildings) if (Component.Alive(b)) n++;
        return n;
    }

    /// <summary>
    /// Removes the first object made from the House template and writes the file back. First throws
    /// when there is none, so the edit cannot silently change nothing.
    /// </summary>
    void WithoutTheFirstHouse()
    {
        var root = JsonNode.Parse(File.ReadAllText(First), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var objects = root["objects"]!.AsArray();
        var house = objects.First(o => o!["template"]?.GetValue<string>() == "House")!;
        objects.Remove(house);
        File.WriteAllText(First, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    [Fact]
    public void AnEditedLevelReloadsWithTheCreatureInPlaceAndABrokenOneKeepsTheLastGoodLevel()
    {
        var run = StartWatching();
        var world = run.World;
        var spawn = Player.instance!.Transform.Position;
        // The creature walks off its spawn point and turns, then stands.
        world.Input.SetPlatformAxis("Horizontal", 1f);
        // Two seconds of held input move and turn the creature, and 1.5 s without input let it
        // come to rest, so its pose barely changes between frames when the reload comes.
        world.Input.SetPlatformAxis("Vertical", 0.3f);
        run.Host.StepSeconds(2f);
        world.Input.SetPlatformAxis("Horizontal", 0f);
        world.Input.SetPlatformAxis("Vertical", 0f);
        run.Host.StepSeconds(1.5f);
        var place = Player.instance!.Transform.Position;
        var facing = Player.instance.Transform.Rotation;
        Assert.True(Vector3.Distance(spawn, place) > 2f, $"the creature did not walk away from {spawn}");
        int loads = world.Scenes.LoadCount;
        int buildings = Standing(world);
        Assert.True(buildings > 5, $"{buildings} buildings stand in the first town");

        WithoutTheFirstHouse();
        // Where the creature stood as the frame of the reload began.
        Assert.True(PlayUntil(run, () =>
        {
            // Once the reload has happened the callback returns before the two assignments, so
            // place and facing keep the values from before that frame.
            if (run.Watch!.Reloads == 1) return true;
            place = Player.instance!.Transform.Position;
            facing = Player.instance.Transform.Rotation;
            return false;
        }), "the edited level was not reloaded");

        // Read again from the static field, because the reload may have put another object there.
        var creature = Player.instance!;
        run.Step();
        Assert.Equal(loads + 1, world.Scenes.LoadCount);
        Assert.True(Vector3.Distance(place, creature.Transform.Position) < 0.02f, $"the creature stood at {place}, and after the reload at {creature.Transform.Position}");
        Assert.True(Vector3.Distance(spawn, creature.Transform.Position) > 2f, "the creature is back on its spawn point");
        // A quaternion and its negative are the same rotation, hence the absolute value; close to
        // 1 means the same facing.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, creature.Transform.Rotation)) > 0.9999f, "the creature turned round");
        Assert.Equal(buildings - 1, Standing(world));
        Assert.Equal(0, world.Errors.Count);

        string good = File.ReadAllText(First);
        // The text matches because the file was last written indented by the serializer, with one
        // space after each colon.
        File.WriteAllText(First, good.Replace("\"template\": \"Townhouse\"", "\"template\": \"Castle\"", StringComparison.Ordinal));
        Assert.True(PlayUntil(run, () => world.Errors.Count > 0), "the broken level was not reported");

        Assert.StartsWith($"{First}: object #", world.Errors.LastWarning);
        Assert.Contains("unknown template 'Castle'", world.Errors.LastWarning);
        Assert.EndsWith("(the last good level stays)", world.Errors.LastWarning);
        Assert.Single(world.Errors.Lines);
        // A failed edit leaves the load count, the creature object and the buildings untouched,
        // which shows the file is checked before the running level is taken down.
        Assert.Equal(loads + 1, world.Scenes.LoadCount);
        Assert.Same(creature, Player.instance);
        Assert.Equal(buildings - 1, Standing(world));

        // Mended, it loads again.
        File.WriteAllText(First, good);
        // Reloads counts only edits that loaded: the broken one in between did not raise it, so
        // the mended file brings it from 1 to 2.
        Assert.True(PlayUntil(run, () => run.Watch!.Reloads == 2), "the mended level was not reloaded");
        run.Step();
        Assert.Equal(buildings - 1, Standing(world));
        run.Watch!.Dispose();
    }

    [Fact]
    public void ABrokenBuildListIsReportedAndTheLevelPlaysOn()
    {
        var run = StartWatching();
        var world = run.World;
        int loads = world.Scenes.LoadCount;
        // The list is valid JSON but names a file that is not in the folder, so it is the check of
        // its entries that fails.
        File.WriteAllText(Path.Combine(Levels, "build.json"), """{"levels": ["01-first-town.json", "missing.json"]}""");

        Assert.True(PlayUntil(run, () => world.Errors.Count > 0), "the broken build list was not reported");

        Assert.Contains("build.json: field 'levels[1]': file 'missing.json' does not exist (the level played stays)", world.Errors.LastWarning);
        Assert.Equal(loads, world.Scenes.LoadCount);
        Assert.Equal(0, run.Watch!.Reloads);
        run.Watch.Dispose();
    }

    [Fact]
    public void FramesWithoutAChangeAllocateNothing()
    {
        // The using declaration disposes the watch even when the assertion below fails.
        using var _ = new WatchedRun(this, out var run);
        // As the steering frames of the first town are measured without a watch.
        run.World.Input.SetKey(Key.W, true);
        // Three seconds of steering come first, so allocations made once at the start are not
        // measured. The 240 frames after them are two seconds of play.
        run.Host.StepSeconds(3f);
        // This counter covers the calling thread alone, so work the watcher does on other threads
        // is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Step(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    sealed class WatchedRun : IDisposable
    {
        readonly GameRun run;

        /// <summary>
        /// The chained assignment gives the same run to the caller and to the field that Dispose
        /// uses.
        /// </summary>
        public WatchedRun(LevelWatchTests test, out GameRun run) => this.run = run = test.StartWatching();

        public void Dispose() => run.Watch!.Dispose();
    }
}
