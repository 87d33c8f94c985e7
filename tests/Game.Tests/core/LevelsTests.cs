/*
 * Checks how ScenesManager moves between levels: which scene follows a win or a restart, what
 * becomes of the stored level number, and which level_started events are logged. The usual path is
 * to build a small world, load a starting scene by build index, call NextLevel or ResetLevel on
 * ScenesManager.instance, and step the host so the scene change takes effect. Presser makes such
 * calls from inside a frame, while the old scene is still active. The fade test stands apart and
 * checks how Level raises the alpha of a UiGroup.
 */
namespace BerryBrute.Game.Tests.Core;

using System.Text.Json;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;

public class LevelsTests
{
    // Build list: "A" (index 0, next 2), "B" (index 1, next 0), "C" (index 2, next 1).
    static readonly (string Name, int Next)[] levels = [("A", 2), ("B", 0), ("C", 1)];

    /// <summary>
    /// The world comes back with no level loaded, so a test picks its own start with LoadScene.
    /// Only the restart test passes a directory, because it needs the settings to outlive the
    /// world.
    /// </summary>
    static SimulationHost NewWorld(string? dataDirectory = null)
    {
        var world = new World(new WorldOptions { EchoErrors = false, DataDirectory = dataDirectory });
        var source = new CodeSceneSource();
        for (int i = 0; i < levels.Length; i++)
        {
            // The builder runs at a later load, when the loop is over. Capturing i itself would
            // make the builders read i = 3, past the end of the table.
            int index = i;
            source.Add(levels[i].Name, () =>
            {
                var obj = new SceneObject("Scenes");
                obj.AddComponent<ScenesManager>().Set("currentLevelID", index).Set("nextLevelID", levels[index].Next);
                return [obj];
            });
        }
        world.Scenes.Source = source;
        return new SimulationHost(world);
    }

