namespace BerryBrute.Engine;

/// <summary>A loaded scene: a name, its place in the build list (-1 when it has none) and its roots.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    /// <summary>Set while this scene waits for <see cref="DropDestroyedRoots"/>.</summary>
    internal bool losingRoots;

    /// <summary>Takes every destroyed root out in one pass, keeping the order of the others.</summary>
    internal void DropDestroyedRoots()
    {
        losingRoots = false;
        roots.RemoveAll(static o => o.IsDestroyed);
    }

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => roots;

    public override string ToString() => Name;
}
