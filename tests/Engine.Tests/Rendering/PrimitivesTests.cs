/*
 * Checks the geometry of the built-in primitive meshes: size, winding, normals and, for the
 * solids, that the surface has no holes. The theories fetch each shape through Primitives.Get and
 * walk its index array three entries at a time, one triangle per step. A last test separates the
 * shared meshes from newly created ones.
 */
using System.Numerics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class PrimitivesTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    public void HasTheUsualUnitSizeCentredOnTheOrigin(PrimitiveType type, float x, float y, float z)
    {
        var bounds = Primitives.Get(type).Bounds;
        Assert.Equal(x, bounds.Size.X, 1e-3f);
        Assert.Equal(y, bounds.Size.Y, 1e-3f);
        Assert.Equal(z, bounds.Size.Z, 1e-3f);
        // Size alone would also pass for a shape that is shifted, so the centre is checked as
        // well.
        Assert.True(bounds.Center.Length() < 1e-3f, $"centre {bounds.Center}");
    }

    // Clockwise seen from outside in a left-handed world: the standard cross product of the
    // first two edges points outward, along the stored normal.
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    public void FacesWindClockwiseFromOutsideWithOutwardFlatNormals(PrimitiveType type)
    {
        var mesh = Primitives.Get(type);
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int ia = mesh.Indices[t], ib = mesh.Indices[t + 1], ic = mesh.Indices[t + 2];
            var face = Vector3.Cross(v[ib] - v[ia], v[ic] - v[ia]);
            // The cross product's length is twice the triangle's area, so a value near zero means
            // corners that coincide or lie on one line, which have no usable normal.
            Assert.True(face.Length() > 1e-6f, $"{type}: degenerate triangle {t / 3}");
            var centroid = (v[ia] + v[ib] + v[ic]) / 3f;
            // The solids are convex around the origin, so outward is away from it; the plane faces up.
            var inner = type == PrimitiveType.Plane ? new Vector3(centroid.X, -1f, centroid.Z) : Vector3.Zero;
            // For the plane the difference is (0, 1, 0), so the test comes down to the face
            // pointing up.
            Assert.True(Vector3.Dot(face, centroid - inner) > 0f, $"{type}: triangle {t / 3} faces inward");
            var n = Vector3.Normalize(face);
            // Every corner must carry its own face's normal, within about 2.6°, so faces at an
            // angle cannot share vertices.
            foreach (int i in new[] { ia, ib, ic })
                Assert.True(Vector3.Dot(n, mesh.Normals[i]) > 0.999f, $"{type}: vertex {i} normal is not the face normal");
        }
    }

    /// <summary>
    /// The plane is left out: it is an open sheet, whose outer edges belong to one triangle only.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void SolidsAreClosed(PrimitiveType type)
    {
        // Every edge (by corner positions) belongs to exactly two triangles, once in each direction.
        var mesh = Primitives.Get(type);
        // Keyed by position, not index, because flat normals give neighbouring faces separate
        // vertices at the same corner.
        var directed = new Dictionary<(Vector3, Vector3), int>();
        // Rounding to four decimals lets corners match that differ only by floating-point error.
        static Vector3 Q(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                // The remainder wraps the last corner to the first, giving the edges 0→1, 1→2 and
                // 2→0.
                var key = (Q(mesh.Vertices[mesh.Indices[t + e]]), Q(mesh.Vertices[mesh.Indices[t + (e + 1) % 3]]));
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        foreach (var ((a, b), count) in directed)
        {
            // A count of two means neighbours wound in opposite senses or a repeated triangle; a
            // missing opposite means a hole.
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((b, a)), $"{type}: edge {a}→{b} has no opposite");
        }
    }

    [Fact]
    public void SharedInstancesAreBuiltOnce()
    {
        Assert.Same(Primitives.Cube, Primitives.Get(PrimitiveType.Cube));
        // CreateCube builds a separate mesh instead of handing out the shared one.
        Assert.NotSame(Primitives.Cube, Primitives.CreateCube());
    }
}
