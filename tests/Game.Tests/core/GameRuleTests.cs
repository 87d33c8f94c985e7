namespace BerryBrute.Game.Tests.Core;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Util;

public class GameRuleTests
{
    /// <summary>A world with a data folder of its own (gone on dispose), a main camera at the
    /// origin looking along +Z, a screen-covering marker parent and a lesson whose building and
    /// food entries point at plain objects in front of the camera; the food starts inactive.</summary>
    sealed class RuleLevel : IDisposable
    {
        public readonly string data = Directory.CreateTempSubdirectory("bb-rule-").FullName;
        public readonly World world;
        public readonly SimulationHost host;
        public readonly GameRule rule;
        public readonly GameRule.Indicator[] buildings;
        public readonly GameRule.Indicator[] food;
        public readonly SceneObject[] foodObjects;

        public RuleLevel(int foodCount = 3, bool storedBefore = false, ulong seed = 1, bool hideLastFoodMarker = false)
        {
            if (storedBefore)
            {
                var earlier = new SettingsStore(data, new ErrorLog());
                earlier.SetInt(GameRule.SAVE, 1);
            }
            world = new World(new WorldOptions { EchoErrors = false, DataDirectory = data, Seed = seed });
            host = new SimulationHost(world);
            var camera = world.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
            camera.isMain = true;
            var parent = world.CreateObject("Markers").Transform;
            buildings = [Entry(new Vector3(-3f, 0f, 20f)), Entry(new Vector3(4f, 1f, 25f))];
            food = new GameRule.Indicator[foodCount];
            foodObjects = new SceneObject[foodCount];
            for (int i = 0; i < foodCount; i++)
            {
                food[i] = Entry(new Vector3(i - 2f, 0f, 15f));
                foodObjects[i] = food[i].target!.SceneObject;
                foodObjects[i].SetActive(false);
            }
            if (hideLastFoodMarker && foodCount > 0) food[^1].Set("createIndicator", false);

            rule = world.CreateObject("Rule").AddComponent<GameRule>();
            rule.Set("buildingsIndicator", buildings).Set("foodIndicator", food).Set("mainCamera", camera)
                .Set("buildingsIndicatorParent", parent).Set("indicatorTemplate", new SceneObject("Marker").Transform);
        }

        GameRule.Indicator Entry(Vector3 at)
        {
            var target = world.CreateObject("Target");
            target.Transform.Position = at;
            return new GameRule.Indicator { target = target.Transform }.Set("offset", new Vector3(0f, 2f, 0f)).Set("targetEuler", new Vector3(0f, 0f, 180f));
        }

        public static bool Shown(GameRule.Indicator entry) => entry.indicator!.SceneObject.ActiveSelf;

        public void Dispose() => Directory.Delete(data, recursive: true);
    }

    /// <summary>The first game: markers on the buildings, no food; the hitsRequest-th counted hit
    /// hides them and brings out the food with its markers; pickups before that and hits after it
    /// do not count; the foodRequest-th pickup shows the building markers for three seconds, then
    /// nothing is shown. The rule stays on throughout.</summary>
    [Theory]
    [InlineData(3, 10)]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    public void TheLessonCountsHitsThenFoodThenFlashes(int hitsRequest, int foodRequest)
    {
        using var level = new RuleLevel();
        var rule = level.rule.Set("hitsRequest", hitsRequest).Set("foodRequest", foodRequest);
        level.host.Step();
        Assert.True(rule.useGameRules);
        Assert.All(level.buildings, e => Assert.True(RuleLevel.Shown(e)));
        Assert.All(level.food, e => Assert.False(RuleLevel.Shown(e)));
        Assert.All(level.foodObjects, f => Assert.False(f.ActiveSelf));

        rule.PickupFood();
        Assert.Equal(0, rule.CurrentFood);
        for (int i = 1; i < hitsRequest; i++) rule.BuildingHit();
        Assert.Equal(hitsRequest - 1, rule.CurrentHits);
        Assert.True(rule.CollectHit);
        Assert.All(level.foodObjects, f => Assert.False(f.ActiveSelf));

        rule.BuildingHit();
        Assert.False(rule.CollectHit);
        Assert.True(rule.CollectFood);
        Assert.All(level.buildings, e => Assert.False(RuleLevel.Shown(e)));
        Assert.All(level.food, e => Assert.True(RuleLevel.Shown(e)));
        Assert.All(level.foodObjects, f => Assert.True(f.ActiveSelf));
        rule.BuildingHit();
        Assert.Equal(hitsRequest, rule.CurrentHits);

        for (int i = 1; i < foodRequest; i++) rule.PickupFood();
        Assert.Equal(foodRequest - 1, rule.CurrentFood);
        Assert.All(level.food, e => Assert.True(RuleLevel.Shown(e)));
        rule.PickupFood();
        Assert.False(rule.CollectFood);
        Assert.All(level.food, e => Assert.False(RuleLevel.Shown(e)));
        Assert.All(level.buildings, e => Assert.True(RuleLevel.Shown(e)));
        rule.PickupFood();
        Assert.Equal(foodRequest, rule.CurrentFood);

        level.host.StepSeconds(GameRule.ClosingSeconds - 0.1f);
        Assert.All(level.buildings, e => Assert.True(RuleLevel.Shown(e)));
        level.host.StepSeconds(0.2f);
        Assert.All(level.buildings, e => Assert.False(RuleLevel.Shown(e)));
        Assert.True(rule.useGameRules);
    }

