/*
 * Runs the program's command line inside the test process and checks its exit code, its two output
 * texts and the files a run leaves behind. Run captures both outputs and uses the default levels;
 * tests that need broken or altered levels call CommandLine.Run themselves with a levels folder as
 * its fourth argument. LevelsWith makes such a folder by copying the repository's levels and
 * editing the first one as a JSON tree, with Component to reach into it. The exit codes seen here
 * are 0 for a finished run, 1 for a start, report or tool that failed, and 2 for options that do
 * not parse.
 */
namespace BerryBrute.Game.Tests.App;

using System.Text.Json;
using System.Text.Json.Nodes;
using BerryBrute.App;
using BerryBrute.Game.Tests.Levels;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own empty
    /// folder and may reuse names such as "data" or "levels" without meeting another case's files.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("bb-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    (int Code, string Out, string Err) Run(params string[] args)
    {
        // New writers for each call, so the returned texts hold the output of this run alone.
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLine.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The cases cover a zero, a negative and a NaN length, a level that is not a number, a
    /// negative seed, an unknown option, an option without its value, and two pairs that exclude
    /// each other: frames with seconds, and headless with a screenshot.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "nan")]
    [InlineData("--level", "one")]
    [InlineData("--seed", "-1")]
    [InlineData("--bogus")]
    [InlineData("--report")]
    [InlineData("--frames", "5", "--seconds", "1")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void BadOptionsPrintUsageAndExitTwo(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("Usage: berry-brute", err);
    }

    [Fact]
    public void OptionsAreParsed()
    {
        var o = OptionParser.Parse(["--headless", "--seconds", "2.5", "--level", "2", "--seed", "9", "--data-dir", "d", "--autoplay", "--report", "r.json"]);
        // The expected object sets only the options that were passed, so the comparison also fails
        // when parsing one option disturbs another that should have kept its default.
        Assert.Equal(new RunOptions { Headless = true, Seconds = 2.5, Level = 2, Seed = 9, DataDirectory = "d", Autoplay = true, Report = "r.json" }, o);
    }

    [Fact]
    public void HeadlessRunPrintsTheSummaryWritesTheReportAndReportsTheLevelStart()
    {
        string data = Path.Combine(dir, "data");
        // Nothing creates the "out" folder beforehand: the run has to make the report's parent
        // folder itself.
        string report = Path.Combine(dir, "out", "r.json");
        var (code, stdout, stderr) = Run("--headless", "--frames", "120", "--data-dir", data, "--report", report);

        // Passing stderr as the assertion's message makes a failed run show its own reason instead
        // of just a wrong code.
        Assert.True(code == 0, stderr);
        // 120 frames count as 1.00 s, so a headless frame is a fixed step of 1/120 s, whatever the
        // wall clock says.
        Assert.Contains("level 1 \"First Town\": playing, 120 frames, 1.00 s, 12 buildings left, 0 people killed, 0 errors", stdout);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        // The report carries both ways of counting: the build index starts at 0 and the level
        // number at 1, so level 1 has index 0.
        Assert.Equal(0, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(1, root.GetProperty("levelNumber").GetInt32());
        Assert.Equal("Play", root.GetProperty("state").GetString());
        // While the level is still being played the outcome is neither true nor false, so the
        // property is present and holds null.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("won").ValueKind);
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(12, root.GetProperty("buildingsLeft").GetInt32());
        Assert.Equal(0, root.GetProperty("punchesLanded").GetInt32());
        Assert.Equal(0, root.GetProperty("berriesEaten").GetInt32());
        Assert.Equal(0, root.GetProperty("stage").GetInt32());
        Assert.Equal(0, root.GetProperty("kills").GetInt32());
        // People and bullets are held only to being present, whole and not negative; the exact
        // numbers are left open.
        Assert.True(root.GetProperty("peopleAlive").GetInt32() >= 0);
        Assert.True(root.GetProperty("bulletsFired").GetInt32() >= 0);
        Assert.InRange(root.GetProperty("feed").GetDouble(), 20, 250);
        Assert.True(root.GetProperty("scale").GetDouble() > 0);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("creature").ValueKind);
        // The game loop's own time per frame, and the full collections of the run so far.
        double median = root.GetProperty("frameMsMedian").GetDouble(), p99 = root.GetProperty("frameMsP99").GetDouble();
        // Together the two ranges demand 0 <= median <= p99 <= 1000 milliseconds.
        Assert.InRange(median, 0.0, p99);
        Assert.InRange(p99, median, 1000.0);
        Assert.True(median > 0, "frames take some time");
        Assert.True(root.GetProperty("gcGen2").GetInt32() >= 0);
        // Frame times differ from run to run. They belong in the report, and the summary line must
        // stay the same for the same run.
        Assert.DoesNotContain("ms", stdout);

        var events = File.ReadAllLines(Path.Combine(data, "events.jsonl"));
        // Single throws unless there is exactly one line, so this also proves that a second of
        // play writes no event besides the level start.
        using var started = JsonDocument.Parse(events.Single());
        Assert.Equal("level_started", started.RootElement.GetProperty("event").GetString());
        // The event stores the level as a string, and it is the build index: level 1 is "0".
        Assert.Equal("0", started.RootElement.GetProperty("level").GetString());
    }

    /// <summary>Past the build list the levels are generated towns: --level 99 plays town 99.</summary>
    [Fact]
    public void ALevelBeyondTheBuildListPlaysItsGeneratedTown()
    {
        string report = Path.Combine(dir, "r.json");
        var (code, stdout, err) = Run("--headless", "--level", "99", "--frames", "60", "--data-dir", Path.Combine(dir, "d"), "--report", report);
        Assert.True(code == 0, err);
        Assert.Contains("level 99 \"Town 99\": playing, 60 frames", stdout);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // Generated towns continue the numbering of the list, so level 99 has build index 99 - 1 =
        // 98.
        Assert.Equal(98, json.RootElement.GetProperty("buildIndex").GetInt32());
        Assert.Equal(0, json.RootElement.GetProperty("errors").GetInt32());
    }

    /// <summary>--dump-level prints what a level loads from: a file of the list as it is on disk,
    /// a generated town as the generator makes it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(40)]
    public void DumpLevelPrintsTheLevelsText(int level)
    {
        var (code, stdout, err) = Run("--dump-level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, err);
        var source = new Engine.Levels.FileSceneSource(Content.GameContent.DefaultLevelsFolder, new Engine.Levels.LevelLoader(new Engine.Levels.TemplateRegistry()));
        // Level numbers start at 1 and the list at 0, so level 1 is read from Levels[0]. A number
        // above the count has no file, and the expected text comes from a generator made here,
        // which therefore has to give the same text for the same number each time.
        string expected = level <= source.Levels.Count
            ? File.ReadAllText(Path.Combine(Content.GameContent.DefaultLevelsFolder, source.Levels[level - 1].File))
            : new Content.TownGenerator().Generate(level);
        // The whole text is compared, so a heading or an extra line break at the end would fail.
        Assert.Equal(expected, stdout);
        Assert.Equal("", err);
    }

    [Fact]
    public void ABadLevelFileStopsTheStartWithOneMessage()
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        // The smallest folder that gets as far as loading a level: a build list naming one file,
        // and in that file one object whose numeric field holds a word.
        File.WriteAllText(Path.Combine(levels, "build.json"), """{"levels": ["a.json"], "scenes": []}""");
        File.WriteAllText(Path.Combine(levels, "a.json"), """{"name": "A", "objects": [{"id": "x", "components": {"GameplayManager": {"vignetteDecaySpeed": "fast"}}}]}""");
        var o = new StringWriter();
        var e = new StringWriter();
        // The fourth argument replaces the default levels folder for this call.
        int code = CommandLine.Run(["--headless", "--data-dir", Path.Combine(dir, "d")], o, e, levels);
        Assert.Equal(1, code);
        Assert.Contains("a.json: object 'x', field 'GameplayManager.vignetteDecaySpeed'", e.ToString());
    }

    /// <summary>A copy of the shipped levels with the first level changed by
    /// <paramref name="edit"/> (given the level's objects by id), written indented as a person
    /// would write it.</summary>
    string LevelsWith(Action<Dictionary<string, JsonObject>, JsonArray> edit)
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        // Only the JSON files directly in the folder are copied; the build list has to be among
        // them, because the run reads it from the same place.
        foreach (var file in Directory.GetFiles(RepositoryFolder.Levels, "*.json"))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        string first = Path.Combine(levels, "01-first-town.json");
        // The parser rejects comments unless told to skip them. Skipped comments are lost, so the
        // rewritten first level has none.
        var root = JsonNode.Parse(File.ReadAllText(first), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        var objects = root["objects"]!.AsArray();
        var byId = new Dictionary<string, JsonObject>();
        // Objects without an id stay in the array but cannot be reached through the dictionary. If
        // two shared an id, the later one would win.
        foreach (var o in objects)
            if (o!["id"]?.GetValue<string>() is string id) byId[id] = o.AsObject();
        // The dictionary holds the very nodes of the tree, not copies, so whatever edit changes or
        // adds is in root when it is written out below.
        edit(byId, objects);
        File.WriteAllText(first, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return levels;
    }

    /// <summary>
    /// Finds an object's component, creating the "components" object and the component entry where
    /// they are missing, so a test can set a field the file leaves at its default. A value that is
    /// not a JSON object is replaced as well. An unknown object id throws, which stops a test whose
    /// edit would otherwise do nothing.
    /// </summary>
    static JsonObject Component(Dictionary<string, JsonObject> byId, string id, string component)
    {
        // An assignment yields the assigned value, so the cast returns the new node after it has
        // been attached to the tree.
        var components = byId[id]["components"] as JsonObject ?? (JsonObject)(byId[id]["components"] = new JsonObject());
        return components[component] as JsonObject ?? (JsonObject)(components[component] = new JsonObject());
    }

    /// <summary>The level files of the build list.</summary>
    static int Files => LevelFixture.LevelCount;

    /// <summary>
    /// Each pair is a key for the switch in the test and the end of the message it must produce.
    /// The count follows the number of level files: with 5 files the list has 6 scenes, 0 to 5, the
    /// last being the first generated town.
    /// </summary>
    public static TheoryData<string, string> BrokenFirstLevels => new()
    {
        // A level file leads to the files or to the first generated town after them: 0 to the
        // number of files.
        { "next 99", $"object 'scenes', field 'ScenesManager.nextLevelID': 99 is not a build index; the build list has {Files + 1} scenes (0 to {Files})" },
        { "current -1", $"object 'scenes', field 'ScenesManager.currentLevelID': -1 is not a build index; the build list has {Files + 1} scenes (0 to {Files})" },
        { "position over lines", "object 'odd', field 'position': expected an array of 3 numbers, got [ 1, 2 ]" },
        { "unknown template", "object 'odd', field 'template': unknown template 'Two\\nLines'" },
    };

    /// <summary>A first level that cannot load stops the start with one line that names the file,
    /// the object and the field, and says it once: not from the error log and again from the
    /// program.</summary>
    [Theory]
    [MemberData(nameof(BrokenFirstLevels))]
    public void ABrokenFirstLevelIsReportedOnceOnOneLine(string broken, string message)
    {
        string levels = LevelsWith((byId, objects) =>
        {
            switch (broken)
            {
                case "next 99": Component(byId, "scenes", "ScenesManager")["nextLevelID"] = 99; break;
                case "current -1": Component(byId, "scenes", "ScenesManager")["currentLevelID"] = -1; break;
                // Written indented, this array spreads over several lines of the file, yet the
                // message has to quote it on one line as [ 1, 2 ].
                case "position over lines": objects.Add(new JsonObject { ["id"] = "odd", ["position"] = new JsonArray(1, 2) }); break;
                // The name contains a real line break, which the message must show as a backslash
                // and an n, or the report would split in two.
                case "unknown template": objects.Add(new JsonObject { ["id"] = "odd", ["template"] = "Two\nLines" }); break;
            }
        });
        var o = new StringWriter();
        var e = new StringWriter();

        int code = CommandLine.Run(["--headless", "--level", "1", "--data-dir", Path.Combine(dir, "d")], o, e, levels);

        Assert.Equal(1, code);
        Assert.Equal("", o.ToString());
        // Assert.Single returns the one element it finds, so a message repeated on a second line
        // fails here, before the text is compared.
        string line = Assert.Single(e.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"berry-brute: Level 1 cannot be played: {Path.Combine(levels, "01-first-town.json")}: {message}", line);
    }

    /// <summary>A report that cannot be written is found before the game starts: one line, exit 1,
    /// nothing played (no level was started, so no event was written).</summary>
    [Theory]
    [InlineData("{dir}")]
    [InlineData("{dir}/a-file/r.json")]
    [InlineData("/proc/berry-brute-report.json")]
    public void AnUnwritableReportPathStopsTheRunBeforeItPlays(string report)
    {
        // A plain file where the second case needs a folder, so no report can be created below it.
        // The first case names a folder as the report, and the third a place in /proc, where Linux
        // lets no one create files.
        File.WriteAllText(Path.Combine(dir, "a-file"), "not a folder");
        // Attribute arguments must be constants, so the cases write {dir} and the temporary folder
        // is filled in here.
        string path = report.Replace("{dir}", dir, StringComparison.Ordinal);
        string data = Path.Combine(dir, "data");

        var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--data-dir", data, "--report", path);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, since the reason after the last colon differs between the
        // cases.
        Assert.StartsWith($"berry-brute: --report {path}: the report cannot be written there: ", line);
        Assert.False(File.Exists(Path.Combine(data, "events.jsonl")));
        // The file made above is the only entry left, so the refused run created neither its data
        // folder nor a trial file.
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    /// <summary>A creature whose feed has no room (minimum -1, maximum 0) starves to 0 / 0, NaN,
    /// and its scale follows. JSON has no NaN: the report writes null, counts the error and still
    /// replaces the previous report whole. (The creature's capsule is off so that the NaN scale
    /// never reaches the physics step.)</summary>
    [Fact]
    public void NumbersThatAreNotFiniteAreWrittenAsNullAndCounted()
    {
        string levels = LevelsWith((byId, _) =>
        {
            // A maximum of 0 makes the later division 0 / 0, which in floating point is NaN and
            // raises no exception.
            Component(byId, "player", "PlayerGrowth")["feedClamp"] = new JsonArray(-1, 0);
            Component(byId, "player", "CapsuleCollider")["Enabled"] = false;
        });
        string reports = Path.Combine(dir, "reports");
        Directory.CreateDirectory(reports);
        string report = Path.Combine(reports, "r.json");
        // An older report lies at the path, so the test can tell a full replacement from text
        // written over part of it.
        File.WriteAllText(report, "{ \"previous\": \"report\" }");
        var o = new StringWriter();
        var e = new StringWriter();

        // The first hunger tick, after a second, divides by the maximum.
        int code = CommandLine.Run(["--headless", "--frames", "200", "--data-dir", Path.Combine(dir, "d"), "--report", report], o, e, levels);

        // 200 frames at 120 a second are about 1.67 s, enough to pass the first hunger tick at one
        // second. The errors it causes are counted but leave the exit code at 0.
        Assert.True(code == 0, e.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.False(root.TryGetProperty("previous", out _));
        Assert.Equal(JsonValueKind.Null, root.GetProperty("feed").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("scale").ValueKind);
        var messages = root.GetProperty("errorMessages").EnumerateArray().Select(m => m.GetString()!).ToList();
        Assert.Contains("the run report's feed is NaN; it is written as null", messages);
        Assert.Contains("the run report's scale is NaN; it is written as null", messages);
        // Feed and scale give one error each; more are allowed, since other values may follow them
        // to NaN.
        Assert.True(root.GetProperty("errors").GetInt32() >= 2);
        Assert.Contains("berry-brute: the run report's feed is NaN; it is written as null", e.ToString());
        // The summary and the report must give the same count, so errors found while the report is
        // being made have to be in both.
        Assert.Contains($", {root.GetProperty("errors").GetInt32()} errors", o.ToString());
        // No temporary file may stay beside the finished report.
        Assert.Equal(["r.json"], Directory.GetFileSystemEntries(reports).Select(Path.GetFileName));
    }

    [Fact]
    public void ListLevelsShowsTheBuildList()
    {
        var (code, stdout, _) = Run("--list-levels");
        Assert.Equal(0, code);
        // The columns are separated by tabs: level number, build index, file name and title.
        Assert.StartsWith("1\t0\t01-first-town.json\tFirst Town", stdout);
    }

    [Fact]
    public void ToolOptionsAreKeptInTheirOrder()
    {
        // The option may be repeated, and another option between two uses does not disturb their
        // order. Without any, the list is empty and not null.
        var o = OptionParser.Parse(["--tool", "A/B.C", "--headless", "--tool", "asset:Town Palette.Apply"]);
        Assert.Equal(["A/B.C", "asset:Town Palette.Apply"], o.Tools);
        Assert.Empty(OptionParser.Parse([]).Tools);
        Assert.Contains("--tool OP", OptionParser.Usage);
    }

    /// <summary>
    /// Two forms are accepted: an object and its component's method, or "asset:" with a data
    /// asset's name and a method. Both names may contain spaces.
    /// </summary>
    [Theory]
    [InlineData("Building Plot/CriarPredio.criarPredio")]
    [InlineData("asset:Town Palette.Apply")]
    [InlineData("asset:Autumn Palette.Load")]
    public void AToolOperationRunsAfterTheLevelLoads(string tool)
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "10", "--data-dir", Path.Combine(dir, "data"), "--tool", tool);
        Assert.True(code == 0, stderr);
        Assert.Contains("0 errors", stdout);
    }

    /// <summary>
    /// Each case stops at a different step of the lookup: the object, the component, its operation,
    /// the data asset, or the form of the text itself. The reason has to name the step that failed.
    /// </summary>
    [Theory]
    [InlineData("Nowhere/CriarPredio.criarPredio", "no object is at 'Nowhere'")]
    [InlineData("Building Plot/CriarPredio.criarAndar", "CriarPredio has no tool operation 'criarAndar'")]
    [InlineData("Building Plot/CriarPredio.Destroy", "CriarPredio has no tool operation 'Destroy'")]
    [InlineData("Building Plot/Placer.Place", "'Building Plot' has no component Placer")]
    [InlineData("asset:Winter Palette.Apply", "no data asset is named 'Winter Palette'")]
    [InlineData("criarPredio", "expected \"Object/ComponentType.Method\"")]
    public void AnUnknownOrUnmarkedToolFailsWithAReasonAndExitsOne(string tool, string reason)
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "10", "--data-dir", Path.Combine(dir, "data"), "--tool", tool);
        Assert.Equal(1, code);
        Assert.Contains($"berry-brute: tool '{tool}'", stderr);
        Assert.Contains(reason, stderr);
        // A failed tool ends the run before the summary line, so standard output stays empty.
        Assert.Empty(stdout);
    }
}
