namespace BerryBrute.Game.Player;

using BerryBrute.Game.Content;
using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Haptics;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Engine.Levels;

/// <summary>
/// The creature's punches. Every frame it looks for the nearest damageable object around it and,
/// while that one is in reach, swings at a fixed cooldown, alternating two punch animations. The
/// damage lands at the punch clip's hit frame (<see cref="ApplyHit"/>): the target and everything
/// damageable in a splash around it. The values that scale with the creature (damage, search and
/// splash radius, columns per hit) are written by <see cref="PlayerGrowth"/> every frame.
/// </summary>
public sealed partial class PlayerAttack : Behaviour
{
    /// <summary>The run-report counter of hits that landed.</summary>
    public const string PunchesLandedCounter = "punchesLanded";

    /// <summary>Receives the punch parameters; the current model's animator (replaced when the
    /// creature changes model).</summary>
    public Animator animator = null!;

    [LevelField] LayerMask layerMask = LayerMask.Everything;

    /// <summary>Damage per hit.</summary>
    public float damage = 5f;

    /// <summary>Radius of the search for the nearest target, world units.</summary>
    public float findEnemyRadius = 3f;

    [LevelField] float cooldown = 0.5f;

    /// <summary>Columns a building loses per hit.</summary>
    [LevelRange(0, 1000)] public int numberOfColumnsDestroyAtOnce = 1;

    /// <summary>Splash radius around the target, world units; 0 with finite punches. Buildings also
    /// measure their reach with it.</summary>
    public float attackRadius = 3f;

    /// <summary>Cleared while the creature transforms into another model: no swing starts.</summary>
    public bool canAttack = true;

    float cooldownDuration;

    /// <summary>Level mode with a limited number of punches.</summary>
    public bool finitePunches;

    /// <summary>Punches left in finite mode.</summary>
    public int remainingPunches = 6;

    int punchAnimationID = -1;
    int punchIndexAnimationID = -1;
    int punchCurrentIndex;

    [NonSerialized] Target target;

    // One buffer for every query: the search and the splash never overlap in time.
    [NonSerialized] readonly List<Collider> colliders = new(16);

    // The record of every hit this attack lands, made anew for each.
    [NonSerialized] readonly DamageInfo hitRecord = new(0f, null);

    protected override void Start()
    {
        punchAnimationID = Animator.StringToHash("punch");
        punchIndexAnimationID = Animator.StringToHash("punchIndex");
    }

    protected override void Update()
    {
        FindTargets();
        if (HasTarget()) Attack();
    }

    /// <summary>Whether a target is held.</summary>
    public bool HasTarget() => target.damageable is not null;

    /// <summary>The target chosen this frame; empty when none is held.</summary>
    public Target CurrentTarget => target;

    /// <summary>The hit frame of a punch clip: damages the target and every other damageable
    /// object in <see cref="attackRadius"/> around it, one haptic pulse per object hit. Does
    /// nothing without a target.</summary>
    public void ApplyHit()
    {
        if (!HasTarget()) return;
        var hit = target;
        GetColliders(hit.Position, attackRadius);
        for (int i = 0; i < colliders.Count; i++)
        {
            var damageable = DamageableOf(colliders[i]);
            if (damageable is not null && !ReferenceEquals(damageable, hit.damageable)) ApplyDamage(damageable);
        }
        ApplyDamage(hit.damageable!);
        World.Current.Count(PunchesLandedCounter);
        GameSounds.Play(GameSound.Punch);

        if (hit.damageable!.isDead) target = new Target();
        if (finitePunches)
        {
            remainingPunches -= 1;
            var label = Player.instance.remainingPunches;
            // Formatted only here, when the count changes.
            if (Alive(label) && label!.textComponent is not null)
                label.textComponent.text = remainingPunches.ToString(CultureInfo.InvariantCulture);
        }
    }

    void FindTargets()
    {
        if (finitePunches && remainingPunches <= 0)
        {
            target = new Target();
        }
        else
        {
            GetColliders(Transform.Position, findEnemyRadius);
            target = GetClosestEnemy();
            if (HasTarget()) return;
        }

        // A swing asked for but not begun is dropped; a new target gets its first swing soon.
        if (animator is not null) animator.ResetTrigger(punchAnimationID);
        cooldownDuration = cooldown / 10f;
    }

    /// <summary>The collider of <see cref="colliders"/> whose object's origin is nearest, among
    /// those whose own object is damageable; ties keep the earlier one.</summary>
    Target GetClosestEnemy()
    {
        var p = Transform.Position;
        float best = float.PositiveInfinity;
        Collider? chosen = null;
        Damageable? chosenDamageable = null;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            float d = Vector3.DistanceSquared(p, collider.SceneObject.Transform.Position);
            if (!(d < best)) continue;
            var damageable = DamageableOf(collider);
            if (damageable is null) continue;
            chosen = collider;
            chosenDamageable = damageable;
            best = d;
        }
        return chosen is null ? new Target() : new Target(chosen.Transform, chosenDamageable!);
    }

    void Attack()
    {
        if (!canAttack) return;
        if (!target.damageable!.InRange(Transform)) return;
        if (cooldownDuration > 0f)
        {
            cooldownDuration -= Time.DeltaTime;
            return;
        }

        cooldownDuration = cooldown;
        punchCurrentIndex = punchCurrentIndex == 0 ? 1 : 0;
        if (animator is null) return;
        animator.SetInteger(punchIndexAnimationID, punchCurrentIndex);
        animator.SetTrigger(punchAnimationID);
    }

    void ApplyDamage(Damageable damageable)
    {
        damageable.TakeDamage(hitRecord.Set(damage, null));
        Haptics.Pulse(HapticKind.RigidImpact);
    }

    /// <summary>Fills <see cref="colliders"/> with what stands in the upright capsule from
    /// <paramref name="position"/> up to twice the creature's height scale, in the query's order.</summary>
    void GetColliders(Vector3 position, float radius)
    {
        var top = position + new Vector3(0f, 2f * Transform.LocalScale.Y, 0f);
        Physics.OverlapCapsule(position, top, radius, layerMask, colliders);
    }

    // The health on the collider's own object (a parent's does not count). The creature's own
    // body is never its target or splash victim, whatever the layer mask says.
    Damageable? DamageableOf(Collider collider)
    {
        var owner = collider.SceneObject;
        if (ReferenceEquals(owner, SceneObject)) return null;
        return owner.GetComponent<Damageable>();
    }
}
