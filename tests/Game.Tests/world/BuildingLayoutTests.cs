/*
 * Generates brick layouts for walls and roof from a building shape and a seed, then checks the
 * resulting fragments by arithmetic on their centres, sizes and slots. Each test makes its own
 * layouts and shares only the immutable House shape. The tests cover repeatability, exact fill,
 * brick lengths, window rows and the faces marked hidden. Expected values are worked out from the
 * shape's dimensions, not from stored results, so a new default thickness moves both sides of a
 * comparison together.
 */
namespace BerryBrute.Game.Tests.Town;

using BerryBrute.Engine.Fracture;
using BerryBrute.Game.Content;

public class BuildingLayoutTests
{
    static readonly BuildingShape House = new(Width: 4, Depth: 6, Floors: 3, FloorHeight: 1.2f);

    [Fact]
    public void TheSameShapeAndSeedGiveTheSameBricks()
    {
        // Two separate calls with seed 7 must agree in values and in order, since SequenceEqual
        // compares position by position. Seed 8 must differ somewhere, which shows that the seed
        // is really used.
        var a = BuildingLayout.Generate(House, 7);
        var b = BuildingLayout.Generate(House, 7);
        var c = BuildingLayout.Generate(House, 8);

        Assert.True(a.Fragments.SequenceEqual(b.Fragments));
        Assert.False(a.Fragments.SequenceEqual(c.Fragments));
    }

    [Theory]
    [InlineData(4f, 6f, 3, 1.2f, 2)]
    [InlineData(10f, 10f, 12, 1f, 3)]
    [InlineData(1f, 1f, 1, 2f, 1)]
    public void BricksFillTheWallsAndRoofWithoutGapsOrOverlaps(float width, float depth, int floors, float floorHeight, int rowsPerFloor)
    {
        var shape = new BuildingShape(width, depth, floors, floorHeight, rowsPerFloor);
        var layout = BuildingLayout.Generate(shape, 3);
        float t = shape.WallThickness;

        // Every row of the walls holds exactly the wall ring's volume, and the roof the footprint's.
        float rowHeight = floorHeight / rowsPerFloor;
        // Floor area of the walls is the footprint minus the inner rectangle left after taking t
        // from both sides, hence 2 * t. Times the row height it gives the volume one full row must
        // hold.
        float ring = (width * depth - (width - 2 * t) * (depth - 2 * t)) * rowHeight;
        var volumeByRow = new Dictionary<int, float>();
        float roof = 0f;
        foreach (var f in layout.Fragments)
        {
            float v = f.Size.X * f.Size.Y * f.Size.Z;
            // Roof pieces are summed apart, because they have their own thickness and belong to no
            // wall row.
            if (f.Slot == BuildingLayout.RoofSlot) { roof += v; continue; }
            // The centre lies half a row up, well away from a row boundary, so rounding cannot
            // move a brick to the next row. With rows 0.6 high, centres at 0.3 and 0.9 give 0.5
            // and 1.5, so rows 0 and 1.
            int row = (int)MathF.Floor(f.Center.Y / rowHeight);
            volumeByRow[row] = volumeByRow.GetValueOrDefault(row) + v;
            // Inside the footprint, in its row.
            Assert.InRange(MathF.Abs(f.Center.X) + f.Size.X / 2, 0f, width / 2 + 1e-4f);
            Assert.InRange(MathF.Abs(f.Center.Z) + f.Size.Z / 2, 0f, depth / 2 + 1e-4f);
            Assert.Equal(rowHeight, f.Size.Y, 4);
        }
        // A row without bricks would have no entry and so escape the volume loop below; the count
        // catches it. The second case expects 12 * 3 = 36 rows.
        Assert.Equal(floors * rowsPerFloor, volumeByRow.Count);
        foreach (var v in volumeByRow.Values) Assert.Equal(ring, v, 3);
        Assert.Equal(width * depth * shape.RoofThickness, roof, 3);
        Assert.Equal(shape.Height, floors * floorHeight + shape.RoofThickness, 4);
    }

