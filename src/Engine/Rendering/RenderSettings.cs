namespace BerryBrute.Engine.Rendering;

/// <summary>Scene-wide look: the light that reaches every surface however it faces. The renderer
/// uses the first active, enabled one; without any it uses <see cref="DefaultAmbientColor"/>.</summary>
public sealed class RenderSettings : Component
{
    public static readonly Color DefaultAmbientColor = new(0.5f, 0.52f, 0.58f);

    /// <summary>Light added to every surface, as a colour (0 black … 1 full).</summary>
    public Color ambientColor = DefaultAmbientColor;

    protected internal override void OnEnable() => RenderRegistry.Of(World!).settings.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World!).settings.Remove(this);
}
