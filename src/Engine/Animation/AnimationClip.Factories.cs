using System.Numerics;

namespace BerryBrute.Engine.Animation;

// Ready-made motions for templates; chain Animate…/AddEvent calls to add to them.
public sealed partial class AnimationClip
{
    /// <summary>A clip that moves nothing: a placeholder state, or a pause of
    /// <paramref name="length"/> seconds.</summary>
    public static AnimationClip Hold(string name, float length = 1f, bool loop = true) => new(name, length, loop);

    /// <summary>The part at <paramref name="path"/> rises <paramref name="height"/> units above
    /// <paramref name="rest"/> and comes back down once per <paramref name="period"/> seconds,
    /// easing at the top and at the bottom.</summary>
    public static AnimationClip Bob(string name, string path, Vector3 rest, float height, float period, bool loop = true) =>
        new AnimationClip(name, period, loop).AnimatePosition(path, CurveInterpolation.Smooth,
            (0f, rest), (period * 0.5f, rest + new Vector3(0f, height, 0f)), (period, rest));

    /// <summary>The part at <paramref name="path"/> turns from <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/> (Euler angles) and back once per <paramref name="period"/>
    /// seconds, easing at both ends.</summary>
    public static AnimationClip Swing(string name, string path, Vector3 fromDegrees, Vector3 toDegrees, float period, bool loop = true) =>
        new AnimationClip(name, period, loop).AnimateRotation(path, CurveInterpolation.Smooth,
            (0f, fromDegrees), (period * 0.5f, toDegrees), (period, fromDegrees));

    /// <summary>
    /// A thrust of <paramref name="length"/> seconds: the part at <paramref name="path"/> shoots
    /// from <paramref name="rest"/> to <paramref name="rest"/> + <paramref name="reach"/> (local
    /// units) at <paramref name="peakFraction"/> of the clip, then eases back. With
    /// <paramref name="peakEvent"/>, that method is called at the moment of full reach.
    /// </summary>
    public static AnimationClip Thrust(string name, string path, Vector3 rest, Vector3 reach, float length, float peakFraction = 0.4f, string? peakEvent = null)
    {
        float peak = length * Math.Clamp(peakFraction, 0f, 1f);
        var clip = new AnimationClip(name, length, loop: false)
            .AnimatePosition(path, CurveInterpolation.Linear, (0f, rest), (peak, rest + reach), (length, rest));
        if (peakEvent is not null) clip.AddEvent(peak, peakEvent);
        return clip;
    }

    /// <summary>
    /// A walk cycle of <paramref name="period"/> seconds: two legs swing about their X axis by
    /// ±<paramref name="swingDegrees"/> in opposite phase. With <paramref name="footDownEvent"/>,
    /// that method is called with foot index 0 when the left leg is furthest forward (time 0) and
    /// with 1 when the right one is (half the period).
    /// </summary>
    public static AnimationClip Stride(string name, string leftLegPath, string rightLegPath, float swingDegrees, float period, string? footDownEvent = null)
    {
        var forward = new Vector3(-swingDegrees, 0f, 0f);
        var back = new Vector3(swingDegrees, 0f, 0f);
        var clip = new AnimationClip(name, period, loop: true)
            .AnimateRotation(leftLegPath, CurveInterpolation.Smooth, (0f, forward), (period * 0.5f, back), (period, forward))
            .AnimateRotation(rightLegPath, CurveInterpolation.Smooth, (0f, back), (period * 0.5f, forward), (period, back));
        if (footDownEvent is not null)
        {
            clip.AddEvent(0f, footDownEvent, intParameter: 0);
            clip.AddEvent(period * 0.5f, footDownEvent, intParameter: 1);
        }
        return clip;
    }
}
