namespace BerryBrute.Engine;

/// <summary>What a routine yields to wait: <c>null</c> (one frame), <see cref="Seconds"/>,
/// <see cref="EndOfFrame"/>, another <see cref="Routine"/>, or a nested enumerator.</summary>
public static class Wait
{
    /// <summary>Resumes after the per-frame hooks of the next frame.</summary>
    public const object? Frame = null;

    /// <summary>Resumes after rendering, at the end of the current frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes after the per-frame hooks of the first frame whose game time is at
    /// least the yield time plus <paramref name="seconds"/>, and never in the same frame.
    /// A routine that waits in a loop can keep one instance and yield it again.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitSeconds(float duration)
{
    public float Duration { get; set; } = duration;
}
