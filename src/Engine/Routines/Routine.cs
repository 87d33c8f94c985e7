using System.Collections;

namespace BerryBrute.Engine;

/// <summary>
/// Handle of a started timed routine. It belongs to the behaviour that started it and ends when
/// the body finishes, when stopped, or when that behaviour's object is deactivated or destroyed.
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
        if (!IsRunning) return;
        IsRunning = false;
        body = null;
        outer?.Clear();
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
