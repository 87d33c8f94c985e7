namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>Sits on each animated model of the creature and passes the events of its clips on:
/// the punch's hit frame to <see cref="PlayerAttack"/>, footfalls to <see cref="PlayerFoot"/>.</summary>
public sealed class PlayerAnimatorTrigger : Behaviour
{
    [LevelField] Player player = null!;

    /// <summary>Animation event at the hit frame of the punch clips.</summary>
    public void OnHit() => player.attack.ApplyHit();

    /// <summary>Animation event of the walk clips when a foot comes down (0: left, else right).</summary>
    public void OnFootDown(int footIndex) => player.foot.OnFootDown(footIndex);
}
