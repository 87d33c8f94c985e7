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
    readonly Queue<(string Name, bool Single)> pending = new();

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
    public void LoadScene(int buildIndex)
    {
        var source = RequireSource();
        if (buildIndex < 0 || buildIndex >= source.BuildCount)
        {
            world.Errors.Log($"Scene with build index {buildIndex} cannot be loaded: the build list has {source.BuildCount} scenes");
            return;
        }
        Request(source.SceneNameAt(buildIndex), single: true);
    }

    /// <summary>Loads a scene by name, added to whatever is loaded.</summary>
    public void LoadSceneAdditive(string name) => Request(name, single: false);

    /// <summary>Loads a scene by name in single mode.</summary>
    public void LoadScene(string name) => Request(name, single: true);

    public bool HasPending => pending.Count > 0;

    void Request(string name, bool single)
    {
        pending.Enqueue((name, single));
        if (!world.InFrame) ProcessPending();
    }

    internal void ProcessPending()
    {
        while (pending.Count > 0)
        {
            var (name, single) = pending.Dequeue();
            Load(name, single);
        }
    }

    ISceneSource RequireSource() => Source ?? throw new InvalidOperationException("No scene source is set");

    void Load(string name, bool single)
    {
        var source = RequireSource();
        int? buildIndex = source.BuildIndexOf(name);
        if (buildIndex is null)
        {
            world.Errors.Log($"Scene '{name}' cannot be loaded: no scene has that name");
            return;
        }
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = source.Build(name);
        }
        catch (SceneLoadException e)
        {
            world.Errors.Log(e.Message);
            return;
        }
        world.MakeCurrent();
        if (single) UnloadAll();
        var scene = new Scene(name, buildIndex.Value);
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
    }
}
