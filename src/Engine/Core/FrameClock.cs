namespace BerryBrute.Engine;

/// <summary>Frame and physics-step time of one world.</summary>
public sealed class FrameClock
{
    /// <summary>Longest frame the world simulates; a longer stall is cut to this (seconds).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Frame rate the window host aims for; -1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds since the previous frame, clamped; inside a physics step, the step time.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Seconds since the previous frame, clamped.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Game time at the start of this frame, seconds.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; internal set; }

    /// <summary>Game time at the end of this frame: the start time plus this frame's time.</summary>
    public double ElapsedTime => TimeAsDouble + FrameDeltaTime;

    /// <summary>Game time of the physics step running now or last run.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames begun since the world was made; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Physics steps run since the world was made.</summary>
    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }
}
