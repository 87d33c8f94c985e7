namespace BerryBrute.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: taken in the first
/// frame in which every condition holds and, with an exit time, the source state's playback has
/// reached it. Triggers tested by the transition are consumed when it is taken. Built with the
/// chained <c>When…</c>, <see cref="AfterExitTime"/> and <see cref="WithDuration"/> calls.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController controller;
    readonly List<AnimatorCondition> conditions = new();
    internal AnimatorCondition[] conditionArray = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>None for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; private set; }

    /// <summary>
    /// Normalized time of the source state (1 = one play of its clip) from which the transition
    /// may be taken. Below 1 on a looping state the transition may be taken in the part of every
    /// loop past that point; otherwise from that point on.
    /// </summary>
    public float ExitTime { get; private set; }

    /// <summary>Seconds of the cross-fade from the pose at the moment the transition is taken to
    /// the destination's pose; 0 switches at once.</summary>
    public float Duration { get; private set; }

    /// <summary>For transitions from any state: whether one may restart the state it leads to.
    /// Off by default, so a trigger meant for it stays set while that state plays.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Adds a condition on <paramref name="parameter"/>, which the controller must declare
    /// with a type that the mode suits (throws otherwise).</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        var p = controller.GetParameter(parameter)
            ?? throw new ArgumentException($"controller '{controller.Name}' has no parameter '{parameter}'", nameof(parameter));
        bool fits = p.Type switch
        {
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equal or AnimatorConditionMode.NotEqual,
        };
        if (!fits) throw new ArgumentException($"a {p.Type} parameter ('{parameter}') cannot be tested with {mode}", nameof(mode));
        conditions.Add(new AnimatorCondition(p, mode, threshold, (int)MathF.Round(threshold)));
        conditionArray = conditions.ToArray();
        controller.Changed();
        return this;
    }

    /// <summary>Holds while the trigger is set; taking the transition resets it.</summary>
    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    public AnimatorTransition WhenInt(string parameter, AnimatorConditionMode mode, int value) => When(parameter, mode, value);

    public AnimatorTransition WhenFloat(string parameter, AnimatorConditionMode mode, float value) => When(parameter, mode, value);

    /// <summary>Waits for the source's normalized time <paramref name="normalizedTime"/> (see
    /// <see cref="ExitTime"/>).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Cross-fades over <paramref name="seconds"/> (0 = instant).</summary>
    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