    /// <summary>The key is on disk as soon as the first game has started: a game that quits at
    /// once still leaves the next one without the lesson.</summary>
    [Fact]
    public void TheKeyIsStoredAtTheStartOfTheFirstGame()
    {
        using var level = new RuleLevel();
        level.host.Step();
        var reread = new SettingsStore(level.data, new ErrorLog());
        Assert.Equal(1, reread.GetInt(GameRule.SAVE, 0));
    }

    /// <summary>A marker whose entry says not to show it is made and placed but never shown.</summary>
    [Fact]
    public void AMarkerThatMayNotShowStaysHiddenButIsPlaced()
    {
        using var level = new RuleLevel(hideLastFoodMarker: true);
        level.host.Step();
        level.rule.Set("hitsRequest", 1).BuildingHit();
        level.host.Step();

        var hidden = level.food[^1];
        Assert.False(RuleLevel.Shown(hidden));
        Assert.True(RuleLevel.Shown(level.food[0]));
        var camera = hidden.mainCamera!;
        var seen = camera.WorldToScreenPoint(hidden.target!.Position + new Vector3(0f, 2f, 0f));
        Approx.Near(new Vector3(seen.X, seen.Y, 0f), hidden.indicator!.Position, 1e-3f);
    }

    /// <summary>On a later game the rule is off and makes no markers; the first n food objects
    /// of the list are switched on, n from 5 to 9, the rest stay off.</summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(7UL)]
    public void ALaterGameSwitchesOnTheFirstFiveToNineFood(ulong seed)
    {
        using var level = new RuleLevel(foodCount: 12, storedBefore: true, seed: seed);
        level.host.Step();

        Assert.False(level.rule.useGameRules);
        Assert.All(level.buildings, e => Assert.Null(e.indicator));
        int n = level.foodObjects.Count(f => f.ActiveSelf);
        Assert.InRange(n, 5, 9);
        for (int i = 0; i < 12; i++) Assert.Equal(i < n, level.foodObjects[i].ActiveSelf);
    }

    /// <summary>The number of food objects is drawn, not fixed: over a few seeds more than one
    /// count comes up, each within 5 to 9; with fewer entries than the count, all of them.</summary>
    [Fact]
    public void TheLaterGameFoodCountIsDrawn()
    {
        var counts = new HashSet<int>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var level = new RuleLevel(foodCount: 12, storedBefore: true, seed: seed);
            level.host.Step();
            counts.Add(level.foodObjects.Count(f => f.ActiveSelf));
        }
        Assert.True(counts.Count > 1, $"always {string.Join(", ", counts)}");
        Assert.All(counts, n => Assert.InRange(n, 5, 9));

        using var few = new RuleLevel(foodCount: 3, storedBefore: true);
        few.host.Step();
        Assert.All(few.foodObjects, f => Assert.True(f.ActiveSelf));
    }

    /// <summary>Clear deletes every stored setting, the saved level number with them.</summary>
    [Fact]
    public void ClearErasesEverySetting()
    {
        using var level = new RuleLevel();
        level.host.Step();
        level.world.Settings.SetInt(ScenesManager.LevelNumberKey, 3);
        level.rule.Clear();

        var reread = new SettingsStore(level.data, new ErrorLog());
        Assert.False(reread.HasKey(GameRule.SAVE));
        Assert.False(reread.HasKey(ScenesManager.LevelNumberKey));
        Assert.False(level.world.Settings.HasKey(GameRule.SAVE));
    }

    /// <summary>A target on the screen: the marker sits on its point (kept 70 pixels inside the
    /// edges), turned by the entry's angles. Off the screen: at the edge toward the target, its up
    /// side turned that way; behind the camera the direction is mirrored through the centre. As
    /// with the enemy markers, a direction component of exactly 0 counts as 0.01 for the edge.</summary>
    [Theory]
    [InlineData(640f, 360f, 10f, 640f, 360f, float.NaN, float.NaN)]
    [InlineData(20f, 700f, 10f, 70f, 650f, float.NaN, float.NaN)]
    [InlineData(2000f, 360f, 10f, 1210f, 366.4f, 1f, 0f)]
    [InlineData(2000f, 360f, -10f, 70f, 366.4f, -1f, 0f)]
    [InlineData(640f, 5000f, 10f, 643.6f, 650f, 0f, 1f)]
    [InlineData(40f, -440f, 10f, 370f, 70f, -0.6f, -0.8f)]
    public void MarkersSitOnTheTargetOrPointFromTheEdge(float sx, float sy, float depth, float x, float y, float upX, float upY)
    {
        var euler = new Vector3(0f, 0f, 180f);
        var point = GameRule.Indicator.Place(new Vector2(sx, sy), depth, 1280f, 720f, euler, out var rotation);

        Approx.Near(new Vector3(x, y, 0f), new Vector3(point, 0f), 1e-2f);
        if (float.IsNaN(upX)) Approx.Near(Rotation3.Euler(euler), rotation);
        else Approx.Near(new Vector3(upX, upY, 0f), Vector3.Transform(Vector3.UnitY, rotation), 1e-4f);
    }
}
