namespace BerryBrute.Engine.Physics;

/// <summary>
/// One world's names of its 32 layers (<see cref="World.LayerNames"/>). Layer 0 is "Default";
/// the others start unnamed until the game names them. Names are unique within a world.
/// </summary>
public sealed class LayerNames
{
    public const string DefaultName = "Default";

    readonly string[] names = new string[Layers.Count];

    public LayerNames()
    {
        Array.Fill(names, "");
        names[Layers.Default] = DefaultName;
    }

    /// <summary>The layer with this name, or −1 when no layer has it. O(32).</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Layers.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => (uint)layer < Layers.Count ? names[layer] : "";

    /// <summary>Names an unnamed layer (or renames one). A name already used by another layer is
    /// refused.</summary>
    public void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer, (uint)Layers.Count, nameof(layer));
        ArgumentNullException.ThrowIfNull(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}", nameof(name));
        names[layer] = name;
    }
}
