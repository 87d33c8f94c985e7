namespace BerryBrute.Game.People;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Core;
using BerryBrute.Game.UI;
using BerryBrute.Game.Util;

/// <summary>
/// The mind of a person in the street: walks up to shooting distance from the creature, stands
/// and aims there, and runs away for a while when it comes too close. Both distances grow with
/// the creature's size. Writes the person's walking direction and its shooter's in-range flag.
/// </summary>
public sealed class PeopleAgentAim : Behaviour
{
    [Required] public PeopleAgent agent = null!;
    public PeopleAgentAttack? attack;

    /// <summary>From the creature's scale to the attack distance.</summary>
    public float scaleMultiplier = 1.5f;

    /// <summary>Seconds a run-away lasts.</summary>
    public float runAwayTime = 2.5f;

    /// <summary>When set, the person stands still while the creature is at or beyond
    /// <see cref="distanceRequest"/>.</summary>
    public bool isDistanceRequest;

    /// <summary>Engagement distance: the person's marker shows below it.</summary>
    public float distanceRequest = 10f;

    /// <summary>What the person attacks and flees from; without one the behaviour does nothing.</summary>
    public Transform? target;

    public float currentAttackDistance;
    public float currentRunAwayDistance;
    public StatusType currentStaus = StatusType.Attack;
    public float currentRunAwayTime;

    protected override void OnEnable() => currentStaus = StatusType.Attack;

    protected override void Update()
    {
        if (GameplayManager.instance.gameState == GameplayManager.GameState.Stop || target is null) return;
        HandleDistances();
        float distance = Vector3.Distance(Transform.Position, target.Position);
        EnemyIndicatorManager.instance.ChangeIndicatorVisible(agent, distance < distanceRequest);
        if (isDistanceRequest && distance >= distanceRequest)
        {
            agent.moveDirection = Vector2.Zero;
            return;
        }
        HandleStatus(distance);
        if (currentStaus == StatusType.RunAway) RunsAwayStatus(target);
        else AttackStatus(target, distance);
    }

    /// <summary>Both distances from the creature's scale: the attack distance is the length of
    /// the scale vector times <see cref="scaleMultiplier"/>, the run-away distance seven eighths of it.</summary>
    void HandleDistances()
    {
        currentAttackDistance = (scaleMultiplier * target!.LocalScale).Length();
        currentRunAwayDistance = currentAttackDistance - currentAttackDistance / 8f;
    }

    void HandleStatus(float distance)
    {
        if (currentStaus == StatusType.Attack && distance <= currentRunAwayDistance)
        {
            currentStaus = StatusType.RunAway;
            currentRunAwayTime = runAwayTime;
        }
    }

    /// <summary>Walks toward the creature until within the attack distance, then stands in
    /// range; always faces it.</summary>
    void AttackStatus(Transform target, float distance)
    {
        var moveInput = Vector2.Zero;
        if (distance > currentAttackDistance)
        {
            // The height difference stays in: a creature far above shortens the step.
            var n = (target.Position - Transform.Position).NormalizedOrZero();
            moveInput = new Vector2(n.X, n.Z);
        }
        ApplyMove(moveInput, distance <= currentAttackDistance);
        ApplyRotation(target.Position);
    }

    /// <summary>Flees (a leader takes its followers along) until the timer has run out; the
    /// timer is tested before it is lowered, so the switch back comes one frame later.</summary>
    void RunsAwayStatus(Transform target)
    {
        if (agent.mimicSource is not null) return;
        if (currentRunAwayTime <= 0f)
        {
            currentStaus = StatusType.Attack;
            return;
        }
        currentRunAwayTime -= Time.DeltaTime;
        var n = (Transform.Position - target.Position).NormalizedOrZero();
        ApplyMove(new Vector2(n.X, n.Z), false);
        ApplyRotation(Transform.Position + n);
        var followers = agent.mimicTargets;
        for (int i = 0; i < followers.Length; i++)
        {
            var followerAim = followers[i]?.aim;
            if (followerAim is null) continue;
            var position = followerAim.Transform.Position;
            var m = (position - target.Position).NormalizedOrZero();
            followerAim.ApplyMove(new Vector2(m.X, m.Z), false);
            followerAim.ApplyRotation(position + m);
        }
    }

    /// <summary>Tells the shooter whether it is in range and the person which way to walk.</summary>
    public void ApplyMove(Vector2 moveInput, bool inRange)
    {
        if (attack is not null) attack.inRange = inRange;
        agent.moveDirection = moveInput;
    }

    /// <summary>Turns this person's forward axis toward <paramref name="lookAtPosition"/>.</summary>
    public void ApplyRotation(Vector3 lookAtPosition)
    {
        if (Vector3.DistanceSquared(lookAtPosition, Transform.Position) < 1e-10f) return;
        Transform.LookAt(lookAtPosition, Vector3.UnitY);
    }
}
