namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.Game.Core;

/// <summary>Every shipped level can be won: the bot steers as a player would and the punches
/// fire on their own until the last building falls.</summary>
public sealed class AutoplayWinsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBotClearsTheLevel(int level)
    {
        using var town = LevelFixture.Load(level, autoplay: true, seconds: 300);
        var gameplay = town.Gameplay;
        while (!town.Run.LimitReached && gameplay.gameState == GameplayManager.GameState.Play)
            town.Step();

        var report = town.Report();
        Assert.True(report.Won == true, report.Summary());
        Assert.Equal(0, report.BuildingsLeft);
        Assert.Equal(0, report.Errors);
        Assert.True(report.PunchesLanded > 0);
    }
}
