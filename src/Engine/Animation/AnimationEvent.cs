namespace BerryBrute.Engine.Animation;

/// <summary>
/// A call made when a clip's playback passes <see cref="Time"/>: the method named
/// <see cref="MethodName"/> is called on every enabled behaviour of the animator's object that has
/// one. A method with one int, float or string parameter gets <see cref="IntParameter"/>,
/// <see cref="FloatParameter"/> or <see cref="StringParameter"/>; a method without parameters gets
/// none. Immutable.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string methodName, int intParameter = 0, float floatParameter = 0f, string? stringParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), "event times must be finite");
        Time = time;
        MethodName = methodName;
        IntParameter = intParameter;
        FloatParameter = floatParameter;
        StringParameter = stringParameter;
    }

    /// <summary>Seconds from the clip's start, within [0, clip length].</summary>
    public float Time { get; }

    public string MethodName { get; }
    public int IntParameter { get; }
    public float FloatParameter { get; }
    public string? StringParameter { get; }

    public override string ToString() => $"{MethodName} at {Time:0.###} s";
}
