using System.Numerics;
using BerryBrute.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>The collision hull of one mesh, unscaled and centred on its centre of mass;
/// colliders take cheap copies that share its points.</summary>
internal sealed class MeshHull
{
    /// <summary>Above this many distinct vertices the hull is resampled to fewer points.</summary>
    const int MaxPoints = 300;

    readonly PointCloudShape? cloud;
    readonly Vector3 boxSize;

    MeshHull(PointCloudShape? cloud, Vector3 centre, Vector3 boxSize)
    {
        this.cloud = cloud;
        Centre = centre;
        this.boxSize = boxSize;
    }

    /// <summary>Where the hull's origin lies in the mesh's frame.</summary>
    public Vector3 Centre { get; }

    public RigidBodyShape CreateShape() => cloud is not null ? cloud.Clone() : new BoxShape(JitterConvert.ToJ(boxSize));

    /// <summary>Builds the hull: O(vertices), allocates; done once per mesh.</summary>
    public static MeshHull Build(Mesh mesh)
    {
        var bounds = mesh.Bounds;
        var flatBox = new MeshHull(null, bounds.Center, ShapeInputs.Safe(bounds.Size));
        if (mesh.Vertices.Length < 4) return flatBox;
        var unique = new HashSet<Vector3>(mesh.Vertices);
        var points = new List<JVector>(unique.Count);
        foreach (var v in unique) points.Add(JitterConvert.ToJ(v));
        try
        {
            if (points.Count > MaxPoints) points = ShapeHelper.SampleHull(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), 3);
            var hull = new PointCloudShape(points);
            hull.CalculateMassInertia(out _, out var com, out _);
            hull.Shift = new JVector(-com.X, -com.Y, -com.Z);
            return new MeshHull(hull, JitterConvert.ToV(com), Vector3.Zero);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The vertices span no volume (a quad, a line): a thin box over the bounds.
            return flatBox;
        }
    }
}
