using BerryBrute.Engine.Audio;
using Sound = Raylib_cs.Sound;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Plays a mixer's clips on the sound card through raylib's audio device. Each clip becomes one
/// sound (16-bit mono, converted once when it is loaded) and a few aliases of it that share its
/// samples, so that one clip can sound several times at once; a play takes the clip's first idle
/// voice, or the one started longest ago. The mixer decides how many voices play in all. Without
/// a sound card <see cref="Open"/> gives none, and the game stays silent. Allocates nothing per
/// play. One per process (raylib has one audio device); dispose it before the window closes.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    readonly List<Sound[]> voices = new();
    readonly List<int> nextVoice = new();
    bool closed;

    RaylibAudio() { }

    /// <summary>Opens the audio device; none when there is no usable one (raylib's complaint
    /// about it stays below the window's log level, and ALSA's is silenced).</summary>
    public static RaylibAudio? Open()
    {
        AlsaQuiet.Apply();
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudio();
        CloseAudioDevice();
        return null;
    }

    public void Load(SoundId id, SoundClip clip)
    {
        if (closed) return;
        while (voices.Count < id.Index)
        {
            voices.Add([]);
            nextVoice.Add(0);
        }
        var samples = clip.Samples;
        var data = (short*)MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        var set = new Sound[AudioMixer.MaxVoicesPerClip];
        set[0] = sound;
        for (int i = 1; i < set.Length; i++) set[i] = LoadSoundAlias(sound);
        voices[id.Index - 1] = set;
    }

    public void Play(SoundId id, float volume, float pitch)
    {
        if (closed || id.Index <= 0 || id.Index > voices.Count) return;
        var set = voices[id.Index - 1];
        if (set.Length == 0) return;
        int pick = -1;
        for (int i = 0; i < set.Length; i++)
        {
            if (!IsSoundPlaying(set[i]))
            {
                pick = i;
                break;
            }
        }
        if (pick < 0) pick = nextVoice[id.Index - 1] % set.Length;
        nextVoice[id.Index - 1] = pick + 1;
        var voice = set[pick];
        StopSound(voice);
        SetSoundVolume(voice, volume);
        SetSoundPitch(voice, pitch);
        PlaySound(voice);
    }

    /// <summary>Frees the sounds and closes the audio device.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        foreach (var set in voices)
        {
            for (int i = set.Length - 1; i >= 1; i--) UnloadSoundAlias(set[i]);
            if (set.Length > 0) UnloadSound(set[0]);
        }
        voices.Clear();
        CloseAudioDevice();
    }
}
