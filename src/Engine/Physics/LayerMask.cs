namespace BerryBrute.Engine.Physics;

/// <summary>A set of physics layers (bit n = layer n), as stored in tuning fields; converts to
/// and from the plain <c>int</c> masks the queries take.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(Layers.AllLayers);

    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers (see <see cref="Layers.GetMask"/>).</summary>
    public static LayerMask GetMask(params string[] layerNames) => new(Layers.GetMask(layerNames));

    public bool Contains(int layer) => Layers.Contains(Value, layer);
}
