namespace BerryBrute.App;

using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Player;

/// <summary>
/// --watch, for a level designer: when the file of the level being played, or build.json, changes
/// on disk, the level loads again at the end of a frame, with the creature where it stood (its
/// position and rotation) and the camera where it looked from, so the edit shows at once.
/// Everything else starts as the file says (the creature's feed and size, the buildings, the
/// people). A file that fails to load is reported as a warning (the window shows it along the
/// bottom; standard error has it too) and the level played so far stays. Changes are taken
/// together until none has come for <see cref="QuietSeconds"/> (an editor's save is often a few
/// writes), and a file whose contents are as loaded is no reason to load. Per frame without a
/// change: one read of a number, no allocation.
/// </summary>
public sealed class LevelWatch : IWorldSystem, IDisposable
{
    /// <summary>Seconds without a further change before a change is acted on (wall-clock time).</summary>
    public const double QuietSeconds = 0.25;

    readonly World world;
    readonly string folder;
    readonly FileSystemWatcher watcher;
    // Wall-clock stamp of the latest change seen by the watcher thread; 0 when none is waiting.
    long changedAt;
    string? levelFile;
    byte[]? levelHash;
    byte[]? buildHash;
    Place? pending;

    /// <summary>The creature and the camera rig as they stood before a reload.</summary>
    readonly record struct Place(Vector3 Position, Quaternion Rotation, Vector3? CameraPosition, Quaternion? CameraRotation);

    LevelWatch(World world, string folder)
    {
        this.world = world;
        this.folder = Path.GetFullPath(folder);
        buildHash = Hash(Path.Combine(this.folder, FileSceneSource.BuildFileName));
        Remember(world.Scenes.ActiveScene);
        world.Scenes.SceneLoaded += SceneLoaded;
        watcher = new FileSystemWatcher(this.folder, "*.json")
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        watcher.Changed += Touched;
        watcher.Created += Touched;
        watcher.Deleted += Touched;
        watcher.Renamed += Touched;
        // Events were lost (too many at once): look at the files anyway.
        watcher.Error += (_, _) => Interlocked.Exchange(ref changedAt, Stopwatch.GetTimestamp());
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>Starts watching the levels folder of <paramref name="world"/>'s scene source for
    /// changes to the level being played; stops when disposed.</summary>
    public static LevelWatch Start(World world, string levelsFolder)
    {
        var watch = new LevelWatch(world, levelsFolder);
        world.AddSystem(watch);
        return watch;
    }

    /// <summary>Reloads done because a file changed.</summary>
    public int Reloads { get; private set; }

    void Touched(object sender, FileSystemEventArgs e) => Interlocked.Exchange(ref changedAt, Stopwatch.GetTimestamp());

    void IWorldSystem.EndFrame(World world)
    {
        long at = Interlocked.Read(ref changedAt);
        if (at == 0 || Stopwatch.GetElapsedTime(at).TotalSeconds < QuietSeconds) return;
        Interlocked.CompareExchange(ref changedAt, 0, at);
        Look();
    }

    // Which file changed, if any did; then the reload, asked for at the end of this frame.
    void Look()
    {
        var source = world.Scenes.Source as FileSceneSource;
        if (source is null || levelFile is null) return;
        string buildFile = Path.Combine(folder, FileSceneSource.BuildFileName);
        var build = Hash(buildFile);
        bool buildChanged = !Same(build, buildHash);
        var level = Hash(Path.Combine(folder, levelFile));
        bool levelChanged = !Same(level, levelHash);
        if (!buildChanged && !levelChanged) return;
        buildHash = build;
        levelHash = level;
        if (buildChanged)
        {
            try
            {
                source = new FileSceneSource(source.Folder, source.Loader, source.Generator);
            }
            catch (SceneLoadException e)
            {
                world.Errors.Warn($"{e.Message} (the level played stays)");
                return;
            }
            world.Scenes.Source = source;
        }
        int index = -1;
        for (int i = 0; i < source.Levels.Count; i++)
            if (source.Levels[i].File == levelFile) { index = i; break; }
        if (index < 0)
        {
            world.Errors.Warn($"{buildFile}: {levelFile} is no longer in the build list (the level played stays)");
            return;
        }
        var place = Capture();
        world.Scenes.LoadScene(index, () => pending = place, message => world.Errors.Warn($"{message} (the last good level stays)"));
    }

    Place? Capture()
    {
        if (Player.instance is not { } player || !Component.Alive(player) || player.SceneObject.IsTemplate) return null;
        var camera = world.FindObjectOfType<CameraController>();
        bool hasCamera = camera is not null && Component.Alive(camera) && !camera.SceneObject.IsTemplate;
        return new Place(player.Transform.Position, player.Transform.Rotation,
            hasCamera ? camera!.Transform.Position : null, hasCamera ? camera!.Transform.Rotation : null);
    }

    void SceneLoaded(Scene scene)
    {
        if (scene != world.Scenes.ActiveScene) return;
        Remember(scene);
        if (pending is not { } place) return;
        pending = null;
        Reloads++;
        if (Player.instance is { } player && Component.Alive(player) && !player.SceneObject.IsTemplate)
        {
            player.Transform.Position = place.Position;
            player.Transform.Rotation = place.Rotation;
        }
        if (place.CameraPosition is { } at && world.FindObjectOfType<CameraController>() is { } camera && !camera.SceneObject.IsTemplate)
        {
            camera.Transform.Position = at;
            camera.Transform.Rotation = place.CameraRotation!.Value;
        }
    }

    // The file of the level now played and its contents as loaded.
    void Remember(Scene scene)
    {
        // A generated town has no file to watch.
        if (world.Scenes.Source is not FileSceneSource source || scene.BuildIndex < 0 || scene.BuildIndex >= source.Levels.Count)
        {
            levelFile = null;
            return;
        }
        levelFile = source.Levels[scene.BuildIndex].File;
        levelHash = Hash(Path.Combine(folder, levelFile));
    }

    static byte[]? Hash(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return SHA256.HashData(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    public void Dispose()
    {
        watcher.Dispose();
        world.Scenes.SceneLoaded -= SceneLoaded;
    }
}
