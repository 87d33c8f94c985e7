namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;

/// <summary>The creature's root: links its parts so that every other component reaches them
/// through <see cref="Singleton{T}.instance"/>.</summary>
public sealed class Player : Singleton<Player>
{
    public RigidBody rigidbody = null!;
    public PlayerAgent agent = null!;
    public PlayerAttack attack = null!;
    public PlayerGrowth growth = null!;
    public PlayerModels models = null!;

    /// <summary>The creature's head, for wiring in the level editor.</summary>
    public Transform head = null!;

    /// <summary>The punch counter label; none in levels that show no counter.</summary>
    public RemainingPunches? remainingPunches;

    /// <summary>The creature's end pose (the win panel calls it when it shows): stopped, the end
    /// animation, and the whole creature turned to face yaw -180 degrees.</summary>
    public void GameOver(bool isWin)
    {
        agent.PlayGameOverAnimation(isWin);
        Transform.Rotation = Rotation3.Euler(0f, -180f, 0f);
    }
}
