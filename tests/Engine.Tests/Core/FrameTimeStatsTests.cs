namespace BerryBrute.Engine.Tests.Core;

public class FrameTimeStatsTests
{
    public static TheoryData<double[], double, double, double> Runs => new()
    {
        // Frames, median, 99th percentile, longest (ms). Quantiles are the middle of their
        // 0.02 ms bucket, never past the longest frame.
        { [1.0], 1.0, 1.0, 1.0 },
        { [.. Enumerable.Repeat(1.0, 99), 50.0], 1.01, 1.01, 50.0 },
        { [.. Enumerable.Repeat(1.0, 98), 50.0, 60.0], 1.01, 50.01, 60.0 },
        { [.. Enumerable.Range(1, 100).Select(i => (double)i)], 50.01, 99.01, 100.0 },
        // Beyond the histogram (100 ms) a frame still counts, and the longest is exact.
        { [2.0, 2.0, 450.0], 2.01, 450.0, 450.0 },
        { [-3.0, 0.0], 0.0, 0.0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void MedianAndP99AreTheFramesAtThoseRanks(double[] frames, double median, double p99, double max)
    {
        var stats = new FrameTimeStats();
        foreach (var ms in frames) stats.RecordMs(ms);

        Assert.Equal(frames.Length, stats.Count);
        Assert.Equal(median, stats.MedianMs, 6);
        Assert.Equal(p99, stats.P99Ms, 6);
        Assert.Equal(max, stats.MaxMs, 6);
    }

    [Fact]
    public void EveryFrameOfTheWorldIsTimedLessWhatTheWindowLeavesOut()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var waiter = world.CreateObject("waiter").AddComponent<Waiter>();
        for (int i = 0; i < 5; i++) world.Frame(1f / 120f);
        Assert.Equal(5, world.FrameTimes.Count);

        // A frame that spends 30 ms away, all but 1 ms of it left out as waiting.
        waiter.sleepMs = 30;
        waiter.excludeMs = 29;
        world.Frame(1f / 120f);
        Assert.InRange(world.FrameTimes.LastMs, 0.5, 25.0);
        // Outside a frame nothing is left out of the next one.
        world.ExcludeFromFrameTime(System.Diagnostics.Stopwatch.Frequency);
        waiter.excludeMs = 0;
        world.Frame(1f / 120f);
        Assert.InRange(world.FrameTimes.LastMs, 29.0, 1000.0);
        Assert.Equal(7, world.FrameTimes.Count);
    }

    [Theory]
    [InlineData(FramePhase.FixedUpdate)]
    [InlineData(FramePhase.Update)]
    [InlineData(FramePhase.LateUpdate)]
    public void EachPhaseIsTimedOnItsOwn(FramePhase slow)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        world.CreateObject("sleeper").AddComponent<Sleeper>().phase = slow;
        // Each frame of 0.02 s takes one fixed step, so every hook runs once a frame. The first
        // frame compiles the phases' code, which on a busy machine can take longer than the
        // bound below: it is left out.
        world.Frame(0.02f);
        world.PhaseTimes.Clear();
        for (int i = 0; i < 4; i++) world.Frame(0.02f);

        var times = world.PhaseTimes;
        Assert.Equal(4, times.Frames);
        Assert.InRange(times.LastMs(slow), 9.0, 1000.0);
        Assert.InRange(times.MeanMs(slow), 9.0, 1000.0);
        foreach (var other in Enum.GetValues<FramePhase>())
            if (other != slow) Assert.InRange(times.MeanMs(other), 0.0, 5.0);
        // All the phases together are the frame.
        double sum = Enum.GetValues<FramePhase>().Sum(times.LastMs);
        Assert.InRange(sum, world.FrameTimes.LastMs - 0.5, world.FrameTimes.LastMs + 0.5);

        times.Clear();
        Assert.Equal(0, times.Frames);
        Assert.Equal(0, times.TotalMs(slow));
    }

    sealed class Sleeper : Behaviour
    {
        public FramePhase phase;

        protected internal override void FixedUpdate() { if (phase == FramePhase.FixedUpdate) Thread.Sleep(10); }
        protected internal override void Update() { if (phase == FramePhase.Update) Thread.Sleep(10); }
        protected internal override void LateUpdate() { if (phase == FramePhase.LateUpdate) Thread.Sleep(10); }
    }

    sealed class Waiter : Behaviour
    {
        public int sleepMs, excludeMs;

        protected internal override void Update()
        {
            if (sleepMs == 0) return;
            Thread.Sleep(sleepMs);
            World!.ExcludeFromFrameTime(excludeMs * System.Diagnostics.Stopwatch.Frequency / 1000);
        }
    }
}
