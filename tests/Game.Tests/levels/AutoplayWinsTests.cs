namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.App;
using BerryBrute.Game.Core;

/// <summary>Every shipped level can be won: the bot steers as a player would and the punches
/// fire on their own until the last building falls.</summary>
public sealed class AutoplayWinsTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("bb-autoplay-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBotClearsTheLevel(int level)
    {
        var options = new RunOptions { Headless = true, Level = level, Autoplay = true, Seconds = 300, DataDirectory = data };
        var run = GameRun.Start(options, Content.GameContent.DefaultLevelsFolder, data);
        run.World.Errors.EchoToStandardError = false;
        while (!run.LimitReached && GameplayManager.instance.gameState == GameplayManager.GameState.Play)
            run.Frame(GameRun.HeadlessFrameTime);

        var report = RunReport.Of(run);
        Assert.True(report.Won == true, report.Summary());
        Assert.Equal(0, report.BuildingsLeft);
        Assert.Equal(0, report.Errors);
        Assert.True(report.PunchesLanded > 0);
    }
}
