using System.Numerics;

namespace BerryBrute.Engine;

public sealed partial class World
{
    readonly List<SceneObject> liveObjects = new();
    readonly List<Behaviour> updaters = new();
    readonly List<Behaviour> lateUpdaters = new();
    readonly List<Behaviour> fixedUpdaters = new();
    readonly List<Behaviour> startQueue = new();
    // Sized so that the frames of play that destroy something do not grow them.
    readonly List<SceneObject> pendingDestroy = new(64);
    readonly List<Component> pendingComponentDestroy = new(16);
    readonly List<TemplateHolder> knownTemplates = new();
    // Destroyed entries still in the lists above; they are skipped until enough pile up.
    int deadInLists;
    // Parents and scenes that lost children or roots in this frame's destroys.
    readonly List<Transform> parentsLosingChildren = new(16);
    readonly List<Scene> scenesLosingRoots = new(4);

    /// <summary>Objects that have come into this world since it was made (created, copied,
    /// adopted or loaded), children included; pooled objects taken out again do not count.</summary>
    public long ObjectsAdded { get; private set; }

    /// <summary>Live objects in creation order (destroyed ones drop out at the end of a frame).</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            // Between frames only: a frame's own loops may be walking the list.
            if (deadInLists > 0 && !InFrame) CompactLists();
            return liveObjects;
        }
    }

    /// <summary>Makes a new empty active object, a root of the active scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name);
        Adopt(obj, null);
        return obj;
    }

    /// <summary>Copies <paramref name="original"/> (a template or a live object) into the world as a
    /// root of the active scene, keeping the original's local pose as its world pose. Creation
    /// and enable hooks of the copy run before this returns.</summary>
    public SceneObject Instantiate(SceneObject original) => Instantiate(original, original.Transform.LocalPosition, original.Transform.LocalRotation, null);

    /// <summary>Copies <paramref name="original"/> with the given world pose, then attaches it under
    /// <paramref name="parent"/> keeping that world pose.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = ObjectCopier.Copy(original);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        Adopt(copy, parent);
        return copy;
    }

    /// <summary>Copies the object of a component template and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        var copy = Instantiate(original.SceneObject, position, rotation, parent);
        return (T)ObjectCopier.Counterpart(original, copy);
    }

    /// <summary>Makes a detached template known to <see cref="FindObjectOfType{T}"/>'s search, as
    /// loaded templates are.</summary>
    public void RegisterTemplate(SceneObject template) => knownTemplates.Add(new TemplateHolder(template));

    /// <summary>
    /// Brings a detached hierarchy into the world under <paramref name="parent"/> (keeping its world
    /// pose) or as a root of <paramref name="scene"/> (default: the active scene), then runs the
    /// creation and enable hooks, parents before children.
    /// </summary>
    public void Adopt(SceneObject root, Transform? parent, Scene? scene = null)
    {
        if (root.World is not null) throw new InvalidOperationException($"'{root.Name}' is already in a world");
        scene ??= parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        Register(root, scene);
        if (parent is not null)
        {
            var pose = (root.Transform.LocalPosition, root.Transform.LocalRotation, root.Transform.LocalScale);
            root.Transform.AttachDetached(parent);
            var pScale = parent.LossyScale;
            root.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * pose.LocalRotation;
            root.Transform.LocalPosition = Vector3.Transform(pose.LocalPosition - parent.Position, Quaternion.Inverse(parent.Rotation)) / pScale;
            root.Transform.LocalScale = pose.LocalScale / pScale;
        }
        else scene.roots.Add(root);
        bool active = root.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (active) PropagateActive(root, true);
    }

    /// <summary>Adopts several roots at once: every creation and enable hook of all of them runs
    /// before the before-first-frame hooks (scene loads).</summary>
    internal void AdoptScene(Scene scene, IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots) { Register(root, scene); scene.roots.Add(root); }
        foreach (var root in roots) if (root.ActiveSelf && !root.IsDestroyed) PropagateActive(root, true);
    }

    void Register(SceneObject obj, Scene scene)
    {
        obj.World = this;
        obj.Scene = scene;
        liveObjects.Add(obj);
        ObjectsAdded++;
        foreach (var c in obj.components) RegisterHooks(c);
        foreach (var child in obj.Transform.children) Register(child.SceneObject, scene);
    }

    void RegisterHooks(Component c)
    {
        if (c is not Behaviour b) return;
        var mask = HooksOf(b.GetType());
        if ((mask & HookMask.Update) != 0) updaters.Add(b);
        if ((mask & HookMask.LateUpdate) != 0) lateUpdaters.Add(b);
        if ((mask & HookMask.FixedUpdate) != 0) fixedUpdaters.Add(b);
    }

    internal void OnComponentAdded(Component c)
    {
        RegisterHooks(c);
        var obj = c.SceneObject;
        if (obj.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Sets the active-in-hierarchy state of a subtree and runs the hooks. On
    /// deactivation the behaviours' routines end.</summary>
    internal void PropagateActive(SceneObject obj, bool active)
    {
        if (obj.IsDestroyed) return;
        if (active && !obj.ActiveSelf) return;
        if (obj.activeInHierarchy == active) return;
        obj.activeInHierarchy = active;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (active) Activate(comps[i]);
            else Deactivate(comps[i]);
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) PropagateActive(children[i].SceneObject, active);
    }

    void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.activeInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            Guard(CreateHook, c);
            foreach (var s in systems) s.ComponentCreated(c);
            if (c.IsDestroyed || !c.SceneObject.activeInHierarchy) return;
        }
        if (c.Enabled && !c.enabledHookRan)
        {
            c.enabledHookRan = true;
            if (c is Behaviour b && !b.started) startQueue.Add(b);
            Guard(EnableHook, c);
        }
    }

    void Deactivate(Component c)
    {
        if (c is Behaviour b) b.StopAllRoutines();
        if (c.enabledHookRan)
        {
            c.enabledHookRan = false;
            Guard(DisableHook, c);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.SceneObject.activeInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) Activate(c);
        else if (c.enabledHookRan)
        {
            c.enabledHookRan = false;
            Guard(DisableHook, c);
        }
    }

    /// <summary>Destroys the object and its children at the end of this frame; until then it
    /// still exists. Its disable and destroy hooks run then.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || pendingComponentDestroy.Contains(component)) return;
        pendingComponentDestroy.Add(component);
    }

    /// <summary>Destroys at once (scene unloads, tests).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (!DestroyNow(obj)) return;
        if (obj.Transform.Parent is { } p) p.children.Remove(obj.Transform);
        else obj.Scene?.roots.Remove(obj);
        obj.Transform.DetachFromParentList();
    }

    /// <summary>Runs the hooks and marks the tree destroyed, leaving it in its parent's list;
    /// false when it already was.</summary>
    bool DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return false;
        if (obj.activeInHierarchy) PropagateActive(obj, false);
        DestroyTree(obj);
        return true;
    }

    void DestroyTree(SceneObject obj)
    {
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
        foreach (var c in obj.components) DestroyComponentNow(c);
        obj.IsDestroyed = true;
        deadInLists++;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.created)
        {
            Deactivate(c);
            Guard(DestroyHook, c);
            foreach (var s in systems) s.ComponentDestroyed(c);
        }
        c.IsDestroyed = true;
    }

    internal void ProcessDestroys()
    {
        // Destroy hooks may destroy more; take them in the same pass.
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            DestroyComponentNow(c);
            c.SceneObject.components.Remove(c);
            deadInLists++;
        }
        pendingComponentDestroy.Clear();
        // Each destroyed object leaves its parent's (or scene's) list; every list that lost some
        // is compacted once, keeping the order of the rest, rather than searched once per object.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var obj = pendingDestroy[i];
            if (!DestroyNow(obj)) continue;
            if (obj.Transform.Parent is { } p)
            {
                if (!p.losingChildren) { p.losingChildren = true; parentsLosingChildren.Add(p); }
            }
            else if (obj.Scene is { } scene && !scene.losingRoots)
            {
                scene.losingRoots = true;
                scenesLosingRoots.Add(scene);
            }
        }
        pendingDestroy.Clear();
        for (int i = 0; i < parentsLosingChildren.Count; i++) parentsLosingChildren[i].DropDestroyedChildren();
        parentsLosingChildren.Clear();
        for (int i = 0; i < scenesLosingRoots.Count; i++) scenesLosingRoots[i].DropDestroyedRoots();
        scenesLosingRoots.Clear();
        // The lists are walked every frame, destroyed entries skipped: compacting them costs
        // O(objects), so it waits until the destroyed make up an eighth of them.
        if (deadInLists > 0 && deadInLists * 8 >= liveObjects.Count) CompactLists();
    }

    static readonly Predicate<SceneObject> objectGone = o => o.IsDestroyed;
    static readonly Predicate<Behaviour> behaviourGone = b => b.IsDestroyed;

    void CompactLists()
    {
        deadInLists = 0;
        liveObjects.RemoveAll(objectGone);
        updaters.RemoveAll(behaviourGone);
        lateUpdaters.RemoveAll(behaviourGone);
        fixedUpdaters.RemoveAll(behaviourGone);
        startQueue.RemoveAll(behaviourGone);
    }

    /// <summary>
    /// The first component of type T among all loaded objects, inactive ones included, in
    /// creation order, then among known templates. None when nothing matches. O(objects).
    /// </summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var obj in liveObjects)
        {
            if (obj.IsDestroyed) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        foreach (var holder in knownTemplates)
        {
            var c = holder.Root.GetComponentInChildren<T>(includeInactive: true);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Appends every component of type T on loaded objects, inactive ones included.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var obj in liveObjects)
            if (!obj.IsDestroyed) obj.GetComponents(results);
    }

    internal void AddRoot(SceneObject obj) => obj.Scene?.roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => obj.Scene?.roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => obj.Scene?.roots.IndexOf(obj) ?? 0;

    internal void SetRootIndex(SceneObject obj, int index)
    {
        var roots = obj.Scene?.roots;
        if (roots is null) return;
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.children) SetSceneRecursive(child.SceneObject, scene);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var parent = obj.Transform.Parent;
        bool should = obj.ActiveSelf && (parent is null || parent.SceneObject.activeInHierarchy);
        if (should != obj.activeInHierarchy) PropagateActive(obj, should);
    }

    internal void MoveToKeepAlive(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) return;
        var keep = Scenes.KeepAliveScene;
        if (obj.Scene == keep) return;
        obj.Scene?.roots.Remove(obj);
        SetSceneRecursive(obj, keep);
        keep.roots.Add(obj);
    }

    sealed record TemplateHolder(SceneObject Root);
}
