using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>Triangles with per-vertex normals, shared by every renderer and collider that uses it.</summary>
public sealed class Mesh : ISharedAsset
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Bounds = BoundingBox.Of(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }

    /// <summary>Three per triangle, clockwise seen from outside (left-handed front faces).</summary>
    public int[] Indices { get; }

    public BoundingBox Bounds { get; }

    public override string ToString() => Name;
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new BoundingBox(min, max);
    }
}
