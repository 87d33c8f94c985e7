namespace BerryBrute.Engine.Audio;

/// <summary>
/// A short sound held in memory: mono samples, −1 … 1, at <see cref="SampleRate"/>. Made once
/// (synthesised or built in code) and never changed after, so one clip may serve every world of
/// the process. The constructor checks the samples: every one finite and within −1 … 1.
/// </summary>
public sealed class SoundClip
{
    readonly float[] samples;

    /// <summary>Takes <paramref name="samples"/> as they are (the array is kept, not copied:
    /// do not change it afterwards).</summary>
    public SoundClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"sound '{name}' has no samples", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s) || s < -1f || s > 1f)
                throw new ArgumentException($"sound '{name}': sample {i} is {s}, outside -1 … 1", nameof(samples));
        }
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, −1 … 1.</summary>
    public ReadOnlySpan<float> Samples => samples;

    public int Length => samples.Length;

    /// <summary>Length at normal pitch, seconds.</summary>
    public float Seconds => samples.Length / (float)SampleRate;

    /// <summary>The largest magnitude of a sample. O(samples).</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
            return peak;
        }
    }
}
