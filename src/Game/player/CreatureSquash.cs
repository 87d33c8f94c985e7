namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Deformation;

/// <summary>
/// Sits on an animated model of the creature beside <see cref="PlayerAnimatorTrigger"/> and makes
/// its body squash and spring back: each footfall and each punch's hit frame kicks a damped
/// spring whose value is the squash of <see cref="deformer"/> (the body gets shorter and wider,
/// overshoots a little taller, and settles).
/// </summary>
public sealed class CreatureSquash : Behaviour
{
    public SquashDeformer? deformer;

    /// <summary>Spring speed a footfall adds (squash per second): a squash of about 3 %.</summary>
    public float footKick = 0.8f;

    /// <summary>Spring speed the punch's hit frame adds: about 8 %.</summary>
    public float hitKick = 2f;

    /// <summary>Pull back to rest per unit of squash (1/s²).</summary>
    public float stiffness = 180f;

    /// <summary>Damping of the spring (1/s).</summary>
    public float damping = 14f;

    /// <summary>The squash never goes beyond this either way.</summary>
    public float maxSquash = 0.22f;

    [NonSerialized] float amount;
    [NonSerialized] float speed;

    /// <summary>The squash now: positive is shorter and wider.</summary>
    public float Amount => amount;

    /// <summary>Animation event at the hit frame of the punch clips.</summary>
    public void OnHit() => speed += hitKick;

    /// <summary>Animation event of the walk clips when a foot comes down.</summary>
    public void OnFootDown(int footIndex) => speed += footKick;

    protected override void OnDisable()
    {
        amount = 0f;
        speed = 0f;
        if (deformer is not null) deformer.amount = 0f;
    }

    protected override void Update()
    {
        // Semi-implicit Euler in steps of at most 1/120 s: a long frame (up to a third of a
        // second) would otherwise blow the stiff spring up.
        const float MaxStep = 1f / 120f;
        float left = Time.DeltaTime;
        while (left > 0f)
        {
            float dt = MathF.Min(left, MaxStep);
            left -= dt;
            speed += (-stiffness * amount - damping * speed) * dt;
            amount += speed * dt;
        }
        if (!float.IsFinite(amount) || MathF.Abs(amount) > maxSquash)
        {
            amount = float.IsFinite(amount) ? Math.Clamp(amount, -maxSquash, maxSquash) : 0f;
            speed = 0f;
        }
        if (deformer is not null) deformer.amount = amount;
    }
}
