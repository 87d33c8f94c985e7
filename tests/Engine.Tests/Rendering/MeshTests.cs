/*
 * Checks that Mesh refuses arrays that do not fit together and refreshes its bounds on request,
 * and that MeshBuilder turns triangles and quads into sub-meshes with flat normals.
 */
using System.Numerics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Clockwise seen from −Z: the cross product Y × X gives −Z, which matches the normals below.
    /// </summary>
    static readonly Vector3[] Triangle = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
    static readonly Vector3[] Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// In turn: index 3 with only three vertices, two indices, one normal for three vertices, and a
    /// sub-mesh of six indices where three exist.
    /// </summary>
    [Fact]
    public void RejectsDataThatCannotBeDrawn()
    {
        Assert.Throws<ArgumentException>(() => new Mesh("bad index", Triangle, Normals, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("partial triangle", Triangle, Normals, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("normals", Triangle, [Vector3.UnitY], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh("sub-mesh", Triangle, Normals, [0, 1, 2], [new SubMesh(0, 6)]));
    }

    [Fact]
    public void MarkChangedRefreshesBoundsAndVersion()
    {
        // Cloned because a vertex is overwritten below, and the static array serves the other test
        // too.
        var mesh = new Mesh("tri", (Vector3[])Triangle.Clone(), Normals, [0, 1, 2]);
        Assert.Equal(new Vector3(1f, 1f, 0f), mesh.Bounds.Max);
        mesh.Vertices[1] = new Vector3(0f, 3f, 2f);
        int version = mesh.Version;
        // The corners are now (0, 0, 0), (0, 3, 2) and (1, 0, 0), so the maximum becomes (1, 3,
        // 2).
        mesh.MarkChanged();
        Assert.Equal(new Vector3(1f, 3f, 2f), mesh.Bounds.Max);
        Assert.Equal(version + 1, mesh.Version);
    }

    [Fact]
    public void BuilderSplitsSubMeshesAndFacesFlat()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0));
        b.EndSubMesh();
        b.AddTriangle(new Vector3(0, 0, 1), new Vector3(0, 1, 1), new Vector3(1, 0, 1));
        var mesh = b.Build("two parts");
        // The quad takes four vertices and six indices, so the triangle's part starts at index 6
        // and its three vertices bring the total to seven.
        Assert.Equal([new SubMesh(0, 6), new SubMesh(6, 3)], mesh.SubMeshes);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(7, mesh.Vertices.Length);
    }
}
