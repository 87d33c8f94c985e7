/*
 * Checks that the sound volume is limited to 0–100, stored, and applied to the mixer at the next
 * start. Start builds a new world over the same data directory, so calling it twice in a test acts
 * as a restart, with settings.json as the only link between the two worlds.
 */
namespace BerryBrute.Game.Tests.Sound;

using BerryBrute.Engine;
using BerryBrute.Engine.Audio;
using BerryBrute.Game.Content;

/// <summary>The volume is kept in settings.json and set again at the next start.</summary>
public sealed class StoredVolumeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one begins with an empty directory
    /// and Dispose removes it.
    /// </summary>
    readonly string data = Directory.CreateTempSubdirectory("bb-volume-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    World Start()
    {
        var world = new World(new WorldOptions { EchoErrors = false, DataDirectory = data });
        GameSounds.Install(world);
        return world;
    }

    [Fact]
    public void AFirstStartPlaysAtTheDefaultVolumeAndStoresNothing()
    {
        var world = Start();
        Assert.Equal(GameSounds.DefaultVolume / 100f, AudioMixer.Of(world).Volume);
        Assert.False(world.Settings.HasKey(GameSounds.VolumeKey));
        Assert.Equal(Enum.GetValues<GameSound>().Length, AudioMixer.Of(world).ClipCount);
    }

    [Theory]
    [InlineData(30, 30)]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(140, 100)]
    [InlineData(-20, 0)]
    public void ASetVolumeIsStoredAndRestoredAtTheNextStart(int set, int expected)
    {
        var first = Start();
        Assert.Equal(expected, GameSounds.SetVolume(first, set));
        Assert.Equal(expected / 100f, AudioMixer.Of(first).Volume);

        // The first world is not shut down, so the volume must already be on disk by now.
        var next = Start();
        Assert.Equal(expected, next.Settings.GetInt(GameSounds.VolumeKey));
        Assert.Equal(expected / 100f, AudioMixer.Of(next).Volume);
        Assert.Contains($"\"{GameSounds.VolumeKey}\": {expected}", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    /// <summary>
    /// Steps count from the default of 80: three up would be 110 and stop at 100, nine down would
    /// be -10 and stop at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 90)]
    [InlineData(-1, 70)]
    [InlineData(3, 100)]
    [InlineData(-9, 0)]
    public void StepsMoveByTenWithinTheRange(int steps, int expected)
    {
        var world = Start();
        Assert.Equal(expected, GameSounds.StepVolume(world, steps));
        Assert.Equal(expected, Start().Settings.GetInt(GameSounds.VolumeKey));
    }

    [Fact]
    public void AStoredVolumeOutOfRangeIsBroughtIntoIt()
    {
        // Written before the world exists, because Install applies the stored volume.
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"{GameSounds.VolumeKey}\": 250}}");
        Assert.Equal(1f, AudioMixer.Of(Start()).Volume);
    }
}
