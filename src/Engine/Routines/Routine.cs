using System.Collections;

namespace BerryBrute.Engine;

/// <summary>
/// Handle of a started timed routine. It belongs to the behaviour that started it and ends when
/// the body finishes, when stopped, or when that behaviour's object is deactivated or destroyed.
/// A behaviour that starts the same kind of routine again and again can hand its finished handle
/// back to <see cref="Behaviour.StartRoutine(IEnumerator, Routine?)"/>, which starts the new body
/// on it instead of making a new handle.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, Seconds, EndOfFrame, Routine }

    /// <summary>A handle that is already over; returned when a routine cannot start.</summary>
    public static readonly Routine Finished = new(null, null) { IsRunning = false };

    IEnumerator? body;
    Stack<IEnumerator>? outer;
    internal WaitKind waitKind;
    internal double resumeAt;
    internal long yieldStamp;
    internal int yieldFrame;
    internal Routine? awaited;

    // The owner's running routines, linked through the routines themselves: starting and ending
    // one costs no list and no search.
    internal Routine? previousOfOwner, nextOfOwner;
    bool linked;

    /// <summary>In the scheduler's list of routines to resume (until it drops finished ones).</summary>
    internal bool scheduled;

    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        Owner = owner;
        this.body = body;
        IsRunning = body is not null;
    }

    public Behaviour? Owner { get; }

    /// <summary>False once the routine finished or was stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Ends the routine where it stands; no code after its current wait runs.</summary>
    public void Stop()
    {
        // A handle that never ran (no body) may still be linked to its owner: let it go too, so
        // stopping all of an owner's routines always ends.
        if (!IsRunning) { Unlink(); return; }
        IsRunning = false;
        body = null;
        outer?.Clear();
        awaited = null;
        Unlink();
    }

    /// <summary>Starts <paramref name="newBody"/> on this finished handle, from its beginning.</summary>
    internal void Restart(IEnumerator newBody)
    {
        body = newBody;
        outer?.Clear();
        awaited = null;
        waitKind = WaitKind.None;
        IsRunning = true;
    }

    internal void Link()
    {
        if (linked || Owner is not { } owner) return;
        linked = true;
        previousOfOwner = null;
        nextOfOwner = owner.firstRoutine;
        if (nextOfOwner is not null) nextOfOwner.previousOfOwner = this;
        owner.firstRoutine = this;
    }

    void Unlink()
    {
        if (!linked) return;
        linked = false;
        if (previousOfOwner is not null) previousOfOwner.nextOfOwner = nextOfOwner;
        else if (Owner is { } owner) owner.firstRoutine = nextOfOwner;
        if (nextOfOwner is not null) nextOfOwner.previousOfOwner = previousOfOwner;
        previousOfOwner = nextOfOwner = null;
    }

    /// <summary>Runs the body up to its next wait. Returns false when it finished.</summary>
    internal bool Advance(FrameClock clock, long stamp)
    {
        while (IsRunning && body is not null)
        {
            bool moved = body.MoveNext();
            if (!IsRunning) return false;
            if (!moved)
            {
                if (outer is { Count: > 0 }) { body = outer.Pop(); continue; }
                Stop();
                return false;
            }
            switch (body.Current)
            {
                case null:
                    waitKind = WaitKind.Frame;
                    yieldFrame = clock.FrameCount;
                    return true;
                case WaitSeconds s:
                    waitKind = WaitKind.Seconds;
                    yieldFrame = clock.FrameCount;
                    resumeAt = clock.TimeAsDouble + s.Duration;
                    return true;
                case WaitEndOfFrame:
                    waitKind = WaitKind.EndOfFrame;
                    yieldStamp = stamp;
                    return true;
                case Routine other:
                    if (!other.IsRunning) continue;
                    waitKind = WaitKind.Routine;
                    awaited = other;
                    yieldFrame = clock.FrameCount;
                    return true;
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>()).Push(body);
                    body = nested;
                    continue;
                default:
                    // Any other value waits one frame.
                    waitKind = WaitKind.Frame;
                    yieldFrame = clock.FrameCount;
                    return true;
            }
        }
        return false;
    }
}
