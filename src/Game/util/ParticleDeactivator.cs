namespace BerryBrute.Game.Util;

using BerryBrute.Engine;
using BerryBrute.Engine.Particles;

/// <summary>
/// Puts a pooled particle object back when its effect is over: every 0.5 seconds after the object
/// is enabled it asks the particle system on the same object (children included) whether it is
/// still alive, and once it is not, attaches the object back to <see cref="originalParent"/> and
/// deactivates it, which frees its pool entry. The checks are kept by the per-frame hook, in the
/// first frame after the enabling frame that is 0.5 s on from it (or from the last check), so a
/// pooled effect played again starts nothing new and allocates nothing.
/// </summary>
public sealed class ParticleDeactivator : Behaviour
{
    /// <summary>The parent the object had when it was last enabled (its pool parent).</summary>
    public Transform? originalParent;

    /// <summary>Seconds between two checks.</summary>
    const double CheckInterval = 0.5;

    // Rounding of the game clock: a check due at 0.5 s is kept at 0.4999999 s.
    const double TimeTolerance = 1e-6;

    [NonSerialized] ParticleSystem? system;
    [NonSerialized] bool checking;
    [NonSerialized] int checkedFrame;
    [NonSerialized] double nextCheck;

    protected override void OnEnable()
    {
        originalParent = Transform.Parent;
        system = GetComponent<ParticleSystem>();
        checking = system is not null;
        PlanCheck();
    }

    protected override void OnDisable()
    {
        checking = false;
    }

    protected override void Update()
    {
        if (!checking) return;
        var clock = (World ?? World.Current).Clock;
        if (clock.FrameCount <= checkedFrame || clock.TimeAsDouble + TimeTolerance < nextCheck) return;
        if (system is { IsDestroyed: false } s && s.IsAlive(true))
        {
            PlanCheck();
            return;
        }
        checking = false;
        // A parent destroyed meanwhile cannot take the object back; it stays where it is.
        if (originalParent is null || !originalParent.SceneObject.IsDestroyed)
            Transform.SetParent(originalParent, worldPositionStays: true);
        SceneObject.SetActive(false);
    }

    void PlanCheck()
    {
        var clock = (World ?? World.Current).Clock;
        checkedFrame = clock.FrameCount;
        nextCheck = clock.TimeAsDouble + CheckInterval;
    }
}
