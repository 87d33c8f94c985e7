using System.Numerics;

namespace BerryBrute.Engine.Deformation;

/// <summary>
/// Squash and bulge: shortens the mesh along <see cref="axis"/> towards the plane through
/// <see cref="origin"/> and widens it across, so a squashed body keeps its volume (a negative
/// <see cref="amount"/> stretches and thins it). Normals follow exactly: the deformation is a
/// scale in the axis' frame. O(vertices).
/// </summary>
public sealed class SquashDeformer : MeshDeformer
{
    /// <summary>The most a squash shortens (0.9: to a tenth), so the mesh never flattens.</summary>
    public const float MaxAmount = 0.9f;

    /// <summary>0 leaves the mesh as it is; 0.2 makes it 20 % shorter along the axis; −0.2 20 % longer.</summary>
    public float amount;

    /// <summary>How much the sides widen: 1 keeps the volume, 0 squashes without bulging.</summary>
    public float bulge = 1f;

    /// <summary>The direction that gets shorter, mesh space (need not be unit length).</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>A point of the plane that stays put (the feet), mesh space.</summary>
    public Vector3 origin;

    [NonSerialized] Vector3 unit = Vector3.UnitY;
    [NonSerialized] Vector3 pivot;
    [NonSerialized] float along = 1f, across = 1f;

    protected internal override void Prepare(World world)
    {
        float len = axis.Length();
        unit = len > 1e-6f && float.IsFinite(len) ? axis / len : Vector3.UnitY;
        pivot = origin;
        float a = float.IsFinite(amount) ? Math.Clamp(amount, -MaxAmount, MaxAmount) : 0f;
        along = 1f - a;
        across = MathF.Pow(along, -0.5f * (float.IsFinite(bulge) ? bulge : 0f));
    }

    protected internal override void Deform(Span<Vector3> positions, Span<Vector3> normals)
    {
        var u = unit;
        float sa = along, sc = across;
        if (sa == 1f && sc == 1f) return;
        for (int i = 0; i < positions.Length; i++)
        {
            var d = positions[i] - pivot;
            float h = Vector3.Dot(d, u);
            positions[i] = pivot + u * (h * sa) + (d - u * h) * sc;

            // A scale's normals scale by its inverse.
            var n = normals[i];
            float nh = Vector3.Dot(n, u);
            var m = u * (nh / sa) + (n - u * nh) / sc;
            float ml = m.Length();
            if (ml > 1e-12f) normals[i] = m / ml;
        }
    }
}