    [Fact]
    public void BricksVaryInLengthWithinTheirBoundsSoColumnsDiffer()
    {
        var layout = BuildingLayout.Generate(new BuildingShape(8, 8, 5, 1.2f), 11);
        var lengths = new List<float>();
        var perCell = new Dictionary<(int, int), int>();
        foreach (var f in layout.Fragments)
        {
            // A brick runs along X or Z depending on its wall, so the longer horizontal side is
            // its length. Roof pieces are not filtered out and must keep the same bounds.
            lengths.Add(MathF.Max(f.Size.X, f.Size.Z));
            // Groups bricks by one-unit cells rounded down, the same keys Building.Column uses, so
            // these counts foretell how uneven the columns will be.
            var cell = ((int)MathF.Floor(f.Center.X), (int)MathF.Floor(f.Center.Z));
            perCell[cell] = perCell.GetValueOrDefault(cell) + 1;
        }

        // Every piece between 0.5 and 1.5 long: a row ends with a piece of at least the minimum.
        Assert.All(lengths, l => Assert.InRange(l, 0.5f - 1e-3f, 1.5f + 1e-4f));
        Assert.True(lengths.Distinct().Count() > 20);
        Assert.True(perCell.Values.Distinct().Count() > 3, "columns should hold different numbers of bricks");
    }

    [Fact]
    public void WindowRowsAlternateWallAndGlassAndEndInWall()
    {
        // Two rows in a storey of 1.2 make rows 0.6 high. Window centres at 0.9 and 2.1 fall in
        // rows 1 and 3, so an odd row number means the upper row of a storey.
        var shape = new BuildingShape(6, 4, 2, 1.2f, RowsPerFloor: 2);
        var layout = BuildingLayout.Generate(shape, 5);

        var windows = layout.Fragments.ToArray().Where(f => f.Slot == BuildingLayout.WindowSlot).ToList();
        Assert.NotEmpty(windows);
        // Only the top row of each storey has glass.
        Assert.All(windows, f => Assert.Equal(1, (int)MathF.Floor(f.Center.Y / 0.6f) % 2));
        // Shape and seed stay the same, so the Windows switch alone accounts for the missing
        // glass.
        Assert.DoesNotContain(BuildingLayout.Generate(shape with { Windows = false }, 5).Fragments.ToArray(), f => f.Slot == BuildingLayout.WindowSlot);
    }

    [Fact]
    public void WallBricksHideTheFacesTheRowsAboveAndBelowCover()
    {
        // Under a roof every wall brick stands on the ground or a row and carries a row or the
        // roof; the roof tiles show all round.
        var roofed = BuildingLayout.Generate(House, 7);
        Assert.All(roofed.Fragments.ToArray(), f => Assert.Equal(
            f.Slot == BuildingLayout.RoofSlot ? FragmentFaces.None : FragmentFaces.Top | FragmentFaces.Bottom, f.Hidden));
        int quads = 0;
        // A box has six faces; a wall brick with top and bottom hidden draws four. Each quad is
        // two triangles, hence the doubled count below.
        foreach (var f in roofed.Fragments) quads += f.Slot == BuildingLayout.RoofSlot ? 6 : 4;
        Assert.Equal(quads * 2, roofed.WholeMesh.TriangleCount);

        // Without a roof the top row shows its tops.
        var open = BuildingLayout.Generate(House with { RoofThickness = 0f }, 7);
        // For House this is 3 * 1.2 = 3.6. The comparison below leaves 0.001 of slack, because a
        // brick's top is a rounded sum of centre and half height.
        float wallTop = House.Floors * House.FloorHeight;
        Assert.Equal(wallTop, open.Bounds.Max.Y, 4);
        Assert.All(open.Fragments.ToArray(), f => Assert.Equal(
            f.Center.Y + f.Size.Y / 2 < wallTop - 1e-3f ? FragmentFaces.Top | FragmentFaces.Bottom : FragmentFaces.Bottom, f.Hidden));
        // Makes sure that the top-row branch of the check above was reached by at least one brick.
        Assert.Contains(open.Fragments.ToArray(), f => f.Hidden == FragmentFaces.Bottom);
    }
}
