namespace BerryBrute.Engine.Rendering;

/// <summary>Darkens the screen's edges; 0 shows nothing, 1 is the strongest.</summary>
[Serializable]
public sealed class Vignette
{
    public float intensity;
    // A clear red: a darker one turns brown over grass and reads as shade, not as a hit.
    public Color color = new(0.8f, 0.04f, 0.06f);
}
