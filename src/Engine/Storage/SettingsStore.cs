using System.Text.Json;

namespace BerryBrute.Engine;

/// <summary>
/// Integer values by key, kept in <c>settings.json</c> in the data folder (in memory when there is
/// none). Every write replaces the file atomically: a temporary file in the same folder is
/// written and flushed, renamed over the old one, then the folder is flushed, so a crash at any
/// instant leaves the old or the new values. A file that cannot be read is moved aside with one
/// warning and the defaults are used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly ErrorLog log;
    bool loaded;

    public SettingsStore(string? directory, ErrorLog log)
    {
        Directory = directory;
        this.log = log;
    }

    public string? Directory { get; }
    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>Test hook: runs after the temporary file is complete and before the rename.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        values[key] = value;
        Save();
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        Save();
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var path = FilePath;
        if (path is null || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file does not hold an object");
            var read = new Dictionary<string, int>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new InvalidDataException($"'{p.Name}' is not a whole number");
                read[p.Name] = v;
            }
            foreach (var (k, v) in read) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { aside = "(could not be moved)"; }
            log.Log($"Settings file {path} could not be read ({e.Message}); it was moved to {aside} and the defaults are used");
            values.Clear();
        }
    }

    void Save()
    {
        var path = FilePath;
        if (path is null) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (k, v) in values) writer.WriteNumber(k, v);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
            FlushDirectory(Directory!);
        }
        catch (IOException e)
        {
            log.Log($"Settings could not be saved to {path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            log.Log($"Settings could not be saved to {path}: {e.Message}");
        }
    }

    static void FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using var handle = File.OpenHandle(directory, FileMode.Open, FileAccess.Read);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Some file systems refuse to sync a folder; the rename is still atomic.
        }
    }
}
