using System.Numerics;

namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Built-in low-poly meshes in the usual unit sizes: a cube of 1 × 1 × 1 centred on the origin,
/// a sphere of diameter 1, a capsule and a cylinder of height 2 and diameter 1 standing on the Y
/// axis, and a plane of 10 × 10 on XZ facing +Y. Faces are flat (every face has its own vertices).
/// The shared instances (<see cref="Cube"/> …) are built once per process and must not be
/// changed; <c>Create…</c> builds a fresh mesh.
/// </summary>
public static class Primitives
{
    static Mesh? cube, sphere, capsule, cylinder, plane;

    public static Mesh Cube => cube ??= CreateCube();
    public static Mesh Sphere => sphere ??= CreateSphere();
    public static Mesh Capsule => capsule ??= CreateCapsule();
    public static Mesh Cylinder => cylinder ??= CreateCylinder();
    public static Mesh Plane => plane ??= CreatePlane();

    /// <summary>The shared mesh of a built-in shape.</summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Plane => Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public static Mesh CreateCube()
    {
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY);
        return b.Build("Cube");
    }

    /// <summary>A UV sphere of diameter 1 with <paramref name="segments"/> slices around and
    /// <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh CreateSphere(int segments = 16, int rings = 10)
    {
        var b = new MeshBuilder();
        Revolve(b, segments, SphereProfile(rings, 0f));
        return b.Build("Sphere");
    }

    /// <summary>A capsule of height 2 and diameter 1: two half spheres of radius 0.5 joined by a
    /// cylinder of height 1.</summary>
    public static Mesh CreateCapsule(int segments = 16, int ringsPerCap = 4)
    {
        var b = new MeshBuilder();
        var profile = new List<Vector2>();
        for (int i = 0; i <= ringsPerCap; i++)
        {
            float lat = -MathF.PI / 2 + MathF.PI / 2 * i / ringsPerCap;
            profile.Add(new Vector2(0.5f * MathF.Cos(lat), -0.5f + 0.5f * MathF.Sin(lat)));
        }
        for (int i = 0; i <= ringsPerCap; i++)
        {
            float lat = MathF.PI / 2 * i / ringsPerCap;
            profile.Add(new Vector2(0.5f * MathF.Cos(lat), 0.5f + 0.5f * MathF.Sin(lat)));
        }
        Revolve(b, segments, profile);
        return b.Build("Capsule");
    }

    /// <summary>A cylinder of height 2 and diameter 1 with flat caps.</summary>
    public static Mesh CreateCylinder(int segments = 16)
    {
        var b = new MeshBuilder();
        Revolve(b, segments, [new Vector2(0f, -1f), new Vector2(0.5f, -1f), new Vector2(0.5f, 1f), new Vector2(0f, 1f)]);
        return b.Build("Cylinder");
    }

    /// <summary>A square of <paramref name="size"/> × <paramref name="size"/> on XZ facing +Y.</summary>
    public static Mesh CreatePlane(float size = 10f)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        // Clockwise seen from above: -X-Z, -X+Z, +X+Z, +X-Z.
        b.AddQuad(new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h));
        return b.Build("Plane");
    }

    // One square face of the unit cube with outward normal n; up is the face's upward axis seen
    // from outside, and right = n × up is then to the right for a viewer looking at the face.
    static void Face(MeshBuilder b, Vector3 n, Vector3 up)
    {
        var c = n * 0.5f;
        var u = Vector3.Cross(n, up) * 0.5f;
        var v = up * 0.5f;
        b.AddQuad(c - u - v, c - u + v, c + u + v, c + u - v);
    }

    static List<Vector2> SphereProfile(int rings, float yOffset)
    {
        var profile = new List<Vector2>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float lat = -MathF.PI / 2 + MathF.PI * i / rings;
            profile.Add(new Vector2(0.5f * MathF.Cos(lat), yOffset + 0.5f * MathF.Sin(lat)));
        }
        return profile;
    }

    // Turns a profile of (radius, height) points, bottom to top, about the Y axis. The solid is
    // convex around the axis, so each face is oriented by its direction away from the axis (or
    // along Y for flat caps).
    static void Revolve(MeshBuilder b, int segments, List<Vector2> profile)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "at least 3");
        for (int r = 0; r + 1 < profile.Count; r++)
        {
            var lo = profile[r];
            var hi = profile[r + 1];
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                var p00 = Ring(lo, a0);
                var p01 = Ring(lo, a1);
                var p10 = Ring(hi, a0);
                var p11 = Ring(hi, a1);
                bool bottomPoint = lo.X < 1e-6f, topPoint = hi.X < 1e-6f;
                if (bottomPoint && topPoint) continue;
                if (bottomPoint) Oriented(b, p00, p10, p11);
                else if (topPoint) Oriented(b, p00, p01, p10);
                else
                {
                    Oriented(b, p00, p10, p11);
                    Oriented(b, p00, p11, p01);
                }
            }
        }
    }

    static Vector3 Ring(Vector2 profilePoint, float angle) =>
        new(profilePoint.X * MathF.Sin(angle), profilePoint.Y, profilePoint.X * MathF.Cos(angle));

    static void Oriented(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2)
    {
        var centroid = (a + c1 + c2) / 3f;
        var normal = Vector3.Cross(c1 - a, c2 - a);
        var radial = new Vector3(centroid.X, 0f, centroid.Z);
        // Flat caps: the face's normal is along Y; away from the middle of the solid is outward.
        var outward = MathF.Abs(normal.Y) > 0.999f * normal.Length() ? new Vector3(0f, centroid.Y, 0f) : radial;
        if (Vector3.Dot(normal, outward) < 0f) b.AddTriangle(a, c2, c1);
        else b.AddTriangle(a, c1, c2);
    }
}
