/*
 * Runs a routine's first stretch as soon as it starts, then lists it while it waits. The two
 * resume passes walk that list, test what each routine waits for and step the due ones through
 * Routine.Advance. Finished routines stay listed until DropFinished, which must not run inside a
 * pass because removal shifts the indices.
 */
using System.Collections;

namespace BerryBrute.Engine;

/// <summary>Resumes the routines of one world. Finished routines are dropped at the frame's end.</summary>
public sealed class RoutineScheduler
{
    // Game time can drift a hair below an exact multiple of the frame time.
    const double TimeTolerance = 1e-6;
    readonly World world;
    readonly List<Routine> active = new();
    /// <summary>
    /// Clearing the flag as an entry leaves the list lets Start list the same handle again when it
    /// is reused.
    /// </summary>
    static readonly Predicate<Routine> isOver = static r =>
    {
        if (r.IsRunning) return false;
        r.scheduled = false;
        return true;
    };

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Number of routines running now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in active) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body, Routine? reuse)
    {
        Routine routine;
        if (reuse is not null && reuse.Owner == owner && !reuse.IsRunning)
        {
            routine = reuse;
            routine.Restart(body);
        }
        else routine = new Routine(owner, body);
        routine.Link();
        Step(routine);
        // A body that ends without waiting is not listed; a reused handle whose old entry remains
        // must not be listed twice.
        if (routine.IsRunning && !routine.scheduled)
        {
            routine.scheduled = true;
            active.Add(routine);
        }
        return routine;
    }

    /// <summary>Frame phase 4: routines waiting one frame, some seconds or for another routine.</summary>
    internal void ResumeAfterUpdate()
    {
        var clock = world.Clock;
        // Indexed because a step may start routines that append to the list, which would make a
        // foreach throw.
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsRunning) continue;
            bool due = r.waitKind switch
            {
                Routine.WaitKind.Frame => clock.FrameCount > r.yieldFrame,
                Routine.WaitKind.Seconds => clock.FrameCount > r.yieldFrame && clock.TimeAsDouble + TimeTolerance >= r.resumeAt,
                Routine.WaitKind.Routine => r.awaited is null || !r.awaited.IsRunning,
                _ => false,
            };
            if (due) Step(r);
        }
    }

    /// <summary>Frame phase 7: routines waiting for the end of the frame.</summary>
    internal void ResumeAtEndOfFrame()
    {
        long stamp = EndStamp(world.Clock.FrameCount);
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.IsRunning && r.waitKind == Routine.WaitKind.EndOfFrame && r.yieldStamp < stamp) Step(r);
        }
    }

    internal void DropFinished()
    {
        active.RemoveAll(isOver);
    }

    internal void StopAll()
    {
        foreach (var r in active)
        {
            r.Stop();
            r.scheduled = false;
        }
        active.Clear();
    }

    void Step(Routine routine)
    {
        long stamp = world.InEndOfFramePhase ? EndStamp(world.Clock.FrameCount) : EndStamp(world.Clock.FrameCount) - 1;
        try
        {
            routine.Advance(world.Clock, stamp);
        }
        catch (Exception e)
        {
            // A throwing body ends only its own routine; the pass goes on to the next.
            routine.Stop();
            world.Errors.LogException(e, routine.Owner);
        }
    }

    /// <summary>
    /// Odd stamps mark the end phase, even ones the time before it. In frame 5, a yield during
    /// update gets 10, below 11, and resumes that frame; one made in the end phase gets 11 and
    /// waits for frame 6.
    /// </summary>
    static long EndStamp(int frame) => frame * 2L + 1;
}
