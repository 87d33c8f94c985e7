using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine;

/// <summary>
/// A component with per-frame hooks and timed routines. The world calls a hook only when the
/// class overrides it, so an empty hook costs nothing.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool started;
    [NonSerialized] internal List<Routine>? routines;

    /// <summary>Runs before the behaviour's first per-frame hook.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame, after the physics steps.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame, after every per-frame hook and the routines that resume after them.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Every physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>A physics contact began between this object's collider and another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Another collider entered a trigger volume of this object, or this object entered one.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>
    /// Starts a routine owned by this behaviour: it runs at once up to its first wait, then resumes
    /// from the frame loop. It ends when finished, stopped, or when this object is deactivated or
    /// destroyed. Starting one on an inactive object logs an error and returns a finished handle.
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine)
    {
        var world = World;
        if (world is null || !SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            world?.Errors.Log($"Routine cannot be started because the object '{SceneObject?.Name}' is inactive");
            return Routine.Finished;
        }
        return world.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine this behaviour started. A finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }
}
