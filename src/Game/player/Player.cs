namespace BerryBrute.Game.Player;

using System.Globalization;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Engine.Levels;

/// <summary>The creature's root: links its parts so that every other component reaches them
/// through <see cref="Singleton{T}.instance"/>.</summary>
public sealed class Player : Singleton<Player>
{
    [Required] public RigidBody rigidbody = null!;
    [Required] public PlayerAgent agent = null!;
    [Required] public PlayerAttack attack = null!;
    [Required] public PlayerGrowth growth = null!;
    [Required] public PlayerFoot foot = null!;
    [Required] public PlayerModels models = null!;

    /// <summary>The creature's head, for wiring in the level editor.</summary>
    [Required] public Transform head = null!;

    /// <summary>The punch counter label; none in levels that show no counter.</summary>
    public RemainingPunches? remainingPunches;

    /// <summary>Fills the empty links with the parts on the creature's own object.</summary>
    protected override void OnValidate()
    {
        var obj = SceneObject;
        agent ??= obj.GetComponent<PlayerAgent>()!;
        attack ??= obj.GetComponent<PlayerAttack>()!;
        growth ??= obj.GetComponent<PlayerGrowth>()!;
        foot ??= obj.GetComponent<PlayerFoot>()!;
        models ??= obj.GetComponent<PlayerModels>()!;
    }

    protected override void Start()
    {
        var label = remainingPunches;
        if (Component.Alive(label) && label!.textComponent is { } text)
            text.text = attack.remainingPunches.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The creature's end pose (the win panel calls it when it shows): stopped, the end
    /// animation, and the whole creature turned to face yaw -180 degrees.</summary>
    public void GameOver(bool isWin)
    {
        agent.PlayGameOverAnimation(isWin);
        Transform.Rotation = Rotation3.Euler(0f, -180f, 0f);
    }
}
