namespace BerryBrute.Game.People;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Animation;
using BerryBrute.Game.Core;

/// <summary>
/// The gun of a person standing on a building's roof: no behaviour of its own; it turns to the
/// creature and fires whenever the creature is nearer than <see cref="rangeMinMax"/>.x, the first
/// shot on the first frame in range. The building throws <see cref="agent"/> as a ragdoll when it falls.
/// </summary>
public sealed class PeopleRoofAttack : Behaviour
{
    public Animator? animator;

    /// <summary>The roof person.</summary>
    [Required] public PeopleAgent agent = null!;

    /// <summary>The creature.</summary>
    public Transform? target;

    /// <summary>Bullets start at its world position.</summary>
    [Required] public Transform muzzlePosition = null!;

    public float damage = 2f;
    public float cooldown = 0.5f;

    /// <summary>In range below x; y is not used.</summary>
    public Vector2 rangeMinMax = new(1f, 5f);

    public float cooldownDuration;
    int attackAnimationID = -1;
    public bool inRange;
    public float currentDistance;

    protected override void Start() => attackAnimationID = Animator.StringToHash("attack");

    protected override void Update()
    {
        if (GameplayManager.instance.gameState == GameplayManager.GameState.Stop || target is null) return;
        InRangeHandler(target);
        if (!inRange) return;
        Attack(target);
        Transform.LookAt(target.Position, Vector3.UnitY);
    }

    void InRangeHandler(Transform target)
    {
        currentDistance = Vector3.Distance(Transform.Position, target.Position);
        inRange = currentDistance < rangeMinMax.X;
    }

    void Attack(Transform target)
    {
        if (cooldownDuration <= 0f)
        {
            cooldownDuration = cooldown;
            animator?.SetTrigger(attackAnimationID);
            PeopleAgentSpawner.instance.ShootRequest(target, Vector3.Zero, muzzlePosition.Position, damage, agent);
            return;
        }
        cooldownDuration -= Time.DeltaTime;
    }
}
