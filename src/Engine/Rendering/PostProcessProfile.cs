namespace BerryBrute.Engine.Rendering;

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
