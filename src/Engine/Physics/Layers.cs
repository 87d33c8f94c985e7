namespace BerryBrute.Engine.Physics;

/// <summary>
/// The 32 physics and query layers, by number (0..31). A scene object's layer is
/// <see cref="SceneObject.Layer"/>; masks are bit sets of layers (bit n = layer n). Layer 0 is
/// <see cref="Default"/>; the others are the game's to name, per world (<see cref="LayerNames"/>):
/// the name look-ups here read the current world's names. Which layers collide is set per world
/// too (<see cref="PhysicsSystem.IgnoreLayerCollision"/>).
/// </summary>
public static class Layers
{
    public const int Count = 32;

    /// <summary>The layer of every new object.</summary>
    public const int Default = 0;

    /// <summary>A mask with every layer set.</summary>
    public const int AllLayers = ~0;

    static LayerNames? Names => World.HasCurrent ? World.Current.LayerNames : null;

    /// <summary>The current world's layer with this name, or −1 when no layer has it. O(32).</summary>
    public static int NameToLayer(string name) => Names?.NameToLayer(name) ?? (name == LayerNames.DefaultName ? Default : -1);

    /// <summary>The current world's name of a layer; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => Names?.LayerToName(layer) ?? (layer == Default ? LayerNames.DefaultName : "");

    /// <summary>The mask of the named layers of the current world; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask with only <paramref name="layer"/> set.</summary>
    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
