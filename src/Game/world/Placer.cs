namespace BerryBrute.Game.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Tools;

/// <summary>
/// Lays a set of scene objects out around itself on rings, or on spirals when the radius grows
/// along a ring. While <see cref="place"/> is set they are placed again every frame, so they
/// follow the placer; the tool operation <see cref="Place"/> lays them out once.
/// </summary>
public sealed class Placer : Behaviour
{
    public Transform[] points = [];
    public bool place;
    public float radius = 1f;

    /// <summary>Radius added per object along a ring: a spiral.</summary>
    public float radiusGrowthMultiplier;

    /// <summary>Full turns the objects of one ring span.</summary>
    public float rotations = 1f;

    public int rings = 1;

    /// <summary>Kept with the placer; the layout does not use it (every ring starts at
    /// <see cref="radius"/>).</summary>
    public float ringOffset = 1f;

    /// <summary>Radians added to every object of the odd rings (1, 3, …).</summary>
    public float nthOffset;

    [NonSerialized] readonly List<Vector3> offsets = new();

    protected override void Update()
    {
        if (place) SetPoints(GetPoints(points.Length));
    }

    /// <summary>Lays the objects out once, as a frame with <see cref="place"/> set does.</summary>
    [ToolOperation]
    void Place() => SetPoints(GetPoints(points.Length));

    /// <summary>The offsets of <paramref name="amounts"/> objects, ring after ring. A count that
    /// does not divide into the rings makes fewer offsets than objects. The list is reused.</summary>
    List<Vector3> GetPoints(int amounts)
    {
        offsets.Clear();
        if (rings < 1) return offsets;
        int count = amounts / rings;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < count; j++)
            {
                float angle = j * MathF.PI * (2f * rotations) / count;
                if (i % 2 == 1) angle += nthOffset;
                float r = radius + radiusGrowthMultiplier * j;
                offsets.Add(new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle)));
            }
        }
        return offsets;
    }

    /// <summary>Moves object k to the placer's position plus offset k; objects without an offset
    /// (or missing) stay where they are.</summary>
    void SetPoints(List<Vector3> placePoints)
    {
        var origin = Transform.Position;
        int n = Math.Min(points.Length, placePoints.Count);
        for (int k = 0; k < n; k++)
        {
            var point = points[k];
            if (point is null || point.SceneObject.IsDestroyed) continue;
            point.Position = origin + placePoints[k];
        }
    }
}
