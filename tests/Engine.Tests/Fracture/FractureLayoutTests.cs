/*
 * Checks how a set of boxes becomes a layout: the copy it keeps, its bounds and slots, and the
 * merged mesh drawn for the boxes together. The tests build fragments inline, pass them to
 * `FractureLayout.FromFragments` and read the result back, with no world needed. Mesh sizes are
 * checked by counting, at two triangles or six indices to a quad, and `Face` turns a normal back
 * into the flag that would hide it.
 */
using System.Numerics;
using BerryBrute.Engine.Fracture;

namespace BerryBrute.Engine.Tests.Fracture;

public class FractureLayoutTests
{
    [Fact]
    public void ALayoutCopiesItsPiecesInOrderAndBoxesThemAll()
    {
        Fragment[] pieces =
        [
            new(new Vector3(0, 0.5f, 0), Vector3.One, 0),
            new(new Vector3(3, 2, -1), new Vector3(2, 4, 2), 4),
            new(new Vector3(-1, 1, 2), new Vector3(1, 2, 1), -3),
        ];
        var layout = FractureLayout.FromFragments(pieces);
        // Wiping the caller's array after the build shows that the layout holds its own copy: with
        // a shared array the first centre would now read zero.
        pieces[0] = default;

        Assert.Equal(3, layout.Count);
        Assert.Equal(new Vector3(0, 0.5f, 0), layout[0].Center);
        Assert.Equal(4, layout.Fragments[1].Slot);
        // The third box gives x -1 - 0.5 = -1.5, the second z -1 - 1 = -2; each axis may come from
        // a different box.
        Assert.Equal(new Vector3(-1.5f, 0, -2), layout.Bounds.Min);
        Assert.Equal(new Vector3(4, 4, 2.5f), layout.Bounds.Max);
        // Slots 0 to the highest used; a negative slot is drawn as slot 0, one past the end as the last.
        Assert.Equal(5, layout.SlotCount);
        Assert.Equal(0, layout.SlotOf(layout[2]));
        Assert.Equal(4, layout.SlotOf(new Fragment(Vector3.Zero, Vector3.One, 9)));
        Assert.Equal(1, FractureLayout.FromFragments([]).SlotCount);
    }

    /// <summary>
    /// Six quads less each one dropped, and a face that is both hidden and on the ground is dropped
    /// once: 0.5 with Bottom and PositiveZ leaves 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, FragmentFaces.None, 5)] // on the ground: no bottom
    [InlineData(2f, FragmentFaces.None, 6)]
    [InlineData(2f, FragmentFaces.Top, 5)]
    [InlineData(2f, FragmentFaces.Top | FragmentFaces.Bottom, 4)]
    [InlineData(2f, FragmentFaces.PositiveX | FragmentFaces.NegativeZ, 4)]
    [InlineData(0.5f, FragmentFaces.Bottom | FragmentFaces.PositiveZ, 4)]
    [InlineData(2f, (FragmentFaces)63, 0)]
    public void TheWholeMeshLeavesOutGroundAndHiddenFaces(float centerY, FragmentFaces hidden, int quads)
    {
        var layout = FractureLayout.FromFragments([new Fragment(new Vector3(1, centerY, 1), Vector3.One, 0, hidden)]);
        var mesh = layout.WholeMesh;

        Assert.Equal(quads * 2, mesh.TriangleCount);
        // Every face drawn is one of the box's own, and none of a hidden one is.
        for (int i = 0; i < mesh.Normals.Length; i++)
        {
            var n = mesh.Normals[i];
            Assert.False(hidden.HasFlag(Face(n)), $"normal {n} belongs to a hidden face");
            if (centerY <= 0.5f) Assert.NotEqual(-Vector3.UnitY, n);
        }
    }

    [Fact]
    public void TheWholeMeshHasOneSubMeshPerSlotAndIsShared()
    {
        var layout = FractureLayout.FromFragments(
        [
            new Fragment(new Vector3(0, 2, 0), Vector3.One, 2),
            new Fragment(new Vector3(0, 4, 0), Vector3.One, 0),
            new Fragment(new Vector3(0, 6, 0), Vector3.One, 2, FragmentFaces.Top),
        ]);
        var mesh = layout.WholeMesh;

        Assert.Same(mesh, layout.WholeMesh);
        Assert.Equal(3, mesh.SubMeshCount);
        // Slot 1 has no box but keeps an empty sub-mesh, so sub-mesh and slot numbers stay equal.
        // Slot 2 holds 6 + 5 quads, one top being hidden.
        Assert.Equal([6 * 6, 0, 11 * 6], mesh.SubMeshes.Select(s => s.IndexCount));
        // Slot 0's box is the one at height 4.
        var first = mesh.SubMeshes[0];
        for (int i = first.IndexStart; i < first.IndexStart + first.IndexCount; i++)
            Assert.InRange(mesh.Vertices[mesh.Indices[i]].Y, 3.5f, 4.5f);
    }

    /// <summary>
    /// Expects an axis-aligned unit normal; whatever passes none of the tests counts as NegativeZ.
    /// </summary>
    static FragmentFaces Face(Vector3 normal) =>
        normal.X > 0.5f ? FragmentFaces.PositiveX
        : normal.X < -0.5f ? FragmentFaces.NegativeX
        : normal.Y > 0.5f ? FragmentFaces.Top
        : normal.Y < -0.5f ? FragmentFaces.Bottom
        : normal.Z > 0.5f ? FragmentFaces.PositiveZ
        : FragmentFaces.NegativeZ;
}
