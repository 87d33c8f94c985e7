namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.App;
using BerryBrute.Game.Core;

/// <summary>Every shipped level can be won: the bot steers as a player would and the punches
/// fire on their own until the last building falls.</summary>
public sealed class AutoplayWinsTests
{
    [Fact]
    public void TheBotClearsEveryLevelOfTheBuildList()
    {
        // Each level plays in a world of its own on a thread of its own, all at once: the levels
        // are the slowest tests, and worlds never meet.
        int levels = LevelFixture.LevelCount;
        Assert.True(levels >= 3, $"the build list has {levels} levels");
        var reports = new RunReport?[levels];
        var errors = new Exception?[levels];
        var threads = new Thread[levels];
        for (int i = 0; i < levels; i++)
        {
            int index = i;
            threads[i] = new Thread(() =>
            {
                try { reports[index] = PlayToTheEnd(level: index + 1); }
                catch (Exception e) { errors[index] = e; }
            });
            threads[i].Start();
        }
        foreach (var thread in threads) thread.Join();

        for (int i = 0; i < levels; i++)
        {
            Assert.True(errors[i] is null, $"level {i + 1}: {errors[i]}");
            var report = reports[i]!;
            Assert.True(report.Won == true, $"level {i + 1}: {report.Summary()}");
            Assert.True(report.BuildingsLeft == 0, $"level {i + 1}: {report.Summary()}");
            Assert.True(report.Errors == 0, $"level {i + 1}: {report.Summary()}");
            Assert.True(report.PunchesLanded > 0, $"level {i + 1}: no punch landed");
        }
    }

    static RunReport PlayToTheEnd(int level)
    {
        using var town = LevelFixture.Load(level, autoplay: true, seconds: 300);
        var gameplay = town.Gameplay;
        while (!town.Run.LimitReached && gameplay.gameState == GameplayManager.GameState.Play)
            town.Step();
        return town.Report();
    }
}
