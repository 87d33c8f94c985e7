namespace BerryBrute.Game.Tests.Util;

using BerryBrute.Game.Util;

public class InvokerTests
{
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 6)] // frames 2..6 run at game times 0.1..0.5
    public void CallsOnceWhenTheRoutineResumesAfterTheDelay(float delay, int expectedFrame)
    {
        var (world, host) = TestHost.Create();
        var calls = new List<int>();
        world.Frame(0.1f);
        host.StartRoutine(Invoker.WaitAndInvoke(() => calls.Add(world.Clock.FrameCount), delay));
        Assert.Empty(calls); // never during the call that starts it
        for (int i = 0; i < 8; i++) world.Frame(0.1f);
        Assert.Equal([expectedFrame], calls);
    }

    [Fact]
    public void DeactivatingTheOwnerCancelsTheCall()
    {
        var (world, host) = TestHost.Create();
        int calls = 0;
        world.Frame(0.1f);
        host.StartRoutine(Invoker.WaitAndInvoke(() => calls++, 0.2f));
        world.Frame(0.1f);
        host.SceneObject.SetActive(false);
        for (int i = 0; i < 5; i++) world.Frame(0.1f);
        Assert.Equal(0, calls);
    }
}
