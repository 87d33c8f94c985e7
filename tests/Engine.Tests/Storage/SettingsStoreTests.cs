using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace BerryBrute.Engine.Tests.Storage;

// Pipes, devices and file modes are Unix things; the game's tests run on Linux.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SettingsStoreTests : IDisposable
{
    // Any keys do; the store knows none of its own.
    const string Key = "STORED_NUMBER";
    const string OtherKey = "STORED_FLAG";

    readonly string dir = Directory.CreateTempSubdirectory("bb-settings-").FullName;

    string FilePath => Path.Combine(dir, SettingsStore.FileName);

    public void Dispose()
    {
        // Some cases take the write permission away; give it back so the folder can go.
        SettingsWriterProcess.OpenToEveryone(dir, writable: true);
        if (File.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null)
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(dir, recursive: true);
    }

    SettingsStore Open(ErrorLog? log = null) => new(dir, log ?? new ErrorLog { EchoToStandardError = false });

    string[] SetAside() => Directory.GetFileSystemEntries(dir, SettingsStore.FileName + ".corrupt-*");

    string[] Temporaries() => Directory.GetFiles(dir, "*.tmp");

    [Fact]
    public void ValuesSurviveAReopen()
    {
        var store = Open();
        Assert.False(store.HasKey(Key));
        Assert.Equal(1, store.GetInt(Key, 1));
        store.SetInt(Key, 3);
        store.SetInt(OtherKey, 1);

        var again = Open();
        Assert.Equal(3, again.GetInt(Key, 1));
        Assert.True(again.HasKey(OtherKey));
        again.DeleteAll();
        Assert.False(Open().HasKey(Key));
    }

    [Fact]
    public void CrashBeforeTheRenameKeepsTheOldValue()
    {
        var store = Open();
        store.SetInt(Key, 2);
        store.BeforeReplace = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetInt(Key, 5));

        // The next run finds the complete old file and ignores the half-done write.
        var log = new ErrorLog { EchoToStandardError = false };
        var next = Open(log);
        Assert.Equal(2, next.GetInt(Key, 1));
        Assert.Equal(0, log.Count);
        next.SetInt(Key, 6);
        Assert.Equal(6, Open().GetInt(Key, 1));
    }

    [Fact]
    public void CrashAfterTheRenameHasTheNewValue()
    {
        var store = Open();
        store.SetInt(Key, 2);
        string? temp = null;
        store.BeforeReplace = t => temp = t;
        store.SetInt(Key, 5);
        Assert.False(File.Exists(temp));
        Assert.Equal(5, Open().GetInt(Key, 1));
    }

    [Theory]
    [InlineData("{\"" + Key + "\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"" + Key + "\": 3} trailing")]
    [InlineData("not json\n\u001b[2J")]
    public void CorruptFileIsMovedAsideWithOneWarning(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new ErrorLog { EchoToStandardError = false };
        var store = Open(log);

        Assert.Equal(1, store.GetInt(Key, 1));
        Assert.Equal(1, store.GetInt("OTHER", 1));
        Assert.Single(log.Lines);
        Assert.Contains("moved to", log.Lines[0]);
        // A warning, so the window shows it to the player too.
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(log.Lines[0], log.LastWarning);
        // One line, and none of the file's bytes echoed into it.
        Assert.DoesNotContain('\n', log.Lines[0]);
        Assert.DoesNotContain('\u001b', log.Lines[0]);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt(Key, 4);
        Assert.Equal(4, Open().GetInt(Key, 1));
    }

    /// <summary>Every key that holds a whole number survives whatever else the file holds; a key
    /// holding something else is left out with one warning, after the file is copied aside.</summary>
    [Theory]
    [InlineData("\uFEFF{\"" + Key + "\": 3, \"" + OtherKey + "\": 7}", 3, null)]
    [InlineData("{\"" + Key + "\": 2e0, \"" + OtherKey + "\": 7}", 2, null)]
    [InlineData("{\"" + Key + "\": 20e-1, \"" + OtherKey + "\": 7}", 2, null)]
    [InlineData("{\"" + Key + "\": 2.0, \"" + OtherKey + "\": 7}", 2, null)]
    [InlineData("{\"" + Key + "\": -2147483648.0, \"" + OtherKey + "\": 7}", int.MinValue, null)]
    [InlineData("{\"" + Key + "\": 3, \"" + OtherKey + "\": 7, \"SOMETHING_NEW\": 12}", 3, null)]
    [InlineData("{\"" + Key + "\": 3, \"" + OtherKey + "\": 7,}", 3, null)]
    [InlineData("{ // written by hand\n\"" + Key + "\": 3, \"" + OtherKey + "\": 7}", 3, null)]
    [InlineData("{\"" + Key + "\": 3, \"" + OtherKey + "\": 7, \"volume\": 0.5}", 3, "volume")]
    [InlineData("{\"" + Key + "\": \"three\", \"" + OtherKey + "\": 7}", null, Key)]
    [InlineData("{\"" + Key + "\": 3.5, \"" + OtherKey + "\": 7}", null, Key)]
    [InlineData("{\"" + Key + "\": 1e10, \"" + OtherKey + "\": 7}", null, Key)]
    [InlineData("{\"" + Key + "\": 2147483648, \"" + OtherKey + "\": 7}", null, Key)]
    [InlineData("{\"" + Key + "\": 1e400, \"" + OtherKey + "\": 7}", null, Key)]
    [InlineData("{\"" + Key + "\": null, \"" + OtherKey + "\": 7}", null, Key)]
    [InlineData("{\"" + OtherKey + "\": 7, \"" + Key + "\": {\"deep\":\n [1, 2, 3]}}", null, Key)]
    public void ReadableValuesAreKept(string content, int? expected, string? leftOut)
    {
        File.WriteAllText(FilePath, content);
        var original = File.ReadAllBytes(FilePath);
        var log = new ErrorLog { EchoToStandardError = false };
        var store = Open(log);

        Assert.Equal(expected ?? -1, store.GetInt(Key, -1));
        Assert.Equal(7, store.GetInt(OtherKey, -1));
        if (leftOut is null)
        {
            Assert.Empty(log.Lines);
            Assert.Empty(SetAside());
            Assert.Equal(original, File.ReadAllBytes(FilePath));
            if (content.Contains("SOMETHING_NEW", StringComparison.Ordinal))
            {
                store.SetInt(Key, 4);
                Assert.Equal(12, Open().GetInt("SOMETHING_NEW", -1));
            }
            return;
        }

        var warning = Assert.Single(log.Lines);
        Assert.Contains(FilePath, warning);
        Assert.Contains($"'{leftOut}'", warning);
        Assert.DoesNotContain('\n', warning);
        // The file as it was is kept; the live file holds what could be used and nothing else.
        var copy = Assert.Single(SetAside());
        Assert.Contains(copy, warning);
        Assert.Equal(original, File.ReadAllBytes(copy));
        using (var live = JsonDocument.Parse(File.ReadAllBytes(FilePath)))
        {
            Assert.Equal(7, live.RootElement.GetProperty(OtherKey).GetInt32());
            Assert.False(live.RootElement.TryGetProperty(leftOut, out _));
        }
        var again = new ErrorLog { EchoToStandardError = false };
        Assert.Equal(7, Open(again).GetInt(OtherKey, -1));
        Assert.Empty(again.Lines);
    }

    /// <summary>How to spoil the settings path, and what the store can do about it. Unprivileged
    /// cases run the store as a user who may not write into the data folder; an unreadable file
    /// is one that user may not read (the folder then stays writable).</summary>
    public sealed record HostileCase(Action<string> Arrange, bool MovedAside, bool SavesWork, bool Unprivileged = false, bool Unreadable = false);

    static void Fifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    static readonly Dictionary<string, HostileCase> HostileCases = new()
    {
        ["garbage bytes"] = new(path =>
        {
            var bytes = new byte[4096];
            var random = new RandomSource(11);
            for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)random.NextUInt();
            File.WriteAllBytes(path, bytes);
        }, MovedAside: true, SavesWork: true),
        ["empty file"] = new(path => File.WriteAllBytes(path, []), MovedAside: true, SavesWork: true),
        // Valid JSON, but no settings file is that large: it is not read at all.
        ["50 MB file"] = new(path =>
        {
            using var file = File.Create(path);
            file.Write("{\"STORED_NUMBER\": 3"u8);
            var spaces = new byte[1 << 20];
            Array.Fill(spaces, (byte)' ');
            for (int i = 0; i < 50; i++) file.Write(spaces);
            file.Write("}"u8);
        }, MovedAside: true, SavesWork: true),
        ["wrong types"] = new(path => File.WriteAllText(path, "{\"STORED_NUMBER\": \"three\", \"STORED_FLAG\": [1], \"X\": true}"),
            MovedAside: true, SavesWork: true),
        ["folder"] = new(path =>
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside"), "x");
        }, MovedAside: true, SavesWork: true),
        ["named pipe"] = new(Fifo, MovedAside: true, SavesWork: true),
        ["link to /dev/zero"] = new(path => File.CreateSymbolicLink(path, "/dev/zero"), MovedAside: true, SavesWork: true),
        ["link to /dev/urandom"] = new(path => File.CreateSymbolicLink(path, "/dev/urandom"), MovedAside: true, SavesWork: true),
        ["link in a circle"] = new(path => File.CreateSymbolicLink(path, path), MovedAside: true, SavesWork: true),
        // Nothing can be written: the one warning is the first failed save.
        ["unwritable folder"] = new(_ => { }, MovedAside: false, SavesWork: false, Unprivileged: true),
        // A corrupt file that cannot be moved aside stays, untouched, and the game still starts.
        ["corrupt file in an unwritable folder"] = new(path => File.WriteAllText(path, "not json"),
            MovedAside: false, SavesWork: false, Unprivileged: true),
        ["wrong types in an unwritable folder"] = new(path => File.WriteAllText(path, "{\"STORED_NUMBER\": \"three\"}"),
            MovedAside: false, SavesWork: false, Unprivileged: true),
        // A good file that cannot be read just now is neither renamed nor written over.
        ["unreadable file"] = new(path => File.WriteAllText(path, "{\"STORED_NUMBER\": 5}"),
            MovedAside: false, SavesWork: false, Unprivileged: true, Unreadable: true),
    };

    const int HostileWrites = 20;

    /// <summary>Whatever sits where the settings file should be, the store starts at once with
    /// the defaults, warns once naming the file, keeps the bad entry aside where it can, and
    /// saves either work or fail with one report, not one per save.</summary>
    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("empty file")]
    [InlineData("50 MB file")]
    [InlineData("wrong types")]
    [InlineData("folder")]
    [InlineData("named pipe")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/urandom")]
    [InlineData("link in a circle")]
    [InlineData("unwritable folder")]
    [InlineData("corrupt file in an unwritable folder")]
    [InlineData("wrong types in an unwritable folder")]
    [InlineData("unreadable file")]
    public async Task HostileSettingsStartWithDefaults(string name)
    {
        var hostile = HostileCases[name];
        hostile.Arrange(FilePath);
        byte[]? before = !hostile.SavesWork && File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;
        if (hostile.Unreadable) File.SetUnixFileMode(FilePath, UnixFileMode.None);

        var (read, final, lines) = hostile.Unprivileged ? ProbeUnprivileged(folderWritable: hostile.Unreadable) : await ProbeHere();

        Assert.Equal(1, read);
        Assert.Equal(1 + HostileWrites, final);
        var warning = Assert.Single(lines);
        Assert.Contains(FilePath, warning);
        Assert.DoesNotContain('\n', warning);
        Assert.Equal(hostile.MovedAside ? 1 : 0, SetAside().Length);
        Assert.Empty(Temporaries());
        if (hostile.SavesWork)
        {
            var log = new ErrorLog { EchoToStandardError = false };
            Assert.Equal(1 + HostileWrites, Open(log).GetInt(Key, 1));
            Assert.Empty(log.Lines);
        }
        else if (before is not null)
        {
            if (hostile.Unreadable) File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(before, File.ReadAllBytes(FilePath));
        }
        else Assert.False(File.Exists(FilePath));
    }

    /// <summary>The same steps as the writer's probe, in this process, under a time limit: a
    /// store that opens a named pipe waits for a writer for ever.</summary>
    async Task<(int Read, int Final, IReadOnlyList<string> Log)> ProbeHere()
    {
        var log = new ErrorLog { EchoToStandardError = false };
        long allocated = 0;
        var run = Task.Run(() =>
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            var store = Open(log);
            int read = store.GetInt(Key, 1);
            allocated = GC.GetAllocatedBytesForCurrentThread() - start;
            for (int i = 0; i < HostileWrites; i++) store.SetInt(Key, 2 + i);
            return (read, store.GetInt(Key, 1));
        });
        (int, int) result;
        try
        {
            result = await run.WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException)
        {
            // Let a store stuck opening a pipe go before failing.
            if (File.Exists(FilePath)) using (new FileStream(FilePath, FileMode.Open, FileAccess.Write)) { }
            throw new Xunit.Sdk.XunitException("the settings store did not finish loading within 20 s");
        }
        // Loading reads at most a small settings file, whatever is there.
        Assert.InRange(allocated, 0, 1 << 20);
        var (read, final) = result;
        return (read, final, log.Lines);
    }

    /// <summary>The probe as a user who may not write into the folder (or, for an unreadable
    /// file, may write into the folder but not read the file).</summary>
    (int Read, int Final, IReadOnlyList<string> Log) ProbeUnprivileged(bool folderWritable)
    {
        SettingsWriterProcess.OpenToEveryone(dir, writable: folderWritable);
        var output = SettingsWriterProcess.Run(unprivileged: true, TimeSpan.FromSeconds(60), "probe", dir, Key, HostileWrites.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        var lines = root.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).ToList();
        return (root.GetProperty("read").GetInt32(), root.GetProperty("final").GetInt32(), lines);
    }

    [Fact]
    public void SaveFailuresAreReportedOnceAndLeaveNoTemporary()
    {
        var log = new ErrorLog { EchoToStandardError = false };
        var store = Open(log);
        store.SetInt(Key, 1);
        File.Delete(FilePath);
        // A folder takes the file's place while the game runs: every save fails from now on.
        Directory.CreateDirectory(FilePath);
        for (int i = 0; i < 10; i++) store.SetInt(Key, 2 + i);
        var report = Assert.Single(log.Lines);
        Assert.Contains(FilePath, report);
        Assert.Empty(Temporaries());
        Assert.Equal(11, store.GetInt(Key, 1));

        // Once the way is clear the next save works, and a new failure is reported anew.
        Directory.Delete(FilePath);
        store.SetInt(Key, 12);
        Assert.Equal(12, Open().GetInt(Key, 1));
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        for (int i = 0; i < 3; i++) store.SetInt(Key, 13 + i);
        Assert.Equal(2, log.Count);
        Assert.Empty(Temporaries());
    }

    /// <summary>Two games on one data folder save at the same moments while a third reads: every
    /// read finds a whole settings file and no save fails.</summary>
    [Fact]
    public async Task TwoGamesSavingAtOnceNeverShowAHalfWrittenFile()
    {
        var log = new ErrorLog { EchoToStandardError = false };
        var otherLog = new ErrorLog { EchoToStandardError = false };
        var first = Open(log);
        var second = Open(otherLog);
        first.SetInt(Key, 0);
        using var done = new CancellationTokenSource();
        int reads = 0;
        var bad = new List<string>();
        var reader = Task.Run(() =>
        {
            while (!done.IsCancellationRequested)
            {
                byte[] bytes;
                try { bytes = File.ReadAllBytes(FilePath); }
                catch (IOException e) { bad.Add(e.Message); continue; }
                reads++;
                try { JsonDocument.Parse(bytes).Dispose(); }
                catch (JsonException) { bad.Add(Encoding.UTF8.GetString(bytes)); }
            }
        });
        var writers = new[] { first, second }.Select((store, n) => Task.Run(() =>
        {
            for (int i = 0; i < 300; i++) store.SetInt(n == 0 ? Key : OtherKey, i);
        })).ToArray();
        await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(120));
        done.Cancel();
        await reader.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Empty(log.Lines);
        Assert.Empty(otherLog.Lines);
        Assert.True(reads > 0);
        Assert.Empty(bad);
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void TemporariesLeftByADeadGameAreRemoved()
    {
        File.WriteAllText(FilePath, "{\"" + Key + "\": 3}");
        string[] stale = [FilePath + ".tmp", FilePath + ".4242.0123456789abcdef.tmp"];
        var fresh = FilePath + ".4343.fedcba9876543210.tmp";
        foreach (var t in stale)
        {
            File.WriteAllText(t, "{");
            File.SetLastWriteTimeUtc(t, DateTime.UtcNow.AddHours(-1));
        }
        // Another game may be saving right now: a fresh temporary file stays.
        File.WriteAllText(fresh, "{");
        var unrelated = Path.Combine(dir, "notes.tmp");
        File.WriteAllText(unrelated, "x");
        File.SetLastWriteTimeUtc(unrelated, DateTime.UtcNow.AddHours(-1));

        var log = new ErrorLog { EchoToStandardError = false };
        Assert.Equal(3, Open(log).GetInt(Key, 1));
        Assert.Empty(log.Lines);
        Assert.All(stale, t => Assert.False(File.Exists(t)));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void WithoutAFolderValuesLiveInMemory()
    {
        var store = new SettingsStore(null, new ErrorLog { EchoToStandardError = false });
        store.SetInt("k", 7);
        Assert.Equal(7, store.GetInt("k"));
    }

    sealed class SimulatedCrash : Exception;
}
