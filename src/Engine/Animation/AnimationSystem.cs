namespace BerryBrute.Engine.Animation;

/// <summary>
/// Advances every active, enabled <see cref="Animator"/> of a world once a frame, in creation
/// order, with the frame time: after the per-frame hooks and the routines that resume after them,
/// before the after-all hooks. Made with the world; animators join it when created and leave it
/// when destroyed. O(animators) per frame, no allocation.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    readonly List<Animator?> animators = new();
    bool holes;

    /// <summary>Animators in the world, enabled or not.</summary>
    public int Count { get; private set; }

    void IWorldSystem.AfterUpdate(World world)
    {
        if (holes) Compact();
        float dt = world.Clock.FrameDeltaTime;
        // Animators created by an event during this pass step from the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || !a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { world.Errors.LogException(e, a); }
        }
    }

    internal void Add(Animator animator)
    {
        if (animator.systemIndex >= 0) return;
        animator.systemIndex = animators.Count;
        animators.Add(animator);
        Count++;
    }

    internal void Remove(Animator animator)
    {
        int i = animator.systemIndex;
        if (i < 0 || i >= animators.Count || animators[i] != animator) return;
        animator.systemIndex = -1;
        Count--;
        // Compacted before the next pass, so removals during a pass leave the indices alone.
        animators[i] = null;
        holes = true;
    }

    // Keeps creation order, so frames stay the same run to run.
    void Compact()
    {
        holes = false;
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
    }
}
