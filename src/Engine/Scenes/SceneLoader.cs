namespace BerryBrute.Engine;

/// <summary>
/// Loads scenes by build index (single mode: replaces every loaded scene but the keep-alive
/// objects) or by name (additive). A load asked for during a frame happens at its end; outside a
/// frame, at once. A scene that fails to build is reported to the error log and nothing changes.
/// </summary>
public sealed class SceneLoader
{
    readonly World world;
    readonly List<Scene> loaded = new();
    readonly Queue<(string Name, bool Single, Action? Committed, Action<string>? Failed)> pending = new();

    internal SceneLoader(World world)
    {
        this.world = world;
        KeepAliveScene = new Scene("KeepAlive", -1);
        ActiveScene = new Scene("Untitled", -1);
        loaded.Add(ActiveScene);
    }

    public ISceneSource? Source { get; set; }

    /// <summary>Where new objects go.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked keep-alive; never unloaded.</summary>
    public Scene KeepAliveScene { get; }

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Raised after a scene's objects exist and ran their creation hooks.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Number of loads done so far (single and additive).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> in single mode.</summary>
    public void LoadScene(int buildIndex) => LoadScene(buildIndex, null);

    /// <summary>Loads the scene at <paramref name="buildIndex"/> in single mode;
    /// <paramref name="committed"/> runs once the scene is built and about to replace the loaded
    /// ones, before any hook of its objects, and not at all when the load cannot happen (an index
    /// outside the build list, a scene that fails to build). Whatever must follow only a load
    /// that happens goes there. False when the index is outside the build list (reported to the
    /// error log).</summary>
    public bool LoadScene(int buildIndex, Action? committed) => LoadScene(buildIndex, committed, null);

    /// <summary>As <see cref="LoadScene(int, Action?)"/>; when the scene fails to build,
    /// <paramref name="failed"/> is given the message instead of the error log (to say it in the
    /// caller's own way, once).</summary>
    public bool LoadScene(int buildIndex, Action? committed, Action<string>? failed)
    {
        var source = RequireSource();
        if (buildIndex < 0 || buildIndex >= source.BuildCount)
        {
            world.Errors.Log(OutOfRange(buildIndex, source));
            return false;
        }
        Request(source.SceneNameAt(buildIndex), single: true, committed, failed);
        return true;
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> in single mode at once, outside
    /// a frame, for a host that cannot go on without it. A scene that cannot be loaded is not
    /// reported to the error log: the <see cref="SceneLoadException"/> goes to the caller, and
    /// nothing changes.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (world.InFrame) throw new InvalidOperationException("LoadSceneNow is for outside a frame; use LoadScene during one");
        var source = RequireSource();
        if (buildIndex < 0 || buildIndex >= source.BuildCount) throw new SceneLoadException(OutOfRange(buildIndex, source));
        ProcessPending();
        string name = source.SceneNameAt(buildIndex);
        var roots = Build(name, out int index);
        Adopt(name, index, roots, single: true, committed: null);
    }

    static string OutOfRange(int buildIndex, ISceneSource source) =>
        $"Scene with build index {buildIndex} cannot be loaded: the build list has {source.BuildCount} scenes";

    /// <summary>Loads a scene by name, added to whatever is loaded.</summary>
    public void LoadSceneAdditive(string name) => Request(name, single: false, null, null);

    /// <summary>Loads a scene by name in single mode.</summary>
    public void LoadScene(string name) => Request(name, single: true, null, null);

    public bool HasPending => pending.Count > 0;

    void Request(string name, bool single, Action? committed, Action<string>? failed)
    {
        pending.Enqueue((name, single, committed, failed));
        if (!world.InFrame) ProcessPending();
    }

    internal void ProcessPending()
    {
        while (pending.Count > 0)
        {
            var (name, single, committed, failed) = pending.Dequeue();
            IReadOnlyList<SceneObject> roots;
            int buildIndex;
            try
            {
                roots = Build(name, out buildIndex);
            }
            catch (SceneLoadException e)
            {
                if (failed is not null) failed(e.Message);
                else world.Errors.Log(e.Message);
                continue;
            }
            Adopt(name, buildIndex, roots, single, committed);
        }
    }

    ISceneSource RequireSource() => Source ?? throw new InvalidOperationException("No scene source is set");

    // Throws SceneLoadException when the scene cannot be built; nothing has changed then.
    IReadOnlyList<SceneObject> Build(string name, out int buildIndex)
    {
        var source = RequireSource();
        buildIndex = source.BuildIndexOf(name)
            ?? throw new SceneLoadException($"Scene '{name}' cannot be loaded: no scene has that name");
        return source.Build(name);
    }

    void Adopt(string name, int buildIndex, IReadOnlyList<SceneObject> roots, bool single, Action? committed)
    {
        world.MakeCurrent();
        if (committed is not null)
        {
            try { committed(); }
            catch (Exception e) { world.Errors.LogException(e, null); }
        }
        if (single) UnloadAll();
        var scene = new Scene(name, buildIndex);
        loaded.Add(scene);
        if (single) ActiveScene = scene;
        LoadCount++;
        var keep = new List<SceneObject>();
        var rest = new List<SceneObject>();
        foreach (var r in roots) (r.KeepAlive ? keep : rest).Add(r);
        world.AdoptScene(scene, rest);
        if (keep.Count > 0) world.AdoptScene(KeepAliveScene, keep);
        SceneLoaded?.Invoke(scene);
    }

    void UnloadAll()
    {
        foreach (var scene in loaded)
        {
            scene.IsLoaded = false;
            foreach (var root in scene.roots.ToArray()) world.DestroyImmediate(root);
            scene.roots.Clear();
        }
        loaded.Clear();
        world.ProcessDestroys();
        world.ScenesUnloaded();
    }
}
