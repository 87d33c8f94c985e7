namespace BerryBrute.Game.People;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;

/// <summary>
/// A pooled shot: flies straight at the point it was aimed at, hurts the creature on contact and
/// nudges it a quarter unit along its flight; anything else it passes through. An unspent bullet
/// dies <see cref="lifeTime"/> seconds after it was fired. Dying deactivates it, which returns it
/// to the spawner's pool.
/// </summary>
public sealed class AgentBullet : Behaviour
{
    // The record of this bullet's hit, reused each time it flies.
    [NonSerialized] readonly DamageInfo hitRecord = new(0f, null);

    /// <summary>How far a hit moves the creature along the bullet's flight, units.</summary>
    public const float PushDistance = 0.25f;

    public TrailRenderer? trailRenderer;

    /// <summary>The shooter, set for each shot; carried in the damage record.</summary>
    public Agent? source;

    public float lifeTime = 5f;
    public float moveSpeed = 5f;
    public bool isDead;
    public float damage;

    // Each flight has its own life: a pooled bullet fired again starts a fresh one, so the end
    // of an earlier flight can never cut a later one short.
    [NonSerialized] float lifeLeft;

    /// <summary>Aims the bullet (placed at the muzzle) at <paramref name="targetPosition"/> for
    /// good, starts its life and loads its damage.</summary>
    public void Initialize(Vector3 targetPosition, float damage)
    {
        if (trailRenderer is not null) trailRenderer.Enabled = true;
        if (Vector3.DistanceSquared(targetPosition, Transform.Position) > 1e-10f) Transform.LookAt(targetPosition, Vector3.UnitY);
        isDead = false;
        lifeLeft = lifeTime;
        this.damage = damage;
    }

    protected override void Update()
    {
        if (isDead) return;
        MoveHandler();
        lifeLeft -= Time.DeltaTime;
        if (lifeLeft <= 0f) LifeHandler();
    }

    void MoveHandler() => Transform.Position += Transform.Forward * moveSpeed * Time.DeltaTime;

    void LifeHandler()
    {
        if (!isDead) Death();
    }

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.SceneObject);

    protected override void OnTriggerEnter(Collider other) => Touch(other.SceneObject);

    /// <summary>Only the creature's own object counts (not its parts); a spent bullet hits nothing.</summary>
    void Touch(SceneObject other)
    {
        if (isDead || other.GetComponent<Player>() is not { } player) return;
        player.agent.TakeDamage(hitRecord.Set(damage, source));
        var body = player.rigidbody;
        if (body is not null) body.MovePosition(body.Position + Transform.Forward * PushDistance);
        Death();
    }

    /// <summary>Spent: the trail is cleared and the bullet goes back to its pool.</summary>
    public void Death()
    {
        isDead = true;
        if (trailRenderer is not null) trailRenderer.Enabled = false;
        SceneObject.SetActive(false);
    }
}
