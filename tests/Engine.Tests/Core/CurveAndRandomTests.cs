/*
 * Checks the numeric helpers that gameplay builds on: Curve evaluation, and random numbers that
 * repeat for a given seed.
 */
using BerryBrute.Engine.Hosting;

namespace BerryBrute.Engine.Tests.Core;

public class CurveAndRandomTests
{
    /// <summary>
    /// Smoothstep is 3t² - 2t³; at 0.25 that is 0.1875 - 0.03125 = 0.15625. Outside 0 to 1 the end
    /// values hold.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void EaseInOutIsSmoothstep(float t, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut().Evaluate(t), 5);

    [Fact]
    public void CurveWithTangentsFollowsThem()
    {
        var line = Curve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        var three = new Curve(new CurveKey(0, 0), new CurveKey(1, 1), new CurveKey(2, 0));
        Assert.Equal(1f, three.Evaluate(1f), 5);
        Assert.True(three.Evaluate(1.5f) is > 0f and < 1f);
    }

    [Fact]
    public void RangesKeepTheirBounds()
    {
        var r = new RandomSource(7);
        for (int i = 0; i < 200_000; i++)
        {
            // The integer range excludes its upper bound, so 5 must not appear. An empty range
            // such as (3, 3) returns its lower bound.
            int n = r.Range(1, 5);
            Assert.InRange(n, 1, 4);
            float f = r.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
        }
        Assert.Equal(3, r.Range(3, 3));
    }

    sealed class Drifter : Behaviour
    {
        public float x;
        /// <summary>
        /// Adds up a random draw on each update, so a single differing number or step changes the
        /// final position.
        /// </summary>
        protected internal override void Update() => x += Rng.Range(-1f, 1f) * Time.DeltaTime;
    }

    [Fact]
    public void SameSeedSameGame()
    {
        float RunWith(ulong seed)
        {
            var host = new SimulationHost(new World(new WorldOptions { Seed = seed, EchoErrors = false }));
            var d = host.World.CreateObject("d").AddComponent<Drifter>();
            host.Step(500);
            return d.x;
        }
        Assert.Equal(RunWith(3), RunWith(3));
        Assert.NotEqual(RunWith(3), RunWith(4));
    }
}
