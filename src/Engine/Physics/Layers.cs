namespace BerryBrute.Engine.Physics;

/// <summary>
/// The 32 physics and query layers, by number (0..31) and name. A scene object's layer is
/// <see cref="SceneObject.Layer"/>; masks are bit sets of layers (bit n = layer n). The names
/// are shared by every world; which layers collide is set per world
/// (<see cref="PhysicsSystem.IgnoreLayerCollision"/>).
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int Player = 1;
    public const int People = 2;
    public const int Building = 3;
    public const int Fragment = 4;
    public const int Bush = 5;
    public const int Ground = 6;
    public const int Bullet = 7;
    public const int Ragdoll = 8;

    /// <summary>A mask with every layer set.</summary>
    public const int AllLayers = ~0;

    static readonly string[] names = CreateNames();

    static string[] CreateNames()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[Player] = "Player";
        n[People] = "People";
        n[Building] = "Building";
        n[Fragment] = "Fragment";
        n[Bush] = "Bush";
        n[Ground] = "Ground";
        n[Bullet] = "Bullet";
        n[Ragdoll] = "Ragdoll";
        return n;
    }

    /// <summary>The layer with this name, or −1 when no layer has it. O(32).</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>Names an unnamed layer (or renames one). Names are unique: a name already used
    /// by another layer is refused.</summary>
    public static void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer, (uint)Count, nameof(layer));
        ArgumentNullException.ThrowIfNull(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}", nameof(name));
        names[layer] = name;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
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
