using System.Numerics;

namespace BerryBrute.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/> relative to its parent, with the
/// world pose cached and recomputed lazily: world position = parent position + parent rotation ×
/// (parent scale ⊙ local position); world rotation = parent rotation × local rotation.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;

    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    bool dirty = true;
    uint changeStamp;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>
    /// Grows when the world pose or scale changes (this transform's or a parent's). Read it with
    /// the pose: while it stays the same, so does the pose. Lets the physics skip the thousands of
    /// resting objects that nothing moved. O(1).
    /// </summary>
    internal uint ChangeStamp => changeStamp;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so that parenting that many
    /// here (things carried for a while) makes nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (roll Z, then pitch X, then yaw Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotation3.ToEuler(localRotation);
        set => LocalRotation = Rotation3.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            var inv = Quaternion.Inverse(parent.Rotation);
            LocalPosition = Vector3.Transform(value - parent.Position, inv) / SafeScale(parent.LossyScale);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotation3.ToEuler(Rotation);
        set => Rotation = Rotation3.Euler(value);
    }

    /// <summary>Product of the scales down the hierarchy (no shear).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return worldScale; }
    }

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(LossyScale * local, Rotation);

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.Transform(world - Position, Quaternion.Inverse(Rotation)) / SafeScale(LossyScale);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotation3.LookRotation(dir, up);
    }

    /// <summary>
    /// Moves the transform under <paramref name="newParent"/> (none for a root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values.
    /// The transform becomes the parent's last child.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var world = SceneObject.World;
        if (parent is not null) parent.children.Remove(this);
        else world?.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent is not null) parent.children.Add(this);
        else world?.AddRoot(SceneObject);
        if (parent is not null && world is not null && SceneObject.Scene != parent.SceneObject.Scene)
            world.SetSceneRecursive(SceneObject, parent.SceneObject.Scene);

        if (worldPositionStays)
        {
            if (parent is null) { localPosition = pos; localRotation = rot; localScale = scale; }
            else
            {
                var pScale = SafeScale(parent.LossyScale);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                localPosition = Vector3.Transform(pos - parent.Position, Quaternion.Inverse(parent.Rotation)) / pScale;
                localScale = scale / pScale;
            }
        }
        MarkDirty();
        world?.OnParentChanged(SceneObject);
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return SceneObject.World?.RootIndex(SceneObject) ?? 0;
    }

    /// <summary>Moves the transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) { SceneObject.World?.SetRootIndex(SceneObject, index); return; }
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path such as "Body/Head" walks one level per part.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
                if (child.Name == part && !child.SceneObject.IsDestroyed) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name && !child.SceneObject.IsDestroyed) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    internal void AttachDetached(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    /// <summary>Set while this transform waits for <see cref="DropDestroyedChildren"/>.</summary>
    internal bool losingChildren;

    /// <summary>Takes every destroyed child out of the list in one pass, keeping the order of the
    /// others; the children taken out have no parent any more. O(children).</summary>
    internal void DropDestroyedChildren()
    {
        losingChildren = false;
        int kept = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.IsDestroyed) child.parent = null;
            else children[kept++] = child;
        }
        if (kept < children.Count) children.RemoveRange(kept, children.Count - kept);
    }

    internal void DetachFromParentList()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    // A dirty transform's whole subtree is dirty too (a child refreshes its parent first),
    // so marking stops at the first node that is already dirty.
    void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        changeStamp++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldPosition = parent.worldPosition + Vector3.Transform(parent.worldScale * localPosition, parent.worldRotation);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }
        dirty = false;
    }

    static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-12f ? 1e-12f : s.X,
        MathF.Abs(s.Y) < 1e-12f ? 1e-12f : s.Y,
        MathF.Abs(s.Z) < 1e-12f ? 1e-12f : s.Z);

    public override string ToString() => Name;
}
