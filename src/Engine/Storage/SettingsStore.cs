using System.Globalization;
using System.Text.Json;

namespace BerryBrute.Engine;

/// <summary>
/// Integer values by key, kept in <c>settings.json</c> in the data folder (in memory when there is
/// none). Every write replaces the file atomically: a temporary file of its own in the same folder
/// is written and flushed, renamed over the old one, then the folder is flushed, so a crash at any
/// instant leaves the old or the new values, and two games sharing the folder never see each
/// other's half-written file.
/// <para>Loading never throws. Every key holding a whole number is kept (a byte-order mark, a
/// trailing comma or a number written <c>2e0</c> are fine); a key holding anything else is left
/// out, the file is copied aside first, and the others stay. Only what cannot be read as settings
/// at all (not JSON, not an object, larger than <see cref="MaxFileBytes"/>, a folder, a pipe or a
/// device) is moved aside. Each case gives one warning naming the file, and the defaults fill in.
/// A file that cannot be read just now (no permission, an IO error) is left exactly as it is and
/// nothing is written over it in this run. A failed save is reported once, not at every save.</para>
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Settings are a handful of numbers; a file larger than this is not a settings file.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>A temporary file this old is left from a game that died while saving.</summary>
    static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(10);

    static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly ErrorLog log;
    bool loaded;
    bool holdWrites;
    bool saveFailureReported;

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

    /// <summary>Every stored value, in key order (a copy): what a recording keeps so that its
    /// replay starts from the same settings.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        EnsureLoaded();
        return [.. values];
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
        if (path is null) return;
        RemoveStaleTemporaries();
        Load(path);
    }

    void Load(string path)
    {
        StoredEntry entry;
        byte[] bytes;
        int count;
        try
        {
            entry = StoredFile.Probe(path);
            switch (entry.Kind)
            {
                case EntryKind.Missing:
                    return;
                case EntryKind.Folder:
                    SetAside(path, "is a folder, not a file", folder: true);
                    return;
                case EntryKind.Device or EntryKind.Other:
                    SetAside(path, $"is not a plain file ({Describe(path, entry)})", folder: false);
                    return;
            }
            if (entry.Length > MaxFileBytes)
            {
                SetAside(path, $"holds {entry.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than settings ever take ({MaxFileBytes} at most)", folder: false);
                return;
            }
            if (entry.Length == 0 && !entry.TypeChecked)
            {
                // Without a type check a pipe or a device looks like an empty file; neither is read.
                SetAside(path, "is empty or not a plain file", folder: false);
                return;
            }
            (bytes, count) = ReadCapped(path);
        }
        catch (Exception e) when (IsIoError(e))
        {
            holdWrites = true;
            log.Warn($"Settings file {path} could not be read just now ({e.Message}); the defaults are used and the file is left as it is, unsaved, this run");
            return;
        }

        if (count > MaxFileBytes)
        {
            SetAside(path, $"holds more than {MaxFileBytes} bytes, more than settings ever take", folder: false);
            return;
        }
        if (count == 0)
        {
            SetAside(path, "is empty", folder: false);
            return;
        }
        Parse(path, bytes.AsMemory(0, count));
    }

    void Parse(string path, ReadOnlyMemory<byte> text)
    {
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            // Where, not what: the message would echo the file's bytes, whatever they are.
            SetAside(path, $"is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})", folder: false);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, $"holds {Article(doc.RootElement.ValueKind)}, not an object of named numbers", folder: false);
                return;
            }
            List<string>? leftOut = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (TryReadWholeNumber(p.Value, out int v)) values[p.Name] = v;
                else
                {
                    values.Remove(p.Name);
                    (leftOut ??= new()).Add($"'{OneLine(p.Name)}' ({OneLine(p.Value.GetRawText())})");
                }
            }
            if (leftOut is not null) KeepCopyOfLeftOut(path, leftOut);
        }
    }

    /// <summary>Keys that are not whole numbers are left out; the file is copied aside before it is
    /// rewritten without them, so what they held is never lost.</summary>
    void KeepCopyOfLeftOut(string path, List<string> leftOut)
    {
        string what = leftOut.Count == 1
            ? $"{leftOut[0]} is not a whole number and is left out"
            : $"{string.Join(", ", leftOut)} are not whole numbers and are left out";
        var copy = AsideName(path);
        try
        {
            File.Copy(path, copy, overwrite: false);
        }
        catch (Exception e) when (IsIoError(e))
        {
            holdWrites = true;
            log.Warn($"Settings file {path}: {what}; the other values are used, and as no copy could be kept ({e.Message}) the file is left as it is, unsaved, this run");
            return;
        }
        log.Warn($"Settings file {path}: {what}; the other values are used and the file as it was is kept in {copy}");
        Save();
    }

    /// <summary>Moves what cannot be read as settings out of the way so that saves can work; if
    /// it cannot be moved it is left in place and nothing is written over it.</summary>
    void SetAside(string path, string reason, bool folder)
    {
        var aside = AsideName(path);
        try
        {
            if (folder) System.IO.Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (IsIoError(e))
        {
            holdWrites = true;
            log.Warn($"Settings file {path} {reason}, and it could not be moved aside ({e.Message}); the defaults are used and nothing is saved this run");
            return;
        }
        log.Warn($"Settings file {path} {reason}; it was moved to {aside} and the defaults are used");
    }

    static string AsideName(string path)
    {
        var stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (int n = 2; File.Exists(name) || System.IO.Directory.Exists(name) || IsLink(name); n++)
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (IsIoError(e)) { return false; }
    }

    static (byte[] Bytes, int Count) ReadCapped(string path)
    {
        // One byte more than the cap tells a file at the cap from a larger one (or one that grows).
        var buffer = new byte[MaxFileBytes + 1];
        int count = 0;
        using var stream = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.Open,
            Access = FileAccess.Read,
            Share = FileShare.ReadWrite | FileShare.Delete,
            BufferSize = 0,
        });
        int n;
        while (count < buffer.Length && (n = stream.Read(buffer, count, buffer.Length - count)) > 0) count += n;
        return (buffer, count);
    }

    /// <summary>A whole number in the int range, however it is written: 2, 2.0 or 2e0.</summary>
    static bool TryReadWholeNumber(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number) return false;
        if (value.TryGetInt32(out result)) return true;
        if (!value.TryGetDecimal(out decimal d) || d != decimal.Truncate(d) || d < int.MinValue || d > int.MaxValue) return false;
        result = (int)d;
        return true;
    }

    static string Describe(string path, StoredEntry entry)
    {
        var target = StoredFile.LinkTarget(path);
        return target is null ? entry.What : $"{entry.What}, through a link to {target}";
    }

    static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "something else",
    };

    /// <summary>A key or value from the file as a short piece of one warning line: control
    /// characters and line breaks become spaces, and long values are cut.</summary>
    static string OneLine(string text)
    {
        var shown = text.Length <= 40 ? text : text[..37] + "...";
        return string.Create(shown.Length, shown, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
        });
    }

    void Save()
    {
        var path = FilePath;
        if (path is null || holdWrites) return;
        string? temp = null;
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            // A name of this write's own: another game saving into the same folder at the same
            // moment never truncates or renames this file.
            temp = string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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
            temp = null;
            FlushDirectory(Directory!);
            saveFailureReported = false;
        }
        catch (Exception e) when (IsIoError(e))
        {
            if (saveFailureReported) return;
            saveFailureReported = true;
            log.Warn($"Settings could not be saved to {path} ({e.Message}); the values are kept for this run, and failures after this one are not reported until a save works");
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>Deletes temporary files left by games that died while saving (never a fresh one:
    /// another game may be saving right now).</summary>
    void RemoveStaleTemporaries()
    {
        try
        {
            if (!System.IO.Directory.Exists(Directory)) return;
            foreach (var file in System.IO.Directory.EnumerateFiles(Directory!, FileName + ".*tmp"))
            {
                if (!file.EndsWith(".tmp", StringComparison.Ordinal)) continue;
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > StaleTemporaryAge) TryDelete(file);
            }
        }
        catch (Exception e) when (IsIoError(e))
        {
            // Leftovers are harmless; they are tried again at the next start.
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (IsIoError(e))
        {
            // Left for the next start's clean-up.
        }
    }

    internal static bool IsIoError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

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
