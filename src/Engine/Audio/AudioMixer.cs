namespace BerryBrute.Engine.Audio;

/// <summary>
/// The sound of one world: its clips, the volume, and the voices that play now. Game code asks
/// for a clip by its <see cref="SoundId"/>; the mixer decides whether a voice starts (at most
/// <see cref="MaxVoices"/> at once, <see cref="MaxVoicesPerClip"/> of one clip, so thirty bricks
/// landing together do not make thirty times the noise) and hands it to the
/// <see cref="Output"/>. Without an output (headless runs, tests, a machine without a sound card)
/// it keeps the same count of voices and plays nothing: silent, without a message.
/// <para>A voice lasts its clip's length divided by its pitch, in game time. The pitch spread of
/// <see cref="VariedPitch"/> comes from a random source of the mixer's own, never the world's,
/// so sound never changes the course of a seeded game. Playing is O(<see cref="MaxVoices"/>)
/// and allocates nothing. Main thread only.</para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices that play at once, at most.</summary>
    public const int MaxVoices = 12;

    /// <summary>Voices of one clip that play at once, at most.</summary>
    public const int MaxVoicesPerClip = 3;

    readonly List<SoundClip> clips = new();
    readonly List<int> requests = new();
    readonly double[] voiceEnds = new double[MaxVoices];
    readonly int[] voiceClips = new int[MaxVoices];
    World? world;
    IAudioOutput? output;
    float volume = 1f;
    uint noise = 0x2545F491u;

    /// <summary>The mixer of <paramref name="world"/>, made on first use; it lives as long as the
    /// world, across scene loads.</summary>
    public static AudioMixer Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mixer = world.Local<AudioMixer>();
        mixer.world ??= world;
        return mixer;
    }

    /// <summary>Loudness of everything the mixer plays, 0 (silent) … 1; other values are brought
    /// into that range, a value that is not a number counts as 0.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where voices play; none keeps the mixer silent. Setting it hands the device every
    /// clip added so far.</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            output = value;
            if (value is null) return;
            for (int i = 0; i < clips.Count; i++) value.Load(new SoundId(i + 1), clips[i]);
        }
    }

    /// <summary>The clips added, in order.</summary>
    public int ClipCount => clips.Count;

    /// <summary>Adds a clip and returns its id; the same clip again returns the id it has.</summary>
    public SoundId Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int found = clips.IndexOf(clip);
        if (found >= 0) return new SoundId(found + 1);
        clips.Add(clip);
        requests.Add(0);
        var id = new SoundId(clips.Count);
        output?.Load(id, clip);
        return id;
    }

    /// <summary>The clip of <paramref name="id"/>, or none.</summary>
    public SoundClip? Clip(SoundId id) => Known(id) ? clips[id.Index - 1] : null;

    /// <summary>
    /// Starts a voice of <paramref name="id"/> at <paramref name="gain"/> (0 … 1, times
    /// <see cref="Volume"/>) and <paramref name="pitch"/> (clamped to 0.25 … 4). True when a voice
    /// started: false for an unknown clip, no volume, or when the clip or the mixer has all its
    /// voices playing already.
    /// </summary>
    public bool Play(SoundId id, float gain = 1f, float pitch = 1f)
    {
        if (!Known(id)) return false;
        requests[id.Index - 1]++;
        float level = volume * (float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f);
        if (!(level > 0f)) return false;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f;

        double now = Now;
        int free = -1, ofClip = 0;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (voiceEnds[i] <= now)
            {
                if (free < 0) free = i;
                continue;
            }
            if (voiceClips[i] == id.Index) ofClip++;
        }
        if (free < 0 || ofClip >= MaxVoicesPerClip) return false;
        voiceEnds[free] = now + clips[id.Index - 1].Seconds / pitch;
        voiceClips[free] = id.Index;
        output?.Play(id, level, pitch);
        return true;
    }

    /// <summary>Voices that play now (of every clip).</summary>
    public int Playing
    {
        get
        {
            double now = Now;
            int n = 0;
            for (int i = 0; i < MaxVoices; i++) if (voiceEnds[i] > now) n++;
            return n;
        }
    }

    /// <summary>How often <paramref name="id"/> was asked to play, voices started or not.</summary>
    public int Requests(SoundId id) => Known(id) ? requests[id.Index - 1] : 0;

    /// <summary>A pitch within 1 ± <paramref name="spread"/>, from the mixer's own random
    /// source: the same sound played again sounds a little different each time.</summary>
    public float VariedPitch(float spread)
    {
        // xorshift32: cheap, and apart from the world's seeded source.
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        float unit = (noise >> 8) * (1f / (1 << 24));
        return 1f + (unit * 2f - 1f) * spread;
    }

    /// <summary>Ends every voice at once (for a new level: what played in the last one is over).</summary>
    public void Silence() => Array.Clear(voiceEnds);

    bool Known(SoundId id) => id.Index > 0 && id.Index <= clips.Count;

    double Now => world?.Clock.TimeAsDouble ?? 0d;
}
