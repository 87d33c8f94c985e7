/*
 * Checks how a host turns seconds, physics steps or a condition into whole frames of a world.
 * `Make` pairs a host with a `Counter` component in a fresh world, and the tests compare the
 * counter's frames and fixed steps with what the host was asked for. Frames last 1/120 s by
 * default and physics steps 0.02 s, so the two do not line up and most of the expected numbers
 * come from rounding up to a whole frame.
 */
using BerryBrute.Engine.Hosting;

namespace BerryBrute.Engine.Tests.Hosting;

public class SimulationHostTests
{
    /// <summary>Counts the frames and the physics steps the world runs.</summary>
    sealed class Counter : Behaviour
    {
        public int frames, steps;
        protected internal override void Update() => frames++;
        protected internal override void FixedUpdate() => steps++;
    }

    static (SimulationHost Host, Counter Counter) Make(float frameTime = SimulationHost.DefaultFrameTime)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var counter = world.CreateObject("counter").AddComponent<Counter>();
        return (new SimulationHost(world, frameTime), counter);
    }

    [Fact]
    public void AHostStepsAt120FramesASecondUnlessTold()
    {
        var (host, _) = Make();
        Assert.Equal(1f / 120f, SimulationHost.DefaultFrameTime);
        Assert.Equal(SimulationHost.DefaultFrameTime, new SimulationHost(host.World).FrameTime);
        host.Step(3);
        Assert.Equal(3, host.World.Clock.FrameCount);
        Assert.Equal(SimulationHost.DefaultFrameTime, host.World.Clock.FrameDeltaTime);
    }

    /// <summary>
    /// The count is seconds over frame time, rounded up: 0.3 / 0.125 = 2.4 gives 3. Zero and
    /// negative times run nothing.
    /// </summary>
    [Theory]
    [InlineData(1f / 120f, 1f, 120)]
    [InlineData(1f / 120f, 0.5f, 60)]
    [InlineData(1f / 120f, 0.3f, 36)]
    [InlineData(1f / 120f, 0.001f, 1)]   // a part of a frame takes a whole one
    [InlineData(0.1f, 0.5f, 5)]          // 0.5 / 0.1 rounds up past 5 in floats: still 5
    [InlineData(0.125f, 0.3f, 3)]
    [InlineData(1f / 120f, 0f, 0)]
    [InlineData(1f / 120f, -1f, 0)]
    public void StepSecondsRunsTheFramesThatCoverTheTime(float frameTime, float seconds, int frames)
    {
        var (host, counter) = Make(frameTime);

        Assert.Equal(frames, host.FramesIn(seconds));
        host.StepSeconds(seconds);

        Assert.Equal(frames, counter.frames);
        // The product is taken in double and compared to five decimals, as the frame time itself
        // is a rounded float.
        Assert.Equal(frames * (double)frameTime, host.World.Clock.ElapsedTime, 5);
    }

    /// <summary>
    /// Step n is due at n × 0.02 s: two frames reach only 0.0167 s, the third 0.025 s. Five steps
    /// need 0.1 s, exactly 12 frames.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]    // 1/120 s frames: the third holds the first 0.02 s step
    [InlineData(5, 12)]
    [InlineData(50, 120)]
    public void StepPhysicsStopsInTheFrameOfTheLastStep(int steps, int frames)
    {
        var (host, counter) = Make();

        Assert.Equal(frames, host.StepPhysics(steps));

        Assert.Equal(steps, counter.steps);
        Assert.Equal(frames, counter.frames);
    }

    [Fact]
    public void StepPhysicsCountsOnFromWhereTheWorldStands()
    {
        var (host, counter) = Make();
        host.Step(); // 1/120 s toward the first step
        Assert.Equal(2, host.StepPhysics());
        // 0.025 s run, one step taken: the next is due 0.015 s on, in the second frame.
        Assert.Equal(2, host.StepPhysics());
        Assert.Equal(2, counter.steps);
    }

    [Fact]
    public void StepPhysicsRefusesAWorldThatCannotStep()
    {
        var (host, counter) = Make();
        // A paused world or a zero frame time would never reach the next step, so the call has to
        // throw instead of looping. Each cause is tried alone, hence the unpausing in between.
        host.World.Paused = true;
        Assert.Throws<InvalidOperationException>(() => host.StepPhysics());
        host.World.Paused = false;
        host.FrameTime = 0f;
        Assert.Throws<InvalidOperationException>(() => host.StepPhysics());
        Assert.Equal(0, counter.steps);
    }

    [Fact]
    public void StepUntilStopsWhenTheConditionHoldsOrTheTimeIsUp()
    {
        var (host, counter) = Make();

        Assert.True(host.StepUntil(() => counter.frames == 10, maxSeconds: 1f));
        Assert.Equal(10, counter.frames);

        // A condition that never holds ends at the time limit, 0.5 s or 60 frames, and returns
        // false.
        Assert.False(host.StepUntil(() => false, maxSeconds: 0.5f));
        Assert.Equal(10 + 60, counter.frames);

        // Asked before each frame: a condition that already holds runs none.
        Assert.True(host.StepUntil(() => true, maxSeconds: 1f));
        Assert.Equal(70, counter.frames);
    }
}
