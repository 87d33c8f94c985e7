namespace BerryBrute.Engine.Animation;

// Parameter values. A parameter declared by the controller lives in the arrays (by its place in
// the controller); one it does not declare (or of another type) is kept aside so that what was set
// can be read back, but drives nothing.
public sealed partial class Animator
{
    [NonSerialized] float[] floatValues = [];
    [NonSerialized] int[] intValues = [];
    [NonSerialized] Dictionary<int, float>? looseFloats;
    [NonSerialized] Dictionary<int, int>? looseIntegers;
    [NonSerialized] HashSet<int>? looseTriggers;
    [NonSerialized] HashSet<int>? looseBools;

    /// <summary>Whether the controller declares a parameter with this identifier.</summary>
    public bool HasParameter(int id)
    {
        EnsureBound();
        return bound?.GetParameter(id) is not null;
    }

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken or
    /// <see cref="ResetTrigger(int)"/> is called.</summary>
    public void SetTrigger(int id)
    {
        if (Declared(id, AnimatorParameterType.Trigger, out int i)) intValues[i] = 1;
        else (looseTriggers ??= new()).Add(id);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>Clears a trigger that no transition consumed yet.</summary>
    public void ResetTrigger(int id)
    {
        if (Declared(id, AnimatorParameterType.Trigger, out int i)) intValues[i] = 0;
        else looseTriggers?.Remove(id);
    }

    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public bool IsTriggerSet(int id) =>
        Declared(id, AnimatorParameterType.Trigger, out int i) ? intValues[i] != 0 : looseTriggers?.Contains(id) == true;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (Declared(id, AnimatorParameterType.Float, out int i)) floatValues[i] = value;
        else (looseFloats ??= new())[id] = value;
    }

    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloat(StringToHash(name), value, dampTime, deltaTime);

    /// <summary>
    /// Moves the parameter toward <paramref name="value"/> by exponential smoothing: after
    /// <paramref name="deltaTime"/> seconds the remaining gap is multiplied by
    /// exp(−deltaTime ÷ <paramref name="dampTime"/>), so the result does not depend on the frame
    /// rate and the gap falls to about 37 % after one damping time. A damping time of 0 or less sets
    /// the value at once.
    /// </summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        if (!(dampTime > 0f)) { SetFloat(id, value); return; }
        float current = GetFloat(id);
        if (!float.IsFinite(current)) current = value;
        float dt = float.IsFinite(deltaTime) ? MathF.Max(0f, deltaTime) : 0f;
        float keep = MathF.Exp(-dt / dampTime);
        SetFloat(id, value + (current - value) * keep);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) =>
        Declared(id, AnimatorParameterType.Float, out int i) ? floatValues[i]
        : looseFloats is not null && looseFloats.TryGetValue(id, out float v) ? v : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        if (Declared(id, AnimatorParameterType.Int, out int i)) intValues[i] = value;
        else (looseIntegers ??= new())[id] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) =>
        Declared(id, AnimatorParameterType.Int, out int i) ? intValues[i]
        : looseIntegers is not null && looseIntegers.TryGetValue(id, out int v) ? v : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (Declared(id, AnimatorParameterType.Bool, out int i)) intValues[i] = value ? 1 : 0;
        else if (value) (looseBools ??= new()).Add(id);
        else looseBools?.Remove(id);
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) =>
        Declared(id, AnimatorParameterType.Bool, out int i) ? intValues[i] != 0
        : looseBools?.Contains(id) == true;

    bool Declared(int id, AnimatorParameterType type, out int index)
    {
        EnsureBound();
        var p = bound?.GetParameter(id);
        if (p is not null && p.Type == type && p.Index < intValues.Length)
        {
            index = p.Index;
            return true;
        }
        index = -1;
        return false;
    }

    /// <summary>Every parameter back to the controller's default; triggers unset.</summary>
    void ResetParameters()
    {
        var list = bound?.Parameters;
        if (list is not null)
            for (int i = 0; i < list.Count && i < intValues.Length; i++)
            {
                floatValues[i] = list[i].DefaultFloat;
                intValues[i] = list[i].DefaultInt;
            }
        looseFloats?.Clear();
        looseIntegers?.Clear();
        looseTriggers?.Clear();
        looseBools?.Clear();
    }
}
