namespace BerryBrute.Engine.Haptics;

/// <summary>
/// Short vibration pulses. The desktop has no vibration motor: a pulse only counts in the current
/// world's "hapticPulses" counter (for the run report and tests). O(1), no allocation after the
/// first pulse; does nothing when no world exists.
/// </summary>
public static class Haptics
{
    /// <summary>The run-report counter that every pulse adds one to.</summary>
    public const string PulseCounter = "hapticPulses";

    /// <summary>Plays one pulse of <paramref name="kind"/> (on the desktop: counts it).</summary>
    public static void Pulse(HapticKind kind)
    {
        if ((uint)kind > (uint)HapticKind.Selection) throw new ArgumentOutOfRangeException(nameof(kind));
        if (World.HasCurrent) World.Current.Count(PulseCounter);
    }
}
