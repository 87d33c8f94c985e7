/*
 * Checks which differences between two JSON reports ReplayCheck.Differences returns: timings,
 * collector counts and draw calls are passed over, while results of the game such as kills and
 * seconds are returned, each entry starting with its key.
 */
namespace BerryBrute.Game.Tests.App;

using BerryBrute.App;

public class ReplayCheckTests
{
    // What the machine did may differ between a game and its replay; what the game did may not.
    [Theory]
    [InlineData("frameMsMedian", 1.5, 2.5, false)]
    [InlineData("frameMsP99", 4.0, 9.0, false)]
    [InlineData("loadMs", 10, 20, false)]
    [InlineData("gcGen2", 0, 1, false)]
    [InlineData("Msgs", 1, 2, true)]
    [InlineData("kills", 3, 4, true)]
    [InlineData("seconds", 60, 61, true)]
    public void OnlyTheGamesOwnKeysAreCompared(string key, double recorded, double replayed, bool differs)
    {
        string Report(double v) => $"{{\"{key}\": {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"errors\": 0}}";
        var found = ReplayCheck.Differences(Report(recorded), Report(replayed));
        // Msgs must be compared although it contains the "Ms" found in the timing keys. For
        // ignored keys, the next line also rules out several entries or one under another name.
        Assert.Equal(differs, found.Count == 1 && found[0].StartsWith(key, StringComparison.Ordinal));
        if (!differs) Assert.Empty(found);
    }

    [Fact]
    public void AWindowsDrawCallsAreNotMissedInAHeadlessReplay()
    {
        const string windowed = """{"kills": 3, "drawCalls": {"median": 30, "max": 38}}""";
        Assert.Empty(ReplayCheck.Differences(windowed, """{"kills": 3}"""));
        Assert.NotEmpty(ReplayCheck.Differences(windowed, """{"kills": 4}"""));
    }
}
