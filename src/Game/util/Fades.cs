namespace BerryBrute.Game.Util;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;

/// <summary>
/// Fades of a number or a colour along an easing curve, one step per frame, and damping steps
/// that a component calls once per frame. A fade routine is built here and not started: the
/// caller starts it with <c>StartRoutine</c> on one of its own behaviours and it ends when done,
/// stopped, or when that behaviour's object is deactivated or destroyed.
/// <c>delta</c> is the progress one frame adds (callers compute frame time × rate once, when
/// they start the fade); it is never multiplied by the frame time here.
/// </summary>
public static class Fades
{
    // Vectors this short normalise to zero.
    const float NormaliseEpsilon = 1e-5f;

    /// <summary>Moves <paramref name="value"/> to <paramref name="targetValue"/>, calling
    /// <paramref name="action"/> with each new value at the end of each frame, the first at progress
    /// <paramref name="delta"/> and the last at progress 1. No call when the value already is the target.</summary>
    public static IEnumerator Fade(float value, float targetValue, float delta, Curve fade, Action<float> action) =>
        FloatFade(value, targetValue, delta, fade, action, delayed: false, 0f);

    /// <summary>The float fade after waiting <paramref name="delay"/> seconds; it starts from the
    /// value given here, not one read after the wait.</summary>
    public static IEnumerator Fade(float value, float targetValue, float delta, Curve fade, Action<float> action, float delay) =>
        FloatFade(value, targetValue, delta, fade, action, delayed: true, delay);

    /// <summary>Moves <paramref name="color"/> to <paramref name="targetColor"/> per component, as the
    /// float fade does. Colours closer than 1e-5 (squared difference below 1e-10) count as equal.</summary>
    public static IEnumerator Fade(Color color, Color targetColor, float delta, Curve fade, Action<Color> action)
    {
        float colorFade = 0f;
        var startColor = color;
        if ((targetColor - startColor).ToVector4().LengthSquared() < 1e-10f) yield break;
        while (true)
        {
            yield return Wait.EndOfFrame;
            colorFade = Math.Clamp(colorFade + delta, 0f, 1f);
            color = startColor + (targetColor - startColor) * fade.Evaluate(colorFade);
            action(color);
            if (!(colorFade < 1f)) yield break;
        }
    }

    static IEnumerator FloatFade(float value, float targetValue, float delta, Curve fade, Action<float> action, bool delayed, float delay)
    {
        if (delayed) yield return Wait.Seconds(delay);
        float floatFade = 0f;
        float startValue = value;
        if (value == targetValue) yield break;
        while (true)
        {
            yield return Wait.EndOfFrame;
            floatFade = Math.Clamp(floatFade + delta, 0f, 1f);
            value = startValue + fade.Evaluate(floatFade) * (targetValue - startValue);
            action(value);
            if (!(floatFade < 1f)) yield break;
        }
    }

    /// <summary>One step at a constant <paramref name="speed"/> (units per second, times this
    /// frame's time) toward <paramref name="target"/>, never past it.</summary>
    public static float SimpleDamp(float current, float target, float speed)
    {
        if (current < target) return Math.Clamp(current + Time.DeltaTime * speed, current, target);
        if (current > target) return Math.Clamp(current - Time.DeltaTime * speed, target, current);
        return current;
    }

    /// <summary>
    /// One step that accelerates toward <paramref name="target"/>, limits the speed to the remaining
    /// distance × <paramref name="deceleration"/> (kept within the velocity bounds) and never passes
    /// the target; the result stays within [minimum, maximum]. <paramref name="velocity"/> is
    /// read and written back.
    /// </summary>
    public static float SmoothDamp(float current, float target, float acceleration, float deceleration, float minVelocity, float maxVelocity,
        ref float velocity, float minimum, float maximum, float deltaTime)
    {
        float limit = Math.Clamp(MathF.Abs(current - target) * deceleration, minVelocity, maxVelocity);
        float sign = current < target ? 1f : -1f;
        velocity = Math.Clamp(velocity + sign * acceleration * deltaTime, -limit, limit);
        return Bound(current, target, current + velocity * deltaTime, minimum, maximum);
    }

    /// <summary>The float step per axis, each axis's acceleration and velocity bounds weighted by
    /// its share of the direction to the target.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, float acceleration, float deceleration, float minVelocity, float maxVelocity,
        ref Vector2 velocity, Vector2 minimum, Vector2 maximum, float deltaTime)
    {
        var direction = Normalised(target - current);
        float kx = MathF.Abs(direction.X), ky = MathF.Abs(direction.Y);
        float limitX = Math.Clamp(MathF.Abs(current.X - target.X) * deceleration, kx * minVelocity, kx * maxVelocity);
        float limitY = Math.Clamp(MathF.Abs(current.Y - target.Y) * deceleration, ky * minVelocity, ky * maxVelocity);
        float signX = current.X < target.X ? 1f : -1f;
        float signY = current.Y < target.Y ? 1f : -1f;
        velocity = new Vector2(
            Math.Clamp(velocity.X + signX * acceleration * kx * deltaTime, -limitX, limitX),
            Math.Clamp(velocity.Y + signY * acceleration * ky * deltaTime, -limitY, limitY));
        return new Vector2(
            Bound(current.X, target.X, current.X + velocity.X * deltaTime, minimum.X, maximum.X),
            Bound(current.Y, target.Y, current.Y + velocity.Y * deltaTime, minimum.Y, maximum.Y));
    }

    /// <summary>
    /// One step that steers the velocity vector toward the target (clamped into [minimum, maximum])
    /// at <paramref name="maxVelocity"/>, keeps its length at least <paramref name="minVelocity"/> and
    /// at most the remaining distance × <paramref name="deceleration"/>, and never passes the goal.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, float acceleration, float deceleration, float minVelocity, float maxVelocity,
        ref Vector3 velocity, Vector3 minimum, Vector3 maximum, float deltaTime)
    {
        var goal = target.Clamp(minimum, maximum);
        var offset = goal - current;
        var desired = Normalised(offset) * maxVelocity;
        var steer = Normalised(desired - velocity);
        var v = (velocity + steer * acceleration * deltaTime).ClampRange(velocity, desired);
        float length = v.Length();
        if (length < minVelocity)
        {
            v = Normalised(v) * minVelocity;
            length = v.Length();
        }
        float maxLength = offset.Length() * deceleration;
        if (length > maxLength) v = length > 0f ? v * (maxLength / length) : v;
        velocity = v;
        var next = current + v * deltaTime;
        return new Vector3(
            Math.ClampRange(next.X, goal.X, current.X > goal.X ? maximum.X : minimum.X),
            Math.ClampRange(next.Y, goal.Y, current.Y > goal.Y ? maximum.Y : minimum.Y),
            Math.ClampRange(next.Z, goal.Z, current.Z > goal.Z ? maximum.Z : minimum.Z));
    }

    // Moving up: capped by the nearer of target and maximum; moving down: floored by the nearer
    // of target and minimum.
    static float Bound(float current, float target, float next, float minimum, float maximum)
    {
        if (current < target) return Math.Clamp(next, minimum, target < maximum ? target : maximum);
        return Math.Clamp(next, target > minimum ? target : minimum, maximum);
    }

    static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length <= NormaliseEpsilon ? Vector2.Zero : v / length;
    }

    static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length <= NormaliseEpsilon ? Vector3.Zero : v / length;
    }
}
