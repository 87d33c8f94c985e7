/*
 * Checks scene loading through a source that builds its scenes in code. Marker components write
 * their life cycle into one shared log, and the tests compare that log to prove the order of
 * creating, starting and destroying. Loads asked for outside a frame take effect at once, while
 * one asked for during a frame waits for its end. Failed loads must leave the active scene alone,
 * and either log an error or throw, depending on the method called.
 */
using BerryBrute.Engine.Hosting;

namespace BerryBrute.Engine.Tests.Scenes;

public class SceneLoaderTests
{
    sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, because the scene source creates the markers itself and the tests hold no
        /// reference to them. NewWorld empties it, so it has to be called before anything is
        /// loaded.
        /// </summary>
        public static readonly List<string> Log = new();
        protected internal override void OnCreate() => Log.Add(Name + ":create");
        protected internal override void Start() => Log.Add(Name + ":start");
        protected internal override void OnDestroy() => Log.Add(Name + ":destroy");
    }

    /// <summary>Scenes made in code: "A" and "B" in the build list, "Extra" by name only,
    /// "Broken" fails to build, and so does "B" once <see cref="BreakB"/> is set.</summary>
    sealed class CodeScenes : ISceneSource
    {
        public bool BreakB { get; set; }

        public int BuildCount => 2;
        /// <summary>
        /// Answers "B" for every index but 0, so an index out of range is only caught by comparing
        /// it with BuildCount.
        /// </summary>
        public string SceneNameAt(int buildIndex) => buildIndex == 0 ? "A" : "B";
        /// <summary>
        /// Tells two cases apart: -1 is a scene that exists outside the build list, null a name
        /// that is not known at all.
        /// </summary>
        public int? BuildIndexOf(string name) => name switch { "A" => 0, "B" => 1, "Extra" or "Broken" => -1, _ => null };

        public IReadOnlyList<SceneObject> Build(string name)
        {
            // Throws before any object is made, so a failed build leaves no markers in the log.
            if (name == "Broken" || (name == "B" && BreakB)) throw new SceneLoadException($"{name}.json: object 'x', field 'y': bad");
            var a = new SceneObject(name + "1");
            a.AddComponent<Marker>();
            var b = new SceneObject(name + "2");
            b.AddComponent<Marker>();
            // Only the second object is marked, so a later single load should destroy Extra1 and
            // spare Extra2.
            if (name == "Extra") b.MarkKeepAlive();
            return [a, b];
        }
    }

    static World NewWorld()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        world.Scenes.Source = new CodeScenes();
        Marker.Log.Clear();
        return world;
    }

    [Fact]
    public void SceneObjectsAreAllCreatedBeforeAnyStarts()
    {
        var world = NewWorld();
        world.Scenes.LoadScene(0);
        // Loading alone creates the objects; their Start runs in the first step.
        new SimulationHost(world).Step();
        Assert.Equal(["A1:create", "A2:create", "A1:start", "A2:start"], Marker.Log);
        Assert.Equal("A", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void SingleLoadReplacesEverySceneButKeepAliveObjects()
    {
        var world = NewWorld();
        world.Scenes.LoadScene(0);
        world.Scenes.LoadSceneAdditive("Extra");
        Assert.Equal(["A", "Extra"], world.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("A", world.Scenes.ActiveScene.Name);
        Marker.Log.Clear();

        world.Scenes.LoadScene(1);
        // The old scenes go before the new one wakes. Extra2 is missing because it is kept alive,
        // and there are no start entries because no frame was stepped.
        Assert.Equal(["A1:destroy", "A2:destroy", "Extra1:destroy", "B1:create", "B2:create"], Marker.Log);
        Assert.Contains(world.Objects, o => o.Name == "Extra2");
        Assert.DoesNotContain(world.Objects, o => o.Name == "A1");
        Assert.Equal(["B"], world.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void LoadDuringAFrameHappensAtItsEnd()
    {
        var world = NewWorld();
        world.Scenes.LoadScene(0);
        var requester = world.CreateObject("req").AddComponent<Requester>();
        new SimulationHost(world).Step();
        Assert.Equal("B", world.Scenes.ActiveScene.Name);
        Assert.True(requester.sawOldSceneAfterRequest);
    }

    sealed class Requester : Behaviour
    {
        public bool sawOldSceneAfterRequest;

        protected internal override void Update()
        {
            World!.Scenes.LoadScene(1);
            // Read right after the request, within the same Update: the old scene must still be
            // the active one.
            sawOldSceneAfterRequest = World.Scenes.ActiveScene.Name == "A";
        }
    }

    [Fact]
    public void AFailedBuildChangesNothingAndIsLogged()
    {
        var world = NewWorld();
        world.Scenes.LoadScene(0);
        world.Scenes.LoadScene("Broken");
        world.Scenes.LoadScene("Nowhere");
        // The third kind of failure: after a build that throws and an unknown name comes an index
        // beyond the two scenes. Each adds one error.
        world.Scenes.LoadScene(7);
        Assert.Equal("A", world.Scenes.ActiveScene.Name);
        Assert.Equal(3, world.Errors.Count);
        Assert.Contains("Broken.json: object 'x', field 'y'", world.Errors.Lines[0]);
    }

    [Fact]
    public void WhatFollowsALoadRunsBeforeTheNewSceneWakesAndOnlyWhenItLoads()
    {
        var world = NewWorld();
        world.Scenes.LoadScene(0);
        Marker.Log.Clear();

        Assert.True(world.Scenes.LoadScene(1, () => Marker.Log.Add("committed")));
        Assert.False(world.Scenes.LoadScene(7, () => Marker.Log.Add("committed 7")));
        ((CodeScenes)world.Scenes.Source!).BreakB = true;
        // Returns true although the build fails: the result says that the scene could be asked
        // for, not that it loaded. The callback's absence from the log is the sign of failure.
        Assert.True(world.Scenes.LoadScene(1, () => Marker.Log.Add("committed broken B")));

        Assert.Equal(["committed", "A1:destroy", "A2:destroy", "B1:create", "B2:create"], Marker.Log);
        // One error for index 7 and one for the broken build.
        Assert.Equal(2, world.Errors.Count);
    }

    [Fact]
    public void LoadSceneNowThrowsWhatLoadSceneWouldLogAndChangesNothing()
    {
        var world = NewWorld();
        world.Scenes.LoadSceneNow(0);
        Assert.Equal("A", world.Scenes.ActiveScene.Name);
        ((CodeScenes)world.Scenes.Source!).BreakB = true;

        var broken = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadSceneNow(1));
        var outside = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadSceneNow(7));

        Assert.Equal("B.json: object 'x', field 'y': bad", broken.Message);
        Assert.Equal("Scene with build index 7 cannot be loaded: the build list has 2 scenes", outside.Message);
        // The exception takes the place of the log entry, so a failure is not reported twice.
        Assert.Equal(0, world.Errors.Count);
        Assert.Equal("A", world.Scenes.ActiveScene.Name);
        Assert.DoesNotContain("A1:destroy", Marker.Log);
    }
}
