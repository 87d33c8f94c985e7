namespace BerryBrute.Engine.Audio;

/// <summary>A clip added to a world's <see cref="AudioMixer"/>; the default value is no clip.</summary>
public readonly record struct SoundId(int Index)
{
    /// <summary>False for the default value, which names no clip.</summary>
    public bool IsValid => Index > 0;
}
