/*
 * Poses the model at the end of an animation step: Pose samples the current state's clip, blends
 * it with the values captured when a fade began, and writes the result to the parts' transforms. A
 * channel is one property of one part, and the layout maps a clip's curves to channels.
 * ChangeState must run first, as it captures fadeFrom through Read and marks in pendingRest the
 * channels to bring back to rest.
 */
using System.Numerics;

namespace BerryBrute.Engine.Animation;

// Posing: channel values are kept as Vector4 (a position or scale in x, y, z; a rotation as the
// quaternion's x, y, z, w).
public sealed partial class Animator
{
    [NonSerialized] Transform?[] parts = [];
    [NonSerialized] Vector4[] rest = [];
    [NonSerialized] Vector4[] fadeFrom = [];
    [NonSerialized] bool[] pendingRest = [];

    void Pose()
    {
        var lay = layout!;
        int n = lay.ChannelCount;
        if (n == 0) return;
        var state = bound!.states[current];
        // Fading is set only with a duration above 0, so this never divides by zero; 0.1 s into a
        // 0.4 s fade gives 0.25.
        float w = fading ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        var props = lay.ChannelProperties;

        for (int c = 0; c < n; c++)
        {
            if (!pendingRest[c]) continue;
            Write(c, fading ? Blend(props[c], fadeFrom[c], rest[c], w) : rest[c]);
            // Kept during the fade, because each step blends anew from fadeFrom; cleared once the
            // exact rest value is written.
            if (!fading) pendingRest[c] = false;
        }

        // A state without a clip still gets the return to rest above.
        if (state.Clip is not { } clip) return;
        var curves = clip.curves;
        var map = lay.StateChannels[current];
        float t = ClipTime(state);
        int count = Math.Min(map.Length, curves.Count);
        for (int k = 0; k < count; k++)
        {
            var curve = curves[k];
            int c = map[k];
            var v = curve.Property == AnimatedProperty.LocalRotation
                ? ToVector(curve.SampleRotation(t))
                : new Vector4(curve.SampleVector(t), 0f);
            Write(c, fading ? Blend(props[c], fadeFrom[c], v, w) : v);
        }
    }

    /// <summary>Seconds into the clip: wrapped for a looping state, held at the end otherwise.</summary>
    float ClipTime(AnimatorState state)
    {
        double length = state.Length;
        double t = stateTime;
        // With length 2 and stateTime 5, two whole loops come off, leaving 1.
        if (state.Loop) t -= Math.Floor(t / length) * length;
        else if (t > length) t = length;
        return (float)t;
    }

    /// <summary>
    /// Slerp keeps rotations at unit length, which a component-wise lerp would not.
    /// </summary>
    static Vector4 Blend(AnimatedProperty property, Vector4 a, Vector4 b, float w) =>
        property == AnimatedProperty.LocalRotation
            ? ToVector(Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), w))
            : Vector4.Lerp(a, b, w);

    Vector4 Read(int channel)
    {
        var part = parts[layout!.ChannelPaths[channel]];
        // Identity rather than zeros, since a zero quaternion is no rotation to blend from.
        if (part is null) return layout.ChannelProperties[channel] == AnimatedProperty.LocalRotation ? ToVector(Quaternion.Identity) : default;
        return layout.ChannelProperties[channel] switch
        {
            AnimatedProperty.LocalPosition => new Vector4(part.LocalPosition, 0f),
            AnimatedProperty.LocalRotation => ToVector(part.LocalRotation),
            _ => new Vector4(part.LocalScale, 0f),
        };
    }

    void Write(int channel, Vector4 v)
    {
        var part = parts[layout!.ChannelPaths[channel]];
        if (part is null || part.SceneObject.IsDestroyed) return;
        switch (layout.ChannelProperties[channel])
        {
            case AnimatedProperty.LocalPosition: part.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalRotation: part.LocalRotation = ToQuaternion(v); break;
            default: part.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
        }
    }

    static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
