namespace BerryBrute.Engine;

/// <summary>
/// A piece of data or behaviour on a <see cref="SceneObject"/>. Hooks are called by the world's
/// frame loop on the main thread; an exception thrown by a hook goes to the error log and the
/// loop goes on. Fields hold the values a level file can set; a field marked
/// <see cref="NonSerializedAttribute"/> is run-time state that copies do not take over.
/// </summary>
public abstract class Component
{
    [NonSerialized] internal bool created;
    [NonSerialized] internal bool enabledHookRan;
    [NonSerialized] bool enabled = true;

    /// <summary>Place in the engine registry (<see cref="ComponentSet{T}"/>) that holds it, or -1.</summary>
    [NonSerialized] internal int setIndex = -1;

    /// <summary>The object the component is on. Set once when attached.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;
    public World? World => SceneObject?.World;
    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the component exists and was not destroyed. Use instead of a null test.</summary>
    public static bool Alive(Component? component) => component is not null && !component.IsDestroyed && !component.SceneObject.IsDestroyed;

    /// <summary>The component's own switch; a disabled behaviour gets no per-frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World?.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && SceneObject is not null && SceneObject.ActiveInHierarchy && !IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs once, when the object first becomes active in a world (at once for an active copy).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs at the end of the frame in which the component or its object was destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs after a level file (the level editor) set the component's values.</summary>
    protected internal virtual void OnValidate() { }

    /// <summary>Runs after this component was filled in as a copy of <paramref name="source"/>;
    /// engine components rebuild their run-time state here.</summary>
    protected internal virtual void OnCopied(Component source) { }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
