namespace BerryBrute.Game.Content;

using BerryBrute.Engine;
using BerryBrute.Engine.Audio;

/// <summary>
/// Plays the game's sound effects where things happen, and keeps the stored volume. The clips are
/// made once per process (they never change, so every world shares them) and added to a world's
/// mixer when the world is set up for the game, or at its first sound. Playing is O(voices) and
/// allocates nothing; without a world or a sound card it is silent.
/// </summary>
public static class GameSounds
{
    /// <summary>Stored-settings key of the volume, percent.</summary>
    public const string VolumeKey = "SOUND_VOLUME";

    /// <summary>The volume of a first game, percent.</summary>
    public const int DefaultVolume = 80;

    /// <summary>How much one press of the volume buttons changes it, percent.</summary>
    public const int VolumeStep = 10;

    static readonly Lazy<SoundClip[]> clips = new(SoundSynthesis.All, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A world's ids of the clips, in the order of <see cref="GameSound"/>.</summary>
    sealed class Ids
    {
        public SoundId[]? ids;
    }

    /// <summary>The clip of <paramref name="sound"/> (made at the first call of the process).</summary>
    public static SoundClip Clip(GameSound sound) => clips.Value[(int)sound];

    /// <summary>Adds the clips to <paramref name="world"/>'s mixer and sets its volume from the
    /// stored settings; again does nothing.</summary>
    public static void Install(World world)
    {
        var local = world.Local<Ids>();
        if (local.ids is not null) return;
        var mixer = AudioMixer.Of(world);
        var all = clips.Value;
        var ids = new SoundId[all.Length];
        for (int i = 0; i < all.Length; i++) ids[i] = mixer.Add(all[i]);
        local.ids = ids;
        mixer.Volume = StoredVolume(world) / 100f;
    }

    /// <summary>The id of <paramref name="sound"/> in <paramref name="world"/>'s mixer.</summary>
    public static SoundId Id(World world, GameSound sound)
    {
        Install(world);
        return world.Local<Ids>().ids![(int)sound];
    }

    /// <summary>Plays <paramref name="sound"/> in the current world at <paramref name="gain"/>,
    /// its pitch varied a little (± <paramref name="spread"/>) around <paramref name="pitch"/> so
    /// that repeats do not sound alike.</summary>
    public static void Play(GameSound sound, float gain = 1f, float pitch = 1f, float spread = 0.06f)
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        var mixer = AudioMixer.Of(world);
        mixer.Play(Id(world, sound), gain, pitch * mixer.VariedPitch(spread));
    }

    /// <summary>The stored volume, percent (0 … 100; the default when none is stored).</summary>
    public static int StoredVolume(World world) =>
        Math.Clamp(world.Settings.GetInt(VolumeKey, DefaultVolume), 0, 100);

    /// <summary>Sets the volume to <paramref name="percent"/> (brought into 0 … 100), stores it
    /// and applies it to the mixer at once. Returns the volume set.</summary>
    public static int SetVolume(World world, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        Install(world);
        if (StoredVolume(world) != percent || !world.Settings.HasKey(VolumeKey)) world.Settings.SetInt(VolumeKey, percent);
        AudioMixer.Of(world).Volume = percent / 100f;
        return percent;
    }

    /// <summary>Raises (<paramref name="steps"/> &gt; 0) or lowers the volume by whole steps.</summary>
    public static int StepVolume(World world, int steps) => SetVolume(world, StoredVolume(world) + steps * VolumeStep);
}
