namespace BerryBrute.Engine.Animation;

/// <summary>A parameter declared by an <see cref="AnimatorController"/>: its name, identifier
/// (<see cref="Animator.StringToHash"/> of the name), type and the value every animator starts
/// with (and returns to when it is disabled).</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, int index)
    {
        Name = name;
        Id = Animator.StringToHash(name);
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        Index = index;
    }

    public string Name { get; }
    public int Id { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Starting value of a float parameter.</summary>
    public float DefaultFloat { get; }

    /// <summary>Starting value of an int parameter; 1 or 0 for a bool (triggers start unset).</summary>
    public int DefaultInt { get; }

    /// <summary>Place in the controller's parameter list.</summary>
    public int Index { get; }

    public override string ToString() => $"{Name} ({Type})";
}
