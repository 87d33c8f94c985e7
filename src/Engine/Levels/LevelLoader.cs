namespace BerryBrute.Engine.Levels;

/// <summary>
/// Reads level files into detached root objects, the way the level editor would have made them.
/// The format, with examples that the tests load, is described in docs/levels.md; in outline
/// (every name here is a placeholder):
/// <code>
/// { "name": "Level Name",
///   "objects": [
///     { "id": "a", "template": "Some Template", "name": "Object Name", "parent": "c",
///       "active": true, "keepAlive": false, "layer": 0,
///       "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///       "components": { "SomeComponent": { "someNumber": 1.5, "someRecord": { "innerField": 2 } },
///                       "OtherComponent": { "target": "@b/Child/Path", "asset": "Asset Name" } },
///       "children": { "Child/Path": { "position": [0, 1, 0], "components": { } } } },
///     { "id": "b", "template": "Other Template" },
///     { "id": "c" } ] }
/// </code>
/// Every object is a copy of a registered template ("Empty" when none is named); components are
/// named by type and addressed by their exact C# field names; "@id/Path" references objects of
/// the level and "$Template/Path" registered templates. After every value is set each
/// component's OnValidate runs, then components marked <see cref="RequiresInSceneAttribute"/>
/// are checked against the level's managers and, for a level of a build list, fields marked
/// <see cref="BuildIndexAttribute"/> against the list.
/// Bad data throws <see cref="SceneLoadException"/> with one message naming the file, the object
/// and the field; nothing of the level is returned then. Loading touches no world and runs no
/// hook but OnValidate. Reflection is cached per type: a level of 2,000 objects loads in a few
/// tens of milliseconds plus the cost of copying the templates.
/// </summary>
public sealed class LevelLoader(TemplateRegistry registry)
{
    public TemplateRegistry Registry { get; } = registry;

    /// <summary>Loads the level file at <paramref name="path"/>; messages name it as
    /// <paramref name="displayName"/> (default: the path as given). With a
    /// <paramref name="buildCount"/>, the length of the build list the level belongs to, every
    /// field marked <see cref="BuildIndexAttribute"/> must be a position of that list.</summary>
    public IReadOnlyList<SceneObject> LoadFile(string path, string? displayName = null, int? buildCount = null) =>
        Load(ReadText(path, displayName ?? path), displayName ?? path, buildCount);

    /// <summary>Loads level text; <paramref name="file"/> is how messages name it;
    /// <paramref name="buildCount"/> as for <see cref="LoadFile"/>.</summary>
    public IReadOnlyList<SceneObject> Load(string json, string file, int? buildCount = null)
    {
        using var document = LevelBuilder.Parse(json, file);
        return new LevelBuilder(Registry, file, buildCount).Build(document.RootElement);
    }

    /// <summary>The "name" of the level file at <paramref name="path"/>, none when it has no
    /// name. Reads the file but builds nothing.</summary>
    public string? ReadName(string path, string? displayName = null)
    {
        string file = displayName ?? path;
        using var document = LevelBuilder.Parse(ReadText(path, file), file);
        return new LevelBuilder(Registry, file).ReadName(document.RootElement);
    }

    /// <summary>Largest level file read, in bytes: the shipped ones are a few tens of kilobytes.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    // Only a plain file of a sane size is read: a level named by a link to a device or a pipe
    // would otherwise read for ever or wait for ever.
    static string ReadText(string path, string file)
    {
        try
        {
            var entry = StoredFile.Probe(path);
            if (entry.Kind is not (EntryKind.File or EntryKind.Missing))
                throw new SceneLoadException($"{file}: cannot be read: it is {entry.What}; a level is a plain file");
            if (entry.Length > MaxFileBytes)
                throw new SceneLoadException($"{file}: cannot be read: {entry.Length} bytes; a level file has at most {MaxFileBytes}");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{file}: cannot be read: {e.Message}", e);
        }
    }
}
