using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals, shared by every renderer and collider that uses it.
/// The index list may be cut into <see cref="SubMeshes"/>: a renderer draws sub-mesh i with its
/// material slot i. A window renderer uploads a mesh once and caches it by reference; after
/// changing the arrays in place call <see cref="MarkChanged"/> so it uploads again.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    SubMesh[] subMeshes;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices)
        : this(name, vertices, normals, indices, null)
    {
    }

    /// <param name="name">What messages call the mesh.</param>
    /// <param name="vertices">Positions, model space.</param>
    /// <param name="normals">One unit normal per vertex.</param>
    /// <param name="indices">Triangles, three vertex indices each.</param>
    /// <param name="subMeshes">Index ranges, each a whole number of triangles; none gives one
    /// sub-mesh over all indices.</param>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, SubMesh[]? subMeshes)
    {
        Name = name;
        Assign(vertices, normals, indices, subMeshes);
    }

    /// <summary>An empty mesh (no vertices, one empty sub-mesh), to be filled with
    /// <see cref="SetData"/> later: a bake or deformation target.</summary>
    public Mesh(string name) : this(name, [], [], [], null)
    {
    }

    /// <summary>Replaces the whole mesh (new arrays, so a new vertex count or triangle list).
    /// Checks the arrays as the constructor does; O(vertices + indices). Grows both
    /// <see cref="Version"/> and <see cref="TopologyVersion"/>, so renderers upload it whole again.
    /// The arrays are kept, not copied.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, SubMesh[]? subMeshes)
    {
        Assign(vertices, normals, indices, subMeshes);
        Version++;
        TopologyVersion++;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(subMeshes), nameof(Vertices), nameof(Normals), nameof(Indices))]
    void Assign(Vector3[] vertices, Vector3[] normals, int[] indices, SubMesh[]? parts)
    {
        string name = Name;
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': {indices.Length} indices is not a whole number of triangles", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}': index {i} outside its {vertices.Length} vertices", nameof(indices));
        parts ??= [new SubMesh(0, indices.Length)];
        foreach (var s in parts)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
                throw new ArgumentException($"mesh '{name}': sub-mesh {s} does not fit its {indices.Length} indices", nameof(subMeshes));
        subMeshes = parts;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Bounds = BoundingBox.Of(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }

    /// <summary>Three per triangle, clockwise seen from outside (left-handed front faces).</summary>
    public int[] Indices { get; private set; }

    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;

    public int SubMeshCount => subMeshes.Length;

    /// <summary>Box around the vertices in the mesh's own space.</summary>
    public BoundingBox Bounds { get; private set; }

    /// <summary>Grows each time <see cref="MarkChanged"/> or <see cref="SetData"/> is called;
    /// renderers re-upload on a change.</summary>
    public int Version { get; private set; }

    /// <summary>Grows each time <see cref="SetData"/> replaces the arrays. While it stays the
    /// same, a change is only new positions and normals: a renderer may update its copy in place.</summary>
    public int TopologyVersion { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after writing into <see cref="Vertices"/> or <see cref="Normals"/>: recomputes
    /// the bounds and makes renderers upload the mesh again. O(vertices).</summary>
    public void MarkChanged()
    {
        Bounds = BoundingBox.Of(Vertices);
        Version++;
    }

    public override string ToString() => Name;
}
