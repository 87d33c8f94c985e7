using System.Diagnostics;

namespace BerryBrute.Engine;

/// <summary>
/// The CPU time of every frame a world has run, kept as a histogram so that a run of hours costs
/// the same few kilobytes as a run of seconds: median and 99th percentile to the nearest
/// <see cref="BucketMs"/>, the longest frame exactly. A frame is timed from the start of
/// <see cref="World.Frame"/> to its end, less the time the window spent handing the picture to
/// the display and waiting for the frame cap (<see cref="World.ExcludeFromFrameTime"/>).
/// Recording is O(1) and allocates nothing.
/// </summary>
public sealed class FrameTimeStats
{
    /// <summary>Width of one histogram bucket, milliseconds.</summary>
    public const double BucketMs = 0.02;

    // Frames of 100 ms and more share the last bucket; the longest is kept on its own.
    const int Buckets = 5000;
    readonly int[] counts = new int[Buckets + 1];

    /// <summary>Frames recorded.</summary>
    public long Count { get; private set; }

    /// <summary>The longest frame recorded, milliseconds; 0 before the first.</summary>
    public double MaxMs { get; private set; }

    /// <summary>The most recent frame, milliseconds.</summary>
    public double LastMs { get; private set; }

    /// <summary>Adds one frame of <paramref name="ticks"/> <see cref="Stopwatch"/> ticks.</summary>
    public void Record(long ticks) => RecordMs(ticks * 1000.0 / Stopwatch.Frequency);

    /// <summary>Adds one frame of <paramref name="ms"/> milliseconds (negative counts as 0).</summary>
    public void RecordMs(double ms)
    {
        if (!(ms > 0)) ms = 0;
        LastMs = ms;
        if (ms > MaxMs) MaxMs = ms;
        counts[(int)Math.Min(ms / BucketMs, Buckets)]++;
        Count++;
    }

    /// <summary>Median frame, milliseconds (the middle of its bucket); 0 with no frames.</summary>
    public double MedianMs => Quantile(0.5);

    /// <summary>99th-percentile frame, milliseconds; 0 with no frames.</summary>
    public double P99Ms => Quantile(0.99);

    /// <summary>The frame time that <paramref name="q"/> of the frames do not exceed
    /// (nearest rank), milliseconds: the middle of its bucket, never more than the longest frame;
    /// the longest frame for a rank among the frames of 100 ms or more.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(q * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            // The last bucket holds every long frame: the longest stands for them.
            if (seen >= rank) return i == Buckets ? MaxMs : Math.Min((i + 0.5) * BucketMs, MaxMs);
        }
        return MaxMs;
    }

    /// <summary>Forgets every frame.</summary>
    public void Clear()
    {
        Array.Clear(counts);
        Count = 0;
        MaxMs = 0;
        LastMs = 0;
    }
}
