using System.Diagnostics;
using System.Text.Json;

namespace BerryBrute.Engine.Tests.Services;

public sealed class AnalyticsReporterTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bb-events-").FullName;

    string FilePath => Path.Combine(dir, AnalyticsReporter.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ReportsAreAppendedAsJsonLines()
    {
        var reporter = new AnalyticsReporter(dir, new ErrorLog { EchoToStandardError = false }, () => 42);
        reporter.LevelStarted("3");
        reporter.LevelFinished(won: true, score: 0);
        new AnalyticsReporter(dir, new ErrorLog(), () => 0).LevelStarted("3");

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(3, lines.Length);
        using var start = JsonDocument.Parse(lines[0]);
        Assert.Equal("level_started", start.RootElement.GetProperty("event").GetString());
        Assert.Equal("3", start.RootElement.GetProperty("level").GetString());
        Assert.Equal(42, start.RootElement.GetProperty("frame").GetInt32());
        using var end = JsonDocument.Parse(lines[1]);
        Assert.True(end.RootElement.GetProperty("won").GetBoolean());
        Assert.Equal(0, end.RootElement.GetProperty("score").GetInt32());
        Assert.Empty(end.RootElement.GetProperty("properties").EnumerateObject());
    }

    /// <summary>A game that died in the middle of a line leaves it torn; the next event starts a
    /// line of its own and every later line parses.</summary>
    [Fact]
    public void TornLastLineIsNotGluedToTheNextEvent()
    {
        const string torn = "{\"time\":\"2025-01-01T00:00:00Z\",\"frame\":7,\"event\":\"level_fin";
        File.WriteAllText(FilePath, "{\"event\":\"level_started\"}\n" + torn);
        var log = new ErrorLog { EchoToStandardError = false };
        var reporter = new AnalyticsReporter(dir, log, () => 1);
        reporter.LevelStarted("2");
        reporter.LevelFinished(won: false, score: 0);

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(4, lines.Length);
        Assert.Equal(torn, lines[1]);
        using (var start = JsonDocument.Parse(lines[2]))
            Assert.Equal("2", start.RootElement.GetProperty("level").GetString());
        using (var end = JsonDocument.Parse(lines[3]))
            Assert.False(end.RootElement.GetProperty("won").GetBoolean());
        Assert.Empty(log.Lines);
    }

    /// <summary>Something that is not a file where the events go: the events stay in memory, the
    /// failure is reported once, and a named pipe with no reader does not stop the game. A link
    /// to /dev/null keeps no events, and says nothing.</summary>
    [Theory]
    [InlineData("folder", true)]
    [InlineData("named pipe", true)]
    [InlineData("link to /dev/null", false)]
    public async Task EventsThatCannotBeWrittenAreReportedOnce(string what, bool reported)
    {
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", FilePath))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            default:
                File.CreateSymbolicLink(FilePath, "/dev/null");
                break;
        }
        var log = new ErrorLog { EchoToStandardError = false };
        var reporter = new AnalyticsReporter(dir, log, () => 0);
        var run = Task.Run(() =>
        {
            for (int i = 0; i < 5; i++) reporter.LevelStarted("1");
        });
        try
        {
            await run.WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException)
        {
            // Let a writer stuck opening a pipe go before failing.
            using (new FileStream(FilePath, FileMode.Open, FileAccess.Read)) { }
            throw new Xunit.Sdk.XunitException("writing an event did not finish within 20 s");
        }
        Assert.Equal(5, reporter.Lines.Count);
        if (!reported)
        {
            Assert.Empty(log.Lines);
            return;
        }
        var report = Assert.Single(log.Lines);
        Assert.Contains(FilePath, report);
    }
}
