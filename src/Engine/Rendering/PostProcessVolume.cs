namespace BerryBrute.Engine.Rendering;

/// <summary>Screen effects applied after the scene is drawn. The profile may hold a vignette.
/// The renderer applies the first active, enabled volume.</summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile? profile = new();

    protected internal override void OnEnable() => RenderRegistry.Of(World!).volumes.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World!).volumes.Remove(this);
}
