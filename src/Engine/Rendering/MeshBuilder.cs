using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Builds a <see cref="Mesh"/> triangle by triangle. Flat faces (<see cref="AddTriangle"/>,
/// <see cref="AddQuad"/>) get their own vertices with the face normal, which gives the game's
/// faceted low-poly look. Corners are given clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<int> indices = new();
    readonly List<SubMesh> subMeshes = new();
    int subMeshStart;

    public int VertexCount => vertices.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal)
    {
        vertices.Add(position);
        normals.Add(normal);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle over existing vertices.</summary>
    public void AddIndices(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a flat triangle, corners clockwise seen from outside.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vector3.UnitY;
        int i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddIndices(i, i + 1, i + 2);
    }

    /// <summary>Adds a flat quad (two triangles sharing four vertices), corners in order
    /// clockwise seen from outside.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vector3.UnitY;
        int i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddVertex(d, n);
        AddIndices(i, i + 1, i + 2);
        AddIndices(i, i + 2, i + 3);
    }

    /// <summary>Ends the current sub-mesh: the triangles added since the last call (or the start)
    /// form one sub-mesh, drawn with its own material slot.</summary>
    public void EndSubMesh()
    {
        subMeshes.Add(new SubMesh(subMeshStart, indices.Count - subMeshStart));
        subMeshStart = indices.Count;
    }

    public Mesh Build(string name)
    {
        SubMesh[]? parts = null;
        if (subMeshes.Count > 0)
        {
            if (indices.Count > subMeshStart) EndSubMesh();
            parts = subMeshes.ToArray();
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), indices.ToArray(), parts);
    }
}
