using System.Numerics;
using BerryBrute.Engine.Levels;

namespace BerryBrute.Engine.Particles;

/// <summary>
/// A ribbon behind a moving object. While active and enabled it records its object's world
/// position once per frame (in <see cref="ParticleSimulation"/>, before the behaviours' per-frame
/// hooks) into a ring buffer of <see cref="maxPoints"/>, when the object moved at least
/// <see cref="minVertexDistance"/>; a point is dropped <see cref="time"/> seconds after it was
/// recorded, and the oldest is overwritten when the buffer is full. The ribbon is
/// <see cref="startWidth"/> wide at the head and <see cref="endWidth"/> at the tail. Disabling the
/// component or its object clears it; enabling records the first point at once. Nothing is
/// allocated after the buffer is made (with a copy, or at the first enable).
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a recorded point lives.</summary>
    public float time = 0.5f;

    /// <summary>Width at the head (newest point) and at the tail, world units.</summary>
    public float startWidth = 0.2f;
    public float endWidth;

    /// <summary>Colour at the head and at the tail.</summary>
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Distance the object must move before a new point is recorded, units.</summary>
    public float minVertexDistance = 0.05f;

    /// <summary>Most points kept.</summary>
    [LevelRange(0, 10_000)] public int maxPoints = 64;

    [NonSerialized] TrailPoint[] points = [];
    [NonSerialized] int oldest;
    [NonSerialized] int count;
    [NonSerialized] Vector3 lastRecorded;
    [NonSerialized] bool hasRecorded;
    [NonSerialized] ParticleSimulation? simulation;

    /// <summary>Recorded points now.</summary>
    public int PointCount => count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest and <see cref="PointCount"/> − 1 the newest. O(1).</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        int slot = oldest + index;
        if (slot >= points.Length) slot -= points.Length;
        return points[slot];
    }

    /// <summary>Where the ribbon meets its object this frame (the object's world position); the
    /// renderer joins it to the newest point.</summary>
    public Vector3 HeadPosition => Transform.Position;

    /// <summary>Width of a point <paramref name="age"/> seconds old, units.</summary>
    public float WidthAt(float age) => startWidth + (endWidth - startWidth) * Fraction(age);

    /// <summary>Colour of a point <paramref name="age"/> seconds old.</summary>
    public Color ColorAt(float age) => Color.Lerp(startColor, endColor, Fraction(age));

    /// <summary>Forgets every recorded point.</summary>
    public void Clear()
    {
        count = 0;
        oldest = 0;
        hasRecorded = false;
    }

    /// <summary>A copy (a pooled bullet, say) gets its buffer with the copy, so that its first
    /// enable, mid-play, makes nothing.</summary>
    protected internal override void OnCopied(Component source) => FitBuffer();

    void FitBuffer()
    {
        int capacity = Math.Max(2, maxPoints);
        if (points.Length != capacity) points = new TrailPoint[capacity];
    }

    protected internal override void OnEnable()
    {
        var world = SceneObject.World!;
        FitBuffer();
        Clear();
        simulation = ParticleSimulation.Install(world);
        simulation.Add(this);
        Record(world.Clock.TimeAsDouble);
    }

    protected internal override void OnDisable()
    {
        simulation?.Remove(this);
        simulation = null;
        Clear();
    }

    /// <summary>Drops expired points, then records the object's position if it moved. O(expired).</summary>
    internal void Record(double now)
    {
        while (count > 0 && now - points[oldest].Time >= time)
        {
            oldest = oldest + 1 == points.Length ? 0 : oldest + 1;
            count--;
        }
        if (count == 0) oldest = 0;
        if (time <= 0f) return;
        // Measured from the last point recorded, even if it expired: an object at rest drains its trail.
        var position = Transform.Position;
        if (hasRecorded && Vector3.DistanceSquared(lastRecorded, position) < minVertexDistance * minVertexDistance) return;
        lastRecorded = position;
        hasRecorded = true;
        if (count == points.Length)
        {
            oldest = oldest + 1 == points.Length ? 0 : oldest + 1;
            count--;
        }
        int slot = oldest + count;
        if (slot >= points.Length) slot -= points.Length;
        points[slot] = new TrailPoint(position, now);
        count++;
    }

    float Fraction(float age) => time > 0f ? Math.Clamp(age / time, 0f, 1f) : 1f;
}
