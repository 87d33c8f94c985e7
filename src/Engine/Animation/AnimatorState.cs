namespace BerryBrute.Engine.Animation;

/// <summary>
/// A state of an <see cref="AnimatorController"/>: a clip played at a speed, looping or holding
/// its last pose, the transitions that leave it (checked in the order added) and the
/// <see cref="StateBehaviour"/>s whose hooks run when an animator enters, plays and leaves it.
/// </summary>
public sealed class AnimatorState
{
    readonly AnimatorController controller;
    internal readonly List<AnimatorTransition> transitions = new();
    internal readonly List<StateBehaviour> behaviours = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, bool loop, int index)
    {
        this.controller = controller;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        Loop = loop;
        Index = index;
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>None plays nothing for a nominal second.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate, 1 = the clip's own pace; at or below 0 the state holds still.</summary>
    public float Speed { get; }

    /// <summary>Starts the clip over at its end; otherwise the last pose holds.</summary>
    public bool Loop { get; }

    /// <summary>Place in the controller's state list.</summary>
    public int Index { get; }

    /// <summary>Seconds of one play: the clip's length, or 1 without a clip.</summary>
    public float Length => Clip?.Length ?? 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The definitions; each animator plays its own copies (see
    /// <see cref="StateBehaviour.Clone"/>).</summary>
    public IReadOnlyList<StateBehaviour> Behaviours => behaviours;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        controller.CheckOwn(destination);
        var t = new AnimatorTransition(controller, this, destination);
        transitions.Add(t);
        controller.Changed();
        return t;
    }

    /// <summary>Attaches a behaviour definition; returns this state.</summary>
    public AnimatorState AddBehaviour(StateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours.Add(behaviour);
        controller.Changed();
        return this;
    }

    public AnimatorState AddBehaviour<T>() where T : StateBehaviour, new() => AddBehaviour(new T());

    public override string ToString() => Name;
}
