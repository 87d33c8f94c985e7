namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Turns a vignette's intensity into the strength drawn on the screen: whenever the intensity
/// rises (a hit), the edges flash up by <see cref="Peak"/> and settle back to the intensity over
/// <see cref="Seconds"/>, so even a small step reads at a glance. Falling or steady intensities
/// are drawn as they are. O(1), no allocation; one per screen.
/// </summary>
public sealed class VignetteFlash
{
    /// <summary>How much a rise adds to the drawn strength at once.</summary>
    public const float Peak = 0.3f;

    /// <summary>How long the flash takes to settle, seconds of game time.</summary>
    public const float Seconds = 0.3f;

    float last;
    float flash;

    /// <summary>The strength to draw (0 … 1) for <paramref name="intensity"/> after
    /// <paramref name="deltaTime"/> seconds since the last call.</summary>
    public float Update(float intensity, float deltaTime)
    {
        if (!(intensity >= 0f)) intensity = 0f;
        if (intensity > last + 1e-5f) flash = 1f;
        else if (deltaTime > 0f) flash = MathF.Max(0f, flash - deltaTime / Seconds);
        last = intensity;
        // Eased out: most of the flash is gone in the first half of its time.
        return MathF.Min(1f, intensity + Peak * flash * flash);
    }
}
