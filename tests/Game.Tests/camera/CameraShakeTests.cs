/*
 * Checks the camera shake: the waypoints it swings between, its damping, the replacement of a
 * running shake, its end at rest and its memory use. The constructor builds one shaken object
 * under a rig and steps once; each test then calls StartShake, which makes the first move at once,
 * and steps the host, which advances the shake's routine by a frame. Position and rotation are
 * read in local space, so they show the shake alone. A shake that has ended must leave both at
 * exactly zero and identity.
 */
namespace BerryBrute.Game.Tests.Camera;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Tests;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.Util;

public class CameraShakeTests
{
    // Frames of 0.1 s: fast shakes land on a waypoint each frame, so frame k shows the swing
    // damped by the curve at k × 0.1 s.
    const float FrameTime = 0.1f;

    readonly World world = new(new WorldOptions { EchoErrors = false });
    readonly SimulationHost host;
    readonly CameraShake shake;

    public CameraShakeTests()
    {
        host = new SimulationHost(world, FrameTime);
        var rig = world.CreateObject("Camera Rig");
        var shaken = world.CreateObject("Shaken");
        shaken.Transform.SetParent(rig.Transform, false);
        shake = shaken.AddComponent<CameraShake>();
        // Shakes started between frames take the last frame's time.
        host.Step();
    }

    /// <summary>
    /// Reads a field of the shake by its name, so renaming that field breaks these tests at run
    /// time and not when compiling. It has a value only after the first StartShake.
    /// </summary>
    Routine Running => (Routine)shake.Get("currentShakeRoutine")!;

    /// <summary>Frames until the shake's routine ends (at most <paramref name="limit"/>).</summary>
    int FramesUntilDone(int limit)
    {
        // The limit keeps a shake that never ends from hanging the test. Such a shake returns the
        // limit itself, so callers pass a limit one above the largest count they accept.
        int frames = 0;
        while (Running.IsRunning && frames < limit) { host.Step(); frames++; }
        return frames;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    public void WithoutNoiseSwingsAlternateAlongTheAngleShrinkAndEndAtRest(float angle)
    {
        // Fast enough that every move lands on its waypoint within its frame.
        var properties = new CameraShake.Properties(angle, 1f, 1000f, 1000f, 1f, 0f, 0f, 1f);
        var direction = new Vector3(MathF.Cos(angle * Rotation3.Deg2Rad), MathF.Sin(angle * Rotation3.Deg2Rad), 0f);

        shake.StartShake(properties);
        for (int k = 0; k < 10; k++)
        {
            // The check comes before the step because StartShake has already reached the first
            // waypoint: k = 0 shows the full swing, k = 1 the opposite side damped for 0.1 s.
            float d = CameraShake.DampingCurve(k * FrameTime, 0f);
            float side = k % 2 == 0 ? 1f : -1f;
            Approx.Near(direction * side * d, shake.Transform.LocalPosition);
            // The tilt swaps the axes of the swing: a sideways swing (1, 0) turns about y, an
            // upward one (0, 1) about x, by at most maxAngle.
            var tilt = new Vector3(direction.Y, direction.X, 0f) * side * d * CameraShake.maxAngle;
            Approx.Near(Rotation3.Euler(tilt), shake.Transform.LocalRotation);
            host.Step();
        }

        // The ten steps above used up the duration of 1 s, so only the return to rest is left.
        Assert.InRange(FramesUntilDone(5), 1, 4);
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shake.Transform.LocalRotation);
    }

    /// <summary>
    /// Inputs outside 0 to 1 are held at the ends: -1 gives 1 and 1.5 gives 0. More damping falls
    /// faster: halfway through, 0.4219 is left without damping and 0.0040 with all of it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-1f, 0.5f, 1f)]
    [InlineData(0.5f, 0f, 0.4219f)]
    [InlineData(0.5f, 1f, 0.0040f)]
    [InlineData(1f, 0.3f, 0f)]
    [InlineData(1.5f, 0f, 0f)]
    public void DampingCurveRunsFromOneToZero(float x, float dampingPercent, float expected) =>
        Assert.Equal(expected, CameraShake.DampingCurve(x, dampingPercent), 4);

    [Fact]
    public void StartShakeReplacesTheRunningShakeFromWhereItStands()
    {
        shake.StartShake(new CameraShake.Properties(0f, 1f, 0.5f, 0.5f, 10f, 0f, 0f, 0f));
        var first = Running;
        host.Step();
        host.Step();
        var from = shake.Transform.LocalPosition;
        // The shake must be away from rest here, or starting from the present position could not
        // be told from starting at zero.
        Assert.True(from.X > 0f);

        // Speed chosen so the first move covers half its way in its first step.
        var up = new Vector3(0f, 1f, 0f);
        float speed = 0.5f * Vector3.Distance(from, up) / FrameTime;
        shake.StartShake(new CameraShake.Properties(90f, 1f, speed, speed, 0.2f, 0f, 0f, 0f));

        // The old routine has to be stopped, or two routines would move the same object in turn.
        Assert.False(first.IsRunning);
        Assert.True(Running.IsRunning);
        Approx.Near((from + up) * 0.5f, shake.Transform.LocalPosition);
        Assert.InRange(FramesUntilDone(200), 1, 199);
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
    }

    /// <summary>
    /// Without strength the waypoint is where the shake already stands. The row with speed 0 checks
    /// that such a move still ends, though nothing can travel.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(0f)]
    public void ShakeOfNoStrengthAtRestEndsAfterOneFrame(float speed)
    {
        shake.StartShake(new CameraShake.Properties(0.4f, 0f, speed, speed, 0.125f, 0.15f, 0.15f, 0f));
        Assert.True(Running.IsRunning);

        host.Step();

        Assert.False(Running.IsRunning);
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shake.Transform.LocalRotation);
    }

    [Fact]
    public void OneSpeedRecordSlowsToAStopAndPercentsAreClamped()
    {
        // With one speed given, it becomes the highest and the lowest is 0. The last three
        // arguments are held within 0 to 1: 1.5 becomes 1, -0.5 becomes 0 and 2 becomes 1.
        var properties = new CameraShake.Properties(0.4f, 0.1f, 5f, 0.125f, 1.5f, -0.5f, 2f);
        Assert.Equal((5f, 0f, 0.125f), (properties.maxSpeed, properties.minSpeed, properties.duration));
        Assert.Equal((1f, 0f, 1f), (properties.noisePercent, properties.dampingPercent, properties.rotationPercent));
    }

    [Fact]
    public void ShakesOneAfterAnotherAllocateNothing()
    {
        var hit = new CameraShake.Properties(0.4f, 0.1f, 5f, 5f, 0.3f, 0.15f, 0.15f, 0f);
        void Hits()
        {
            // Every other shake is cut short by the next, the rest run out.
            for (int i = 0; i < 20; i++)
            {
                shake.StartShake(hit);
                host.Step(i % 2 == 0 ? 1 : 8);
            }
        }
        // A first round outside the measurement takes the one-time allocations, so that only the
        // steady state is counted.
        Hits();

        Assert.Equal(0, SteadyAllocation.Measure(Hits));
        // The last shake has i = 19 and gets 8 frames, 0.8 s for a duration of 0.3 s, so it has
        // run out and no routine may be left in the world.
        Assert.False(Running.IsRunning);
        Assert.Equal(0, world.Routines.Count);
    }
}
