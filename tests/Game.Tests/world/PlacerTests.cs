/*
 * Checks where a placer puts its points: on rings or spirals around itself, at its own height.
 * Setup builds a world with a placer and a given number of points, and a test then changes
 * settings, steps the host and reads the points back. Placing is triggered in two ways, by the
 * place flag on a frame step and by the named tool operation. A last test holds repeated placing
 * to zero allocation.
 */
namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Tools;
using BerryBrute.Game.Town;

public sealed class PlacerTests
{
    static readonly Vector3 PlacerAt = new(5f, 1f, -3f);
    /// <summary>
    /// Lies far outside the largest radius laid out here, so a point still at this position was not
    /// placed.
    /// </summary>
    static readonly Vector3 Elsewhere = new(-40f, 0f, 40f);

    /// <summary>
    /// Runs no frame and leaves the placer's settings at their defaults; the placer holds the same
    /// array that is returned, in index order.
    /// </summary>
    static (World World, SimulationHost Host, Placer Placer, Transform[] Points) Setup(int count)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var points = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = world.CreateObject("Point " + i).Transform;
            points[i].Position = Elsewhere;
        }
        var obj = world.CreateObject("Placer");
        obj.Transform.Position = PlacerAt;
        var placer = obj.AddComponent<Placer>();
        placer.points = points;
        return (world, new SimulationHost(world), placer, points);
    }

    // points, rings, rotations, radius, growth, nthOffset, then (index, x, z) of offsets that
    // must come out; a NaN x means the object keeps its place.
    public static TheoryData<int, int, float, float, float, float, float[]> Layouts => new()
    {
        // Two rings of 6 at 60° on the unit circle; the second turned by 0.26 rad.
        { 12, 2, 1f, 1f, 0f, 0.26f, [0, 1f, 0f, 1, 0.5f, 0.86603f, 3, -1f, 0f, 6, 0.96639f, 0.25708f, 7, 0.26056f, 0.96546f] },
        // A spiral: radii 1, 1.5, 2, … along the ring.
        { 6, 1, 1f, 1f, 0.5f, 0f, [0, 1f, 0f, 1, 0.75f, 1.29904f, 5, 1.75f, -3.03109f] },
        // 7 into 2 rings: 3 each, every ring from the same start; the 7th has no place.
        { 7, 2, 1f, 1f, 0f, 0f, [2, -0.5f, -0.86603f, 3, 1f, 0f, 6, float.NaN, 0f] },
        // Half a turn per ring.
        { 4, 1, 0.5f, 2f, 0f, 0f, [2, 0f, 2f, 3, -1.41421f, 1.41421f] },
        // No rings: nothing moves.
        { 3, 0, 1f, 1f, 0f, 0f, [0, float.NaN, 0f, 2, float.NaN, 0f] },
    };

    /// <summary>
    /// Within a ring the angle step is rotations times a full turn divided by the points per ring,
    /// and nthOffset turns the next ring on in radians. In the spiral row, index 5 stands at 5 ×
    /// 60° = 300° with radius 1 + 5 × 0.5 = 3.5, which gives x 1.75 and z -3.03109.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void LaysThePointsOutOnRingsAndSpirals(int count, int rings, float rotations, float radius, float growth, float nthOffset, float[] expected)
    {
        var (_, host, placer, points) = Setup(count);
        placer.place = true;
        placer.rings = rings;
        placer.rotations = rotations;
        placer.radius = radius;
        placer.radiusGrowthMultiplier = growth;
        placer.nthOffset = nthOffset;
        host.Step();
        for (int k = 0; k < expected.Length; k += 3)
        {
            var p = points[(int)expected[k]].Position;
            // NaN compares unequal even to itself, so the marker has to be found with IsNaN.
            if (float.IsNaN(expected[k + 1]))
            {
                Assert.Equal(Elsewhere, p);
                continue;
            }
            Assert.Equal(PlacerAt.X + expected[k + 1], p.X, 4);
            Assert.Equal(PlacerAt.Y, p.Y, 4);
            Assert.Equal(PlacerAt.Z + expected[k + 2], p.Z, 4);
        }
    }

    [Fact]
    public void WhilePlacingThePointsFollowThePlacerAndOtherwiseOnlyTheToolMovesThem()
    {
        // With the default settings four points stand a quarter turn apart on the unit circle:
        // index 0 toward +X, index 1 toward +Z.
        var (world, host, placer, points) = Setup(4);
        host.Step();
        Assert.Equal(Elsewhere, points[0].Position);

        ToolOperations.Run(world, "Placer/Placer.Place");
        Assert.Equal(PlacerAt + Vector3.UnitX, points[0].Position);

        placer.place = true;
        placer.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(new Vector3(0f, 0f, 1f), points[1].Position, new Vector3Near());
        placer.place = false;
        // The placer moves away with the flag off, so points that still followed it would fail the
        // last check.
        placer.Transform.Position = PlacerAt;
        host.Step();
        Assert.Equal(new Vector3(0f, 0f, 1f), points[1].Position, new Vector3Near());
    }

    [Fact]
    public void PlacingEveryFrameAllocatesNothing()
    {
        var (_, host, placer, _) = Setup(12);
        placer.place = true;
        placer.rings = 2;
        // Warm-up frames keep one-time allocations out of the count, which covers the calling
        // thread only.
        host.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
