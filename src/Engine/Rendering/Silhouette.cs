namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Keeps this object and everything under it in sight behind other geometry: where a wall or a
/// roof stands between the camera and one of its opaque renderers, that part is drawn as a flat
/// shape of <see cref="color"/> over the wall instead of vanishing. The parts in plain view look
/// as they always do. Costs two draw calls per distinct mesh under the object, so put it on a few
/// objects (the hero), not on every prop.
/// </summary>
public sealed class Silhouette : Component
{
    /// <summary>The colour of the hidden parts; its alpha is how strongly it covers the wall.</summary>
    public Color color = new(0.35f, 0.2f, 0.6f, 0.6f);

    protected internal override void OnEnable() => RenderRegistry.Of(World!).silhouettes.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World!).silhouettes.Remove(this);
}
