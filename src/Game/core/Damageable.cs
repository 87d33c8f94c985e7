namespace BerryBrute.Game.Core;

using BerryBrute.Engine;

/// <summary>Health and the hit chain shared by everything that can be hit.</summary>
public abstract class Damageable : Behaviour
{
    public float currentHealth = 100f;
    public float maxHealth = 100f;
    public bool isDead;

    /// <summary>Sets both values as given; never kills.</summary>
    public virtual void SetHealth(float health, float maxHealth)
    {
        currentHealth = health;
        this.maxHealth = maxHealth;
    }

    /// <summary>The entry point of every hit.</summary>
    public virtual void TakeDamage(DamageInfo damageInfo) => ModifyHealth(-damageInfo.amount, damageInfo);

    /// <summary>Applies a signed change of health, kept within [0, maxHealth]; at 0 the object dies.</summary>
    public virtual void ModifyHealth(float health, DamageInfo? damageInfo)
    {
        currentHealth = Math.Clamp(currentHealth + health, 0f, maxHealth);
        OnHealthModify(damageInfo);
        if (currentHealth <= 0f) Death(damageInfo);
    }

    protected virtual void OnHealthModify(DamageInfo? damageInfo) { }

    /// <summary>Marks the object dead and runs <see cref="OnDeath"/>, the first time only.
    /// The record may be missing.</summary>
    public virtual void Death(DamageInfo? damageInfo)
    {
        if (isDead) return;
        isDead = true;
        OnDeath(damageInfo);
    }

    /// <summary>Runs once per life.</summary>
    protected virtual void OnDeath(DamageInfo? damageInfo) { }

    /// <summary>Whether an attacker standing at <paramref name="targetTransform"/> can hit this object.</summary>
    public virtual bool InRange(Transform targetTransform) => true;
}
