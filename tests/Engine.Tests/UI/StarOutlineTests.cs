using System.Numerics;
using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Tests.UI;

public sealed class StarOutlineTests
{
    [Theory]
    [InlineData(40f, 38f)]
    [InlineData(50f, 20f)]
    [InlineData(10f, 60f)]
    public void TheStarFillsItsRectangleWithOnePointUpAndFiveNotchesBetween(float hx, float hy)
    {
        Span<Vector2> corners = stackalloc Vector2[StarOutline.CornerCount];
        StarOutline.Corners(new Vector2(hx, hy), corners);

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
        }
        // Touches all four sides of the rectangle and stays inside it.
        Assert.Equal(-hx, minX, 3);
        Assert.Equal(hx, maxX, 3);
        Assert.Equal(-hy, minY, 3);
        Assert.Equal(hy, maxY, 3);
        // The first point is the top one, in the middle.
        Assert.Equal(0f, corners[0].X, 3);
        Assert.Equal(hy, corners[0].Y, 3);
        // Mirror-symmetric about the vertical axis; the winding runs counter-clockwise.
        for (int i = 1; i < StarOutline.CornerCount; i++)
        {
            var mirror = corners[StarOutline.CornerCount - i];
            Assert.Equal(-corners[i].X, mirror.X, 3);
            Assert.Equal(corners[i].Y, mirror.Y, 3);
        }
        Assert.True(corners[1].X < 0f, "the second corner should lie left of the top point");
        // Each notch lies well inside the line between its two neighbouring points: a star, not a pentagon.
        var centreOfPoints = Vector2.Zero;
        for (int i = 0; i < StarOutline.CornerCount; i += 2) centreOfPoints += corners[i] / 5f;
        for (int i = 1; i < StarOutline.CornerCount; i += 2)
        {
            var a = corners[i - 1] - centreOfPoints;
            var b = corners[(i + 1) % StarOutline.CornerCount] - centreOfPoints;
            var n = corners[i] - centreOfPoints;
            var midway = (a + b) * 0.5f;
            Assert.True(n.Length() < midway.Length() * 0.8f, $"notch {i} at {corners[i]} is not sunk in");
        }
    }
}
