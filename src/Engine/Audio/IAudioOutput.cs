namespace BerryBrute.Engine.Audio;

/// <summary>
/// A device that plays a mixer's clips (the window's sound card). The mixer hands it every clip
/// once, then starts voices; it decides how many voices play, so the device only has to start
/// the one it is asked for. Main thread only.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Makes <paramref name="clip"/> playable as <paramref name="id"/>; called once per clip.</summary>
    void Load(SoundId id, SoundClip clip);

    /// <summary>Starts one voice of a loaded clip at <paramref name="volume"/> (0 … 1, the
    /// mixer's volume already in it) and <paramref name="pitch"/> (1 = as made; 2 = an octave up
    /// and half as long). Must not allocate.</summary>
    void Play(SoundId id, float volume, float pitch);
}
