namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.Game.Player;

/// <summary>The bot eats on a shipped level: it walks to berries when hungry, the report counts
/// them, and the creature grows into its second body.</summary>
public sealed class EatingBotTests
{
    [Fact]
    public void OnTheHilltopTheBotEatsAndTheCreatureReachesItsSecondStage()
    {
        using var town = LevelFixture.Load(level: 3, autoplay: true, seconds: 120);
        var bot = town.World.FindObjectOfType<AutoplayBot>()!;
        bool wentForFood = false;
        while (!town.Run.LimitReached && town.Player.models.CurrentID < 1)
        {
            town.Step();
            wentForFood |= bot.Snack is not null;
        }
        var report = town.Report();
        Assert.True(wentForFood, "the bot never walked to a berry");
        Assert.True(report.BerriesEaten > 0, report.Summary());
        Assert.Equal(1, report.Creature!.Stage);
        Assert.Equal(0, report.Errors);
    }
}
