/*
 * Checks that a chance placed on a scale from minValue to maxValue occurs in proportion to its
 * position on that scale, by counting hits over many draws.
 */
namespace BerryBrute.Game.Tests.Util;

using BerryBrute.Engine;
using BerryBrute.Game.Util;

public class RandomChanceTests
{
    const int Draws = 4000;

    static int CountOccurrences(float chance, float minValue, float maxValue)
    {
        // The world is created only for its effect on the draws, with a fixed seed, so the
        // reference is dropped.
        _ = new World(new WorldOptions { EchoErrors = false, Seed = 7 });
        int n = 0;
        for (int i = 0; i < Draws; i++)
            if (RandomChance.Occurs(chance, minValue, maxValue)) n++;
        return n;
    }

    /// <summary>
    /// Chances outside the scale, such as -1 and 2 on 0 to 1, act like the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0)]
    [InlineData(1f, 0f, 1f, Draws)]
    [InlineData(10f, 10f, 20f, 0)]
    [InlineData(20f, 10f, 20f, Draws)]
    [InlineData(-1f, 0f, 1f, 0)]
    [InlineData(2f, 0f, 1f, Draws)]
    public void EndsOfTheScaleNeverOrAlwaysOccur(float chance, float minValue, float maxValue, int expected) =>
        Assert.Equal(expected, CountOccurrences(chance, minValue, maxValue));

    /// <summary>
    /// A chance of 15 on 10 to 20 gives (15 - 10) / 10 = 0.5, so 1880 to 2120 hits in 4000 draws
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 1f, 0.25)]
    [InlineData(15f, 10f, 20f, 0.5)]
    [InlineData(90f, 0f, 100f, 0.9)]
    public void BetweenTheEndsOccursInProportion(float chance, float minValue, float maxValue, double expected) =>
        Assert.InRange(CountOccurrences(chance, minValue, maxValue) / (double)Draws, expected - 0.03, expected + 0.03);
}
