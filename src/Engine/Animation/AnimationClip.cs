using System.Numerics;

namespace BerryBrute.Engine.Animation;

/// <summary>
/// A motion of a model: curves that pose its parts over <see cref="Length"/> seconds and events
/// called at given times. Built in code by templates (see the factories and the chained
/// <c>Animate…</c>/<see cref="AddEvent(float, string, int, float, string?)"/> calls) and shared by every controller and animator that
/// plays it. Build a clip completely before it plays; curves added later make the animators that
/// play it rebind (back to their default state).
/// </summary>
public sealed partial class AnimationClip : ISharedAsset
{
    internal readonly List<PartCurve> curves = new();
    internal AnimationEvent[] events = [];

    /// <param name="name">For messages and debugging.</param>
    /// <param name="length">Seconds, above 0.</param>
    /// <param name="loop">Whether a state playing the clip starts over at its end (a state may override).</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "a clip lasts more than 0 seconds");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<PartCurve> Curves => curves;

    /// <summary>The events in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Grows with every curve added; animators rebind when it changes.</summary>
    internal int CurveVersion { get; private set; }

    public AnimationClip AddCurve(PartCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add(curve);
        CurveVersion++;
        return this;
    }

    /// <summary>Keys of the part's local position, (seconds, units).</summary>
    public AnimationClip AnimatePosition(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float time, Vector3 position)> keys) =>
        AddCurve(PartCurve.Vectors(path, AnimatedProperty.LocalPosition, interpolation, keys));

    /// <summary>Keys of the part's local rotation as Euler angles, (seconds, degrees).</summary>
    public AnimationClip AnimateRotation(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float time, Vector3 degrees)> keys) =>
        AddCurve(PartCurve.Euler(path, interpolation, keys));

    /// <summary>Keys of the part's local rotation as quaternions.</summary>
    public AnimationClip AnimateRotation(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float time, Quaternion rotation)> keys) =>
        AddCurve(PartCurve.Rotations(path, interpolation, keys));

    /// <summary>Keys of the part's local scale, (seconds, factors).</summary>
    public AnimationClip AnimateScale(string path, CurveInterpolation interpolation, params ReadOnlySpan<(float time, Vector3 scale)> keys) =>
        AddCurve(PartCurve.Vectors(path, AnimatedProperty.LocalScale, interpolation, keys));

    /// <summary>Calls <paramref name="methodName"/> when playback passes <paramref name="time"/>
    /// seconds (clamped into the clip). See <see cref="AnimationEvent"/>.</summary>
    public AnimationClip AddEvent(float time, string methodName, int intParameter = 0, float floatParameter = 0f, string? stringParameter = null) =>
        AddEvent(new AnimationEvent(Math.Clamp(time, 0f, Length), methodName, intParameter, floatParameter, stringParameter));

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (animationEvent.Time < 0f || animationEvent.Time > Length)
            throw new ArgumentOutOfRangeException(nameof(animationEvent), $"event '{animationEvent.MethodName}' at {animationEvent.Time} s lies outside clip '{Name}' ({Length} s)");
        int at = events.Length;
        while (at > 0 && events[at - 1].Time > animationEvent.Time) at--;
        var grown = new AnimationEvent[events.Length + 1];
        Array.Copy(events, grown, at);
        grown[at] = animationEvent;
        Array.Copy(events, at, grown, at + 1, events.Length - at);
        events = grown;
        return this;
    }

    public override string ToString() => Name;
}
