namespace BerryBrute.Game.Core;

using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Levels;

/// <summary>A <see cref="Damageable"/> that moves: a rigid body, an animator and a move speed.</summary>
public class Agent : Damageable
{
    [LevelField] protected RigidBody rBody = null!;
    public Animator animator = null!;
    public float moveSpeed = 5f;

    public Agent()
    {
        currentHealth = 100f;
        maxHealth = 100f;
    }

    public void ApplyComponents(RigidBody rBody, Animator animator)
    {
        this.rBody = rBody;
        this.animator = animator;
    }

    /// <summary>The end-of-level pose: stopped, "winTrigger" or "loseTrigger", facing -Z.</summary>
    public void PlayGameOverAnimation(bool isWin)
    {
        rBody.Velocity = System.Numerics.Vector3.Zero;
        animator.SetTrigger(isWin ? "winTrigger" : "loseTrigger");
        Transform.Rotation = Rotation3.Euler(0f, -180f, 0f);
    }
}
