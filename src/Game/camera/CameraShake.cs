namespace BerryBrute.Game.Camera;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Core;

/// <summary>
/// Shakes its own object (resting at local zero) when something heavy happens: a chain of
/// straight moves between waypoints that swing back and forth around the rest position and
/// shrink as the shake dies down, with a small tilt toward each. One shake at a time.
/// </summary>
public sealed partial class CameraShake : Singleton<CameraShake>
{
    /// <summary>Largest tilt of a shake, degrees.</summary>
    public const float maxAngle = 10f;

    /// <summary>Editor aid: the record <see cref="testShake"/> plays.</summary>
    public Properties testProperties = new(0.4f, 0.1f, 5f, 5f, 0.125f, 0.15f, 0.15f, 0f);

    /// <summary>Editor switch: plays <see cref="testProperties"/> once.</summary>
    public bool testShake;

    [NonSerialized] Routine? currentShakeRoutine;
    // The handle before the current one: a shake cut short by the next keeps its handle ended,
    // and the one after that takes it again.
    [NonSerialized] Routine? spareShakeRoutine;
    [NonSerialized] readonly Swings swings;

    public CameraShake()
    {
        swings = new Swings(this);
        currentShakeRoutine = IdleRoutine();
        spareShakeRoutine = IdleRoutine();
    }

    protected override void Update()
    {
        if (!testShake) return;
        testShake = false;
        StartShake(testProperties);
    }

    /// <summary>Stops the shake in progress where it stands and starts one for
    /// <paramref name="properties"/> from there. The shake ends at rest, or when this object is
    /// deactivated.</summary>
    public void StartShake(Properties properties)
    {
        StopRoutine(currentShakeRoutine);
        var reuse = spareShakeRoutine;
        spareShakeRoutine = currentShakeRoutine;
        currentShakeRoutine = StartRoutine(swings.Begin(properties), reuse);
    }

    /// <summary>How much of the swing is left at progress <paramref name="x"/> (0 to 1): 1 at the
    /// start, 0 from 1 on. <paramref name="dampingPercent"/> 0 starts slowly, 1 drops fast.</summary>
    public static float DampingCurve(float x, float dampingPercent)
    {
        float p = 2f + (0.25f - 2f) * System.Math.Clamp(dampingPercent, 0f, 1f);
        float k = 1f - MathF.Pow(System.Math.Clamp(x, 0f, 1f), p);
        return k * k * k;
    }

    /// <summary>The shake's swings: one body, started again for every shake, so a hit's shake
    /// makes nothing new.</summary>
    sealed class Swings(CameraShake owner) : IEnumerator
    {
        Properties properties = null!;
        bool begun;
        float completionPercent, movePercent, angle_radians, moveDistance, speed;
        Vector3 previousWaypoint, currentWaypoint;
        Quaternion previousRotation, targetRotation;

        public Swings Begin(Properties shakeProperties)
        {
            properties = shakeProperties;
            begun = false;
            completionPercent = 0f;
            movePercent = 0f;
            angle_radians = properties.angle * MathF.PI / 180f - MathF.PI;
            previousWaypoint = currentWaypoint = Vector3.Zero;
            moveDistance = 0f;
            speed = 0f;
            previousRotation = targetRotation = Quaternion.Identity;
            return this;
        }

        public object? Current => null;

        public void Reset() => throw new NotSupportedException();

        /// <summary>One frame of the shake; false once a move of no length has been made (at rest).</summary>
        public bool MoveNext()
        {
            if (begun && !(moveDistance > 0f)) return false;
            begun = true;
            var shaken = owner.Transform;
            if (movePercent >= 1f || completionPercent == 0f)
            {
                float d = DampingCurve(completionPercent, properties.dampingPercent);
                // Each swing reverses the last one, turned by up to ±90° of noise.
                angle_radians += (Rng.Range(0f, 1f) - 0.5f) * MathF.PI * properties.noisePercent + MathF.PI;
                float amplitude = properties.strength * d;
                currentWaypoint = new Vector3(MathF.Cos(angle_radians) * amplitude, MathF.Sin(angle_radians) * amplitude, 0f);
                previousWaypoint = shaken.LocalPosition;
                moveDistance = Vector3.Distance(previousWaypoint, currentWaypoint);
                // Pitch follows the vertical swing, yaw the horizontal one.
                var tilt = new Vector3(currentWaypoint.Y, currentWaypoint.X, 0f);
                float tiltLength = tilt.Length();
                tilt = tiltLength > 1e-5f ? tilt / tiltLength : Vector3.Zero;
                targetRotation = Rotation3.Euler(tilt * (properties.rotationPercent * d * maxAngle));
                previousRotation = shaken.LocalRotation;
                speed = properties.minSpeed + (properties.maxSpeed - properties.minSpeed) * d;
                movePercent = 0f;
            }

            float dt = Time.DeltaTime;
            completionPercent += dt / properties.duration;
            // A move of no length is done at once, whatever the speed (a zero speed would
            // otherwise leave the pose undefined).
            movePercent = moveDistance > 0f ? movePercent + dt / moveDistance * speed : 1f;
            float m = System.Math.Clamp(movePercent, 0f, 1f);
            shaken.LocalPosition = previousWaypoint + (currentWaypoint - previousWaypoint) * m;
            shaken.LocalRotation = Quaternion.Slerp(previousRotation, targetRotation, m);
            return true;
        }
    }
}
