using BerryBrute.Engine.Levels;

namespace BerryBrute.Engine.Assets;

/// <summary>
/// The data assets of one folder: every <c>*.json</c> file in it is one asset,
/// <c>{ "name": "Town Palette", "type": "ColorPalette", "fields": { ... } }</c>, where "type" is
/// a data-asset type registered with the <see cref="TemplateRegistry"/> and "fields" are its
/// field values written as in a level file (asset names, colours, records, arrays). The folder
/// is scanned when the library is made (names and types only); an asset's file is read on its
/// first <see cref="Load"/> and the object is kept, so every field that names it shares it.
/// Bad data throws <see cref="SceneLoadException"/> naming the file, the asset and the field, as
/// level files do. A missing folder is an empty library. Not thread-safe.
/// </summary>
public sealed class AssetLibrary
{
    readonly TemplateRegistry registry;
    readonly Dictionary<string, (string File, Type Type)> files = new(StringComparer.Ordinal);
    readonly Dictionary<string, DataAsset> loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> loading = new(StringComparer.Ordinal);

    /// <summary>Scans <paramref name="folder"/>. Throws <see cref="SceneLoadException"/> for a file
    /// that is not an asset, names an unknown type, or repeats another file's name.</summary>
    public AssetLibrary(string folder, TemplateRegistry registry)
    {
        Folder = folder;
        this.registry = registry;
        if (!Directory.Exists(folder)) return;
        var paths = Directory.GetFiles(folder, "*.json");
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            using var document = LevelBuilder.Parse(ReadText(path), path);
            var (name, type) = LevelBuilder.ReadAssetHead(document.RootElement, path, registry);
            if (files.TryGetValue(name, out var other))
                throw new SceneLoadException($"{path}: field 'name': asset name '{name}' is already the name of {Path.GetFileName(other.File)}");
            files.Add(name, (path, type));
        }
    }

    public string Folder { get; }

    /// <summary>Every asset name of the folder.</summary>
    public IReadOnlyCollection<string> Names => files.Keys;

    public bool Contains(string name) => files.ContainsKey(name);

    /// <summary>The type the file of <paramref name="name"/> declares, none for an unknown name.</summary>
    public Type? TypeOf(string name) => files.TryGetValue(name, out var entry) ? entry.Type : null;

    /// <summary>The asset named <paramref name="name"/>, read from its file on the first call.
    /// Throws <see cref="KeyNotFoundException"/> for a name no file has and
    /// <see cref="SceneLoadException"/> for a bad file.</summary>
    public DataAsset Load(string name)
    {
        if (loaded.TryGetValue(name, out var asset)) return asset;
        if (!files.TryGetValue(name, out var entry))
            throw new KeyNotFoundException($"No asset named '{name}' is in {Folder}");
        if (!loading.Add(name))
            throw new SceneLoadException($"{entry.File}: asset '{name}' refers to itself through its fields");
        try
        {
            asset = Read(entry.File, name, entry.Type, target: null);
        }
        finally
        {
            loading.Remove(name);
        }
        loaded.Add(name, asset);
        return asset;
    }

    /// <summary>The asset named <paramref name="name"/> as a <typeparamref name="T"/>; a file of
    /// another type throws <see cref="SceneLoadException"/>.</summary>
    public T Load<T>(string name) where T : DataAsset
    {
        var asset = Load(name);
        return asset as T ?? throw new SceneLoadException(
            $"{asset.File}: asset '{name}' is a {registry.DataAssetTypeName(asset.GetType())}, not a {registry.DataAssetTypeName(typeof(T))}");
    }

    /// <summary>Reads a loaded asset's file again into the same object (so everything that holds
    /// it sees the new values) and runs its <see cref="DataAsset.OnValidate"/>: an edit of the
    /// stored asset while the game runs. An asset not loaded yet is just loaded.</summary>
    public DataAsset Reload(string name)
    {
        if (!loaded.TryGetValue(name, out var asset)) return Load(name);
        var entry = files[name];
        if (!loading.Add(name))
            throw new SceneLoadException($"{entry.File}: asset '{name}' refers to itself through its fields");
        try
        {
            return Read(entry.File, name, entry.Type, asset);
        }
        finally
        {
            loading.Remove(name);
        }
    }

    DataAsset Read(string file, string name, Type type, DataAsset? target)
    {
        using var document = LevelBuilder.Parse(ReadText(file), file);
        var asset = new LevelBuilder(registry, file).BuildAsset(document.RootElement, type, target);
        asset.Name = name;
        asset.File = file;
        try
        {
            asset.OnValidate();
        }
        catch (Exception e)
        {
            throw new SceneLoadException($"{file}: asset '{name}': {e.GetType().Name} in OnValidate: {e.Message}", e);
        }
        return asset;
    }

    static string ReadText(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > LevelLoader.MaxFileBytes)
                throw new SceneLoadException($"{path}: cannot be read: {info.Length} bytes; an asset file has at most {LevelLoader.MaxFileBytes}");
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{path}: cannot be read: {e.Message}", e);
        }
    }
}
