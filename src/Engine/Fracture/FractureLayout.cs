using System.Numerics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Fracture;

/// <summary>
/// The pieces of one pre-fractured model, in a fixed order. Immutable and shared: every copy of a
/// template holds the same layout, so many copies store their pieces once. Whoever cuts a model
/// (deterministically, so that a seed gives the same pieces every run) hands the pieces to
/// <see cref="FromFragments"/>.
/// </summary>
public sealed class FractureLayout : ISharedAsset
{
    readonly Fragment[] fragments;
    Mesh? wholeMesh;

    FractureLayout(Fragment[] fragments)
    {
        this.fragments = fragments;
        int slots = 1;
        if (fragments.Length == 0)
        {
            SlotCount = slots;
            return;
        }
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var f in fragments)
        {
            min = Vector3.Min(min, f.Center - f.Size * 0.5f);
            max = Vector3.Max(max, f.Center + f.Size * 0.5f);
            slots = Math.Max(slots, f.Slot + 1);
        }
        Bounds = new BoundingBox(min, max);
        SlotCount = slots;
    }

    /// <summary>Box around all pieces, in the model's own space.</summary>
    public BoundingBox Bounds { get; }

    /// <summary>The pieces, in the order they were given.</summary>
    public ReadOnlySpan<Fragment> Fragments => fragments;

    public int Count => fragments.Length;

    public Fragment this[int index] => fragments[index];

    /// <summary>Material slots the pieces use: one more than the highest slot, at least 1 (a
    /// negative slot counts as 0).</summary>
    public int SlotCount { get; }

    /// <summary>
    /// All pieces as one mesh in the model's own space, one sub-mesh per material slot, so the
    /// whole model is drawn by one renderer. Faces on the ground, and each piece's
    /// <see cref="Fragment.Hidden"/> faces, are left out. Built on first use, O(pieces), then shared.
    /// </summary>
    public Mesh WholeMesh => wholeMesh ??= BuildWholeMesh();

    /// <summary>A layout of the given pieces, in that order (copied).</summary>
    public static FractureLayout FromFragments(ReadOnlySpan<Fragment> fragments) => new(fragments.ToArray());

    /// <summary>The slot <paramref name="fragment"/> is drawn with: its own, clamped into the
    /// layout's slots.</summary>
    public int SlotOf(in Fragment fragment) => Math.Clamp(fragment.Slot, 0, SlotCount - 1);

    Mesh BuildWholeMesh()
    {
        var builder = new MeshBuilder();
        for (int slot = 0; slot < SlotCount; slot++)
        {
            foreach (var f in fragments)
            {
                if (SlotOf(f) != slot) continue;
                var min = f.Center - f.Size * 0.5f;
                var max = f.Center + f.Size * 0.5f;
                var shown = ~f.Hidden;
                if (min.Y <= 1e-3f) shown &= ~FragmentFaces.Bottom;
                AddBox(builder, min, max, shown);
            }
            builder.EndSubMesh();
        }
        return builder.Build("Fractured whole");
    }

    // Corners clockwise seen from outside (left-handed front faces).
    static void AddBox(MeshBuilder b, Vector3 n, Vector3 x, FragmentFaces shown)
    {
        if ((shown & FragmentFaces.PositiveX) != 0) b.AddQuad(new(x.X, n.Y, n.Z), new(x.X, x.Y, n.Z), new(x.X, x.Y, x.Z), new(x.X, n.Y, x.Z));
        if ((shown & FragmentFaces.NegativeX) != 0) b.AddQuad(new(n.X, n.Y, x.Z), new(n.X, x.Y, x.Z), new(n.X, x.Y, n.Z), new(n.X, n.Y, n.Z));
        if ((shown & FragmentFaces.PositiveZ) != 0) b.AddQuad(new(x.X, n.Y, x.Z), new(x.X, x.Y, x.Z), new(n.X, x.Y, x.Z), new(n.X, n.Y, x.Z));
        if ((shown & FragmentFaces.NegativeZ) != 0) b.AddQuad(new(n.X, n.Y, n.Z), new(n.X, x.Y, n.Z), new(x.X, x.Y, n.Z), new(x.X, n.Y, n.Z));
        if ((shown & FragmentFaces.Top) != 0) b.AddQuad(new(n.X, x.Y, n.Z), new(n.X, x.Y, x.Z), new(x.X, x.Y, x.Z), new(x.X, x.Y, n.Z));
        if ((shown & FragmentFaces.Bottom) != 0) b.AddQuad(new(n.X, n.Y, x.Z), new(n.X, n.Y, n.Z), new(x.X, n.Y, n.Z), new(x.X, n.Y, x.Z));
    }

    public override string ToString() => $"Fracture layout ({Count} fragments)";
}
