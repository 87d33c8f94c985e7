/*
 * Drives the game's command line to check that a recording made with --record plays back with
 * --replay to the same result, and that failures end in the expected exit code and message. The
 * tests call CommandLine.Run inside the test process and read what it writes to two string
 * writers; the signal test starts the built game as a child process, because a signal has to reach
 * a process of its own. Recordings, reports, data and edited levels go in a temporary folder that
 * belongs to one test instance and is deleted by Dispose. Exit codes seen here are 0, 1, 2, 3, and
 * 143 or 130 after a signal.
 */
namespace BerryBrute.Game.Tests.App;

using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using BerryBrute.App;
using BerryBrute.Engine.Input;
using BerryBrute.Game.Tests.Levels;

/// <summary>--record and --replay from the command line, and a run stopped by a signal.</summary>
public sealed class RecordReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class for each test case, so cases never share this folder
    /// and can reuse file names such as game.bbr.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("bb-record-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    (int Code, string Out, string Err) Run(string? levels, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLine.Run(args, o, e, levels);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Copies the level files into the temporary folder, so a test can edit a level without
    /// touching the repository. A recording and its replay must be given the same copy, since a
    /// changed level is reported on the error output.
    /// </summary>
    string CopyOfLevels()
    {
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(RepositoryFolder.Levels, "*.json"))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        return levels;
    }

    [Fact]
    public void AReplayPrintsTheRecordedSummaryAndReport()
    {
        string levels = CopyOfLevels();
        string recording = Path.Combine(dir, "game.bbr");
        // Level, seed, autoplay and length are given only here. The replay below gets none of them
        // and has to take them from the recording.
        var recorded = Run(levels, "--headless", "--level", "1", "--autoplay", "--seconds", "4", "--seed", "7",
            "--data-dir", Path.Combine(dir, "data"), "--record", recording, "--report", Path.Combine(dir, "recorded.json"));
        Assert.True(recorded.Code == 0, recorded.Err);

        var replayed = Run(levels, "--headless", "--replay", recording, "--report", Path.Combine(dir, "replayed.json"));

        Assert.True(replayed.Code == 0, replayed.Err);
        // A replay that differs reports it on the error output, so an empty one shows that the
        // command itself found no difference.
        Assert.Equal("", replayed.Err);
        Assert.Equal(recorded.Out, replayed.Out);
        // The reports are compared by key and not as text, because frame times and load times may
        // differ between two runs of the same game.
        Assert.Empty(ReplayCheck.Differences(File.ReadAllText(Path.Combine(dir, "recorded.json")), File.ReadAllText(Path.Combine(dir, "replayed.json"))));
        Assert.Equal("7", InputReplay.Open(recording).Recording.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A level file changed after the recording makes another game: the replay says so
    /// as it starts, lists the keys that came out differently and exits 3.</summary>
    [Fact]
    public void AReplayOfAChangedLevelSaysWhatDiffersAndExitsThree()
    {
        string levels = CopyOfLevels();
        string recording = Path.Combine(dir, "game.bbr");
        var recorded = Run(levels, "--headless", "--level", "1", "--autoplay", "--seconds", "3", "--data-dir", Path.Combine(dir, "data"), "--record", recording);
        Assert.True(recorded.Code == 0, recorded.Err);
        string first = Path.Combine(levels, "01-first-town.json");
        // Comments in the level file would make the parser throw, so they are skipped; the file
        // written back has none.
        var root = JsonNode.Parse(File.ReadAllText(first), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Moving the player's start keeps the level loadable but shifts the creature for the whole
        // game, so creature.x is sure to come out differently.
        foreach (var o in root["objects"]!.AsArray())
            if (o!["id"]?.GetValue<string>() == "player") o["position"] = new JsonArray(6, 0, -20);
        File.WriteAllText(first, root.ToJsonString());

        var (code, _, err) = Run(levels, "--headless", "--replay", recording);

        Assert.Equal(3, code);
        Assert.Contains($"{first} has changed since the recording: the replay may differ", err);
        // The expected text stops after "recorded " because the coordinates that follow depend on
        // how the game went.
        Assert.Contains("berry-brute: the replay differs from the recording: creature.x: recorded ", err);
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a part of the error text. Options that are
    /// wrong in themselves give 2; a file that cannot be read or written gives 1. The data is
    /// static and exists before a test has its folder, so {dir} stands for the folder until the
    /// test replaces it.
    /// </summary>
    public static TheoryData<string[], int, string> Refused => new()
    {
        { ["--replay", "r.bbr", "--level", "2"], 2, "leave out --level" },
        { ["--replay", "r.bbr", "--seed", "3"], 2, "leave out --seed" },
        { ["--replay", "r.bbr", "--autoplay"], 2, "leave out --autoplay" },
        { ["--replay", "r.bbr", "--seconds", "3"], 2, "leave out --seconds" },
        { ["--replay", "r.bbr", "--watch"], 2, "leave out --watch" },
        { ["--record", "r.bbr", "--watch"], 2, "leave out --watch" },
        { ["--replay", "r.bbr", "--record", "s.bbr"], 2, "leave out --record" },
        { ["--record"], 2, "--record needs a value" },
        { ["--replay", "{dir}/missing.bbr"], 1, "berry-brute: --replay: {dir}/missing.bbr: cannot be read" },
        { ["--replay", "{dir}/not-a-recording.bbr"], 1, "berry-brute: --replay: {dir}/not-a-recording.bbr: not a recording of this game" },
        { ["--record", "{dir}"], 1, "berry-brute: --record {dir}: the recording cannot be written there: it is a folder" },
        { ["--record", "{dir}/a-file/game.bbr"], 1, "berry-brute: --record {dir}/a-file/game.bbr: the recording cannot be written there" },
    };

    /// <summary>Options a replay takes from its file are refused beside it; a recording that
    /// cannot be read or written stops the run before it plays (no level starts, no event is written).</summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void OptionsThatCannotRecordOrReplayAreRefusedBeforeThePlay(string[] args, int expectedCode, string expected)
    {
        // A plain file named like a folder makes {dir}/a-file/game.bbr impossible to create. The
        // next file is valid JSON without being a recording, so it gets past reading and must be
        // refused for its content.
        File.WriteAllText(Path.Combine(dir, "a-file"), "not a folder");
        File.WriteAllText(Path.Combine(dir, "not-a-recording.bbr"), "{\"frames\": 3}");
        string data = Path.Combine(dir, "data");
        // The case's arguments go first, which matters for the lone --record: it is followed by
        // --headless, and that must not be taken as its value.
        string[] full = [.. args.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)), "--headless", "--data-dir", data];

        var (code, stdout, stderr) = Run(null, full);

        Assert.Equal(expectedCode, code);
        Assert.Equal("", stdout);
        Assert.Contains(expected.Replace("{dir}", dir, StringComparison.Ordinal), stderr);
        // The events file appears once a level has started, the same sign the signal test waits
        // for, so its absence shows that the refusal came first.
        Assert.False(File.Exists(Path.Combine(data, "events.jsonl")), "the level started");
    }

    /// <summary>
    /// A headless run sent SIGTERM or SIGINT stops after its frame and ends as at its limit: the
    /// summary line, the report and a finished recording (which replays), and the exit code a
    /// shell gives a program ended by that signal.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public async Task ASignalEndsTheRunWithItsSummaryReportAndRecording(string signal, int expectedCode)
    {
        // The test needs the kill program and Linux exit codes; on other systems it returns here
        // and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(dir, "data");
        string report = Path.Combine(dir, "r.json");
        string recording = Path.Combine(dir, "r.bbr");
        // Uses the dotnet host named by the environment if that variable is set and not empty,
        // otherwise the one found on the path. Redirecting the output requires UseShellExecute to
        // be false.
        var info = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The limit of 100000 game seconds is far beyond what the test waits for, so the signal
        // and not the limit ends the run.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "berry-brute.dll"), "--headless", "--level", "1", "--autoplay",
                     "--seconds", "100000", "--data-dir", data, "--report", report, "--record", recording })
            info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var child = Process.Start(info)!;
        // Both streams are read from the start. If they were read only after the exit, a child
        // that filled a pipe would block on writing and never end.
        var reading = child.StandardOutput.ReadToEndAsync();
        var readingErrors = child.StandardError.ReadToEndAsync();
        try
        {
            // The level has started once its event is written; then let it play a little.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(data, "events.jsonl")) && !child.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.False(child.HasExited, "the game ended before the signal");
            Thread.Sleep(500);
            // Sends the signal by name, as in "kill -TERM 1234". A shell reports 128 plus the
            // signal number: SIGTERM is 15 and gives 143, SIGINT is 2 and gives 130.
            using (var kill = Process.Start("kill", ["-" + signal, child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(child.WaitForExit(30_000), "the game did not stop after the signal");
        }
        finally
        {
            // A failed assertion above would otherwise leave the child playing on after the test.
            if (!child.HasExited) child.Kill();
        }
        child.WaitForExit();
        string stdout = await reading, stderr = await readingErrors;

        Assert.True(child.ExitCode == expectedCode, $"exit {child.ExitCode}: {stderr}");
        Assert.Equal("", stderr);
        // The state is still "playing", since the signal ends the run without the level being won
        // or lost.
        Assert.Matches("^level 1 \"First Town\": playing, [0-9]+ frames, [0-9.]+ s, [0-9]+ buildings left, [0-9]+ people killed, 0 errors$", stdout.Trim());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The frame count must agree in the report, the summary line and the recording; a
        // recording cut short by the signal would fail to open or hold fewer frames.
        int frames = json.RootElement.GetProperty("frames").GetInt32();
        Assert.True(frames > 0);
        Assert.Contains($"playing, {frames} frames", stdout);
        Assert.Equal(frames, InputReplay.Open(recording).FrameCount);
    }
}
