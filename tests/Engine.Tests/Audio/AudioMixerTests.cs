/*
 * Checks the mixer that belongs to a world: which play requests start a voice, how long a voice
 * counts as playing, and what reaches the output device. Tests get the mixer with AudioMixer.Of,
 * add clips to receive their ids, then play by id, either on the mixer or through the static Sound
 * calls. RecordingOutput takes the device's place and keeps what it was given. Voices end as
 * simulated time passes, so tests step a SimulationHost instead of waiting.
 */
using BerryBrute.Engine.Audio;
using BerryBrute.Engine.Hosting;

namespace BerryBrute.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>Notes every clip loaded and every voice started.</summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<(SoundId Id, string Name)> Loaded = new();
        public readonly List<(SoundId Id, float Volume, float Pitch)> Played = new();

        public void Load(SoundId id, SoundClip clip) => Loaded.Add((id, clip.Name));

        public void Play(SoundId id, float volume, float pitch) => Played.Add((id, volume, pitch));
    }

    /// <summary>
    /// Makes a sine at half height, which stays within the range SoundClip accepts. The tests
    /// depend on its length, not on how it sounds.
    /// </summary>
    static SoundClip Tone(string name, float seconds)
    {
        var s = Synth.Buffer(seconds, 8000);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return new SoundClip(name, 8000, s);
    }

    [Fact]
    public void VoicesAreCappedPerClipAndInAllAndEndAfterTheirLength()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var host = new SimulationHost(world, 0.1f);
        var mixer = AudioMixer.Of(world);
        var output = new RecordingOutput();
        mixer.Output = output;
        var clips = new SoundId[6];
        for (int i = 0; i < clips.Length; i++) clips[i] = mixer.Add(Tone("tone" + i, 0.5f));
        host.Step();

        int started = 0;
        // No time passes between these requests, so no voice can end and the cap decides how many
        // start.
        for (int n = 0; n < 10; n++) if (mixer.Play(clips[0])) started++;
        Assert.Equal(AudioMixer.MaxVoicesPerClip, started);
        // Refused requests are counted too: all ten, not just those that started.
        Assert.Equal(10, mixer.Requests(clips[0]));

        // Each remaining clip is asked for its full share, so that the limit over all clips is
        // reached and not just the one per clip.
        for (int c = 1; c < clips.Length; c++)
            for (int n = 0; n < AudioMixer.MaxVoicesPerClip; n++) mixer.Play(clips[c]);
        Assert.Equal(AudioMixer.MaxVoices, mixer.Playing);
        Assert.Equal(AudioMixer.MaxVoices, output.Played.Count);
        Assert.False(mixer.Play(clips[5]));

        // Half a second later every voice has played out.
        host.StepSeconds(0.5f);
        Assert.Equal(0, mixer.Playing);
        Assert.True(mixer.Play(clips[0]));
    }

    [Fact]
    public void AHigherPitchEndsTheVoiceSooner()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var host = new SimulationHost(world, 0.1f);
        var mixer = AudioMixer.Of(world);
        var clip = mixer.Add(Tone("tone", 0.8f));
        host.Step();
        // At pitch 2 the 0.8 second clip lasts 0.4 seconds, at pitch 1 the full 0.8. After 0.5
        // seconds only the second is still playing.
        mixer.Play(clip, pitch: 2f);
        mixer.Play(clip, pitch: 1f);
        host.StepSeconds(0.5f);
        Assert.Equal(1, mixer.Playing);
    }

    /// <summary>
    /// The device receives the product, as in 0.5 * 0.5 = 0.25, and no case gives it more than 1. A
    /// negative volume or a NaN in either factor comes out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(2f, 1f, 1f)]        // volume above 1 is 1
    [InlineData(1f, 3f, 1f)]        // so is a gain above 1
    [InlineData(-1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(1f, float.NaN, 0f)]
    public void TheDeviceGetsTheVolumeTimesTheGain(float volume, float gain, float expected)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var mixer = AudioMixer.Of(world);
        var output = new RecordingOutput();
        mixer.Output = output;
        var clip = mixer.Add(Tone("tone", 0.2f));
        mixer.Volume = volume;
        bool started = mixer.Play(clip, gain, 1.25f);
        // A result of 0 starts no voice: Play returns false and the device is not called, yet the
        // request is still counted below.
        Assert.Equal(expected > 0f, started);
        if (expected > 0f) Assert.Equal((clip, expected, 1.25f), output.Played.Single());
        else Assert.Empty(output.Played);
        Assert.Equal(1, mixer.Requests(clip));
    }

    [Fact]
    public void AnOutputSetLateGetsEveryClipAndTheSameClipIsAddedOnce()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var mixer = AudioMixer.Of(world);
        var a = Tone("a", 0.1f);
        var first = mixer.Add(a);
        var second = mixer.Add(Tone("b", 0.1f));
        // Adding the same clip object again returns its first id, which is why ClipCount ends at 3
        // after four calls to Add.
        Assert.Equal(first, mixer.Add(a));
        var output = new RecordingOutput();
        // Setting the output hands it the clips added so far, in the order they were added. Clips
        // added later are passed on at once.
        mixer.Output = output;
        Assert.Equal([(first, "a"), (second, "b")], output.Loaded);
        var third = mixer.Add(Tone("c", 0.1f));
        Assert.Equal((third, "c"), output.Loaded[^1]);
        Assert.Equal(3, mixer.ClipCount);
    }

    [Fact]
    public void WithoutADeviceOrAWorldSoundsAreSilentAndSayNothing()
    {
        var errors = new StringWriter();
        // Catches the world's error output, so the test can check both the error list and the
        // written text for silence.
        var world = new World(new WorldOptions { ErrorOutput = errors });
        var mixer = AudioMixer.Of(world);
        var clip = mixer.Add(Tone("tone", 0.2f));
        // Returns true with no output set: a voice is started and counted whether or not a device
        // hears it.
        Assert.True(Sound.Play(clip));
        Assert.True(Sound.PlayVaried(clip));
        // An id that belongs to no clip returns false without reporting an error.
        Assert.False(Sound.Play(default));
        Assert.False(Sound.Play(new SoundId(99)));
        Assert.Equal(2, mixer.Requests(clip));
        Assert.Empty(world.Errors.Lines);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void VariedPitchesStayWithinTheSpreadAndDiffer()
    {
        var mixer = AudioMixer.Of(new World(new WorldOptions { EchoErrors = false }));
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            // A spread of 0.1 means 1 plus or minus 0.1. A spread of 0, checked at the end, gives
            // exactly 1.
            float p = mixer.VariedPitch(0.1f);
            Assert.InRange(p, 0.9f, 1.1f);
            seen.Add(p);
        }
        Assert.True(seen.Count > 150, $"{seen.Count} distinct pitches of 200");
        Assert.Equal(1f, mixer.VariedPitch(0f));
    }

    [Fact]
    public void PitchVariationLeavesTheWorldsRandomNumbersAlone()
    {
        var quiet = new World(new WorldOptions { Seed = 7 });
        var noisy = new World(new WorldOptions { Seed = 7 });
        var mixer = AudioMixer.Of(noisy);
        var clip = mixer.Add(Tone("tone", 0.1f));
        for (int i = 0; i < 5; i++) mixer.Play(clip, 1f, mixer.VariedPitch(0.2f));
        // Five pitches were drawn in one world only. Equal next numbers show that they did not
        // come from World.Random, so sound cannot change the course of a seeded game.
        Assert.Equal(quiet.Random.Range(0, 1_000_000), noisy.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void PlayingAllocatesNothing()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var mixer = AudioMixer.Of(world);
        var output = new RecordingOutput();
        var clip = mixer.Add(Tone("tone", 0.01f));
        // Runs the path once before measuring, so that one-time allocations are not counted.
        mixer.Play(clip, 1f, mixer.VariedPitch(0.1f));
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Sound.PlayVaried(clip);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
