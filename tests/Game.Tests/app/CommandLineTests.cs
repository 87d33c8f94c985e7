namespace BerryBrute.Game.Tests.App;

using System.Text.Json;
using BerryBrute.App;

public sealed class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bb-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLine.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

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
        Assert.Equal(new RunOptions { Headless = true, Seconds = 2.5, Level = 2, Seed = 9, DataDirectory = "d", Autoplay = true, Report = "r.json" }, o);
    }

    [Fact]
    public void HeadlessRunPrintsTheSummaryWritesTheReportAndReportsTheLevelStart()
    {
        string data = Path.Combine(dir, "data");
        string report = Path.Combine(dir, "out", "r.json");
        var (code, stdout, stderr) = Run("--headless", "--frames", "120", "--data-dir", data, "--report", report);

        Assert.True(code == 0, stderr);
        Assert.Contains("level 1 \"First Town\": playing, 120 frames, 1.00 s, 12 buildings left, 0 people killed, 0 errors", stdout);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(1, root.GetProperty("levelNumber").GetInt32());
        Assert.Equal("Play", root.GetProperty("state").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("won").ValueKind);
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal(12, root.GetProperty("buildingsLeft").GetInt32());
        Assert.Equal(0, root.GetProperty("punchesLanded").GetInt32());
        Assert.Equal(0, root.GetProperty("kills").GetInt32());
        Assert.True(root.GetProperty("peopleAlive").GetInt32() >= 0);
        Assert.True(root.GetProperty("bulletsFired").GetInt32() >= 0);
        Assert.InRange(root.GetProperty("feed").GetDouble(), 20, 250);
        Assert.True(root.GetProperty("scale").GetDouble() > 0);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("creature").ValueKind);

        var events = File.ReadAllLines(Path.Combine(data, "events.jsonl"));
        using var started = JsonDocument.Parse(events.Single());
        Assert.Equal("level_started", started.RootElement.GetProperty("event").GetString());
        Assert.Equal("0", started.RootElement.GetProperty("level").GetString());
    }

    [Fact]
    public void ALevelBeyondTheBuildListCannotStart()
    {
        var (code, _, err) = Run("--headless", "--level", "99", "--data-dir", Path.Combine(dir, "d"));
        Assert.Equal(1, code);
        Assert.Contains("--level 99", err);
    }

    [Fact]
    public void ABadLevelFileStopsTheStartWithOneMessage()
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "build.json"), """{"levels": ["a.json"], "scenes": []}""");
        File.WriteAllText(Path.Combine(levels, "a.json"), """{"name": "A", "objects": [{"id": "x", "components": {"GameplayManager": {"vignetteDecaySpeed": "fast"}}}]}""");
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLine.Run(["--headless", "--data-dir", Path.Combine(dir, "d")], o, e, levels);
        Assert.Equal(1, code);
        Assert.Contains("a.json: object 'x', field 'GameplayManager.vignetteDecaySpeed'", e.ToString());
    }

    [Fact]
    public void ListLevelsShowsTheBuildList()
    {
        var (code, stdout, _) = Run("--list-levels");
        Assert.Equal(0, code);
        Assert.StartsWith("1\t0\t01-first-town.json\tFirst Town", stdout);
    }
}
