/*
 * Checks how a FileSceneSource turns a folder with a build.json into indexed scenes, and the error
 * text it gives for a bad folder. Tests write their levels first, often with WriteStandard and
 * then one file replaced, and only then call Source, because constructing the source reads the
 * build list and throws if it is wrong. Faults among a level's objects surface later, when Build
 * reads that file again. Messages start with the full path of the file at fault, so the expected
 * text is put together from folder.
 */
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Tests.Levels.Fixtures;

namespace BerryBrute.Engine.Tests.Levels;

public sealed class FileSceneSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, theory rows included, so no case
    /// sees another's files; Dispose removes the folder afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("levels-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Replaces a file that is already there, which is how tests swap one standard file for a bad
    /// one. A sub-folder in the name must exist beforehand.
    /// </summary>
    void Write(string file, string text) => File.WriteAllText(Path.Combine(folder, file), text);

    /// <summary>
    /// The feed serves as a marker: reading initialFeed back from the built Creature tells which
    /// file, and which version of it, was loaded. The name goes into the JSON unescaped, so it must
    /// hold no quotes or backslashes.
    /// </summary>
    void WriteLevel(string file, string name, int feed) => Write(file,
        $$"""{ "name": "{{name}}", "objects": [ { "id": "p", "template": "Creature", "components": { "Growth": { "initialFeed": {{feed}} } } } ] }""");

    /// <summary>
    /// Builds a new source on each call, so it sees the files as they are at that moment. Tests
    /// also hand the method itself to Assert.Throws to catch what the constructor throws.
    /// </summary>
    FileSceneSource Source() => new(folder, new LevelLoader(LevelKit.Registry()));

    void WriteStandard()
    {
        WriteLevel("01-first.json", "First Town", 1);
        WriteLevel("02-second.json", "Second Town", 2);
        WriteLevel("global.json", "Global Scene", 9);
        Write("build.json", """{ "levels": ["01-first.json", "02-second.json"], "scenes": ["global.json"] }""");
    }

    [Fact]
    public void ReadsBuildListAndExtraScenes()
    {
        WriteStandard();
        var source = Source();
        // The first number of an entry counts levels from one and the second is the build index
        // from zero, so the second file is (2, 1). An extra scene is in neither count and gets (0,
        // -1).
        Assert.Equal(
            [new LevelEntry(1, 0, "01-first.json", "First Town"), new LevelEntry(2, 1, "02-second.json", "Second Town")],
            source.Levels);
        Assert.Equal([new LevelEntry(0, -1, "global.json", "Global Scene")], source.ExtraScenes);
        Assert.Equal(2, source.BuildCount);
        Assert.Equal("Second Town", source.SceneNameAt(1));
        // The two failures differ: -1 means the scene is known but has no place in the build list,
        // null means no scene has that name.
        Assert.Equal((1, -1, (int?)null), (source.BuildIndexOf("Second Town"), source.BuildIndexOf("Global Scene"), source.BuildIndexOf("Nope")));
    }

    [Fact]
    public void BuildReadsTheFileAfresh()
    {
        WriteStandard();
        var source = Source();
        Assert.Equal(1, source.Build("First Town")[0].GetComponent<Growth>()!.initialFeed);
        // The source stays the same while the file changes under it; a feed of 5 from the next
        // Build shows that the first result was not kept.
        WriteLevel("01-first.json", "First Town", 5);
        Assert.Equal(5, source.Build("First Town")[0].GetComponent<Growth>()!.initialFeed);
    }

    [Fact]
    public void WorldLoadsLevelsThroughIt()
    {
        WriteStandard();
        // The name stays valid so that Source still accepts the folder; the unknown template comes
        // to light only when this level is loaded.
        Write("02-second.json", """{ "name": "Second Town", "objects": [ { "template": "Nope" } ] }""");
        var world = new World(new WorldOptions { EchoErrors = false });
        world.Scenes.Source = Source();
        // An extra scene can be loaded by name though it has no build index. The plain
        // LoadScene(0) below then replaces it, leaving First Town as the only loaded scene.
        world.Scenes.LoadSceneAdditive("Global Scene");
        Assert.Equal(-1, world.Scenes.Loaded[^1].BuildIndex);
        world.Scenes.LoadScene(0);
        Assert.Equal(["First Town"], world.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);
        var creature = world.Scenes.ActiveScene.RootObjects[0];
        Assert.Same(world, creature.World);

        world.Scenes.LoadScene(1); // a bad level changes nothing
        Assert.Equal("First Town", world.Scenes.ActiveScene.Name);
        // Checks the very object taken before the failed load, since the scene's name alone would
        // also match a First Town that had been torn down and built again.
        Assert.False(creature.IsDestroyed);
        // The object has no id to quote, so the message gives its position, counted from one.
        Assert.Contains(world.Errors.Lines, m => m.Contains("02-second.json: object #1 'Nope', field 'template': unknown template 'Nope'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Positions in field names count from zero, so 'levels[1]' is the second entry. In the last
    /// row the same file is listed under both keys and clashes with its own scene name.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": "01-first.json" }""", "field 'levels': expected an array of file names")]
    [InlineData("""{ "scenes": [] }""", "field 'levels': missing")]
    [InlineData("""{ "levels": [], "extra": [] }""", "field 'extra': unknown key; build.json has \"levels\" and \"scenes\"")]
    [InlineData("""{ "levels": ["01-first.json", 3] }""", "field 'levels[1]': expected a file name, got 3")]
    [InlineData("""{ "levels": ["01-first.json", "missing.json"] }""", "field 'levels[1]': file 'missing.json' does not exist")]
    [InlineData("""{ "levels": ["01-first.json"], "scenes": ["01-first.json"] }""", "field 'scenes[0]': scene name 'First Town' of '01-first.json' is already the name of '01-first.json'")]
    public void BadBuildListNamesBuildJson(string buildJson, string message)
    {
        // The standard files are in place so that a row fails only for what its build.json says:
        // 01-first.json exists, missing.json does not.
        WriteStandard();
        Write("build.json", buildJson);
        var e = Assert.Throws<SceneLoadException>(Source);
        Assert.Equal($"{Path.Combine(folder, "build.json")}: {message}", e.Message);
    }

    /// <summary>Listed files are named inside the levels folder: no absolute path, no '..', and no
    /// link (of the file or of a folder on the way) that leads out of it. The build list's own
    /// file and field are named, and nothing outside is read.</summary>
    [Theory]
    [InlineData("levels", "/etc/hostname", "'/etc/hostname' is an absolute path")]
    [InlineData("levels", "{folder}/01-first.json", "'{folder}/01-first.json' is an absolute path")]
    [InlineData("levels", "../{out}/outside.json", "'../{out}/outside.json' has a '..' segment")]
    [InlineData("levels", "sub/../01-first.json", "'sub/../01-first.json' has a '..' segment")]
    [InlineData("levels", "..\\{out}\\outside.json", "'..\\{out}\\outside.json' has a '..' segment")]
    [InlineData("scenes", "../{out}/outside.json", "'../{out}/outside.json' has a '..' segment")]
    [InlineData("levels", "link-out.json", "'link-out.json' leads outside the levels folder, to {outside}/outside.json")]
    [InlineData("levels", "linked-dir/outside.json", "'linked-dir/outside.json' leads outside the levels folder, to {outside}/outside.json")]
    [InlineData("scenes", "loop.json", "'loop.json' is a link that cannot be followed")]
    public void ListedFilesStayInsideTheLevelsFolder(string key, string file, string message)
    {
        WriteStandard();
        // The outside folder's path begins with the whole path of the levels folder. A bare text
        // prefix test would take it for a path inside, so these rows also need the folder boundary
        // to be respected.
        string outside = folder + "-outside";
        // The temporary path is not known when the attributes are compiled, so rows carry
        // placeholders: {folder} and {outside} become full paths, {out} only the last segment, for
        // use after '..'.
        string Fill(string text) => text.Replace("{folder}", folder, StringComparison.Ordinal)
            .Replace("{outside}", outside, StringComparison.Ordinal).Replace("{out}", Path.GetFileName(outside), StringComparison.Ordinal);
        Directory.CreateDirectory(outside);
        try
        {
            // A real, valid level stands at the target, so the listed path is refused for where it
            // leads and not because the file is missing or malformed.
            File.WriteAllText(Path.Combine(outside, "outside.json"), """{ "name": "Outside", "objects": [] }""");
            File.CreateSymbolicLink(Path.Combine(folder, "link-out.json"), Path.Combine(outside, "outside.json"));
            Directory.CreateSymbolicLink(Path.Combine(folder, "linked-dir"), outside);
            // The two links point at each other, so following them never arrives at a file.
            File.CreateSymbolicLink(Path.Combine(folder, "loop.json"), "loop-back.json");
            File.CreateSymbolicLink(Path.Combine(folder, "loop-back.json"), "loop.json");
            // With sub in place, 'sub/../01-first.json' would resolve to an existing file inside
            // the folder; it is refused for the '..' segment alone.
            Directory.CreateDirectory(Path.Combine(folder, "sub"));
            string listed = Fill(file);
            // The path under test is the second entry of levels or the first of scenes, which the
            // expected field name below has to match.
            Write("build.json", key == "levels"
                ? $$"""{ "levels": ["01-first.json", {{JsonText(listed)}}] }"""
                : $$"""{ "levels": ["01-first.json"], "scenes": [{{JsonText(listed)}}] }""");

            var e = Assert.Throws<SceneLoadException>(Source);

            string field = key == "levels" ? "levels[1]" : "scenes[0]";
            Assert.Equal($"{Path.Combine(folder, "build.json")}: field '{field}': {Fill(message)}", e.Message);
        }
        finally
        {
            // This folder lies beside the levels folder, not in it, so Dispose does not remove it.
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>Sub-folders, "./" and links that stay inside the folder are fine.</summary>
    [Fact]
    public void ListedFilesMayUseSubFoldersAndLinksInsideTheFolder()
    {
        WriteStandard();
        Directory.CreateDirectory(Path.Combine(folder, "more"));
        WriteLevel(Path.Combine("more", "03-third.json"), "Third Town", 3);
        WriteLevel(Path.Combine("more", "04-fourth.json"), "Fourth Town", 4);
        WriteLevel(Path.Combine("more", "extra.json"), "Extra", 5);
        // A relative link target is resolved from the folder the link is in, so fourth.json leads
        // to more/04-fourth.json and alias leads to more.
        File.CreateSymbolicLink(Path.Combine(folder, "fourth.json"), Path.Combine("more", "04-fourth.json"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "alias"), "more");
        Write("build.json", """{ "levels": ["./01-first.json", "more/03-third.json", "fourth.json"], "scenes": ["alias/extra.json"] }""");

        var source = Source();

        // The order is that of build.json, not of the file names, and Second Town is absent
        // because this list leaves it out.
        Assert.Equal(["First Town", "Third Town", "Fourth Town"], source.Levels.Select(l => l.Name));
        Assert.Equal(4, source.Build("Fourth Town")[0].GetComponent<Growth>()!.initialFeed);
        Assert.Equal(5, source.Build("Extra")[0].GetComponent<Growth>()!.initialFeed);
    }

    /// <summary>
    /// Gives the text as a JSON string, quotes included, with backslashes escaped; the
    /// Windows-style row would otherwise be invalid JSON.
    /// </summary>
    static string JsonText(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>Fields that hold a build index are held to the build list the level is loaded
    /// from, defaults included; the second level of a two-level list is the one loaded.</summary>
    [Theory]
    [InlineData("{}", null)]
    [InlineData("""{ "next": 0, "back": 1 }""", null)]
    [InlineData("""{ "next": 2 }""", "field 'Exit.next': 2 is not a build index; the build list has 2 scenes (0 to 1)")]
    [InlineData("""{ "next": -1 }""", "field 'Exit.next': -1 is not a build index; the build list has 2 scenes (0 to 1)")]
    [InlineData("""{ "back": 2147483647 }""", "field 'Exit.back': 2147483647 is not a build index; the build list has 2 scenes (0 to 1)")]
    public void BuildIndexFieldsArePositionsOfTheBuildList(string exit, string? message)
    {
        WriteStandard();
        // Exit starts with next 1 and back 0, so the row with no fields fits a list of two, whose
        // indexes are 0 and 1. A row with one field leaves the other at its valid default, so the
        // message can only concern the field it sets.
        Write("02-second.json", $$"""{ "name": "Second Town", "objects": [ { "id": "door", "components": { "Exit": {{exit}} } } ] }""");
        var source = Source();

        if (message is null)
        {
            Assert.NotNull(Assert.Single(source.Build("Second Town")).GetComponent<Exit>());
            return;
        }
        var e = Assert.Throws<SceneLoadException>(() => source.Build("Second Town"));
        Assert.Equal($"{Path.Combine(folder, "02-second.json")}: object 'door', {message}", e.Message);
    }

    [Fact]
    public void ABuildIndexLeftAtItsDefaultIsHeldToAOneSceneList()
    {
        WriteStandard();
        Write("01-first.json", """{ "name": "First Town", "objects": [ { "id": "door", "components": { "Exit": {} } } ] }""");
        // One level leaves 0 as the only index, so Exit's default next of 1 is out of range though
        // the level file never sets it. The list also shows that the scenes key may be left out.
        Write("build.json", """{ "levels": ["01-first.json"] }""");

        var e = Assert.Throws<SceneLoadException>(() => Source().Build("First Town"));
        Assert.Equal($"{Path.Combine(folder, "01-first.json")}: object 'door', field 'Exit.next': 1 is not a build index; the build list has 1 scene (0 to 0)", e.Message);
        // On its own, with no build list to hold it to, the level loads.
        Assert.Equal(1, LevelKit.Load("""{ "name": "First Town", "objects": [ { "components": { "Exit": {} } } ] }""")[0].GetComponent<Exit>()!.Next);
    }

    [Fact]
    public void BuildJsonSyntaxErrorNamesTheLine()
    {
        WriteStandard();
        // The stray comma is on the second line of the text. Only the start of the message is
        // compared, which leaves the detail after 'invalid JSON' open.
        Write("build.json", "{\n  \"levels\": [,]\n}");
        var e = Assert.Throws<SceneLoadException>(Source);
        Assert.StartsWith($"{Path.Combine(folder, "build.json")}: line 2: invalid JSON: ", e.Message);
    }

    [Fact]
    public void ListedFileWithoutNameIsNamed()
    {
        WriteStandard();
        // Names are needed to build the list, so this fails in the constructor, before any Build,
        // and the message points at the level file instead of build.json.
        Write("02-second.json", """{ "objects": [] }""");
        var e = Assert.Throws<SceneLoadException>(Source);
        Assert.Equal($"{Path.Combine(folder, "02-second.json")}: field 'name': missing; a scene of the build list needs a name", e.Message);
    }
}
