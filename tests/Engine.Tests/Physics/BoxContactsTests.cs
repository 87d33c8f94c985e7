// Checked against the physics library's own general test, in its own types.
#pragma warning disable RS0030

using BerryBrute.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Tests.Physics;

public class BoxContactsTests
{
    static BoxPose Box(JVector centre, JVector size, JQuaternion turn) =>
        BoxPose.InBody(turn, centre, JMatrix.Identity, JVector.Zero, size * 0.5f);

    static JQuaternion Turn(JVector axis, float angle) => JQuaternion.CreateFromAxisAngle(JVector.Normalize(axis), angle);

    [Fact]
    public void ABoxSunkIntoTheGroundTouchesAtItsFourBottomCorners()
    {
        var ground = Box(new JVector(3f, -0.5f, 2f), new JVector(160f, 1f, 160f), JQuaternion.Identity);
        var brick = Box(new JVector(3.2f, 0.28f, 2.1f), new JVector(1.2f, 0.6f, 0.4f), JQuaternion.Identity);
        Span<JVector> onA = stackalloc JVector[4], onB = stackalloc JVector[4];

        int count = BoxContacts.Collide(ground, brick, onA, onB, out var normal);

        Assert.Equal(4, count);
        Assert.Equal(1f, normal.Y, 1e-5f); // from the ground toward the brick
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(-0.02f, onB[i].Y, 1e-4f);             // the brick's bottom corners
            Assert.Equal(0f, onA[i].Y, 1e-4f);                  // right above them, on the ground's top
            Assert.Equal(0.6f, MathF.Abs(onB[i].X - 3.2f), 1e-4f);
            Assert.Equal(0.2f, MathF.Abs(onB[i].Z - 2.1f), 1e-4f);
            Assert.Equal(0.02f, JVector.Dot(onA[i] - onB[i], normal), 1e-4f);
        }

