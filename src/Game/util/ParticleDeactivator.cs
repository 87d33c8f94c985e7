namespace BerryBrute.Game.Util;

using System.Collections;
using BerryBrute.Engine;
using BerryBrute.Engine.Particles;

/// <summary>
/// Puts a pooled particle object back when its effect is over: every 0.5 seconds after the object
/// is enabled it asks the particle system on the same object (children included) whether it is
/// still alive, and once it is not, attaches the object back to <see cref="originalParent"/> and
/// deactivates it, which frees its pool entry.
/// </summary>
public sealed class ParticleDeactivator : Behaviour
{
    /// <summary>The parent the object had when it was last enabled (its pool parent).</summary>
    public Transform? originalParent;

    readonly WaitSeconds checkInterval = Wait.Seconds(0.5f);

    protected override void OnEnable()
    {
        originalParent = Transform.Parent;
        StartRoutine(CheckIfAlive());
    }

    IEnumerator CheckIfAlive()
    {
        var system = GetComponent<ParticleSystem>();
        if (system is null) yield break;
        while (true)
        {
            yield return checkInterval;
            if (system.IsAlive(true)) continue;
            // A parent destroyed meanwhile cannot take the object back; it stays where it is.
            if (originalParent is null || !originalParent.SceneObject.IsDestroyed)
                Transform.SetParent(originalParent, worldPositionStays: true);
            SceneObject.SetActive(false);
            yield break;
        }
    }
}
