namespace BerryBrute.Engine;

/// <summary>
/// A named node of the scene graph: an active flag, a transform, a layer and components.
/// An object made with <c>new</c> is detached: a template that no hook ever sees until it is
/// copied into a <see cref="World"/> (see <see cref="World.Instantiate(SceneObject)"/>).
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new(4);
    bool activeSelf = true;
    internal bool activeInHierarchy;

    public SceneObject(string name = "New Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Physics and query layer, 0..31. A change reaches the world's systems at once.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            World?.LayerChanged(this);
        }
    }

    int layer;

    public Transform Transform { get; }

    /// <summary>The world this object lives in; none for a template.</summary>
    public World? World { get; internal set; }

    /// <summary>The scene the object belongs to; none for templates and detached copies.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object was destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when <see cref="World.Destroy(SceneObject)"/> was called this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Survives single-mode scene loads (it moves to the world's keep-alive scene).</summary>
    public bool KeepAlive { get; private set; }

    public bool IsTemplate => World is null;

    /// <summary>The object's own flag, whatever its parents say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every parent active, in a world. O(1).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>True when the object exists and was not destroyed. Use instead of a null test.</summary>
    public static bool Alive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Sets the object's own flag; activating or deactivating a subtree runs the enable
    /// or disable hooks of its components and ends the routines of its behaviours.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (World is null || IsDestroyed) return;
        var parent = Transform.Parent;
        bool should = value && (parent is null || parent.SceneObject.activeInHierarchy);
        if (should != activeInHierarchy) World.PropagateActive(this, should);
    }

    /// <summary>Keeps the object (a root) alive across single-mode scene loads.</summary>
    public void MarkKeepAlive()
    {
        KeepAlive = true;
        World?.MoveToKeepAlive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component. On a live object its creation and enable hooks run at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("component already attached");
        component.SceneObject = this;
        components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first, this object first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && World is not null && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Depth-first, this object first, appended to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && World is not null && !activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
