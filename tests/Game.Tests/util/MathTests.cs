/*
 * Pins the game's own math helpers: scalar clamps and wraps, bearings, per-component vector
 * operations, quarter-turn rotation of integer vectors and an inclusive range test. The tests
 * share no state; each feeds fixed inputs to a pure calculation and compares the result. GameMath
 * is an alias that keeps the helper class apart from System.Math, while the vector helpers are
 * called as extension methods. Many rows sit on edges, such as reversed bounds, negative input,
 * exact multiples, halves and zero divisors, because that is where similar formulas part ways.
 */
namespace BerryBrute.Game.Tests.Util;

using System.Numerics;
using BerryBrute.Game.Util;
using GameMath = BerryBrute.Game.Util.Math;

public class MathTests
{
    /// <summary>
    /// The row (3, 3, 1) shows that a value equal to min already returns min: a strict "below min"
    /// test would let 3 pass on to the upper bound and give 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-1, 0, 10, 0)]
    [InlineData(11, 0, 10, 10)]
    [InlineData(2, 3, 1, 3)] // min above max: the lower bound is tested first
    [InlineData(3, 3, 1, 3)]
    [InlineData(5, 3, 1, 1)]
    public void ClampTestsTheLowerBoundFirst(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, GameMath.Clamp(value, min, max));
        Assert.Equal(expected, GameMath.Clamp((float)value, min, max));
        Assert.Equal(expected, GameMath.Clamp((double)value, min, max));
    }

    /// <summary>
    /// Here the bounds are put in order first, so 2 between 3 and 1 stays 2, where Clamp gives 3.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, 2)]
    [InlineData(2, 3, 1, 2)]
    [InlineData(5, 3, 1, 3)]
    [InlineData(0, 3, 1, 1)]
    [InlineData(0, 1, 3, 1)]
    [InlineData(9, 1, 3, 3)]
    public void ClampRangeTakesBoundsInEitherOrder(int value, int rangeA, int rangeB, int expected)
    {
        Assert.Equal(expected, GameMath.ClampRange(value, rangeA, rangeB));
        Assert.Equal(expected, GameMath.ClampRange((float)value, rangeA, rangeB));
        Assert.Equal(expected, GameMath.ClampRange((double)value, rangeA, rangeB));
    }

    /// <summary>
    /// The % operator keeps the sign of its left side (-1 % 4 is -1), so a negative t needs lifting
    /// into the range. Exact multiples must give 0, not length: -4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(4, 4, 0)]
    [InlineData(-4, 4, 0)]
    [InlineData(-5, 4, 3)]
    [InlineData(7, 4, 3)]
    [InlineData(0, 4, 0)]
    public void IntegerRepeatWrapsIntoZeroToLength(int t, int length, int expected) =>
        Assert.Equal(expected, GameMath.Repeat(t, length));

    /// <summary>
    /// For example, -4.25 plus three lengths of 2 is 1.75.
    /// </summary>
    [Theory]
    [InlineData(-0.5, 2, 1.5)]
    [InlineData(2.5, 2, 0.5)]
    [InlineData(4, 2, 0)]
    [InlineData(-4.25, 2, 1.75)]
    public void DoubleRepeatWrapsIntoZeroToLength(double t, double length, double expected) =>
        Assert.Equal(expected, GameMath.Repeat(t, length), 12);

    /// <summary>
    /// Clockwise degrees with +y as 0, so (1, 0) is 90 and (-1, 1) is 315. The zero vector has no
    /// direction and is given 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 45)]
    [InlineData(-1, 1, 315)]
    public void GetAngleIsABearingFromPlusYTowardPlusX(float x, float y, float expected) =>
        Assert.Equal(expected, new Vector2(x, y).GetAngle(), 3);

    [Fact]
    public void GetAngleJustLeftOfNorthStaysBelow360()
    {
        // The raw angle is about -5.7e-29 degrees; adding 360 in float rounds to exactly 360,
        // which must not come out.
        float angle = new Vector2(-1e-30f, 1f).GetAngle();
        Assert.InRange(angle, 0f, 359.9999f);
    }

    [Fact]
    public void VectorClampsWorkPerComponent()
    {
        // The x bounds are reversed: Clamp turns 2 into 3, whereas ClampRange below leaves it at
        // 2.
        Assert.Equal(new Vector2(3, 1), new Vector2(2, 5).Clamp(new Vector2(3, 0), new Vector2(1, 1)));
        Assert.Equal(new Vector2(2, 1), new Vector2(2, 5).ClampRange(new Vector2(3, 1), new Vector2(1, 0)));
        Assert.Equal(new Vector3(3, 1, 0), new Vector3(2, 5, -1).Clamp(new Vector3(3, 0, 0), new Vector3(1, 1, 4)));
        Assert.Equal(new Vector3(2, 1, 0), new Vector3(2, 5, -1).ClampRange(new Vector3(3, 1, 4), new Vector3(1, 0, 0)));
    }

    [Fact]
    public void FloatInverseScaleFollowsFloatDivision()
    {
        Assert.Equal(new Vector2(2, -0.5f), new Vector2(4, 1).InverseScale(new Vector2(2, -2)));
        Assert.Equal(new Vector3(2, 3, 4), new Vector3(4, 9, 16).InverseScale(new Vector3(2, 3, 4)));
        // A zero divisor does not throw: 1/0, -1/0 and 0/0 give +infinity, -infinity and NaN.
        var byZero = new Vector3(1, -1, 0).InverseScale(Vector3.Zero);
        Assert.True(float.IsPositiveInfinity(byZero.X) && float.IsNegativeInfinity(byZero.Y) && float.IsNaN(byZero.Z));
    }

    /// <summary>
    /// One turn maps (x, y) to (y, -x), clockwise. Counts wrap modulo 4, negative ones too: -1 acts
    /// as 3, 5 as 1 and -4 as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 1, -2)]
    [InlineData(2, -2, -1)]
    [InlineData(3, -1, 2)]
    [InlineData(-1, -1, 2)]
    [InlineData(5, 1, -2)]
    [InlineData(-4, 2, 1)]
    public void IntRotateTurnsByQuarterTurns(int rotation, int x, int y) =>
        Assert.Equal(new IntVector2(x, y), new IntVector2(2, 1).IntRotate(rotation));

    /// <summary>
    /// One turn, traced: (3, 1) less the pivot is (2, 0), which turns to (0, -2); adding the pivot
    /// back gives (1, -1).
    /// </summary>
    [Theory]
    [InlineData(2, -1, 1)]
    [InlineData(1, 1, -1)]
    [InlineData(0, 3, 1)]
    [InlineData(-1, 1, 3)]
    public void IntRotateAboutAnIntegerPivot(int rotation, int x, int y) =>
        Assert.Equal(new IntVector2(x, y), new IntVector2(3, 1).IntRotate(rotation, new IntVector2(1, 1)));

    /// <summary>
    /// The first case needs both halves: 2.5 goes down to 2 and 3.5 up to 4, while rounding halves
    /// away from zero would give (3, 4).
    /// </summary>
    [Fact]
    public void IntRotateAboutAFloatPivotRoundsHalvesToEven()
    {
        // Half a turn about (1.25, 1.75) lands the origin on (2.5, 3.5).
        Assert.Equal(new IntVector2(2, 4), new IntVector2(0, 0).IntRotate(2, new Vector2(1.25f, 1.75f)));
        Assert.Equal(new IntVector2(1, -1), new IntVector2(2, 1).IntRotate(1, new Vector2(0.5f, 0.5f)));
        // No turn returns the vector itself, not a rounded trip through the pivot.
        Assert.Equal(new IntVector2(3, 4), new IntVector2(3, 4).IntRotate(4, new Vector2(0.3f, 0.6f)));
    }

    [Fact]
    public void IntVectorHelpersWorkPerComponent()
    {
        Assert.Equal(new IntVector2(3, 0), new IntVector2(5, -5).ReturnClamp(new IntVector2(0, 0), new IntVector2(3, 3)));
        Assert.Equal(new IntVector2(3, 1), new IntVector2(-1, 5).Repeat(new IntVector2(4, 4)));
        // Integer division cuts toward zero, so -7 / 2 is -3 and not -4.
        Assert.Equal(new IntVector2(3, -3), new IntVector2(7, -7).InverseScale(new IntVector2(2, 2)));
        Assert.Equal(new Vector2(1.5f, -0.5f), new IntVector2(3, -1).FloatDivide(2f));
        Assert.Equal(new IntVector2(-1, 3), new IntVector2(3, -1).SwapXY());
    }

    [Theory]
    [InlineData(1f, 2f, 2f, true)]
    [InlineData(1f, 2f, 1f, true)]
    [InlineData(1f, 2f, 1.5f, true)]
    [InlineData(1f, 2f, 0.999f, false)]
    [InlineData(1f, 2f, 2.001f, false)]
    public void MinMaxRangeIncludesBothEnds(float min, float max, float value, bool expected) =>
        Assert.Equal(expected, new MinMaxRange(min, max).IsInRange(value));
}
