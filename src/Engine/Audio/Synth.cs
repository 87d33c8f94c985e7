namespace BerryBrute.Engine.Audio;

/// <summary>
/// Small building blocks for sounds made in code: envelopes, a noise source, a one-pole filter,
/// and <see cref="Finish"/>, which makes a buffer safe to play (scaled to a peak, faded in and
/// out so it starts and ends in silence, without a click). Meant for synthesis at start-up, not
/// per frame.
/// </summary>
public static class Synth
{
    /// <summary>Samples for <paramref name="seconds"/> at <paramref name="sampleRate"/> (at least one).</summary>
    public static float[] Buffer(float seconds, int sampleRate) =>
        new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];

    /// <summary>A percussive envelope at <paramref name="t"/> seconds: a linear rise over
    /// <paramref name="attack"/>, then an exponential fall that loses 1/e every
    /// <paramref name="decay"/> seconds.</summary>
    public static float Percussive(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>A smooth bump over 0 … <paramref name="length"/> seconds (half a sine period
    /// squared): 0 at both ends, 1 in the middle.</summary>
    public static float Bump(float t, float length)
    {
        if (t <= 0f || t >= length) return 0f;
        float s = MathF.Sin(MathF.PI * t / length);
        return s * s;
    }

    /// <summary>Scales <paramref name="samples"/> so the loudest one is <paramref name="peak"/>,
    /// then fades the first <paramref name="fadeIn"/> and last <paramref name="fadeOut"/> seconds
    /// (raised cosine): the buffer starts and ends at exactly 0. Returns the buffer.</summary>
    public static float[] Finish(float[] samples, int sampleRate, float peak = 0.9f, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        float loudest = 0f;
        for (int i = 0; i < samples.Length; i++) loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
        float scale = loudest > 0f ? Math.Clamp(peak, 0f, 1f) / loudest : 0f;
        int fadeInCount = Math.Min(samples.Length, Math.Max(1, (int)(fadeIn * sampleRate)));
        int fadeOutCount = Math.Min(samples.Length, Math.Max(1, (int)(fadeOut * sampleRate)));
        for (int i = 0; i < samples.Length; i++)
        {
            float g = scale;
            if (i < fadeInCount) g *= Fade(i / (float)fadeInCount);
            int fromEnd = samples.Length - 1 - i;
            if (fromEnd < fadeOutCount) g *= Fade(fromEnd / (float)fadeOutCount);
            samples[i] = Math.Clamp(samples[i] * g, -1f, 1f);
        }
        return samples;
    }

    static float Fade(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));

    /// <summary>White noise, −1 … 1, from a seed of its own (the same seed gives the same sound).</summary>
    public struct Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    /// <summary>A one-pole low-pass filter; its cut-off may change from sample to sample.</summary>
    public struct LowPass
    {
        float y;

        /// <summary>Filters one sample with a cut-off of <paramref name="cutoff"/> Hz.</summary>
        public float Next(float x, float cutoff, int sampleRate)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, sampleRate * 0.45f) / sampleRate);
            y += a * (x - y);
            return y;
        }
    }
}
