namespace BerryBrute.Engine.Rendering;

/// <summary>Sunlight shining along this object's forward axis. The renderer uses the first
/// active, enabled one; without any it lights the scene from above and behind the viewer.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplies <see cref="color"/>; 1 is full sunlight.</summary>
    public float intensity = 1f;

    protected internal override void OnEnable() => RenderRegistry.Of(World!).lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World!).lights.Remove(this);
}
