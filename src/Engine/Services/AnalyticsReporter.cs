using System.Text.Json;

namespace BerryBrute.Engine;

/// <summary>
/// Receives the level-started and level-finished reports and appends each as one JSON line to
/// <c>events.jsonl</c> in the data folder (kept in memory only when there is none).
/// </summary>
public sealed class AnalyticsReporter
{
    public const string FileName = "events.jsonl";
    readonly ErrorLog log;
    readonly Func<int> frame;
    readonly List<string> lines = new();

    public AnalyticsReporter(string? directory, ErrorLog log, Func<int> frame)
    {
        Directory = directory;
        this.log = log;
        this.frame = frame;
    }

    public string? Directory { get; }

    /// <summary>Every line reported in this run, oldest first.</summary>
    public IReadOnlyList<string> Lines => lines;

    public void LevelStarted(string level)
    {
        Append(w =>
        {
            w.WriteString("event", "level_started");
            w.WriteString("level", level);
        });
    }

    /// <summary>A finished level with its won flag, a score and extra properties (none in this game).</summary>
    public void LevelFinished(bool won, int score, IReadOnlyDictionary<string, string>? properties = null)
    {
        Append(w =>
        {
            w.WriteString("event", "level_finished");
            w.WriteBoolean("won", won);
            w.WriteNumber("score", score);
            w.WriteStartObject("properties");
            if (properties is not null)
                foreach (var (k, v) in properties) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }

    void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("frame", frame());
            body(w);
            w.WriteEndObject();
        }
        var line = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        lines.Add(line);
        if (Directory is null) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            File.AppendAllText(Path.Combine(Directory, FileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Analytics event could not be written to {Directory}: {e.Message}");
        }
    }
}
