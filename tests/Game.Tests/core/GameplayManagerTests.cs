/*
 * Checks the gameplay manager: its start-up state, the end of a level, the fading vignette,
 * feeding the player and the loading of the global scene. Most tests build a Level, a world
 * holding the manager and the objects it acts on, then call the manager or step the host and read
 * the results from those objects. The MakeAgent helpers are shared with other test classes.
 */
namespace BerryBrute.Game.Tests.Core;

using System.Numerics;
using System.Text.Json;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Player;
using BerryBrute.Game.UI;

public class GameplayManagerTests
{
    sealed class Level
    {
        public readonly World world = new(new WorldOptions { EchoErrors = false });
        public readonly SimulationHost host;
        public readonly GameplayManager manager;
        public readonly VirtualJoystick joystick;
        public readonly PeopleAgent person;

        public Level()
        {
            host = new SimulationHost(world);
            manager = world.CreateObject("Gameplay").AddComponent<GameplayManager>();
            world.CreateObject("Menus").AddComponent<MenuManager>();
            joystick = world.CreateObject("Joystick").AddComponent<VirtualJoystick>();
            var spawner = world.CreateObject("People").AddComponent<PeopleAgentSpawner>();
            world.CreateObject("Markers").AddComponent<EnemyIndicatorManager>();
            person = MakeAgent<PeopleAgent>(world, "person");
            var gone = MakeAgent<PeopleAgent>(world, "gone");
            // The destroyed agent goes into the list ahead of the living one, so ending the level
            // has to get past it to reach the person.
            world.DestroyImmediate(gone.SceneObject);
            spawner.agents.Add(gone);
            spawner.agents.Add(person);
        }

        /// <summary>
        /// Picks the won flag out of each level_finished line, in the order they were logged; other
        /// events are passed over.
        /// </summary>
        public bool[] FinishedReports()
        {
            var won = new List<bool>();
            foreach (var line in world.Analytics.Lines)
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.GetProperty("event").GetString() == "level_finished")
                    won.Add(doc.RootElement.GetProperty("won").GetBoolean());
            }
            return won.ToArray();
        }
    }

    internal static Agent MakeAgent(World world, string name) => MakeAgent<Agent>(world, name);

    internal static T MakeAgent<T>(World world, string name) where T : Agent, new()
    {
        var obj = world.CreateObject(name);
        var agent = obj.AddComponent<T>();
        // The body and animator are handed to the agent here, after both have been added to the
        // same object.
        agent.ApplyComponents(obj.AddComponent<RigidBody>(), obj.AddComponent<Animator>());
        return agent;
    }

    [Fact]
    public void CreationRegistersAndAsksFor120FramesPerSecond()
    {
        var level = new Level();
        Assert.Equal(120, level.world.Clock.TargetFrameRate);
        // The instance is static and other tests create managers too, so this shows that the
        // newest one has taken the place.
        Assert.Same(level.manager, GameplayManager.instance);
        Assert.Equal(GameplayManager.GameState.Play, level.manager.gameState);
        Assert.Equal(MenuType.Game, MenuManager.instance.CurrentMenuType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstEndOfLevelStaysAndTheSecondIsOnlyReported(bool winFirst)
    {
        var level = new Level();
        void End(bool win) { if (win) level.manager.GameWin(); else level.manager.GameOver(); }

        End(winFirst);
        var body = level.person.GetComponent<RigidBody>()!;
        var animator = level.person.GetComponent<Animator>()!;
        // The game-over animation sets velocity to zero, so a velocity given after the first
        // ending survives only if the second does not play it again.
        body.Velocity = new Vector3(1, 2, 3);
        End(!winFirst);

        Assert.Equal(GameplayManager.GameState.Stop, level.manager.gameState);
        // Menu and state keep the first result, while the analytics below hold both: a win
        // followed by a loss reads true, false.
        Assert.Equal(winFirst ? MenuType.GameWin : MenuType.GameOver, MenuManager.instance.CurrentMenuType);
        Assert.False(level.joystick.SceneObject.ActiveSelf);
        Assert.False(PeopleAgentSpawner.instance.isWorking);
        // People play the opposite of the player's result, once.
        Assert.True(animator.IsTriggerSet(winFirst ? "loseTrigger" : "winTrigger"));
        Assert.False(animator.IsTriggerSet(winFirst ? "winTrigger" : "loseTrigger"));
        Assert.Equal(new Vector3(1, 2, 3), body.Velocity);
        Assert.Equal([winFirst, !winFirst], level.FinishedReports());
    }

    /// <summary>
    /// The value falls by 0.1 a second and stops at 0: 1 after half a second is 0.95, and 0.05
    /// after a full second is 0. Starting at 0, the volume's own 0.7 is not overwritten.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0.7f)]       // nothing to decay: the vignette is left alone
    [InlineData(0.05f, 1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0.4f, 0.4f)]
    [InlineData(1f, 0.5f, 0.95f, 0.95f)]
    public void VignetteDecaysAtItsSpeedPerSecond(float start, float seconds, float expected, float expectedIntensity)
    {
        var level = new Level();
        var volume = level.world.CreateObject("Volume").AddComponent<PostProcessVolume>();
        volume.profile!.vignette!.intensity = 0.7f;
        level.manager.ApplyPostProcessVolume(volume);
        level.manager.currentVignette = start;

        level.host.StepSeconds(seconds);

        Assert.Equal(expected, level.manager.currentVignette, 5);
        Assert.Equal(expectedIntensity, volume.profile.vignette.intensity, 5);
    }

    [Fact]
    public void VolumeWithoutVignetteKeepsTheDrivenOne()
    {
        var level = new Level();
        var first = level.world.CreateObject("First").AddComponent<PostProcessVolume>();
        var bare = level.world.CreateObject("Bare").AddComponent<PostProcessVolume>();
        bare.profile!.vignette = null;
        level.manager.ApplyPostProcessVolume(first);
        // Applying a volume that has no vignette must not detach the first one, which goes on
        // being driven.
        level.manager.ApplyPostProcessVolume(bare);
        level.manager.currentVignette = 0.5f;

        level.host.StepSeconds(0.1f);

        // A tenth of a second at 0.1 per second takes 0.01 off 0.5.
        Assert.Equal(0.49f, first.profile!.vignette!.intensity, 5);
    }

    [Fact]
    public void FeedPlayerFeedsTheCreaturesGrowth()
    {
        var level = new CreatureLevel();

        level.manager.FeedPlayer(-50f);
        Assert.Equal(200f, level.growth.CurrentFeed);
        level.manager.FeedPlayer(100f);
        Assert.Equal(250f, level.growth.CurrentFeed);
    }

    /// <summary>
    /// The global scene is outside the build list, so it can be found by name only. The level is
    /// loaded first, and its staying in the list ahead of the global scene shows that the second
    /// load did not replace it.
    /// </summary>
    [Fact]
    public void StartUpLoadsTheGlobalSceneAdditively()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        world.Scenes.Source = new CodeSceneSource()
            .Add("Level", () => [new SceneObject("level object")])
            .AddOutsideBuildList("Global Scene", () => [new SceneObject("global object")]);
        world.Scenes.LoadScene(0);

        // Runs the start-up hooks of the game's assembly, located through one of its types, as
        // nothing in this test calls the initialiser directly.
        BeforeFirstSceneLoadAttribute.RunAll(typeof(GlobalSceneInitializer).Assembly);

        Assert.Equal(["Level", "Global Scene"], world.Scenes.Loaded.Select(s => s.Name));
        Assert.Contains(world.Objects, o => o.Name == "global object");
    }
}
