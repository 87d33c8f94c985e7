/*
 * Checks a build list of two files that a generator continues up to its last number. The nested
 * Numbered generator writes the level text and logs each number it is asked for, so tests can tell
 * naming and counting from generating. Level numbers count from one and build indexes from zero:
 * Maze 3 has index 2, right after the two files. WriteTwoFiles must run before Source, which reads
 * the folder while it is constructed.
 */
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Tests.Levels.Fixtures;

namespace BerryBrute.Engine.Tests.Levels;

/// <summary>A build list with a generator goes on past its files with the levels it makes; they
/// load through the same loader and checks as the files.</summary>
public sealed class GeneratedLevelsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("levels-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Makes level n as a creature whose feed is n, with an exit to n (the next level;
    /// the last leads to itself), up to <see cref="LastNumber"/>. Counts what it made.</summary>
    sealed class Numbered(int last, string exit = "") : ILevelGenerator
    {
        /// <summary>
        /// One entry per Generate call, repeats included, in the order of the calls.
        /// </summary>
        public readonly List<int> made = new();
        public int LastNumber => last;
        public string NameOf(int number) => $"Maze {number}";
        /// <summary>
        /// Only reads the number out of the name and checks no range: 'Maze 2' gives 2 and 'Maze
        /// 11' gives 11 even if the last is 10. Deciding whether such a number belongs to the list
        /// is left to the source.
        /// </summary>
        public int? NumberOf(string name) =>
            name.StartsWith("Maze ", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out int n) ? n : null;

        public string Generate(int number)
        {
            made.Add(number);
            // Level n has build index n - 1, so next = n is the level after it and back = n - 1 is
            // the level itself. With last 10, level 4 gets next 4 and back 3, while level 10 is
            // capped at next 9, its own index.
            string exitText = exit.Length > 0 ? exit : $$"""{ "next": {{Math.Min(number, last - 1)}}, "back": {{number - 1}} }""";
            return $$"""{ "name": "{{NameOf(number)}}", "objects": [ { "id": "p", "template": "Creature", "components": { "Growth": { "initialFeed": {{number}} } } }, { "id": "door", "components": { "Exit": {{exitText}} } } ] }""";
        }
    }

    void Write(string file, string text) => File.WriteAllText(Path.Combine(folder, file), text);

    /// <summary>
    /// By default the first file leads to the second, and the second to index 2, which is the first
    /// generated level and so exists only if the generator goes past the files.
    /// </summary>
    void WriteTwoFiles(string firstExit = "{ \"next\": 1 }", string secondExit = "{ \"next\": 2, \"back\": 0 }")
    {
        Write("01-first.json", $$"""{ "name": "First Town", "objects": [ { "id": "door", "components": { "Exit": {{firstExit}} } } ] }""");
        Write("02-second.json", $$"""{ "name": "Second Town", "objects": [ { "id": "door", "components": { "Exit": {{secondExit}} } } ] }""");
        Write("build.json", """{ "levels": ["01-first.json", "02-second.json"] }""");
    }

    FileSceneSource Source(ILevelGenerator? generator) => new(folder, new LevelLoader(LevelKit.Registry()), generator);

    [Fact]
    public void TheBuildListGoesOnPastTheFilesToTheGeneratorsLastNumber()
    {
        WriteTwoFiles();
        var generator = new Numbered(last: 10);
        var source = Source(generator);

        // Ten and not twelve: the two files take the places of levels 1 and 2, and the generator
        // fills in 3 to 10. Levels lists the files alone.
        Assert.Equal(10, source.BuildCount);
        Assert.Equal(2, source.Levels.Count);
        Assert.Equal(("Second Town", "Maze 3", "Maze 10"), (source.SceneNameAt(1), source.SceneNameAt(2), source.SceneNameAt(9)));
        Assert.Equal((1, 2, 9), (source.BuildIndexOf("Second Town"), source.BuildIndexOf("Maze 3"), source.BuildIndexOf("Maze 10")));
        // Numbers the files hold, and numbers past the last, are no generated level of this list.
        Assert.Equal(((int?)null, (int?)null), (source.BuildIndexOf("Maze 2"), source.BuildIndexOf("Maze 11")));
        // Index 1 is a file and index 10 is one past the end; both answer false, without an
        // exception.
        Assert.Equal((false, true, true, false), (source.IsGenerated(1), source.IsGenerated(2), source.IsGenerated(9), source.IsGenerated(10)));
        // A generated level has no file, so a label with its level number takes the place of the
        // file name; load errors begin with the same label.
        Assert.Equal(("02-second.json", "generated level 3"), (source.FileAt(1), source.FileAt(2)));
        // Naming and counting make nothing.
        Assert.Empty(generator.made);
    }

    [Fact]
    public void AGeneratedLevelLoadsFromTheGeneratorsTextEveryTime()
    {
        WriteTwoFiles();
        var generator = new Numbered(last: 10);
        var source = Source(generator);

        var roots = source.Build("Maze 4");
        Assert.Equal(4, roots[0].GetComponent<Growth>()!.initialFeed);
        Assert.Equal(4, roots[1].GetComponent<Exit>()!.Next);
        source.Build("Maze 4");
        // Two builds leave two entries, so the text is made anew each time. This check has to come
        // before the next line, whose own Generate call adds to the log.
        Assert.Equal([4, 4], generator.made);
        Assert.Equal(generator.Generate(7), source.LevelText(6));
    }

    [Fact]
    public void AWorldPlaysFromTheFilesIntoTheGeneratedLevels()
    {
        WriteTwoFiles();
        var world = new World(new WorldOptions { EchoErrors = false });
        world.Scenes.Source = Source(new Numbered(last: 10));

        // Index 2 is the first place after the files, index 9 the last of the list.
        world.Scenes.LoadScene(2);
        Assert.Equal(("Maze 3", 2), (world.Scenes.ActiveScene.Name, world.Scenes.ActiveScene.BuildIndex));
        world.Scenes.LoadScene(9);
        Assert.Equal("Maze 10", world.Scenes.ActiveScene.Name);
        // One past the end: the load returns false and keeps the current scene. The single error
        // line also shows that the two loads before it reported nothing.
        Assert.False(world.Scenes.LoadScene(10, null));
        Assert.Equal("Maze 10", world.Scenes.ActiveScene.Name);
        Assert.Contains("build index 10", Assert.Single(world.Errors.Lines), StringComparison.Ordinal);
    }

    /// <summary>A generated level's build index fields reach the whole list; a file's reach the
    /// files and the first generated level only.</summary>
    [Theory]
    [InlineData("{ \"next\": 2, \"back\": 1 }", null)]
    [InlineData("{ \"next\": 3 }", "field 'Exit.next': 3 is not a build index; the build list has 3 scenes (0 to 2)")]
    [InlineData("{ \"next\": -1 }", "field 'Exit.next': -1 is not a build index; the build list has 3 scenes (0 to 2)")]
    public void AFileLeadsIntoTheGeneratedLevelsOnlyAtTheirStart(string secondExit, string? message)
    {
        WriteTwoFiles(secondExit: secondExit);
        var source = Source(new Numbered(last: 10));

        // Maze 9 leads to index 9, far beyond what a file may name, and still loads, so the
        // narrower limit applies to the files alone.
        Assert.NotNull(source.Build("Maze 9")[1].GetComponent<Exit>());
        if (message is null)
        {
            Assert.Equal(2, Assert.Single(source.Build("Second Town")).GetComponent<Exit>()!.Next);
            return;
        }
        // The range in the message is the files' own: two files and one generated level make 3
        // scenes, although the whole list has 10.
        var e = Assert.Throws<SceneLoadException>(() => source.Build("Second Town"));
        Assert.Equal($"{Path.Combine(folder, "02-second.json")}: object 'door', {message}", e.Message);
    }

    [Fact]
    public void AGeneratedLevelIsHeldToTheWholeList()
    {
        WriteTwoFiles();
        // The fixed exit text replaces the computed one; 10 is the size of the list and so one
        // past its last index, 9.
        var source = Source(new Numbered(last: 10, exit: "{ \"next\": 10 }"));

        var e = Assert.Throws<SceneLoadException>(() => source.Build("Maze 5"));
        Assert.Equal("generated level 5: object 'door', field 'Exit.next': 10 is not a build index; the build list has 10 scenes (0 to 9)", e.Message);
    }

    [Fact]
    public void AFileMayNotTakeTheNameOfAGeneratedLevel()
    {
        WriteTwoFiles();
        // Level 7 lies in the generated range of 3 to 10, so the name would stand for two scenes.
        // The constructor refuses it and blames the entry in build.json.
        Write("02-second.json", """{ "name": "Maze 7", "objects": [] }""");

        var e = Assert.Throws<SceneLoadException>(() => Source(new Numbered(last: 10)));
        Assert.Equal($"{Path.Combine(folder, "build.json")}: field 'levels[1]': scene name 'Maze 7' of '02-second.json' is the name of generated level 7", e.Message);
    }

    [Fact]
    public void AGeneratorThatStopsBeforeTheFilesEndAddsNothing()
    {
        WriteTwoFiles();
        // The last number, 1, is below the two files, so the count stays at 2 instead of
        // shrinking, and neither Maze name is found.
        var source = Source(new Numbered(last: 1));
        Assert.Equal(2, source.BuildCount);
        Assert.Null(source.BuildIndexOf("Maze 1"));
        Assert.Null(source.BuildIndexOf("Maze 2"));
    }
}
