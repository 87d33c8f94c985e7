using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine;

/// <summary>
/// A component with per-frame hooks and timed routines. The world calls a hook only when the
/// class overrides it, so an empty hook costs nothing.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool started;
    /// <summary>The first of this behaviour's running routines (they link to each other).</summary>
    [NonSerialized] internal Routine? firstRoutine;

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
    public Routine StartRoutine(System.Collections.IEnumerator routine) => StartRoutine(routine, null);

    /// <summary>
    /// As <see cref="StartRoutine(System.Collections.IEnumerator)"/>, on <paramref name="reuse"/>
    /// when that is a finished routine of this behaviour (the handle comes back, running the new
    /// body; whoever waits for it waits for the new run), else on a new handle. With a body that
    /// is itself reused, starting it again allocates nothing.
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine, Routine? reuse)
    {
        var world = World;
        if (world is null || !SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            world?.Errors.Log($"Routine cannot be started because the object '{SceneObject?.Name}' is inactive");
            return Routine.Finished;
        }
        return world.Routines.Start(this, routine, reuse);
    }

    /// <summary>A finished handle of this behaviour, to hand to
    /// <see cref="StartRoutine(System.Collections.IEnumerator, Routine?)"/> later: made ahead (with
    /// the behaviour, at level load), the first routine started on it makes nothing either.</summary>
    protected Routine IdleRoutine() => new(this, null);

    /// <summary>Stops a routine this behaviour started. A finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        // Stopping unlinks a routine, so the first is always the next.
        while (firstRoutine is { } routine) routine.Stop();
    }
}
