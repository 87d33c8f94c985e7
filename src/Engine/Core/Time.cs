namespace BerryBrute.Engine;

/// <summary>The current world's clock, for game code.</summary>
public static class Time
{
    static FrameClock Clock => World.Current.Clock;

    /// <summary>Seconds since the previous frame (the step time inside a physics step).</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float Now => Clock.Time;
    public static int FrameCount => Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