    /// <summary>
    /// Each analytics line is a JSON document of its own. Only level_started events are kept, in
    /// the order logged, so a level started twice appears twice. The level is a JSON string, which
    /// is why tests compare with "1" and not 1.
    /// </summary>
    static List<string> StartedLevels(World world)
    {
        var started = new List<string>();
        foreach (var line in world.Analytics.Lines)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("event").GetString() == "level_started")
                started.Add(doc.RootElement.GetProperty("level").GetString()!);
        }
        return started;
    }

    static string ActiveScene(World world) => world.Scenes.ActiveScene.Name;

    [Fact]
    public void FirstWinShowsLevel1AndContinueStores2AndLoadsTheNextLevel()
    {
        var host = NewWorld();
        var world = host.World;
        world.Scenes.LoadScene(1);
        host.Step();
        Assert.Equal(["1"], StartedLevels(world));
        Assert.Equal("Level 1", ScenesManager.instance.GetCurrentLevelSave());
        Assert.Equal(2, ScenesManager.instance.CurrentLevelID());

        // The counter is stored during the call, but the scene changes only in the next step. B's
        // next level is index 0, so A follows, and its level_started event is checked after one
        // more step.
        ScenesManager.instance.NextLevel();
        Assert.Equal(2, world.Settings.GetInt(ScenesManager.LevelNumberKey));
        host.Step();
        Assert.Equal("A", ActiveScene(world));
        host.Step();
        Assert.Equal(["1", "0"], StartedLevels(world));
        Assert.Equal("Level 2", ScenesManager.instance.GetCurrentLevelSave());
    }

    /// <summary>
    /// Runs an action once from inside a frame's Update. If the action throws, the line that clears
    /// press is skipped, so a null press afterwards shows that it ran to its end.
    /// </summary>
    sealed class Presser : Behaviour
    {
        public Action? press;
        protected override void Update()
        {
            press?.Invoke();
            press = null;
        }
    }

    [Fact]
    public void ContinuePressedTwiceBeforeTheNextSceneReplacesThisOneAddsTwo()
    {
        var host = NewWorld();
        var world = host.World;
        world.Scenes.LoadScene(0);
        var presser = world.Scenes.ActiveScene.RootObjects[0].AddComponent<Presser>();
        presser.press = () =>
        {
            // With nothing stored the count begins at 1, so the two calls store 2 and then 3. Both
            // come from A, whose next level is index 2, so the result is one load of C and not a
            // step further along the list.
            ScenesManager.instance.NextLevel();
            ScenesManager.instance.NextLevel();
            Assert.Equal("A", ActiveScene(world));
        };

        host.Step();

        Assert.Equal(0, world.Errors.Count);
        Assert.Null(presser.press);
        Assert.Equal(3, world.Settings.GetInt(ScenesManager.LevelNumberKey));
        Assert.Equal("C", ActiveScene(world));
        Assert.Single(world.Scenes.Loaded);
    }

    [Fact]
    public void RestartKeepsTheCounterAndReportsTheSameLevelAgain()
    {
        var dir = Directory.CreateTempSubdirectory("berry-core-").FullName;
        try
        {
            var host = NewWorld(dir);
            var world = host.World;
            // An arbitrary number unrelated to the level's index, so a restart that reset or
            // raised the counter would show.
            world.Settings.SetInt(ScenesManager.LevelNumberKey, 4);
            world.Scenes.LoadScene(2);
            host.Step();
            var before = ScenesManager.instance;

            // The reload builds a new ScenesManager, so the old reference must be kept to compare
            // the two. C's index 2 is then reported twice.
            before.ResetLevel();
            host.Step();

            Assert.True(before.IsDestroyed);
            Assert.NotSame(before, ScenesManager.instance);
            Assert.Equal("C", ActiveScene(world));
            Assert.Equal(["2", "2"], StartedLevels(world));
            // The counter survives an application restart.
            var restarted = NewWorld(dir).World;
            Assert.Equal(4, restarted.Settings.GetInt(ScenesManager.LevelNumberKey));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ContinueFromTheLargestStoredNumberDoesNotWrap()
    {
        var world = NewWorld().World;
        // One more than this would wrap to the lowest int, so the stored number has to stay where
        // it is.
        world.Settings.SetInt(ScenesManager.LevelNumberKey, int.MaxValue);
        world.Scenes.LoadScene(0);
        ScenesManager.instance.NextLevel();
        Assert.Equal(int.MaxValue, world.Settings.GetInt(ScenesManager.LevelNumberKey));
    }

    /// <summary>Continue on a level whose next level cannot load (an index outside the build list,
    /// or a level that fails to build) stays where it is and counts no level passed, however often
    /// it is pressed; each press is reported.</summary>
    [Theory]
    [InlineData(99, "Scene with build index 99 cannot be loaded")]
    [InlineData(-1, "Scene with build index -1 cannot be loaded")]
    [InlineData(1, "B is broken")]
    public void ContinueAddsNothingWhenTheNextLevelCannotLoad(int next, string error)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var host = new SimulationHost(world);
        world.Scenes.Source = new CodeSceneSource()
            .Add("A", () =>
            {
                var obj = new SceneObject("Scenes");
                // The list here holds only indices 0 and 1, so 99 and -1 lie outside it, while 1
                // reaches B, whose builder throws.
                obj.AddComponent<ScenesManager>().Set("currentLevelID", 0).Set("nextLevelID", next);
                return [obj];
            })
            .Add("B", () => throw new SceneLoadException("B is broken"));
        world.Scenes.LoadScene(0);
        host.Step();
        var manager = ScenesManager.instance;
        var presser = world.Scenes.ActiveScene.RootObjects[0].AddComponent<Presser>();

        for (int press = 0; press < 3; press++)
        {
            // Presser clears its action after each run, so it is set again for every frame. The
            // call after the loop presses once more from outside a frame: three plus one gives the
            // four errors expected below.
            presser.press = manager.NextLevel;
            host.Step();
        }
        manager.NextLevel();

        Assert.Equal(1, world.Settings.GetInt(ScenesManager.LevelNumberKey, 1));
        // The read above falls back to 1 when nothing is stored, so it could not tell a missing
        // key from a stored 1. This shows that nothing was written.
        Assert.False(world.Settings.HasKey(ScenesManager.LevelNumberKey));
        Assert.Equal("A", ActiveScene(world));
        Assert.False(manager.IsDestroyed);
        Assert.Equal(4, world.Errors.Count);
        Assert.All(world.Errors.Lines, line => Assert.StartsWith(error, line));
    }

    [Fact]
    public void LevelFadesItsGroupInOverItsDuration()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var host = new SimulationHost(world);
        var obj = world.CreateObject("Level");
        var group = obj.AddComponent<UiGroup>();
        // No duration is set, so the component's own applies: alpha gains 0.2 a second and is full
        // after five, and the sixth reading shows that it stops at 1.
        obj.AddComponent<Level>().Set("canvasGroup", group);

        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.StepSeconds(1f);
            seen.Add(group.alpha);
        }
        // Once the fade is over, Level must leave the group alone. A value set from outside would
        // be overwritten within the next second if it still wrote alpha.
        group.alpha = 0.3f;
        host.StepSeconds(1f);

        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f], seen.Select(a => MathF.Round(a, 5)));
        Assert.Equal(0.3f, group.alpha);
    }
}
