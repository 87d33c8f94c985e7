using System.Diagnostics;

namespace BerryBrute.Engine;

/// <summary>The parts of a frame, in the order the frame loop runs them.</summary>
public enum FramePhase
{
    /// <summary>Platform events and the start of new behaviours.</summary>
    Events,
    /// <summary>Behaviours' physics-step hooks.</summary>
    FixedUpdate,
    /// <summary>The systems' fixed steps: the physics world's step with its callbacks.</summary>
    Physics,
    /// <summary>Behaviours' per-frame hooks.</summary>
    Update,
    /// <summary>Timed routines resumed after the per-frame hooks.</summary>
    Routines,
    /// <summary>Engine work after the per-frame work: animation.</summary>
    Animation,
    /// <summary>Behaviours' after-all hooks.</summary>
    LateUpdate,
    /// <summary>Drawing, less the time the window spent presenting and waiting.</summary>
    Render,
    /// <summary>End-of-frame routines, destroys and scene loads.</summary>
    EndOfFrame,
}

/// <summary>
/// Where the CPU time of a world's frames goes: the time of each <see cref="FramePhase"/> summed
/// over the frames recorded, and that of the last frame. The frame loop marks the end of each
/// phase; a mark is one clock read, and nothing is allocated.
/// </summary>
public sealed class FramePhaseTimes
{
    static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    readonly long[] total = new long[PhaseCount];
    readonly long[] last = new long[PhaseCount];
    long mark;

    /// <summary>Frames recorded since the world began or the last <see cref="Clear"/>.</summary>
    public long Frames { get; private set; }

    /// <summary>Milliseconds of <paramref name="phase"/> over all frames recorded.</summary>
    public double TotalMs(FramePhase phase) => ToMs(total[(int)phase]);

    /// <summary>Mean milliseconds a frame of <paramref name="phase"/>; 0 with no frames.</summary>
    public double MeanMs(FramePhase phase) => Frames == 0 ? 0 : TotalMs(phase) / Frames;

    /// <summary>Milliseconds of <paramref name="phase"/> in the last frame.</summary>
    public double LastMs(FramePhase phase) => ToMs(last[(int)phase]);

    /// <summary>Forgets every frame.</summary>
    public void Clear()
    {
        Array.Clear(total);
        Array.Clear(last);
        Frames = 0;
    }

    internal void BeginFrame(long now)
    {
        Array.Clear(last);
        mark = now;
    }

    /// <summary>Ends <paramref name="phase"/> now; <paramref name="excluded"/> ticks of it (the
    /// window's presenting) do not count.</summary>
    internal void End(FramePhase phase, long excluded = 0)
    {
        long now = Stopwatch.GetTimestamp();
        long ticks = Math.Max(0, now - mark - excluded);
        last[(int)phase] += ticks;
        total[(int)phase] += ticks;
        mark = now;
    }

    internal void EndFrame() => Frames++;

    static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
