namespace BerryBrute.Engine.Rendering;

/// <summary>Screen effects applied after the scene is drawn. The profile may hold a vignette.</summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile? profile = new();
}

/// <summary>The effect settings of a volume.</summary>
[Serializable]
public sealed class PostProcessProfile
{
    public Vignette? vignette = new();

    public bool TryGet(out Vignette effect)
    {
        effect = vignette!;
        return vignette is not null;
    }
}

/// <summary>Darkens the screen's edges; 0 shows nothing, 1 is the strongest.</summary>
[Serializable]
public sealed class Vignette
{
    public float intensity;
    public Color color = new(0.55f, 0f, 0f);
}
