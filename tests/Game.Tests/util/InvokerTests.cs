namespace BerryBrute.Game.Tests.Util;

using BerryBrute.Game.Util;

public class InvokerTests
{
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 6)] // frames 2..6 run at game times 0.1..0.5
    public void CallsOnceWhenTheRoutineResumesAfterTheDelay(float delay, int expectedFrame)
    {
        var (host, probe) = RoutineProbe.Create();
        // Frames of 0.1 s: frame n starts at game time (n − 1) / 10, so the frame of the call can be named.
        host.FrameTime = 0.1f;
        var calls = new List<int>();
        host.Step();
        probe.StartRoutine(Invoker.WaitAndInvoke(() => calls.Add(host.World.Clock.FrameCount), delay));
        Assert.Empty(calls); // never during the call that starts it
        host.Step(8);
        Assert.Equal([expectedFrame], calls);
    }

    [Fact]
    public void DeactivatingTheOwnerCancelsTheCall()
    {
        var (host, probe) = RoutineProbe.Create();
        int calls = 0;
        host.Step();
        probe.StartRoutine(Invoker.WaitAndInvoke(() => calls++, 0.2f));
        host.StepSeconds(0.1f);
        probe.SceneObject.SetActive(false);
        host.StepSeconds(0.5f);
        Assert.Equal(0, calls);
    }
}
