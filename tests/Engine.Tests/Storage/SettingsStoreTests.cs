namespace BerryBrute.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    // Any keys do; the store knows none of its own.
    const string Key = "STORED_NUMBER";
    const string OtherKey = "STORED_FLAG";

    readonly string dir = Directory.CreateTempSubdirectory("bb-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    SettingsStore Open(ErrorLog? log = null) => new(dir, log ?? new ErrorLog { EchoToStandardError = false });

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
    [InlineData("{\"" + Key + "\": \"three\"}")]
    [InlineData("{\"" + Key + "\": 3.5}")]
    [InlineData("\u0000\u0001garbage")]
    public void CorruptFileIsMovedAsideWithOneWarning(string content)
    {
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), content);
        var log = new ErrorLog { EchoToStandardError = false };
        var store = Open(log);

        Assert.Equal(1, store.GetInt(Key, 1));
        Assert.Equal(1, store.GetInt("OTHER", 1));
        Assert.Single(log.Lines);
        Assert.Contains("moved to", log.Lines[0]);
        Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName)));
        Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*"));

        store.SetInt(Key, 4);
        Assert.Equal(4, Open().GetInt(Key, 1));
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
