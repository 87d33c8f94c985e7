using System.Collections;
using BerryBrute.Engine.Hosting;

namespace BerryBrute.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>The behaviour the routines run on.</summary>
    sealed class Owner : Behaviour { }

    static (World World, SimulationHost Host, Owner Owner) Setup()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        return (world, new SimulationHost(world), owner);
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
        var (world, host, owner) = Setup();
        var log = new List<string>();
        host.Step();
        owner.StartRoutine(Record(log, world, null, 2));
        Assert.Equal(["begin@1"], log);
        host.Step();
        host.Step();
        Assert.Equal(["begin@1", "resume@2", "resume@3"], log);
    }

    [Fact]
    public void SecondsWaitResumesOnTheFirstFrameAtOrPastTheTime()
    {
        var (world, host, owner) = Setup();
        // Frames of 0.1 s: frame n starts at game time (n − 1) / 10, so the frame of the resume can be named.
        host.FrameTime = 0.1f;
        var log = new List<string>();
        host.Step(); // frame 1, time 0
        owner.StartRoutine(Record(log, world, Wait.Seconds(0.5f), 1));
        host.Step(6); // frames 2..7, times 0.1..0.6
        Assert.Equal(["begin@1", "resume@6"], log);
    }

    [Fact]
    public void ZeroSecondWaitStillWaitsForTheNextFrame()
    {
        var (world, host, owner) = Setup();
        var log = new List<string>();
        host.Step();
        owner.StartRoutine(Record(log, world, Wait.Seconds(0f), 1));
        Assert.Equal(["begin@1"], log);
        host.Step();
        Assert.Equal(["begin@1", "resume@2"], log);
    }

    [Fact]
    public void EndOfFrameWaitResumesOncePerFrame()
    {
        var (world, host, owner) = Setup();
        var log = new List<string>();
        owner.StartRoutine(Record(log, world, Wait.EndOfFrame, 3));
        host.Step();
        host.Step();
        Assert.Equal(["begin@0", "resume@1", "resume@2"], log);
    }

    [Fact]
    public void DeactivatingTheOwnerEndsItsRoutinesForGood()
    {
        var (world, host, owner) = Setup();
        var log = new List<string>();
        var routine = owner.StartRoutine(Record(log, world, null, 5));
        host.Step();
        owner.SceneObject.SetActive(false);
        Assert.False(routine.IsRunning);
        owner.SceneObject.SetActive(true);
        host.Step();
        host.Step();
        Assert.Equal(["begin@0", "resume@1"], log);
    }

    [Fact]
    public void DestroyingTheOwnerEndsItsRoutines()
    {
        var (world, host, owner) = Setup();
        var log = new List<string>();
        var routine = owner.StartRoutine(Record(log, world, null, 5));
        world.Destroy(owner.SceneObject);
        host.Step();
        Assert.False(routine.IsRunning);
        host.Step();
        Assert.Equal(["begin@0", "resume@1"], log);
    }

    [Fact]
    public void StoppedRoutineRunsNoFurther()
    {
        var (world, host, owner) = Setup();
        var log = new List<string>();
        var routine = owner.StartRoutine(Record(log, world, null, 5));
        owner.StopRoutine(routine);
        host.Step();
        Assert.Equal(["begin@0"], log);
    }
}
