namespace BerryBrute.Game.Content;

using BerryBrute.Engine.Audio;

/// <summary>
/// Makes the game's sound effects from oscillators, noise and envelopes: no recording is stored
/// or loaded. Every clip is mono at <see cref="SampleRate"/>, peaks at 0.85 and starts and ends
/// in silence. Each noise source has a fixed seed, so the game sounds the same on every start.
/// About 5 s of samples in all, made once per process.
/// </summary>
static class SoundSynthesis
{
    public const int SampleRate = 22050;

    const float Peak = 0.85f;

    /// <summary>Every effect, in the order of <see cref="GameSound"/>.</summary>
    public static SoundClip[] All() =>
    [
        Punch(), Crumble(), Berry(), Gunshot(), Hit(), Transformation(), Win(),
    ];

    /// <summary>A heavy fist on brick: a sine thump falling from 150 to 45 Hz under a short
    /// smack of dull noise, slightly saturated.</summary>
    public static SoundClip Punch()
    {
        var s = Synth.Buffer(0.3f, SampleRate);
        var noise = new Synth.Noise(11);
        var dull = new Synth.LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 45f + 105f * MathF.Exp(-t / 0.05f);
            phase += f / SampleRate;
            float body = MathF.Sin((float)(2 * Math.PI * phase)) * Synth.Percussive(t, 0.002f, 0.07f);
            float smack = dull.Next(noise.Next(), 2500f, SampleRate) * Synth.Percussive(t, 0.001f, 0.02f) * 1.6f;
            s[i] = MathF.Tanh((body + smack) * 1.5f);
        }
        return Make("punch", s);
    }

    /// <summary>A building giving way: a low rumble of filtered noise and thirty small stones
    /// clattering down, fewer and quieter toward the end.</summary>
    public static SoundClip Crumble()
    {
        var s = Synth.Buffer(1.2f, SampleRate);
        var noise = new Synth.Noise(23);
        var rumble = new Synth.LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = rumble.Next(noise.Next(), 260f, SampleRate) * 2.2f * Synth.Percussive(t, 0.015f, 0.4f);
        }
        var stones = new Synth.Noise(47);
        for (int g = 0; g < 30; g++)
        {
            float u = (stones.Next() + 1f) * 0.5f;
            float start = 0.95f * u * u;
            float gain = (0.35f + 0.3f * (stones.Next() + 1f)) * (1f - start);
            float tone = 900f + 700f * (stones.Next() + 1f);
            var grit = new Synth.Noise((uint)(101 + g));
            var high = new Synth.LowPass();
            var low = new Synth.LowPass();
            int from = (int)(start * SampleRate);
            int length = (int)(0.06f * SampleRate);
            for (int k = 0; k < length && from + k < s.Length; k++)
            {
                float x = grit.Next();
                // A band of noise around the stone's tone: its low-pass less its lower part.
                float band = high.Next(x, tone, SampleRate) - low.Next(x, tone * 0.35f, SampleRate);
                s[from + k] += band * gain * Synth.Percussive(k / (float)SampleRate, 0.001f, 0.012f) * 3.5f;
            }
        }
        return Make("crumble", s);
    }

    /// <summary>A berry gulped: a round "bloop" gliding up an octave, with a soft pop at the start.</summary>
    public static SoundClip Berry()
    {
        var s = Synth.Buffer(0.24f, SampleRate);
        var noise = new Synth.Noise(5);
        var soft = new Synth.LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 520f * MathF.Pow(2f, MathF.Min(t / 0.08f, 1f));
            phase += f / SampleRate;
            float p = (float)(2 * Math.PI * phase);
            float tone = (MathF.Sin(p) + 0.3f * MathF.Sin(2f * p)) * Synth.Percussive(t, 0.004f, 0.07f);
            float pop = soft.Next(noise.Next(), 1800f, SampleRate) * Synth.Percussive(t, 0.0005f, 0.006f);
            s[i] = tone + pop;
        }
        return Make("berry", s);
    }

    /// <summary>A rifle shot some way off: a bright crack, a burst of mid noise and a low boom.</summary>
    public static SoundClip Gunshot()
    {
        var s = Synth.Buffer(0.45f, SampleRate);
        var noise = new Synth.Noise(77);
        var mid = new Synth.LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = noise.Next();
            float crack = x * Synth.Percussive(t, 0.0005f, 0.01f);
            float burst = mid.Next(x, 1400f, SampleRate) * 2f * Synth.Percussive(t, 0.001f, 0.06f);
            phase += (50f + 40f * MathF.Exp(-t / 0.04f)) / SampleRate;
            float boom = MathF.Sin((float)(2 * Math.PI * phase)) * 0.6f * Synth.Percussive(t, 0.002f, 0.09f);
            s[i] = crack + burst + boom;
        }
        return Make("gunshot", s);
    }

    /// <summary>The creature hit by a bullet: a buzzy grunt falling from 190 to 120 Hz under a slap.</summary>
    public static SoundClip Hit()
    {
        var s = Synth.Buffer(0.3f, SampleRate);
        var noise = new Synth.Noise(91);
        var slap = new Synth.LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (120f + 70f * MathF.Exp(-t / 0.08f)) / SampleRate;
            float grunt = MathF.Tanh(3f * MathF.Sin((float)(2 * Math.PI * phase))) * 0.7f * Synth.Percussive(t, 0.005f, 0.08f);
            float smack = slap.Next(noise.Next(), 3000f, SampleRate) * 1.5f * Synth.Percussive(t, 0.001f, 0.02f);
            s[i] = grunt + smack;
        }
        return Make("hit", s);
    }

    /// <summary>Growing into the next stage: a tone rising two octaves with a quick vibrato, an
    /// octave above it, and a shimmer of noise that brightens as it rises.</summary>
    public static SoundClip Transformation()
    {
        const float length = 1f;
        var s = Synth.Buffer(length, SampleRate);
        var noise = new Synth.Noise(131);
        var shimmer = new Synth.LowPass();
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 220f * MathF.Pow(2f, 2f * t / length) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 6f * t));
            phase += f / SampleRate;
            float p = (float)(2 * Math.PI * phase);
            float swell = MathF.Min(t / 0.15f, 1f) * MathF.Min((length - t) / 0.3f, 1f);
            float tone = (MathF.Sin(p) + 0.35f * MathF.Sin(2f * p)) * swell;
            float air = shimmer.Next(noise.Next(), 500f + 4500f * t / length, SampleRate) * 0.5f * swell;
            s[i] = tone + air;
        }
        return Make("transformation", s);
    }

    /// <summary>The town smashed: a bright rising arpeggio, C E G and the high C held longer.</summary>
    public static SoundClip Win()
    {
        var s = Synth.Buffer(1.2f, SampleRate);
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int n = 0; n < notes.Length; n++)
        {
            float start = 0.12f * n;
            float decay = n == notes.Length - 1 ? 0.35f : 0.16f;
            int from = (int)(start * SampleRate);
            for (int i = from; i < s.Length; i++)
            {
                float t = (i - from) / (float)SampleRate;
                float p = 2f * MathF.PI * notes[n] * t;
                s[i] += (MathF.Sin(p) + 0.2f * MathF.Sin(3f * p) + 0.1f * MathF.Sin(2f * p)) * Synth.Percussive(t, 0.005f, decay);
            }
        }
        return Make("win", s);
    }

    static SoundClip Make(string name, float[] samples) =>
        new(name, SampleRate, Synth.Finish(samples, SampleRate, Peak, fadeIn: 0.002f, fadeOut: 0.015f));
}
