/*
 * Starts two headless runs of the first town on one data folder, so what the first stores decides
 * how the second begins. The first must run and store its key before the second starts. GameRule
 * is then read in both: its food and building entries show whether the lesson is on, and which
 * targets and markers are active.
 */
namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;

/// <summary>The first town played twice from one data folder, as a new player would: the first
/// game teaches, every later one only lays out some food.</summary>
public sealed class FirstRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the folder starts empty and is shared only by
    /// the runs inside one test.
    /// </summary>
    readonly string data = Directory.CreateTempSubdirectory("bb-first-run-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    GameRun Start(ulong seed = 1)
    {
        var options = new RunOptions { Headless = true, Level = 1, Seed = seed, Seconds = 60, DataDirectory = data };
        var run = GameRun.Start(options, GameContent.DefaultLevelsFolder, data);
        run.World.Errors.EchoToStandardError = false;
        return run;
    }

    static GameRule Rule(World world) => world.FindObjectOfType<GameRule>()!;

    [Fact]
    public void TheFirstGameTeachesAndStoresItsKeyAtOnceTheNextOnlyLaysOutFood()
    {
        var first = Start();
        first.Host.Step(2);
        var rule = Rule(first.World);
        Assert.True(rule.useGameRules);
        // A separate store opened on the folder finds the key, so it is on disk while the first
        // game is still running.
        Assert.True(new SettingsStore(data, new ErrorLog()).HasKey(GameRule.SAVE));
        Assert.True(rule.FoodIndicator.Count >= 12);
        Assert.All(rule.FoodIndicator, e => Assert.False(e.target!.SceneObject.ActiveSelf));
        Assert.All(rule.BuildingsIndicator, e => Assert.True(e.indicator!.SceneObject.ActiveInHierarchy));
        Assert.All(rule.FoodIndicator, e => Assert.False(e.indicator!.SceneObject.ActiveSelf));
        // Inactive food is not set up, so the berry search cannot catch it.
        Assert.DoesNotContain(first.World.FindObjectOfType<BerriesSpawner>()!.activeBushes, b => rule.FoodIndicator.Any(e => e.target == b.Transform));

        // The lesson's hits bring the food out with its markers.
        for (int i = 0; i < 3; i++) rule.BuildingHit();
        first.Host.Step(2);
        Assert.All(rule.FoodIndicator, e => Assert.True(e.target!.SceneObject.ActiveInHierarchy));
        Assert.All(rule.FoodIndicator, e => Assert.Equal(e.CreateIndicator, e.indicator!.SceneObject.ActiveInHierarchy));
        // Keeps the line above from passing with no marker shown at all.
        Assert.Contains(rule.FoodIndicator, e => e.CreateIndicator);
        Assert.All(rule.BuildingsIndicator, e => Assert.False(e.indicator!.SceneObject.ActiveSelf));
        Assert.Equal(0, first.World.Errors.Count);

        var second = Start(seed: 5);
        second.Host.Step(2);
        rule = Rule(second.World);
        Assert.False(rule.useGameRules);
        int n = rule.FoodIndicator.Count(e => e.target!.SceneObject.ActiveSelf);
        Assert.InRange(n, 5, 9);
        // The active food must be the first n entries of the list: with n = 6, entries 0 to 5 are
        // on and the rest off.
        for (int i = 0; i < rule.FoodIndicator.Count; i++) Assert.Equal(i < n, rule.FoodIndicator[i].target!.SceneObject.ActiveSelf);
        // Here the markers were not made at all, unlike the first game, where they exist and are
        // switched off.
        Assert.All(rule.BuildingsIndicator, e => Assert.Null(e.indicator));
        Assert.Equal(0, second.World.Errors.Count);
    }
}
