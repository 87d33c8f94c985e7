/*
 * Checks when routines started on a behaviour resume, what ends them, and when a finished handle
 * can be used again. Setup gives a world, a host that steps it and an owner; a test starts a body
 * on the owner, steps frames and looks at what the body noted. Record writes the frame number at
 * its start and at each resume, which pins a wait to a frame, while Ticks counts resumes and can
 * be armed again, which the reuse tests need. StartRoutine runs a body up to its first wait at
 * once, so the first entry carries the frame count at the time of the call.
 */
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

    /// <summary>
    /// An iterator method runs nothing until it is first advanced, so the "begin" entry marks the
    /// moment the routine really starts, not the moment this is called. The same wait object is
    /// yielded on each pass.
    /// </summary>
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
        // The wait starts at time 0, so it is due at 0.5, the start of frame 6. Frame 7 is run as
        // well to show that the body is not resumed again.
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
        // Started before the first frame, hence begin@0. The end of frame 1 already counts as a
        // resume, and two frames give two of the three waits.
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
        // Activating the owner again must not revive the routine: four waits are left, yet the two
        // frames that follow add nothing to the log.
        owner.SceneObject.SetActive(true);
        host.Step();
        host.Step();
        Assert.Equal(["begin@0", "resume@1"], log);
    }

    [Fact]
    public async Task StoppingAllEndsWithAHandleThatNeverRanAmongThem()
    {
        var (world, host, owner) = Setup();
        var log = new List<string>();
        var running = owner.StartRoutine(Record(log, world, null, 5));
        // A null body still yields a handle, one that is not running. It is made after the live
        // routine so that the stop below has both to deal with.
        var empty = owner.StartRoutine(null!);
        Assert.False(empty.IsRunning);
        // Off the game's thread, so a stop that never ends fails here instead of hanging the run.
        var stopping = Task.Run(owner.StopAllRoutines);
        // WhenAny gives back whichever task ends first, so if the ten-second delay wins, the
        // comparison fails.
        Assert.Same(stopping, await Task.WhenAny(stopping, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.False(running.IsRunning);
        host.Step();
        Assert.Equal(["begin@0"], log);
    }

    [Fact]
    public void DestroyingTheOwnerEndsItsRoutines()
    {
        var (world, host, owner) = Setup();
        var log = new List<string>();
        var routine = owner.StartRoutine(Record(log, world, null, 5));
        // The destruction waits for the end of the frame, so the routine still gets its resume in
        // frame 1 and is ended after it.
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

    /// <summary>A body that can be started again: waits a frame <c>count</c> times, then ends;
    /// counts the times it was resumed since it was armed.</summary>
    sealed class Ticks : IEnumerator
    {
        public int resumes;
        /// <summary>
        /// Waits still to come, and calls of MoveNext since the last Arm.
        /// </summary>
        int left, calls;

        public Ticks Arm(int count)
        {
            left = count;
            calls = resumes = 0;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            // The first call is the start, not a resume. Arm(2) takes three calls: the first two
            // return true, the third returns false, and resumes ends at 2, the armed count.
            if (++calls > 1) resumes++;
            if (left <= 0) return false;
            left--;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public enum Handed { FinishedOwn, StoppedOwn, RunningOwn, FinishedForeign, None }

    [Theory]
    [InlineData(Handed.FinishedOwn, true)]
    [InlineData(Handed.StoppedOwn, true)]
    [InlineData(Handed.RunningOwn, false)]
    [InlineData(Handed.FinishedForeign, false)]
    [InlineData(Handed.None, false)]
    public void AHandedBackHandleIsReusedOnlyWhenItIsAFinishedOneOfTheSameBehaviour(Handed handed, bool reused)
    {
        var (world, host, owner) = Setup();
        var other = world.CreateObject("other").AddComponent<Owner>();
        // Arm(1) ends on the first frame after its start, so three steps surely finish it; Arm(50)
        // is still waiting after them.
        var old = handed switch
        {
            Handed.FinishedForeign => other.StartRoutine(new Ticks().Arm(1)),
            Handed.None => null,
            _ => owner.StartRoutine(new Ticks().Arm(handed == Handed.RunningOwn ? 50 : 1)),
        };
        if (handed == Handed.StoppedOwn) owner.StopRoutine(old);
        host.Step(3);
        Assert.Equal(handed == Handed.RunningOwn, old?.IsRunning ?? false);

        var body = new Ticks().Arm(2);
        var started = owner.StartRoutine(body, old);
        host.Step(3);

        Assert.Equal(reused, ReferenceEquals(started, old));
        Assert.Equal(2, body.resumes);
        Assert.False(started.IsRunning);
        // The routine still running keeps going beside the new one: 50 waits outlast the six
        // frames stepped here, so it is the one left. In the other cases both have ended.
        Assert.Equal(handed == Handed.RunningOwn ? 1 : 0, world.Routines.Count);
    }

    [Fact]
    public void AStoppedHandleStartedAgainInTheSameFrameResumesOnceAFrame()
    {
        var (_, host, owner) = Setup();
        var body = new Ticks().Arm(10);
        var routine = owner.StartRoutine(body);
        owner.StopRoutine(routine);
        // If the stopped run were still queued beside the new one, the shared body would be
        // advanced twice a frame and show 4 resumes after two frames instead of 2.
        Assert.Same(routine, owner.StartRoutine(body.Arm(4), routine));
        host.Step(2);
        Assert.Equal(2, body.resumes);
        Assert.True(routine.IsRunning);
        host.Step(2);
        Assert.Equal(4, body.resumes);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void RestartingAReusedRoutineOverAndOverAllocatesNothing()
    {
        var (world, host, owner) = Setup();
        var body = new Ticks();
        Routine? routine = null;
        void Stretch()
        {
            for (int i = 0; i < 50; i++)
            {
                // Half of them cut short, as a new shake replaces the one running.
                owner.StopRoutine(routine);
                routine = owner.StartRoutine(body.Arm(3), routine);
                host.Step(i % 2 == 0 ? 1 : 4);
            }
        }
        // A first round outside the measurement, because the very first start has no handle to
        // reuse and must make one.
        Stretch();

        Assert.Equal(0, SteadyAllocation.Measure(Stretch));
        // The last pass is i = 49, an odd one: its four frames let the three waits run out, so the
        // body was resumed 3 times.
        Assert.Equal(3, body.resumes);
        Assert.True(world.Routines.Count <= 1);
    }
}
