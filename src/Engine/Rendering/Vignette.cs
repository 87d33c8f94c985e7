namespace BerryBrute.Engine.Rendering;

/// <summary>Darkens the screen's edges; 0 shows nothing, 1 is the strongest.</summary>
[Serializable]
public sealed class Vignette
{
    public float intensity;
    public Color color = new(0.55f, 0f, 0f);
}
