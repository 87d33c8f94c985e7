namespace BerryBrute.Engine.Animation;

/// <summary>Plays a model's animations: float, integer and trigger parameters addressed by
/// hashed identifiers drive its states.</summary>
public sealed class Animator : Component
{
    [NonSerialized] readonly Dictionary<int, float> floats = new();
    [NonSerialized] readonly Dictionary<int, int> integers = new();
    [NonSerialized] readonly HashSet<int> triggers = new();

    /// <summary>The identifier of a parameter name; the same name always gives the same number.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and machines.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => triggers.Add(id);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => triggers.Remove(id);
    public bool IsTriggerSet(string name) => triggers.Contains(StringToHash(name));
    public bool IsTriggerSet(int id) => triggers.Contains(id);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => floats[id] = value;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => floats.TryGetValue(id, out float v) ? v : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => integers[id] = value;
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => integers.TryGetValue(id, out int v) ? v : 0;
}
