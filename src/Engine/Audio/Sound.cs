namespace BerryBrute.Engine.Audio;

/// <summary>
/// Plays sounds in the current world's <see cref="AudioMixer"/>, the way
/// <see cref="Haptics.Haptics"/> pulses: one call where something happens. Does nothing when no
/// world exists. O(<see cref="AudioMixer.MaxVoices"/>), no allocation.
/// </summary>
public static class Sound
{
    /// <summary>Plays <paramref name="id"/> at <paramref name="gain"/> and <paramref name="pitch"/>;
    /// true when a voice started.</summary>
    public static bool Play(SoundId id, float gain = 1f, float pitch = 1f) =>
        World.HasCurrent && AudioMixer.Of(World.Current).Play(id, gain, pitch);

    /// <summary>Plays <paramref name="id"/> at a pitch within 1 ± <paramref name="spread"/>.</summary>
    public static bool PlayVaried(SoundId id, float gain = 1f, float spread = 0.06f)
    {
        if (!World.HasCurrent) return false;
        var mixer = AudioMixer.Of(World.Current);
        return mixer.Play(id, gain, mixer.VariedPitch(spread));
    }
}
