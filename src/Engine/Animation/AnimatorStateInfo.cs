namespace BerryBrute.Engine.Animation;

/// <summary>Where an animator is in one of its states, as handed to the state hooks and read
/// from <see cref="Animator.CurrentStateInfo"/>. The default value stands for no state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
    }

    public AnimatorState? State { get; }
    public string Name => State?.Name ?? "";
    public int NameHash => State?.NameHash ?? 0;

    /// <summary>Plays of the clip so far: 0.5 = halfway through the first, 2.25 = a quarter into the
    /// third loop. A state that does not loop keeps counting past 1 while it holds its last pose.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one play of the state's clip.</summary>
    public float Length => State?.Length ?? 0f;

    public bool Loop => State?.Loop ?? false;
    public float Speed => State?.Speed ?? 0f;

    public bool IsName(string name) => State is { } s && s.NameHash == Animator.StringToHash(name) && s.Name == name;

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
