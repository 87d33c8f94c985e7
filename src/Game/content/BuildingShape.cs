namespace BerryBrute.Game.Content;

/// <summary>
/// What a building looks like before it is cut into bricks: a hollow box of
/// <see cref="Width"/> × <see cref="Depth"/> units with <see cref="Floors"/> storeys of
/// <see cref="FloorHeight"/> units, walls of <see cref="WallThickness"/>, a roof slab on top, and
/// bricks between <see cref="MinBrickWidth"/> and <see cref="MaxBrickWidth"/> units long,
/// <see cref="RowsPerFloor"/> rows of them per storey. With <see cref="Windows"/> the top row
/// of every storey alternates wall and window bricks.
/// </summary>
public readonly record struct BuildingShape(
    float Width,
    float Depth,
    int Floors,
    float FloorHeight = 1.2f,
    int RowsPerFloor = 2,
    float MinBrickWidth = 0.5f,
    float MaxBrickWidth = 1.5f,
    float WallThickness = 0.3f,
    float RoofThickness = 0.3f,
    bool Windows = true)
{
    /// <summary>Height from the ground to the top of the roof slab, units.</summary>
    public float Height => System.Math.Max(0, Floors) * FloorHeight + RoofThickness;
}
