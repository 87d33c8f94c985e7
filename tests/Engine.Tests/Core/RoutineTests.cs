using System.Collections;
using BerryBrute.Engine;

namespace BerryBrute.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Behaviour { }

    static (World, Host) Setup()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    static IEnumerator Record(List<string> log, World world, object? wait, int times)
    {
        log.Add($"begin@{world.Clock.FrameCount}");
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            log.Add($"resume@{world.Clock.FrameCount}");
        }
    }

    [Fact]
    public void OneFrameWaitResumesNextFrame()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        world.Frame(0.01f);
        host.StartRoutine(Record(log, world, null, 2));
        Assert.Equal(["begin@1"], log);
        world.Frame(0.01f);
        world.Frame(0.01f);
        Assert.Equal(["begin@1", "resume@2", "resume@3"], log);
    }

    [Fact]
    public void SecondsWaitResumesOnTheFirstFrameAtOrPastTheTime()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        world.Frame(0.1f); // frame 1, time 0
        host.StartRoutine(Record(log, world, Wait.Seconds(0.5f), 1));
        for (int i = 0; i < 6; i++) world.Frame(0.1f); // frames 2..7, times 0.1..0.6
        Assert.Equal(["begin@1", "resume@6"], log);
    }

    [Fact]
    public void ZeroSecondWaitStillWaitsForTheNextFrame()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        world.Frame(0.1f);
        host.StartRoutine(Record(log, world, Wait.Seconds(0f), 1));
        Assert.Equal(["begin@1"], log);
        world.Frame(0.1f);
        Assert.Equal(["begin@1", "resume@2"], log);
    }

    [Fact]
    public void EndOfFrameWaitResumesOncePerFrame()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Record(log, world, Wait.EndOfFrame, 3));
        world.Frame(0.01f);
        world.Frame(0.01f);
        Assert.Equal(["begin@0", "resume@1", "resume@2"], log);
    }

    [Fact]
    public void DeactivatingTheOwnerEndsItsRoutinesForGood()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        var routine = host.StartRoutine(Record(log, world, null, 5));
        world.Frame(0.01f);
        host.SceneObject.SetActive(false);
        Assert.False(routine.IsRunning);
        host.SceneObject.SetActive(true);
        world.Frame(0.01f);
        world.Frame(0.01f);
        Assert.Equal(["begin@0", "resume@1"], log);
    }

    [Fact]
    public void DestroyingTheOwnerEndsItsRoutines()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        var routine = host.StartRoutine(Record(log, world, null, 5));
        world.Destroy(host.SceneObject);
        world.Frame(0.01f);
        Assert.False(routine.IsRunning);
        world.Frame(0.01f);
        Assert.Equal(["begin@0", "resume@1"], log);
    }

    [Fact]
    public void StoppedRoutineRunsNoFurther()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        var routine = host.StartRoutine(Record(log, world, null, 5));
        host.StopRoutine(routine);
        world.Frame(0.01f);
        Assert.Equal(["begin@0"], log);
    }
}
