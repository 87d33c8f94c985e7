namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.Game.Core;

/// <summary>The bot wins the first towns generated past the build list, as it wins the hand-made
/// ones, within <see cref="Bound"/> seconds of game time; the win panel's continue then goes on
/// to the next town.</summary>
public sealed class GeneratedTownsAutoplayTests
{
    /// <summary>Game seconds the bot has to win a town, the same bound as for the build list.</summary>
    const double Bound = 300;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBotWinsTheFirstGeneratedTownsAndGoesOnToTheNext(int past)
    {
        int level = LevelFixture.LevelCount + past;
        using var town = LevelFixture.Load(level, autoplay: true, seconds: Bound + 10);
        var gameplay = town.Gameplay;
        while (town.World.Clock.ElapsedTime < Bound && gameplay.gameState == GameplayManager.GameState.Play)
            town.Step();
        var report = town.Report();
        Assert.True(report.Won == true, $"town {level}: {report.Summary()}");
        Assert.Equal(0, report.BuildingsLeft);
        Assert.Equal(0, report.Errors);
        Assert.True(report.PunchesLanded > 0, $"town {level}: no punch landed");

        // The bot presses continue 3 s after the win panel shows.
        var scenes = town.World.Scenes;
        for (int frames = 0; frames < 120 * 10 && scenes.ActiveScene.BuildIndex == level - 1; frames++) town.Step();
        Assert.Equal($"Town {level + 1}", scenes.ActiveScene.Name);
        Assert.Equal(0, town.World.Errors.Count);
    }
}
