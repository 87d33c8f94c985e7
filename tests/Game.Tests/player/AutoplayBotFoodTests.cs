namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Town;

public class AutoplayBotFoodTests
{
    /// <summary>What the bot walks to: a berry on the ground while hungry (not one on a roof), a
    /// glove whenever it is out of punches, nothing of the kind while full and armed.</summary>
    [Theory]
    [InlineData(0f, false, 6, "berry")]
    [InlineData(100f, false, 6, "")]
    [InlineData(0f, true, 0, "glove")]
    [InlineData(100f, true, 0, "glove")]
    [InlineData(100f, true, 2, "")]
    [InlineData(0f, false, 6, "", true)]
    public void TheBotPicksItsSnack(float meal, bool finitePunches, int punches, string expected, bool berryOnARoof = false)
    {
        var food = new FoodLevel(finitePunches);
        food.level.attack.remainingPunches = punches;
        var berry = food.Bush(new Vector3(9f, berryOnARoof ? 3f : 0f, 0f));
        var glove = food.Glove(new Vector3(-9f, 0f, 0f));
        var bot = AutoplayBot.Attach(food.World);
        food.Step();
        if (meal > 0f) food.level.growth.Feed(meal);
        food.Step(2);

        Component? want = expected switch { "berry" => berry, "glove" => glove, _ => null };
        Assert.Same(want, bot.Snack);
        Assert.Equal(want is not null, bot.LastStick != Vector2.Zero);
    }
}
