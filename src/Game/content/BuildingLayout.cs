namespace BerryBrute.Game.Content;

using System.Numerics;
using System.Runtime.InteropServices;
using BerryBrute.Engine;
using BerryBrute.Engine.Fracture;

/// <summary>
/// Cuts a <see cref="BuildingShape"/> into the bricks of a pre-fractured building: the same shape
/// and seed always give the same bricks in the same order (walls row by row from the ground up,
/// then the roof). Every copy of a building template holds the one layout, so a town of copies
/// stores its bricks once.
/// </summary>
public static class BuildingLayout
{
    /// <summary>Material slot of plain wall bricks.</summary>
    public const int WallSlot = 0;

    /// <summary>Material slot of window bricks.</summary>
    public const int WindowSlot = 1;

    /// <summary>Material slot of roof tiles.</summary>
    public const int RoofSlot = 2;

    /// <summary>
    /// Cuts <paramref name="shape"/> into bricks. Deterministic in (shape, seed). O(bricks); runs
    /// once per template, not per copy. Sizes below a hundredth of a unit are raised to that.
    /// The walls stand row on row under the roof, so a wall brick's bottom face, and its top
    /// face unless it is the topmost, never show while the building is whole.
    /// </summary>
    public static FractureLayout Generate(BuildingShape shape, int seed)
    {
        var rng = new RandomSource(unchecked((ulong)(uint)seed) * 0x9E3779B97F4A7C15UL + 1);
        float width = MathF.Max(shape.Width, 0.01f);
        float depth = MathF.Max(shape.Depth, 0.01f);
        int rowsPerFloor = Math.Max(1, shape.RowsPerFloor);
        int rows = Math.Max(0, shape.Floors) * rowsPerFloor;
        float rowHeight = MathF.Max(shape.FloorHeight, 0.01f) / rowsPerFloor;
        float thickness = Math.Clamp(shape.WallThickness, 0.01f, MathF.Min(width, depth) * 0.5f);
        float minBrick = MathF.Max(shape.MinBrickWidth, 0.05f);
        float maxBrick = MathF.Max(shape.MaxBrickWidth, minBrick);
        float x0 = -width * 0.5f, z0 = -depth * 0.5f;

        var list = new List<Fragment>();
        var widths = new List<float>();
        for (int row = 0; row < rows; row++)
        {
            float y = (row + 0.5f) * rowHeight;
            bool windowRow = shape.Windows && row % rowsPerFloor == rowsPerFloor - 1;
            // Front and back walls run the full width, corners included; the side walls fit between.
            WallRow(list, widths, rng, alongX: true, x0, width, z0 + thickness * 0.5f, y, rowHeight, thickness, minBrick, maxBrick, windowRow);
            WallRow(list, widths, rng, alongX: true, x0, width, -z0 - thickness * 0.5f, y, rowHeight, thickness, minBrick, maxBrick, windowRow);
            float inner = depth - 2f * thickness;
            if (inner > 0.001f)
            {
                WallRow(list, widths, rng, alongX: false, z0 + thickness, inner, x0 + thickness * 0.5f, y, rowHeight, thickness, minBrick, maxBrick, windowRow);
                WallRow(list, widths, rng, alongX: false, z0 + thickness, inner, -x0 - thickness * 0.5f, y, rowHeight, thickness, minBrick, maxBrick, windowRow);
            }
        }

        float roof = MathF.Max(shape.RoofThickness, 0f);
        if (roof > 0f)
        {
            float roofY = rows * rowHeight + roof * 0.5f;
            var strips = new List<float>();
            FillLength(rng, depth, minBrick, maxBrick, strips);
            float z = z0;
            foreach (float stripDepth in strips)
            {
                FillLength(rng, width, minBrick, maxBrick, widths);
                float x = x0;
                foreach (float w in widths)
                {
                    list.Add(new Fragment(new Vector3(x + w * 0.5f, roofY, z + stripDepth * 0.5f), new Vector3(w, roof, stripDepth), RoofSlot));
                    x += w;
                }
                z += stripDepth;
            }
        }
        HideCoveredFaces(list);
        return FractureLayout.FromFragments(CollectionsMarshal.AsSpan(list));
    }

    // Wall bricks below the top of the building hide their top faces, and all of them their
    // bottom faces; roof tiles show both.
    static void HideCoveredFaces(List<Fragment> list)
    {
        float top = float.NegativeInfinity;
        foreach (var f in list) top = MathF.Max(top, (f.Center + f.Size * 0.5f).Y);
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.Slot == RoofSlot) continue;
            var hidden = FragmentFaces.Bottom;
            if ((f.Center + f.Size * 0.5f).Y < top - 1e-3f) hidden |= FragmentFaces.Top;
            list[i] = f with { Hidden = hidden };
        }
    }

    // One row of one wall: bricks laid along X (or Z) from `start` over `length`, centred on
    // `across` in the other ground axis.
    static void WallRow(List<Fragment> list, List<float> widths, RandomSource rng, bool alongX, float start, float length,
        float across, float y, float rowHeight, float thickness, float minBrick, float maxBrick, bool windowRow)
    {
        FillLength(rng, length, minBrick, maxBrick, widths);
        float along = start;
        for (int i = 0; i < widths.Count; i++)
        {
            float w = widths[i];
            float mid = along + w * 0.5f;
            // Every other brick of a window row is glass; the ends stay wall so corners read solid.
            int slot = windowRow && (i & 1) == 1 && i != widths.Count - 1 ? WindowSlot : WallSlot;
            var center = alongX ? new Vector3(mid, y, across) : new Vector3(across, y, mid);
            var size = alongX ? new Vector3(w, rowHeight, thickness) : new Vector3(thickness, rowHeight, w);
            list.Add(new Fragment(center, size, slot));
            along += w;
        }
    }

    /// <summary>Splits <paramref name="length"/> into pieces between <paramref name="min"/> and
    /// <paramref name="max"/> (a length shorter than <paramref name="min"/> is one piece) that add
    /// up to it exactly. The list is cleared first.</summary>
    internal static void FillLength(RandomSource rng, float length, float min, float max, List<float> pieces)
    {
        pieces.Clear();
        float left = length;
        while (left > 1e-4f)
        {
            float piece;
            if (left <= max) piece = left;
            else piece = rng.Range(min, MathF.Min(max, left - min));
            pieces.Add(piece);
            left -= piece;
        }
    }
}
