using System.Text.Json;

namespace BerryBrute.Engine;

/// <summary>
/// Receives the level-started and level-finished reports and appends each as one JSON line to
/// <c>events.jsonl</c> in the data folder (kept in memory only when there is none). Each line
/// starts on a fresh line even after a torn one; a failed write is reported once, not at every
/// event, and the game goes on.
/// </summary>
public sealed class AnalyticsReporter
{
    public const string FileName = "events.jsonl";
    readonly ErrorLog log;
    readonly Func<int> frame;
    readonly List<string> lines = new();
    bool writeFailureReported;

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
        var path = Path.Combine(Directory, FileName);
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            AppendLine(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            writeFailureReported = false;
        }
        catch (Exception e) when (SettingsStore.IsIoError(e))
        {
            if (writeFailureReported) return;
            writeFailureReported = true;
            log.Warn($"Analytics event could not be written to {path} ({e.Message}); later failures are not reported until a write works");
        }
    }

    /// <summary>Appends one line in a single write. A game that died mid-write can leave the last
    /// line torn; the new line then starts on a line of its own instead of being glued onto it.</summary>
    static void AppendLine(string path, ReadOnlySpan<byte> line)
    {
        // Opening a named pipe for writing waits for a reader for ever. A device is written like a
        // file: a link to /dev/null is a way to keep no events.
        var entry = StoredFile.Probe(path);
        if (entry.Kind is EntryKind.Folder or EntryKind.Other)
            throw new IOException($"it is {entry.What}, not a file");
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        bool fresh = stream.Length == 0 || EndsWithNewline(path, stream.Length);
        var bytes = new byte[line.Length + (fresh ? 1 : 2)];
        int at = 0;
        if (!fresh) bytes[at++] = (byte)'\n';
        line.CopyTo(bytes.AsSpan(at));
        bytes[^1] = (byte)'\n';
        stream.Write(bytes);
    }

    static bool EndsWithNewline(string path, long length)
    {
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(handle, last, length - 1) == 1 && last[0] == (byte)'\n';
    }
}
