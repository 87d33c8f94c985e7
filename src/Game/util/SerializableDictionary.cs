namespace BerryBrute.Game.Util;

/// <summary>
/// A dictionary the engine's serialiser can store: before storing, its entries are written to
/// <see cref="keys"/> and <see cref="values"/> (position i of one pairs with position i of the
/// other); after loading, the dictionary is rebuilt from them.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    /// <summary>Storage hook: fills the two lists from the entries, in enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    /// <summary>Storage hook: rebuilds the entries from the two lists. Lists of different lengths
    /// leave the dictionary empty and throw; a repeated key throws the dictionary's duplicate-key error.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count)
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "There are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.",
                keys.Count, values.Count));
        for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
    }
}
