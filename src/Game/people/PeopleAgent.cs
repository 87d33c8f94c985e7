namespace BerryBrute.Game.People;

using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;
using BerryBrute.Game.Util;

/// <summary>
/// The body of one person in the streets or on a roof: walks the way its behaviour
/// (<see cref="aim"/>) points, takes the creature's hits, shows damage numbers, dies and comes
/// back where it started. A group has one leader (<see cref="mimicSource"/> of the others): the
/// followers copy its walking, share its health and die with it.
/// </summary>
public class PeopleAgent : Agent
{
    /// <summary>The behaviour that steers this person; without one a dead person stays dead.</summary>
    public PeopleAgentAim? aim;

    /// <summary>The leader this person follows; none for a leader or a lone person.</summary>
    public PeopleAgent? mimicSource;

    /// <summary>This person's followers.</summary>
    public PeopleAgent[] mimicTargets = [];

    /// <summary>Optional label above the person showing its health.</summary>
    public RemainingPunches? remainingPunches;

    /// <summary>Walking direction on the ground (x along world x, y along world z); its length,
    /// at most 1, scales the speed. Written by the behaviour.</summary>
    public Vector2 moveDirection;

    /// <summary>Damping time of the locomotion parameter, seconds.</summary>
    public float speedSmoothTime = 0.01f;

    int locomotionID = -1;
    int getHitID = -1;

    /// <summary>Where the person stood before its first frame; respawns go there.</summary>
    public Vector3 spawnPoint;

    public void ApplyMovementDirection(Vector2 moveDirection) => this.moveDirection = moveDirection;

    protected override void Start()
    {
        locomotionID = Animator.StringToHash("locomotionSpeed");
        getHitID = Animator.StringToHash("getHit");
        spawnPoint = Transform.Position;
        EnemyIndicatorManager.instance.Add(this);
        ShowHealth();
    }

    protected override void Update()
    {
        if (Stopped) return;
        HandleAnimations();
    }

    protected override void FixedUpdate()
    {
        if (Stopped) return;
        HandleMovement();
    }

    static bool Stopped => GameplayManager.instance.gameState == GameplayManager.GameState.Stop;

    /// <summary>The frame's walking animation: the leader's direction, then the locomotion
    /// parameter eased toward the walking speed factor.</summary>
    void HandleAnimations()
    {
        CopyLeader();
        if (animator is not null) animator.SetFloat(locomotionID, moveDirection.Length(), speedSmoothTime, Time.DeltaTime);
    }

    /// <summary>The physics step's walk: the body moved along <see cref="moveDirection"/> at
    /// <see cref="Agent.moveSpeed"/>.</summary>
    void HandleMovement()
    {
        CopyLeader();
        if (rBody is null) return;
        var step = new Vector3(moveDirection.X, 0f, moveDirection.Y) * moveSpeed * Time.FixedDeltaTime;
        var from = rBody.Position;
        var world = World!;
        // People keep out of water: a step that would take them in is cut to its part along the shore.
        if (!Water.MayStep(world, from, from + step))
        {
            var alongX = new Vector3(step.X, 0f, 0f);
            var alongZ = new Vector3(0f, 0f, step.Z);
            step = Water.MayStep(world, from, from + alongX) ? alongX : Water.MayStep(world, from, from + alongZ) ? alongZ : Vector3.Zero;
        }
        rBody.MovePosition(from + step);
    }

    void CopyLeader()
    {
        if (mimicSource is not null) moveDirection = mimicSource.moveDirection;
    }

    /// <summary>A follower passes the hit to its leader. Counted punches cost exactly one health
    /// point; the number, the hit sparks and the flinch (the group's, while alive) follow.</summary>
    public override void TakeDamage(DamageInfo damageInfo)
    {
        if (mimicSource is not null)
        {
            mimicSource.TakeDamage(damageInfo);
            return;
        }
        if (Player.instance is { } player && player.attack is { finitePunches: true }) damageInfo.amount = 1f;
        base.TakeDamage(damageInfo);
        ShowHealth();
        DamageInfo(damageInfo);
        ParticlesManager.instance.Hit(Transform.Position, Vector3.Zero);
        if (isDead) return;
        animator?.SetTrigger(getHitID);
        var followers = mimicTargets;
        for (int i = 0; i < followers.Length; i++)
        {
            var follower = followers[i];
            if (follower?.animator is { } followerAnimator) followerAnimator.SetTrigger(getHitID);
        }
    }

    /// <summary>The floating damage number of a hit, beside this person.</summary>
    public void DamageInfo(DamageInfo damageInfo) => FloatingTextManager.instance.SpawnDamageNumber(Transform.Position, damageInfo.amount);

    /// <summary>The whole group dies with its leader; the person and its label go inactive and,
    /// when it has a behaviour, the spawner throws its ragdoll away from the creature and brings
    /// it back later. A person already dead dies once only.</summary>
    public override void Death(DamageInfo? damageInfo)
    {
        if (isDead) return;
        var followers = mimicTargets;
        for (int i = 0; i < followers.Length; i++)
        {
            var follower = followers[i];
            if (Alive(follower)) follower.Death(null);
        }
        if (remainingPunches is not null) remainingPunches.SceneObject.SetActive(false);
        base.Death(damageInfo);
        SceneObject.SetActive(false);
        if (aim is null) return;
        EnemyIndicatorManager.instance.Remove(this);
        var killer = aim.target is { } target ? target.Position : Transform.Position;
        PeopleAgentSpawner.instance.OnDeath(this, killer);
    }

    /// <summary>Back to life: marked again, full health, at <see cref="spawnPoint"/>, active.</summary>
    public void Respawn()
    {
        EnemyIndicatorManager.instance.Add(this);
        isDead = false;
        SetHealth(maxHealth, maxHealth);
        Transform.Position = spawnPoint;
        SceneObject.SetActive(true);
        ParticlesManager.instance.Hit(Transform.Position, Vector3.Zero);
        if (remainingPunches is not null)
        {
            remainingPunches.SceneObject.SetActive(true);
            ShowHealth();
        }
    }

    void ShowHealth()
    {
        if (remainingPunches?.textComponent is { } label) label.text = currentHealth.ToString(CultureInfo.InvariantCulture);
    }
}
