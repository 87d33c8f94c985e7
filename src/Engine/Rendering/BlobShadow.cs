namespace BerryBrute.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under this object, sized from its renderers' bounds: it shrinks
/// and fades as the object rises and is gone above <see cref="maxHeight"/>. With
/// <see cref="perChild"/> each direct child that moves freely (an awake, non-kinematic rigid body:
/// a falling brick, not one still standing in its wall) gets a disc of its own instead. All discs
/// of a world are drawn in one instanced draw call.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Disc diameter over the bounds' narrower horizontal side.</summary>
    public float size = 1.1f;

    /// <summary>Darkness of the disc's middle while the object touches the ground (0 … 1).</summary>
    public float opacity = 0.35f;

    /// <summary>Height of the object's lowest point over the ground, units, above which it casts nothing.</summary>
    public float maxHeight = 10f;

    /// <summary>The height of the ground the disc lies on (world Y).</summary>
    public float groundHeight;

    /// <summary>One disc per freely moving direct child instead of one for the whole object.</summary>
    public bool perChild;

    protected internal override void OnEnable() => RenderRegistry.Of(World!).shadows.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World!).shadows.Remove(this);
}
