namespace BerryBrute.Game.Tests.Levels;

using System.Numerics;
using BerryBrute.App;
using BerryBrute.Game.Player;

/// <summary>
/// A level value that sends a number out of range on its way to the physics: the vignette of the
/// creature's hits slows its walk, so a vignette of 3e38 makes its speed infinite (and its steps
/// NaN). The creature's body refuses that velocity, once and with a message naming it, and the
/// level plays on with the bot steering.
/// </summary>
public sealed class OverflowingTuningTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("bb-tuning-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("3e38")]
    [InlineData("-3e38")]
    [InlineData("1e30")]
    public void AVignetteThatOverflowsTheCreaturesSpeedLeavesItStandingAndPlayGoesOn(string vignette)
    {
        string levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(RepositoryFolder.Levels)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        string first = Path.Combine(levels, "01-first-town.json");
        const string Manager = "\"GameplayManager\": {\"player\": \"@player\"";
        string text = File.ReadAllText(first);
        Assert.Contains(Manager, text);
        File.WriteAllText(first, text.Replace(Manager, Manager + ", \"currentVignette\": " + vignette, StringComparison.Ordinal));

        string data = Path.Combine(folder, "data");
        var run = GameRun.Start(new RunOptions { Headless = true, Level = 1, Autoplay = true, Seconds = 5, DataDirectory = data }, levels, data);
        run.World.Errors.EchoToStandardError = false;
        var start = run.World.FindObjectOfType<Player>()!.Transform.Position;
        while (!run.Step()) { }

        var report = RunReport.Of(run);
        Assert.Equal("Play", report.State);
        var creature = report.Creature!.Position;
        Assert.True(float.IsFinite(creature.X) && float.IsFinite(creature.Z) && Vector3.Distance(start, creature) < 1f, $"the creature went from {start} to {creature}");
        Assert.InRange(creature.Y, -0.1f, 0.5f);
        var line = Assert.Single(run.World.Errors.Lines);
        Assert.StartsWith("Physics: 'Creature' was given the velocity", line);
        Assert.Equal(0, report.FellOut);
    }
}
