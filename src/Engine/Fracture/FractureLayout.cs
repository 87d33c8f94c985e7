using System.Numerics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Fracture;

/// <summary>
/// The bricks of one pre-fractured block model, made from a <see cref="FractureShape"/> and a
/// seed: the same shape and seed always give the same bricks in the same order (walls row by
/// row from the ground up, then the roof). Immutable and shared: every copy of a template holds
/// the same layout, so a town of copies stores its bricks once. <see cref="FromFragments"/> makes
/// a layout of any other bricks (a bridge deck, a tower).
/// </summary>
public sealed class FractureLayout : ISharedAsset
{
    /// <summary>Material slot of plain wall bricks.</summary>
    public const int WallSlot = 0;

    /// <summary>Material slot of window bricks.</summary>
    public const int WindowSlot = 1;

    /// <summary>Material slot of roof tiles.</summary>
    public const int RoofSlot = 2;

    /// <summary>Number of material slots a layout uses.</summary>
    public const int SlotCount = 3;

    readonly Fragment[] fragments;
    Mesh? wholeMesh;

    FractureLayout(FractureShape? shape, int seed, Fragment[] fragments)
    {
        Shape = shape;
        Seed = seed;
        this.fragments = fragments;
        if (fragments.Length == 0) return;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var f in fragments)
        {
            min = Vector3.Min(min, f.Center - f.Size * 0.5f);
            max = Vector3.Max(max, f.Center + f.Size * 0.5f);
        }
        Bounds = new BoundingBox(min, max);
    }

    /// <summary>The shape the bricks were cut from; none for a layout of given bricks.</summary>
    public FractureShape? Shape { get; }

    public int Seed { get; }

    /// <summary>Box around all bricks, in the model's own space.</summary>
    public BoundingBox Bounds { get; }

    /// <summary>The bricks, in generation order.</summary>
    public ReadOnlySpan<Fragment> Fragments => fragments;

    public int Count => fragments.Length;

    public Fragment this[int index] => fragments[index];

    /// <summary>
    /// All bricks as one mesh in the model's own space, one sub-mesh per material slot (wall,
    /// window, roof), so the whole model is drawn by one renderer. Faces on the ground, and on a
    /// cut block the faces the row above always hides, are left out. Built on first use, O(bricks), then shared.
    /// </summary>
    public Mesh WholeMesh => wholeMesh ??= BuildWholeMesh();

    /// <summary>A layout of the given bricks, in that order (copied).</summary>
    public static FractureLayout FromFragments(ReadOnlySpan<Fragment> fragments) => new(null, 0, fragments.ToArray());

    /// <summary>
    /// Cuts <paramref name="shape"/> into bricks. Deterministic in (shape, seed). O(bricks); runs
    /// once per template, not per copy. Sizes below a hundredth of a unit are raised to that.
    /// </summary>
    public static FractureLayout Generate(FractureShape shape, int seed)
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
        return new FractureLayout(shape, seed, list.ToArray());
    }

    Mesh BuildWholeMesh()
    {
        var builder = new MeshBuilder();
        float top = Bounds.Max.Y;
        for (int slot = 0; slot < SlotCount; slot++)
        {
            foreach (var f in fragments)
            {
                if (Math.Clamp(f.Slot, 0, SlotCount - 1) != slot) continue;
                var min = f.Center - f.Size * 0.5f;
                var max = f.Center + f.Size * 0.5f;
                // A cut block's walls stand row on row under its roof, so only the topmost faces
                // show; bricks given as they are show every face above the ground.
                bool cut = Shape is not null;
                bool showTop = !cut || max.Y >= top - 1e-3f || f.Slot == RoofSlot;
                bool showBottom = min.Y > 1e-3f && (!cut || f.Slot == RoofSlot);
                AddBox(builder, min, max, showTop, showBottom);
            }
            builder.EndSubMesh();
        }
        return builder.Build("Fractured whole");
    }

    // Corners clockwise seen from outside (left-handed front faces).
    static void AddBox(MeshBuilder b, Vector3 n, Vector3 x, bool top, bool bottom)
    {
        b.AddQuad(new(x.X, n.Y, n.Z), new(x.X, x.Y, n.Z), new(x.X, x.Y, x.Z), new(x.X, n.Y, x.Z)); // +X
        b.AddQuad(new(n.X, n.Y, x.Z), new(n.X, x.Y, x.Z), new(n.X, x.Y, n.Z), new(n.X, n.Y, n.Z)); // -X
        b.AddQuad(new(x.X, n.Y, x.Z), new(x.X, x.Y, x.Z), new(n.X, x.Y, x.Z), new(n.X, n.Y, x.Z)); // +Z
        b.AddQuad(new(n.X, n.Y, n.Z), new(n.X, x.Y, n.Z), new(x.X, x.Y, n.Z), new(x.X, n.Y, n.Z)); // -Z
        if (top) b.AddQuad(new(n.X, x.Y, n.Z), new(n.X, x.Y, x.Z), new(x.X, x.Y, x.Z), new(x.X, x.Y, n.Z)); // +Y
        if (bottom) b.AddQuad(new(n.X, n.Y, x.Z), new(n.X, n.Y, n.Z), new(x.X, n.Y, n.Z), new(x.X, n.Y, x.Z)); // -Y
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

    public override string ToString() => Shape is { } s
        ? $"Fracture layout {s.Width}x{s.Depth}x{s.Floors} #{Seed} ({Count} bricks)"
        : $"Fracture layout ({Count} bricks)";
}
