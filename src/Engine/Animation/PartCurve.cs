using System.Numerics;

namespace BerryBrute.Engine.Animation;

/// <summary>
/// Keys over time for one property of one part of a model. The part is named by its path below
/// the animator's object (as <see cref="Transform.Find"/> takes it; "" is the animator's object
/// itself). Rotations are keyed either as Euler angles in degrees (interpolated angle by angle, so
/// a key pair 0 → 360 spins once) or as quaternions (interpolated along the shorter arc). Before
/// the first key and after the last the curve holds the end values. Sampling is O(log keys) and
/// allocates nothing. Immutable once made.
/// </summary>
public sealed class PartCurve
{
    readonly float[] times;
    readonly Vector3[]? vectors;
    readonly Quaternion[]? rotations;

    PartCurve(string path, AnimatedProperty property, CurveInterpolation interpolation, float[] times, Vector3[]? vectors, Quaternion[]? rotations)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (times.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(times));
        foreach (float t in times)
            if (!float.IsFinite(t)) throw new ArgumentException("key times must be finite", nameof(times));
        Path = path;
        Property = property;
        Interpolation = interpolation;
        this.times = times;
        this.vectors = vectors;
        this.rotations = rotations;
        if (vectors is not null) SortStable(times, vectors);
        else SortStable(times, rotations!);
    }

    /// <summary>Position or scale keys (units, or factors for scale), sorted by time.</summary>
    public static PartCurve Vectors(string path, AnimatedProperty property, CurveInterpolation interpolation, ReadOnlySpan<(float time, Vector3 value)> keys)
    {
        if (property == AnimatedProperty.LocalRotation) throw new ArgumentException("use Euler or Rotations for rotation keys", nameof(property));
        var (t, v) = Split(keys);
        return new PartCurve(path, property, interpolation, t, v, null);
    }

    /// <summary>Rotation keys as Euler angles in degrees (roll Z, then pitch X, then yaw Y).</summary>
    public static PartCurve Euler(string path, CurveInterpolation interpolation, ReadOnlySpan<(float time, Vector3 degrees)> keys)
    {
        var (t, v) = Split(keys);
        return new PartCurve(path, AnimatedProperty.LocalRotation, interpolation, t, v, null);
    }

    /// <summary>Rotation keys as quaternions.</summary>
    public static PartCurve Rotations(string path, CurveInterpolation interpolation, ReadOnlySpan<(float time, Quaternion rotation)> keys)
    {
        var t = new float[keys.Length];
        var q = new Quaternion[keys.Length];
        for (int i = 0; i < keys.Length; i++) { t[i] = keys[i].time; q[i] = Quaternion.Normalize(keys[i].rotation); }
        return new PartCurve(path, AnimatedProperty.LocalRotation, interpolation, t, null, q);
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public CurveInterpolation Interpolation { get; }
    public int KeyCount => times.Length;

    /// <summary>True for rotation curves keyed as Euler angles.</summary>
    public bool IsEuler => Property == AnimatedProperty.LocalRotation && vectors is not null;

    /// <summary>Time of the last key, seconds.</summary>
    public float EndTime => times[^1];

    /// <summary>The position or scale at <paramref name="time"/> seconds (for an Euler rotation
    /// curve: the angles in degrees).</summary>
    public Vector3 SampleVector(float time)
    {
        if (vectors is null) return Rotation3.ToEuler(SampleRotation(time));
        int i = Segment(time, out float s);
        return s <= 0f ? vectors[i] : Vector3.Lerp(vectors[i], vectors[i + 1], s);
    }

    /// <summary>The rotation at <paramref name="time"/> seconds.</summary>
    public Quaternion SampleRotation(float time)
    {
        if (rotations is null)
        {
            if (vectors is null) return Quaternion.Identity;
            return Rotation3.Euler(SampleVector(time));
        }
        int i = Segment(time, out float s);
        return s <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], s);
    }

    // The key at or before time and the eased fraction toward the next one (0 outside the keys).
    int Segment(float time, out float s)
    {
        var t = times;
        s = 0f;
        if (t.Length == 1 || time <= t[0]) return 0;
        if (time >= t[^1]) return t.Length - 1;
        int lo = 0, hi = t.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        float span = t[hi] - t[lo];
        if (span <= 0f) return hi;
        float f = (time - t[lo]) / span;
        s = Interpolation switch
        {
            CurveInterpolation.Smooth => f * f * (3f - 2f * f),
            CurveInterpolation.Constant => 0f,
            _ => f,
        };
        return lo;
    }

    // Insertion sort: keys given at the same time keep their order (a jump in the curve).
    static void SortStable<T>(float[] keys, T[] items)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            float k = keys[i];
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k) { keys[j + 1] = keys[j]; items[j + 1] = items[j]; j--; }
            keys[j + 1] = k;
            items[j + 1] = item;
        }
    }

    static (float[] times, Vector3[] values) Split(ReadOnlySpan<(float time, Vector3 value)> keys)
    {
        var t = new float[keys.Length];
        var v = new Vector3[keys.Length];
        for (int i = 0; i < keys.Length; i++) { t[i] = keys[i].time; v[i] = keys[i].value; }
        return (t, v);
    }

    public override string ToString() => $"{(Path.Length == 0 ? "(self)" : Path)} {Property}";
}
