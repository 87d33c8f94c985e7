using System.Text.Json;

namespace BerryBrute.Engine.Tests.Services;

public sealed class AnalyticsReporterTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bb-events-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void ReportsAreAppendedAsJsonLines()
    {
        var reporter = new AnalyticsReporter(dir, new ErrorLog { EchoToStandardError = false }, () => 42);
        reporter.LevelStarted("3");
        reporter.LevelFinished(won: true, score: 0);
        new AnalyticsReporter(dir, new ErrorLog(), () => 0).LevelStarted("3");

        var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsReporter.FileName));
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
}
