namespace BerryBrute.Game.Player;

using BerryBrute.Engine.Animation;

/// <summary>Sits on the transformation state of every model's controller: leaving the state
/// (the animation is over, or the model was hidden) lets the creature swing again.</summary>
[Serializable]
public sealed class TransfromationBehaviour : StateBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        var player = Player.instance;
        if (player is not null) player.attack.canAttack = true;
    }
}