        // The same pair asked the other way round: the normal turns, the points swap sides.
        count = BoxContacts.Collide(brick, ground, onA, onB, out normal);
        Assert.Equal(4, count);
        Assert.Equal(-1f, normal.Y, 1e-5f);
        for (int i = 0; i < count; i++) Assert.Equal(0.02f, JVector.Dot(onA[i] - onB[i], normal), 1e-4f);
    }

    [Fact]
    public void TwoCrossedBarsTouchAtOnePointBetweenTheirEdges()
    {
        // A bar along X and one along Z above it, each turned 45° about its length, so that the
        // upper one's lowest edge crosses the lower one's top edge 1 cm deep.
        float reach = 0.5f * MathF.Sqrt(2f);
        var under = Box(JVector.Zero, new JVector(4f, 1f, 1f), Turn(JVector.UnitX, MathF.PI / 4f));
        var over = Box(new JVector(0.3f, 2f * reach - 0.01f, 0.2f), new JVector(1f, 1f, 4f), Turn(JVector.UnitZ, MathF.PI / 4f));
        Span<JVector> onA = stackalloc JVector[4], onB = stackalloc JVector[4];

        int count = BoxContacts.Collide(under, over, onA, onB, out var normal);

        Assert.Equal(1, count);
        Assert.Equal(1f, normal.Y, 1e-4f);
        AssertNear(new JVector(0.3f, reach, 0f), onA[0]);
        AssertNear(new JVector(0.3f, reach - 0.01f, 0f), onB[0]);
    }

    static void AssertNear(JVector expected, JVector actual) =>
        Assert.True((expected - actual).Length() < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Thousands of random pairs, against the physics library's own general test: the same
    /// verdict on every pair, a normal near its own where they touch shallowly, a depth no
    /// deeper than its (which searches for the least), and every point on its box's surface, in
    /// the other box.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomPairsTouchWhereTheGeneralTestSaysAndHowDeep(int seed)
    {
        var rng = new Random(seed);
        float Next() => (float)rng.NextDouble();
        Span<JVector> onA = stackalloc JVector[4], onB = stackalloc JVector[4];
        int touching = 0;
        for (int k = 0; k < 3000; k++)
        {
            var sizeA = new JVector(0.3f + Next(), 0.3f + Next(), 0.3f + Next());
            var sizeB = new JVector(0.3f + Next(), 0.3f + Next(), 0.3f + Next());
            // Half the pairs lie flat, as heaps do; the others turned any way.
            var turnA = k % 2 == 0 ? JQuaternion.Identity : Turn(new JVector(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f), Next() * 3.2f);
            var turnB = Turn(new JVector(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f), k % 2 == 0 ? Next() * 0.1f : Next() * 3.2f);
            var centreA = new JVector(Next() * 4f, Next() * 4f, Next() * 4f);
            var centreB = centreA + new JVector(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * 1.6f;
            var a = Box(centreA, sizeA, turnA);
            var b = Box(centreB, sizeB, turnB);

            bool general = NarrowPhase.MprEpa(new BoxShape(sizeA), new BoxShape(sizeB), turnA, turnB, centreA, centreB,
                out _, out _, out var generalNormal, out float generalDepth);
            int count = BoxContacts.Collide(a, b, onA, onB, out var normal);
            Assert.Equal(general, count > 0);
            Assert.Equal(general, BoxContacts.Overlap(a, b));
            if (!general) continue;
            touching++;

            Assert.Equal(1f, normal.Length(), 1e-4f);
            // Deep in each other, either way out may be the shorter by a hair; shallow, as boxes
            // touch in play, both tests must push the same way.
            if (generalDepth < 0.1f)
                Assert.True(JVector.Dot(normal, generalNormal) > 0.5f, $"pair {k}: normal {normal} against {generalNormal}");
            float depth = 0f;
            for (int i = 0; i < count; i++)
            {
                // A point on one box lies in the other, or within its depth of it (a corner pushed
                // out along the normal may leave a turned box by its side).
                float pointDepth = JVector.Dot(onA[i] - onB[i], normal);
                Assert.True(pointDepth >= -1e-4f, $"pair {k}: point {i} apart by {-pointDepth}");
                depth = MathF.Max(depth, pointDepth);
                Assert.True(OnSurface(a, onA[i]) && Inside(b, onA[i], 2f * pointDepth + 1e-3f), $"pair {k}: point {onA[i]} of A");
                Assert.True(OnSurface(b, onB[i]) && Inside(a, onB[i], 2f * pointDepth + 1e-3f), $"pair {k}: point {onB[i]} of B");
            }
            Assert.True(depth <= generalDepth * 1.03f + 0.006f, $"pair {k}: depth {depth} against {generalDepth}");
        }
        // Both verdicts came often enough to mean something.
        Assert.InRange(touching, 1000, 2800);
    }

    // The point in the box's own frame.
    static JVector Local(in BoxPose box, JVector p)
    {
        var d = p - box.Centre;
        return new JVector(JVector.Dot(d, box.AxisX), JVector.Dot(d, box.AxisY), JVector.Dot(d, box.AxisZ));
    }

    static bool Inside(in BoxPose box, JVector p, float slack)
    {
        var l = Local(box, p);
        return MathF.Abs(l.X) <= box.Half.X + slack && MathF.Abs(l.Y) <= box.Half.Y + slack && MathF.Abs(l.Z) <= box.Half.Z + slack;
    }

    static bool OnSurface(in BoxPose box, JVector p)
    {
        var l = Local(box, p);
        float outside = MathF.Max(MathF.Abs(l.X) - box.Half.X, MathF.Max(MathF.Abs(l.Y) - box.Half.Y, MathF.Abs(l.Z) - box.Half.Z));
        return MathF.Abs(outside) <= 1e-3f;
    }

    [Theory]
    [InlineData(1.001f, 0f, 0f, false)]  // beside, a hair apart
    [InlineData(0f, 0.71f, 0f, false)]   // above
    [InlineData(0.8f, 0.8f, 0.8f, false)] // off a corner
    [InlineData(0.99f, 0f, 0f, true)]
    [InlineData(0.3f, 0.69f, -0.2f, true)]
    [InlineData(0f, 0f, 0f, true)]       // one in the middle of the other
    public void FlatBoxesOverlapWhereTheirExtentsMeet(float x, float y, float z, bool overlap)
    {
        var a = Box(JVector.Zero, new JVector(1f, 1f, 1f), JQuaternion.Identity);
        var b = Box(new JVector(x, y, z), new JVector(1f, 0.4f, 0.6f), JQuaternion.Identity);
        Assert.Equal(overlap, BoxContacts.Overlap(a, b));
        Assert.Equal(overlap, BoxContacts.Overlap(b, a));
    }

    [Fact]
    public void CrossedBarsApartOnlyAcrossTheirEdgesAreApart()
    {
        // Two bars turned 45° about their lengths (X and Z), the upper one's lowest edge 1 cm
        // above or below the lower one's top edge: only the crossing of those edges tells.
        float reach = 0.5f * MathF.Sqrt(2f);
        var under = Box(JVector.Zero, new JVector(4f, 1f, 1f), Turn(JVector.UnitX, MathF.PI / 4f));
        var above = Box(new JVector(0.3f, 2f * reach + 0.01f, 0.2f), new JVector(1f, 1f, 4f), Turn(JVector.UnitZ, MathF.PI / 4f));
        var into = Box(new JVector(0.3f, 2f * reach - 0.01f, 0.2f), new JVector(1f, 1f, 4f), Turn(JVector.UnitZ, MathF.PI / 4f));
        Assert.False(BoxContacts.Overlap(under, above));
        Assert.True(BoxContacts.Overlap(under, into));
    }

    [Fact]
    public void APoseInABodyTakesTheBodysTurnAndTheShapesPlace()
    {
        // A body turned a quarter about Y, its box shape turned a quarter about X and set 1 unit
        // along the body's X: the box's centre goes to −Z of the body, its long side upright.
        var pose = BoxPose.InBody(Turn(JVector.UnitY, MathF.PI / 2f), new JVector(5f, 0f, 0f),
            JMatrix.CreateFromQuaternion(Turn(JVector.UnitX, MathF.PI / 2f)), new JVector(1f, 0f, 0f), new JVector(0.5f, 0.5f, 2f));
        Assert.True((pose.Centre - new JVector(5f, 0f, -1f)).Length() < 1e-5f, $"centre {pose.Centre}");
        Assert.True(MathF.Abs(MathF.Abs(pose.AxisZ.Y) - 1f) < 1e-5f, $"long axis {pose.AxisZ}");
        Assert.False(BoxContacts.Overlap(pose, Box(new JVector(5f, 0f, 0f), new JVector(0.2f, 0.2f, 0.2f), JQuaternion.Identity)));
        Assert.True(BoxContacts.Overlap(pose, Box(new JVector(5f, 1.8f, -1f), new JVector(0.2f, 0.2f, 0.2f), JQuaternion.Identity)));
    }
}
