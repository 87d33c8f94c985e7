namespace BerryBrute.Game.Tests.Sound;

using BerryBrute.Game.Content;

/// <summary>The effects made in code are short, unclipped, and start and end in silence.</summary>
public class SoundSynthesisTests
{
    public static TheoryData<GameSound> Sounds() => new(Enum.GetValues<GameSound>());

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachEffectIsShortLoudEnoughAndNeverClips(GameSound sound)
    {
        var clip = GameSounds.Clip(sound);
        Assert.Equal(SoundSynthesis.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Seconds, 0.2f, 1.3f);
        // Scaled to one peak, well inside full scale: nothing clips, and nothing is too quiet to hear.
        Assert.Equal(0.85f, clip.Peak, 3);
        Assert.All(clip.Samples.ToArray(), s => Assert.InRange(s, -0.851f, 0.851f));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachEffectStartsAndEndsInSilenceWithoutAClick(GameSound sound)
    {
        var s = GameSounds.Clip(sound).Samples;
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // The last 2 ms are near silence, and the last 10 ms fall away without a jump.
        int rate = SoundSynthesis.SampleRate;
        for (int i = s.Length - rate / 500; i < s.Length; i++) Assert.True(MathF.Abs(s[i]) < 0.1f, $"sample {i} of {s.Length}: {s[i]}");
        float steepest = 0f;
        for (int i = s.Length - rate / 100; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(steepest < 0.2f, $"a step of {steepest} near the end");
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachEffectHasMostOfItsEnergyEarly(GameSound sound)
    {
        // Percussive effects and the swells alike: the first half holds more than the last quarter,
        // so nothing drones on or cuts off loud.
        var s = GameSounds.Clip(sound).Samples.ToArray();
        double Energy(int from, int to)
        {
            double e = 0;
            for (int i = from; i < to; i++) e += s[i] * s[i];
            return e;
        }
        Assert.True(Energy(0, s.Length / 2) > 2 * Energy(s.Length * 3 / 4, s.Length), sound.ToString());
    }

    [Fact]
    public void EveryEffectSoundsDifferentAndIsMadeOncePerProcess()
    {
        var clips = Enum.GetValues<GameSound>().Select(GameSounds.Clip).ToArray();
        Assert.Equal(clips.Length, clips.Select(c => c.Name).Distinct().Count());
        for (int a = 0; a < clips.Length; a++)
            for (int b = a + 1; b < clips.Length; b++)
                Assert.False(clips[a].Samples.SequenceEqual(clips[b].Samples), $"{clips[a].Name} and {clips[b].Name}");
        Assert.Same(GameSounds.Clip(GameSound.Punch), GameSounds.Clip(GameSound.Punch));
    }

    [Fact]
    public void TheSameSynthesisGivesTheSameSamples()
    {
        // Seeded noise: the game sounds the same at every start.
        Assert.True(SoundSynthesis.Crumble().Samples.SequenceEqual(SoundSynthesis.Crumble().Samples));
        Assert.True(SoundSynthesis.Gunshot().Samples.SequenceEqual(GameSounds.Clip(GameSound.Gunshot).Samples));
    }
}
