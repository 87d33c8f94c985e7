/*
 * Checks the sound data that the mixer plays: SoundClip's validation of its samples, and the Synth
 * helpers that build them. Buffers are plain float arrays that Synth.Finish changes in place,
 * scaling them to a peak and fading the ends, which brings them within the range SoundClip
 * requires.
 */
using BerryBrute.Engine.Audio;

namespace BerryBrute.Engine.Tests.Audio;

public class SoundClipTests
{
    [Theory]
    [InlineData(1.5f)]
    [InlineData(-1.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AClipTakesOnlyFiniteSamplesWithinOne(float bad)
    {
        var samples = new float[100];
        samples[40] = bad;
        // The other samples are 0, so index 40 is the only one the message can name.
        var e = Assert.Throws<ArgumentException>(() => new SoundClip("bad", 22050, samples));
        Assert.Contains("sample 40", e.Message);
    }

    [Fact]
    public void AClipHasSamples()
    {
        Assert.Throws<ArgumentException>(() => new SoundClip("empty", 22050, []));
        // 11025 samples at 22050 per second last half a second.
        var clip = new SoundClip("half", 22050, new float[11025]);
        Assert.Equal(0.5f, clip.Seconds);
        Assert.Equal(0f, clip.Peak);
    }

    [Theory]
    [InlineData(0.9f, 0.002f, 0.01f)]
    [InlineData(0.5f, 0.01f, 0.05f)]
    public void FinishScalesToThePeakAndFadesBothEndsToSilence(float peak, float fadeIn, float fadeOut)
    {
        const int rate = 22050;
        // A loud, steady level that starts and stops at full height: the click Finish must remove.
        var s = Synth.Buffer(0.2f, rate);
        Array.Fill(s, 3f);
        // The largest magnitude in the buffer, so it sets the scale to peak / 4. With a peak of
        // 0.9 this sample becomes -0.9 and the 3s become 0.675.
        s[s.Length / 2] = -4f;
        Synth.Finish(s, rate, peak, fadeIn, fadeOut);

        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.Equal(peak, s.Max(MathF.Abs), 3);
        Assert.Equal(-peak, s[s.Length / 2], 3);
        Assert.Equal(peak * 3f / 4f, s[s.Length / 4], 3);
        // The fades rise and fall gradually: no step larger than the fade's own slope allows.
        int inCount = (int)(fadeIn * rate), outCount = (int)(fadeOut * rate);
        // A straight ramp steps by peak / inCount and a half cosine by at most about 1.57 times
        // that, so a factor of pi leaves room for either.
        for (int i = 1; i < inCount; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) <= peak * MathF.PI / inCount, $"step at {i}");
        for (int i = s.Length - outCount + 1; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) <= peak * MathF.PI / outCount, $"step at {i}");
    }

    [Fact]
    public void FinishLeavesSilenceSilent()
    {
        var s = new float[1000];
        // The peak here is 0, and scaling by peak / 0 would turn the samples into NaN.
        Synth.Finish(s, 22050);
        Assert.All(s, x => Assert.Equal(0f, x));
    }

    /// <summary>
    /// The rise is linear, 0.005 / 0.01 = 0.5, and the fall is exponential from the end of the
    /// attack: at 0.11 one decay has passed, giving 1/e. Times before 0 give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f, 0.1f, 0f)]
    [InlineData(0.005f, 0.01f, 0.1f, 0.5f)]
    [InlineData(0.01f, 0.01f, 0.1f, 1f)]
    [InlineData(0.11f, 0.01f, 0.1f, 0.36788f)]
    [InlineData(-0.1f, 0.01f, 0.1f, 0f)]
    public void PercussiveRisesThenFallsByOneOverEPerDecay(float t, float attack, float decay, float expected) =>
        Assert.Equal(expected, Synth.Percussive(t, attack, decay), 4);

    [Fact]
    public void NoiseIsRepeatableBySeedAndSpreadOverMinusOneToOne()
    {
        var a = new Synth.Noise(3);
        var b = new Synth.Noise(3);
        var c = new Synth.Noise(4);
        float min = 1f, max = -1f, sum = 0f;
        bool differs = false;
        for (int i = 0; i < 10000; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            // The |= operator evaluates its right side on every pass, so c keeps in step with a
            // and b even after a difference is found.
            differs |= x != c.Next();
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            sum += x;
        }
        Assert.True(differs);
        Assert.InRange(min, -1f, -0.99f);
        Assert.InRange(max, 0.99f, 1f);
        Assert.InRange(sum / 10000f, -0.05f, 0.05f);
    }
}
