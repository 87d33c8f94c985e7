using System.Text.Json;

namespace BerryBrute.Engine.Levels;

/// <summary>
/// Scenes from a levels folder. Its build.json lists the build list and the extra scenes:
/// <c>{"levels": ["01-first.json", ...], "scenes": ["extra.json"]}</c>. A level's build
/// index is its position in "levels"; "scenes" are loadable by name only (build index -1). A
/// scene's name is the "name" of its file. The folder is read once, when the source is made; each
/// <see cref="Build"/> reads its file again, so a fresh load sees the file as it is now. With a
/// <see cref="Generator"/>, the build list goes on past the files with the levels it makes.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    /// <summary>The build list's file name inside the levels folder.</summary>
    public const string BuildFileName = "build.json";

    readonly List<LevelEntry> levels = new();
    readonly List<LevelEntry> extraScenes = new();
    readonly Dictionary<string, LevelEntry> byName = new(StringComparer.Ordinal);

    /// <summary>Reads build.json and the name of every file it lists. Throws
    /// <see cref="SceneLoadException"/> naming build.json when the list is bad, or naming a listed
    /// file whose name cannot be read. Levels past the files come from
    /// <paramref name="generator"/>, when given; a file may not take a name it gives.</summary>
    public FileSceneSource(string folder, LevelLoader loader, ILevelGenerator? generator = null)
    {
        Folder = folder;
        Loader = loader;
        Generator = generator;
        string buildFile = Path.Combine(folder, BuildFileName);
        string text;
        try
        {
            text = File.ReadAllText(buildFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{buildFile}: cannot be read: {e.Message}", e);
        }

        var document = LevelBuilder.Parse(text, buildFile);
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SceneLoadException($"{buildFile}: expected an object with \"levels\" and \"scenes\"");
            foreach (var property in root.EnumerateObject())
                if (property.Name is not ("levels" or "scenes"))
                    throw new SceneLoadException($"{buildFile}: field '{property.Name}': unknown key; build.json has \"levels\" and \"scenes\"");
            if (!root.TryGetProperty("levels", out var list))
                throw new SceneLoadException($"{buildFile}: field 'levels': missing");
            ReadList(buildFile, "levels", list, levels, inBuild: true);
            if (root.TryGetProperty("scenes", out var scenes))
                ReadList(buildFile, "scenes", scenes, extraScenes, inBuild: false);
        }
    }

    public string Folder { get; }
    public LevelLoader Loader { get; }

    /// <summary>Makes the levels that follow the files; none when the files are all.</summary>
    public ILevelGenerator? Generator { get; }

    /// <summary>The files of the build list in order: number = build index + 1.</summary>
    public IReadOnlyList<LevelEntry> Levels => levels;

    /// <summary>Scenes loadable by name only (number 0, build index -1).</summary>
    public IReadOnlyList<LevelEntry> ExtraScenes => extraScenes;

    /// <summary>The files, then the generated levels up to the generator's last number.</summary>
    public int BuildCount => Generator is { } g ? Math.Max(levels.Count, g.LastNumber) : levels.Count;

    /// <summary>Whether the level at <paramref name="buildIndex"/> is made by the generator
    /// rather than read from a file.</summary>
    public bool IsGenerated(int buildIndex) => buildIndex >= levels.Count && buildIndex < BuildCount;

    public string SceneNameAt(int buildIndex) =>
        buildIndex < levels.Count ? levels[buildIndex].Name : Generator!.NameOf(buildIndex + 1);

    public int? BuildIndexOf(string sceneName)
    {
        if (byName.TryGetValue(sceneName, out var entry)) return entry.BuildIndex;
        return GeneratedNumber(sceneName) is int number ? number - 1 : null;
    }

    // The number of a generated level of this build list by its name; none for any other name.
    int? GeneratedNumber(string sceneName) =>
        Generator?.NumberOf(sceneName) is int n && n > levels.Count && n <= BuildCount ? n : null;

    /// <summary>The file the level at <paramref name="buildIndex"/> is read from, relative to the
    /// folder; for a generated level, the name its messages go by ("generated level 9").</summary>
    public string FileAt(int buildIndex) =>
        buildIndex < levels.Count ? levels[buildIndex].File : GeneratedFile(buildIndex + 1);

    static string GeneratedFile(int number) => $"generated level {number}";

    /// <summary>The text the level at <paramref name="buildIndex"/> loads from: its file as it is
    /// now, or what the generator makes. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be read.</summary>
    public string LevelText(int buildIndex) =>
        buildIndex < levels.Count ? File.ReadAllText(Path.Combine(Folder, levels[buildIndex].File)) : Generator!.Generate(buildIndex + 1);

    /// <summary>The entry of a scene by name, none when no scene has it.</summary>
    public LevelEntry? Find(string sceneName) => byName.GetValueOrDefault(sceneName);

    /// <summary>Loads the scene's file afresh through the level loader, or the generated level
    /// from the generator. Its build index fields (<see cref="BuildIndexAttribute"/>) must be
    /// positions of this build list; those of a file, positions of the files or the first
    /// generated level: the generated ones follow one another, and a file that leads into
    /// their midst is taken for a slip.</summary>
    public IReadOnlyList<SceneObject> Build(string sceneName)
    {
        if (!byName.TryGetValue(sceneName, out var entry))
        {
            if (GeneratedNumber(sceneName) is int number)
                return Loader.Load(Generator!.Generate(number), GeneratedFile(number), buildCount: BuildCount);
            throw new SceneLoadException($"{Path.Combine(Folder, BuildFileName)}: no scene is named '{sceneName}'");
        }
        return Loader.LoadFile(Path.Combine(Folder, entry.File), buildCount: Math.Min(BuildCount, levels.Count + 1));
    }

    // A listed file is named by a path relative to the folder and stays inside it, also through
    // symbolic links of the file or of a folder on the way: a build list cannot make the game
    // read whatever file of the system it names. Null when the name is fine.
    string? OutsideFolder(string file)
    {
        if (Path.IsPathRooted(file)) return "is an absolute path";
        foreach (var segment in file.Split('/', '\\'))
            if (segment == "..") return "has a '..' segment";
        realFolder ??= RealPath(Path.GetFullPath(Folder), 0);
        string? target = RealPath(Path.GetFullPath(Path.Combine(Folder, file)), 0);
        if (target is null || realFolder is null) return "is a link that cannot be followed";
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        string inside = Path.EndsInDirectorySeparator(realFolder) ? realFolder : realFolder + Path.DirectorySeparatorChar;
        return target.StartsWith(inside, comparison) ? null : $"leads outside the levels folder, to {target}";
    }

    string? realFolder;

    // The path with every symbolic link on the way followed, as the system would open it; null
    // for a chain of links too long to be anything but a loop. A few system calls per folder of
    // the path, once per listed file.
    static string? RealPath(string fullPath, int links)
    {
        string root = Path.GetPathRoot(fullPath) ?? "";
        string current = root;
        foreach (var segment in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (segment == ".") continue;
            string next = Path.Combine(current, segment);
            if (new FileInfo(next).LinkTarget is string link)
            {
                // The system gives up on 40 links in one lookup; so do we.
                if (++links > 40) return null;
                // current holds no links, so a relative target's ".." is resolved by the text alone.
                string? followed = RealPath(Path.GetFullPath(link, current), links);
                if (followed is null) return null;
                next = followed;
            }
            current = next;
        }
        return current;
    }

    void ReadList(string buildFile, string key, JsonElement list, List<LevelEntry> into, bool inBuild)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new SceneLoadException($"{buildFile}: field '{key}': expected an array of file names");
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string field = $"{key}[{i}]";
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } file)
                throw new SceneLoadException($"{buildFile}: field '{field}': expected a file name, got {LevelBuilder.Shown(item)}");
            if (OutsideFolder(file) is string why)
                throw new SceneLoadException($"{buildFile}: field '{field}': '{file}' {why}");
            string path = Path.Combine(Folder, file);
            if (!File.Exists(path))
                throw new SceneLoadException($"{buildFile}: field '{field}': file '{file}' does not exist");
            string name = Loader.ReadName(path)
                ?? throw new SceneLoadException($"{path}: field 'name': missing; a scene of the build list needs a name");
            var entry = new LevelEntry(inBuild ? i + 1 : 0, inBuild ? i : -1, file, name);
            if (byName.TryGetValue(name, out var other))
                throw new SceneLoadException($"{buildFile}: field '{field}': scene name '{name}' of '{file}' is already the name of '{other.File}'");
            if (Generator?.NumberOf(name) is int generated)
                throw new SceneLoadException($"{buildFile}: field '{field}': scene name '{name}' of '{file}' is the name of generated level {generated}");
            byName.Add(name, entry);
            into.Add(entry);
            i++;
        }
    }
}
