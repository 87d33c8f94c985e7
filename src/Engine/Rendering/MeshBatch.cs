using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// One draw call's worth of a frame: every visible instance of one sub-mesh drawn the same way.
/// <see cref="Instances"/>[0 … <see cref="Count"/>) are world matrices in the column-vector
/// convention of OpenGL (the transpose of System.Numerics' row-vector matrices: the translation
/// is in M14, M24, M34), ready to upload; their bottom row (M41 … M44), always (0, 0, 0, 1) for a
/// pose, carries the instance's colour (r, g, b, a) instead. See <see cref="MeshBatcher.Pack"/>.
/// The arrays are reused from frame to frame.
/// </summary>
public sealed class MeshBatch
{
    internal MeshBatch(Mesh mesh, int subMeshIndex, bool unlit, bool transparent, bool mirrored)
    {
        Mesh = mesh;
        SubMeshIndex = subMeshIndex;
        Unlit = unlit;
        Transparent = transparent;
        Mirrored = mirrored;
    }

    public Mesh Mesh { get; }
    public int SubMeshIndex { get; }
    public bool Unlit { get; }

    /// <summary>Some instance has a colour with alpha below 1: drawn blended, after the opaque batches.</summary>
    public bool Transparent { get; }

    /// <summary>The instances are scaled by a negative amount an odd number of times, which turns
    /// their faces inside out: their front faces wind the other way on the screen.</summary>
    public bool Mirrored { get; }

    public Matrix4x4[] Instances { get; private set; } = new Matrix4x4[16];
    public int Count { get; internal set; }

    // Each instance's bounding radius, and the sort keys made of them (see SortSmallestFirst).
    float[] radii = new float[16];
    ulong[] keys = [];

    /// <summary>Bounding radius of the largest instance this frame, world units.</summary>
    public float Radius { get; internal set; }

    internal int lastUsedFrame;

    internal void Add(in Matrix4x4 packed, float radius = 0f)
    {
        if (Count == Instances.Length)
        {
            var grown = new Matrix4x4[Instances.Length * 2];
            Array.Copy(Instances, grown, Count);
            Instances = grown;
            Array.Resize(ref radii, grown.Length);
        }
        radii[Count] = radius;
        Instances[Count++] = packed;
    }

    /// <summary>
    /// Puts the instances in order of their bounding radius, smallest first; instances of the same
    /// radius keep the order they were added in, so coplanar twins do not swap from frame to frame.
    /// One draw call draws its instances in turn, so within a batch too what stands on something
    /// (a road's paint on the road, the road on the ground) is drawn before it and the depth test
    /// spares the pixels it hides. O(n) when already in order (instances of one size).
    /// </summary>
    internal void SortSmallestFirst()
    {
        int n = Count;
        int i = 1;
        while (i < n && radii[i - 1] <= radii[i]) i++;
        if (i >= n) return;
        if (keys.Length < n) keys = new ulong[Instances.Length];
        // A non-negative float's bits order as the float does; the index below them breaks ties.
        for (int k = 0; k < n; k++) keys[k] = (ulong)BitConverter.SingleToUInt32Bits(MathF.Max(radii[k], 0f)) << 32 | (uint)k;
        Array.Sort(keys, Instances, 0, n);
        for (int k = 0; k < n; k++) radii[k] = BitConverter.UInt32BitsToSingle((uint)(keys[k] >> 32));
    }

    public override string ToString() => $"{Mesh.Name}[{SubMeshIndex}]{(Unlit ? " unlit" : "")}{(Transparent ? " transparent" : "")}{(Mirrored ? " mirrored" : "")} ×{Count}";
}
