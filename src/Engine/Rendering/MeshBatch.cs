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

    /// <summary>Bounding radius of the largest instance this frame, world units.</summary>
    public float Radius { get; internal set; }

    internal int lastUsedFrame;

    internal void Add(in Matrix4x4 packed)
    {
        if (Count == Instances.Length)
        {
            var grown = new Matrix4x4[Instances.Length * 2];
            Array.Copy(Instances, grown, Count);
            Instances = grown;
        }
        Instances[Count++] = packed;
    }

    public override string ToString() => $"{Mesh.Name}[{SubMeshIndex}]{(Unlit ? " unlit" : "")}{(Transparent ? " transparent" : "")}{(Mirrored ? " mirrored" : "")} ×{Count}";
}
