using BerryBrute.Engine;

namespace BerryBrute.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bb-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    SettingsStore Open(ErrorLog? log = null) => new(dir, log ?? new ErrorLog { EchoToStandardError = false });

    [Fact]
    public void ValuesSurviveAReopen()
    {
        var store = Open();
        Assert.False(store.HasKey("GAME_LEVEL_ID"));
        Assert.Equal(1, store.GetInt("GAME_LEVEL_ID", 1));
        store.SetInt("GAME_LEVEL_ID", 3);
        store.SetInt("GAME_RULE_COMPLETED", 1);

        var again = Open();
        Assert.Equal(3, again.GetInt("GAME_LEVEL_ID", 1));
        Assert.True(again.HasKey("GAME_RULE_COMPLETED"));
        again.DeleteAll();
        Assert.False(Open().HasKey("GAME_LEVEL_ID"));
    }

    [Fact]
    public void CrashBeforeTheRenameKeepsTheOldValue()
    {
        var store = Open();
        store.SetInt("GAME_LEVEL_ID", 2);
        store.BeforeReplace = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetInt("GAME_LEVEL_ID", 5));

        // The next run finds the complete old file and ignores the half-done write.
        var log = new ErrorLog { EchoToStandardError = false };
        var next = Open(log);
        Assert.Equal(2, next.GetInt("GAME_LEVEL_ID", 1));
        Assert.Equal(0, log.Count);
        next.SetInt("GAME_LEVEL_ID", 6);
        Assert.Equal(6, Open().GetInt("GAME_LEVEL_ID", 1));
    }

    [Fact]
    public void CrashAfterTheRenameHasTheNewValue()
    {
        var store = Open();
        store.SetInt("GAME_LEVEL_ID", 2);
        string? temp = null;
        store.BeforeReplace = t => temp = t;
        store.SetInt("GAME_LEVEL_ID", 5);
        Assert.False(File.Exists(temp));
        Assert.Equal(5, Open().GetInt("GAME_LEVEL_ID", 1));
    }

    [Theory]
    [InlineData("{\"GAME_LEVEL_ID\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{\"GAME_LEVEL_ID\": \"three\"}")]
    [InlineData("{\"GAME_LEVEL_ID\": 3.5}")]
    [InlineData("\u0000\u0001garbage")]
    public void CorruptFileIsMovedAsideWithOneWarning(string content)
    {
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), content);
        var log = new ErrorLog { EchoToStandardError = false };
        var store = Open(log);

        Assert.Equal(1, store.GetInt("GAME_LEVEL_ID", 1));
        Assert.Equal(1, store.GetInt("OTHER", 1));
        Assert.Single(log.Lines);
        Assert.Contains("moved to", log.Lines[0]);
        Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName)));
        Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".corrupt-*"));

        store.SetInt("GAME_LEVEL_ID", 4);
        Assert.Equal(4, Open().GetInt("GAME_LEVEL_ID", 1));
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
