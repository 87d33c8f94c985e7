namespace BerryBrute.Engine.Animation;

/// <summary>
/// Code attached to a state of an <see cref="AnimatorController"/>. The controller holds the
/// definition; every animator that plays the controller makes its own copy with
/// <see cref="Clone"/> when it binds, so fields of a behaviour are per animator even though the
/// controller is shared. Hooks run on the main thread from the frame loop's animation step (or
/// from the <see cref="Animator"/> call that changed the state); an exception is logged and
/// playback goes on.
/// </summary>
[Serializable]
public abstract class StateBehaviour
{
    /// <summary>The animator started playing the state (the previous state was left first).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>Every animation step in which the state played and no transition was taken.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>The animator left the state: a transition, <see cref="Animator.Play(string, float)"/>,
    /// or the animator being disabled, deactivated or destroyed. Runs once per stay.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>The per-animator copy: a shallow copy by default; override when a field holds
    /// something an animator must not share.</summary>
    public virtual StateBehaviour Clone() => (StateBehaviour)MemberwiseClone();
}
