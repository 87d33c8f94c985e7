namespace BerryBrute.Game.Tests.Levels;

using System.Text.Json;
using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;

/// <summary>One fenced JSON code block of a Markdown page: where it opens, its info string and
/// its text.</summary>
sealed record DocExample(string File, int Line, string Info, string Text)
{
    public const string LevelKind = "level";
    public const string BuildKind = "build";

    /// <summary>The word after "json" in the info string ("level", "build"), or "".</summary>
    public string Kind
    {
        get
        {
            var words = Info.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            return words.Length > 1 ? words[1] : "";
        }
    }

    /// <summary>How load messages name the block: "docs/levels.md, block at line 32".</summary>
    public string Label => $"{File}, block at line {Line}";

    public override string ToString() => Label;
}

/// <summary>
/// The JSON examples of the docs and their check. A fenced code block (a line of three or more
/// backticks or tildes, indented at most three spaces, up to a closing fence of the same kind at
/// least as long) whose info string starts with the word "json" or "jsonc" is an example, and the
/// next word says what it is:
/// <list type="bullet">
/// <item>"level": a level file. It loads through the level loader with the game's registry, then
/// the program starts it headless (beside the shipped extra scenes) and plays
/// <see cref="FramesPlayed"/> frames without an error.</item>
/// <item>"build": a build list. It is read as build.json of a folder holding the shipped level
/// files, so each file it names must exist there and carry a name.</item>
/// </list>
/// Any other JSON block is a fault: every JSON example says which of the two it is.
/// </summary>
static class DocExamples
{
    public const int FramesPlayed = 120;

    /// <summary>Every JSON example of every Markdown page under <paramref name="docsFolder"/>,
    /// page by page in name order, blocks in page order.</summary>
    public static List<DocExample> In(string docsFolder)
    {
        var examples = new List<DocExample>();
        var pages = Directory.GetFiles(docsFolder, "*.md", SearchOption.AllDirectories);
        Array.Sort(pages, StringComparer.Ordinal);
        foreach (var page in pages) examples.AddRange(InPage(page, RepositoryFolder.Relative(page)));
        return examples;
    }

    /// <summary>The JSON examples of one Markdown page; <paramref name="name"/> is how they name it.</summary>
    public static List<DocExample> InPage(string path, string name)
    {
        var lines = File.ReadAllLines(path);
        var examples = new List<DocExample>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (!TryOpenFence(lines[i], out char fence, out int length, out int indent, out string info)) continue;
            int open = i;
            var body = new List<string>();
            for (i++; i < lines.Length && !IsClosingFence(lines[i], fence, length); i++)
                body.Add(Unindent(lines[i], indent));
            string first = info.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries) is [var word, ..] ? word : "";
            if (first.Equals("json", StringComparison.OrdinalIgnoreCase) || first.Equals("jsonc", StringComparison.OrdinalIgnoreCase))
                examples.Add(new DocExample(name, open + 1, info, string.Join('\n', body)));
        }
        return examples;
    }

    /// <summary>What is wrong with the example, none when it is what it says it is.
    /// <paramref name="levelsFolder"/> holds the level files it may name.</summary>
    public static string? Problem(DocExample example, string levelsFolder) => example.Kind switch
    {
        DocExample.LevelKind => LevelProblem(example, levelsFolder),
        DocExample.BuildKind => BuildProblem(example, levelsFolder),
        _ => $"{example.Label}: the info string '{example.Info}' says neither '{DocExample.LevelKind}' nor '{DocExample.BuildKind}' after 'json'",
    };

    static string? LevelProblem(DocExample example, string levelsFolder)
    {
        try
        {
            var objects = new LevelLoader(GameContent.CreateRegistry()).Load(example.Text, example.Label);
            if (objects.Count == 0) return $"{example.Label}: the level has no objects";
        }
        catch (SceneLoadException e)
        {
            return e.Message;
        }
        return PlayProblem(example, levelsFolder);
    }

    // The example as the only level of a build list, with the shipped extra scenes beside it.
    static string? PlayProblem(DocExample example, string levelsFolder)
    {
        string folder = Directory.CreateTempSubdirectory("bb-doc-level-").FullName;
        try
        {
            string levels = Path.Combine(folder, "levels");
            Directory.CreateDirectory(levels);
            var scenes = ShippedScenes(levelsFolder);
            foreach (var scene in scenes) File.Copy(Path.Combine(levelsFolder, scene), Path.Combine(levels, scene));
            const string file = "doc-example.json";
            File.WriteAllText(Path.Combine(levels, file), example.Text);
            File.WriteAllText(Path.Combine(levels, FileSceneSource.BuildFileName),
                JsonSerializer.Serialize(new { levels = new[] { file }, scenes }));

            string data = Path.Combine(folder, "data");
            var options = new RunOptions { Headless = true, Level = 1, Frames = FramesPlayed, DataDirectory = data };
            GameRun run;
            try
            {
                run = GameRun.Start(options, levels, data);
            }
            catch (StartException e)
            {
                return $"{example.Label}: the level does not start: {e.Message}";
            }
            run.World.Errors.EchoToStandardError = false;
            while (!run.LimitReached) run.Step();
            return run.World.Errors.Count == 0
                ? null
                : $"{example.Label}: playing {FramesPlayed} frames logged {run.World.Errors.Count} errors, the first: {run.World.Errors.Lines[0]}";
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static string? BuildProblem(DocExample example, string levelsFolder)
    {
        string folder = Directory.CreateTempSubdirectory("bb-doc-build-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(levelsFolder, "*.json"))
                if (Path.GetFileName(file) != FileSceneSource.BuildFileName)
                    File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            File.WriteAllText(Path.Combine(folder, FileSceneSource.BuildFileName), example.Text);
            var source = new FileSceneSource(folder, new LevelLoader(GameContent.CreateRegistry()));
            return source.Levels.Count == 0 ? $"{example.Label}: the build list names no level" : null;
        }
        catch (SceneLoadException e)
        {
            return $"{example.Label}: {e.Message.Replace(folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal)}";
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static string[] ShippedScenes(string levelsFolder)
    {
        var source = new FileSceneSource(levelsFolder, new LevelLoader(new TemplateRegistry()));
        return source.ExtraScenes.Select(s => s.File).ToArray();
    }

    static bool TryOpenFence(string line, out char fence, out int length, out int indent, out string info)
    {
        fence = '\0';
        length = 0;
        info = "";
        indent = 0;
        while (indent < line.Length && line[indent] == ' ') indent++;
        if (indent > 3 || indent >= line.Length || line[indent] is not ('`' or '~')) return false;
        fence = line[indent];
        int end = indent;
        while (end < line.Length && line[end] == fence) end++;
        length = end - indent;
        if (length < 3) return false;
        info = line[end..].Trim();
        // A backtick in a backtick fence's info string makes the line inline code, not a fence.
        return fence != '`' || !info.Contains('`');
    }

    static bool IsClosingFence(string line, char fence, int length)
    {
        string trimmed = line.TrimStart(' ');
        if (line.Length - trimmed.Length > 3) return false;
        int n = 0;
        while (n < trimmed.Length && trimmed[n] == fence) n++;
        return n >= length && trimmed[n..].Trim().Length == 0;
    }

    static string Unindent(string line, int indent)
    {
        int n = 0;
        while (n < indent && n < line.Length && line[n] == ' ') n++;
        return line[n..];
    }
}
