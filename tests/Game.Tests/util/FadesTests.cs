namespace BerryBrute.Game.Tests.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Util;

public class FadesTests
{
    [Fact]
    public void FloatFadeCallsBackOncePerFrameAtTheEndOfTheFrameAlongTheCurve()
    {
        var (host, probe) = RoutineProbe.Create();
        probe.startNext = () => Fades.Fade(0f, 10f, 0.25f, Curve.EaseInOut(), v => probe.log.Add($"fade@{Time.FrameCount}:{v}"));
        host.Step(6);
        // 3t² − 2t³ at 0.25, 0.5, 0.75, 1; every call comes after the frame's after-all hooks.
        Assert.Equal(
            ["late@1", "fade@1:1.5625", "late@2", "fade@2:5", "late@3", "fade@3:8.4375", "late@4", "fade@4:10", "late@5", "late@6"],
            probe.log);
        Assert.False(probe.started!.IsRunning);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3.5f)]
    public void StepOfOneOrMoreCallsBackOnceWithTheCurveAtOne(float delta)
    {
        var (host, probe) = RoutineProbe.Create();
        var values = new List<float>();
        // This curve ends at 2, so the single value is start + 2 × (target − start).
        probe.startNext = () => Fades.Fade(1f, 3f, delta, Curve.Linear(0f, 0f, 1f, 2f), values.Add);
        host.Step(3);
        Assert.Equal([5f], values);
    }

    [Fact]
    public void FadeToTheValueItHoldsEndsWithoutACallback()
    {
        var (host, probe) = RoutineProbe.Create();
        var values = new List<float>();
        probe.startNext = () => Fades.Fade(2f, 2f, 0.5f, Curve.Linear(), values.Add);
        host.Step(3);
        Assert.Empty(values);
        Assert.False(probe.started!.IsRunning);
    }

    [Fact]
    public void StepTakenAtStartStaysFixedWhateverTheFrameTime()
    {
        var (host, probe) = RoutineProbe.Create();
        var values = new List<float>();
        probe.startNext = () => Fades.Fade(0f, 1f, 0.5f, Curve.Linear(), values.Add);
        // Frames of different lengths: the fade's step does not follow them.
        host.FrameTime = 0.01f;
        host.Step();
        host.FrameTime = 0.3f;
        host.Step(2);
        Assert.Equal([0.5f, 1f], values);
    }

    [Fact]
    public void NonPositiveStepKeepsCallingBackUntilTheObjectIsDeactivated()
    {
        var (host, probe) = RoutineProbe.Create();
        var values = new List<float>();
        probe.startNext = () => Fades.Fade(4f, 8f, 0f, Curve.Linear(), values.Add);
        host.Step(5);
        Assert.Equal([4f, 4f, 4f, 4f, 4f], values);
        probe.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Equal(5, values.Count);
    }

    [Fact]
    public void StoppedFadeLeavesTheLastValueHandedOut()
    {
        var (host, probe) = RoutineProbe.Create();
        var values = new List<float>();
        probe.startNext = () => Fades.Fade(0f, 1f, 0.25f, Curve.Linear(), values.Add);
        host.Step(2);
        probe.StopRoutine(probe.started);
        host.Step(3);
        Assert.Equal([0.25f, 0.5f], values);
    }

    [Theory]
    [InlineData(0f, 2)] // even no delay waits for the next frame's resume
    [InlineData(0.75f, 4)] // frame 4 is the first at game time 0.75
    [InlineData(0.8f, 5)]
    public void DelayedFadeWaitsThenStartsFromTheValueGivenAtCreation(float delay, int firstFrame)
    {
        var (host, probe) = RoutineProbe.Create();
        // Quarter-second frames: frame n starts at game time (n − 1) / 4, so the frame the wait
        // ends in can be named.
        host.FrameTime = 0.25f;
        var calls = new List<(int Frame, float Value)>();
        float property = 0f;
        probe.startNext = () => Fades.Fade(property, 1f, 0.5f, Curve.Linear(), v => calls.Add((Time.FrameCount, v)), delay);
        host.Step();
        property = 0.9f; // moved by someone else during the wait: the fade does not read it
        host.Step(6);
        Assert.Equal([(firstFrame, 0.5f), (firstFrame + 1, 1f)], calls);
    }

    [Fact]
    public void ColourFadeMovesEveryComponentAlongTheCurve()
    {
        var (host, probe) = RoutineProbe.Create();
        var colours = new List<Color>();
        probe.startNext = () => Fades.Fade(new Color(0, 0, 0, 0), new Color(1, 0.5f, 0.25f, 1), 0.5f, Curve.Linear(), c =>
        {
            colours.Add(c);
            probe.log.Add($"fade@{Time.FrameCount}");
        });
        host.Step(4);
        Assert.Equal([new Color(0.5f, 0.25f, 0.125f, 0.5f), new Color(1, 0.5f, 0.25f, 1)], colours);
        Assert.Equal(["late@1", "fade@1", "late@2", "fade@2", "late@3", "late@4"], probe.log);
    }

    [Theory]
    [InlineData(1e-6f, 0)] // squared difference 4e-12: the same colour
    [InlineData(1e-4f, 2)] // 4e-8: a different colour
    public void ColourFadeTreatsNearlyEqualColoursAsEqual(float offset, int expectedCalls)
    {
        var (host, probe) = RoutineProbe.Create();
        var colours = new List<Color>();
        var from = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var to = new Color(from.R + offset, from.G + offset, from.B + offset, from.A + offset);
        probe.startNext = () => Fades.Fade(from, to, 0.5f, Curve.Linear(), colours.Add);
        host.Step(4);
        Assert.Equal(expectedCalls, colours.Count);
    }

    [Theory]
    [InlineData(0f, 1f, 2f, 0.2f)]
    [InlineData(0f, 0.1f, 5f, 0.1f)] // the step is larger than the gap: lands on the target
    [InlineData(1f, 0f, 2f, 0.8f)]
    [InlineData(1f, 0.9f, 5f, 0.9f)]
    [InlineData(3f, 3f, 5f, 3f)]
    [InlineData(0f, 1f, -2f, 0f)] // a negative speed never moves away from the target
    public void SimpleDampMovesAtConstantSpeedWithoutOvershoot(float current, float target, float speed, float expected)
    {
        var (host, _) = RoutineProbe.Create();
        // One frame of 0.1 s: the step is speed × 0.1.
        host.FrameTime = 0.1f;
        host.Step();
        Assert.Equal(expected, Fades.SimpleDamp(current, target, speed), 5);
    }

    [Theory]
    // current, target, velocity in → result, velocity out (acceleration 10, deceleration 1000, speed 0..100, dt 0.1)
    [InlineData(0.99f, 1f, 50f, -10f, 10f, 1f, 10f)] // just below with a large velocity: exactly the target
    [InlineData(0f, 5f, 100f, -10f, 2f, 2f, 100f)] // the maximum caps below the target
    [InlineData(1f, 0f, 0f, -10f, 10f, 0.9f, -1f)] // moving down accelerates
    [InlineData(0f, -5f, -100f, -2f, 10f, -2f, -100f)] // the minimum floors above the target
    [InlineData(3f, 3f, 0f, -10f, 10f, 3f, 0f)]
    public void FloatSmoothDampAcceleratesAndNeverPassesTheTarget(float current, float target, float velocity, float minimum, float maximum,
        float expected, float expectedVelocity)
    {
        float result = Fades.SmoothDamp(current, target, 10f, 1000f, 0f, 100f, ref velocity, minimum, maximum, 0.1f);
        Assert.Equal(expected, result, 5);
        Assert.Equal(expectedVelocity, velocity, 4);
    }

    [Fact]
    public void FloatSmoothDampLimitsSpeedByTheRemainingDistance()
    {
        float velocity = 0f;
        // limit = clamp(2 × 0.5, 0, 5) = 1, the acceleration would give 3.
        float result = Fades.SmoothDamp(0f, 2f, 30f, 0.5f, 0f, 5f, ref velocity, -10f, 10f, 0.1f);
        Assert.Equal(1f, velocity, 5);
        Assert.Equal(0.1f, result, 5);
    }

    [Fact]
    public void SmoothDamp2DWeightsEachAxisByItsShareOfTheDirection()
    {
        var velocity = Vector2.Zero;
        var bounds = (min: new Vector2(-10, -10), max: new Vector2(10, 10));
        var result = Fades.SmoothDamp(Vector2.Zero, new Vector2(3, 4), 10f, 100f, 0f, 5f, ref velocity, bounds.min, bounds.max, 0.1f);
        Assert.Equal(0.6f, velocity.X, 5);
        Assert.Equal(0.8f, velocity.Y, 5);
        Assert.Equal(0.06f, result.X, 5);
        Assert.Equal(0.08f, result.Y, 5);

        // Speed limits are weighted too: 3 and 4 out of 5.
        velocity = new Vector2(100, 100);
        Fades.SmoothDamp(Vector2.Zero, new Vector2(3, 4), 10f, 100f, 0f, 5f, ref velocity, bounds.min, bounds.max, 0.1f);
        Assert.Equal(new Vector2(3, 4), velocity);

        // Straight along x the y axis gets no speed at all.
        velocity = new Vector2(0, 7);
        result = Fades.SmoothDamp(Vector2.Zero, new Vector2(5, 0), 10f, 100f, 0f, 5f, ref velocity, bounds.min, bounds.max, 0.1f);
        Assert.Equal(0f, velocity.Y);
        Assert.Equal(0f, result.Y);
    }

    [Fact]
    public void SmoothDamp2DAtTheTargetStops()
    {
        var velocity = new Vector2(2, -3);
        var at = new Vector2(1, 1);
        var result = Fades.SmoothDamp(at, at, 10f, 100f, 1f, 5f, ref velocity, new Vector2(-10, -10), new Vector2(10, 10), 0.1f);
        Assert.Equal(Vector2.Zero, velocity);
        Assert.Equal(at, result);
    }

    static readonly Vector3 Low = new(-100, -100, -100), High = new(100, 100, 100);

    [Fact]
    public void SmoothDamp3DSteersTowardTheGoalAtMostAtMaxVelocity()
    {
        var velocity = Vector3.Zero;
        var result = Fades.SmoothDamp(Vector3.Zero, new Vector3(10, 0, 0), 100f, 10f, 0f, 5f, ref velocity, Low, High, 0.1f);
        Approx.Near(new Vector3(5, 0, 0), velocity);
        Approx.Near(new Vector3(0.5f, 0, 0), result);
    }

    [Fact]
    public void SmoothDamp3DNeverPassesTheGoalClampedIntoBounds()
    {
        var velocity = new Vector3(5, 0, 0);
        // The target lies outside the bounds: the goal is x = 20.
        var result = Fades.SmoothDamp(new Vector3(19.9f, 0, 0), new Vector3(50, 0, 0), 100f, 100f, 0f, 5f, ref velocity, Low, new Vector3(20, 100, 100), 0.1f);
        Assert.Equal(20f, result.X);
        Assert.Equal(0f, result.Y);
    }

    [Fact]
    public void SmoothDamp3DSlowsDownNearTheGoal()
    {
        var velocity = Vector3.Zero;
        // 1 unit away with deceleration 2: at most 2 units a second.
        var result = Fades.SmoothDamp(Vector3.Zero, new Vector3(1, 0, 0), 100f, 2f, 0f, 5f, ref velocity, Low, High, 0.1f);
        Approx.Near(new Vector3(2, 0, 0), velocity);
        Approx.Near(new Vector3(0.2f, 0, 0), result);
    }

    [Fact]
    public void SmoothDamp3DKeepsAMinimumSpeedButAZeroVelocityStaysZero()
    {
        var velocity = Vector3.Zero;
        var result = Fades.SmoothDamp(Vector3.Zero, new Vector3(10, 0, 0), 1f, 10f, 1f, 5f, ref velocity, Low, High, 0.1f);
        Approx.Near(new Vector3(1, 0, 0), velocity);
        Approx.Near(new Vector3(0.1f, 0, 0), result);

        velocity = Vector3.Zero;
        var at = new Vector3(1, 2, 3);
        result = Fades.SmoothDamp(at, at, 1f, 10f, 1f, 5f, ref velocity, Low, High, 0.1f);
        Assert.Equal(Vector3.Zero, velocity);
        Assert.Equal(at, result);
    }
}
