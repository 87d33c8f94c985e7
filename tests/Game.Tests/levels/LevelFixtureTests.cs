namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.Engine.Hosting;

/// <summary>The fixture loads a shipped level as the program does and steps it as the headless
/// program does.</summary>
public class LevelFixtureTests
{
    [Theory]
    [InlineData(1, "First Town")]
    [InlineData(2, "Harbour Row")]
    [InlineData(3, "Hilltop Square")]
    public void LoadsTheNthLevelOfTheBuildListAfterTheGlobalScene(int level, string name)
    {
        string data;
        using (var town = LevelFixture.Load(level))
        {
            data = town.Run.Options.DataDirectory!;
            Assert.True(Directory.Exists(data));
            Assert.Equal(level - 1, town.World.Scenes.ActiveScene.BuildIndex);
            Assert.Equal(name, town.World.Scenes.ActiveScene.Name);
            // The global scene came first: its kept-alive object outlives the level load.
            Assert.Contains(town.World.Objects, o => o.Name == "Global");
            Assert.Same(town.World, town.Player.World);
            Assert.Equal(0, town.World.Clock.FrameCount);

            town.StepSeconds(1f);

            // The buildings register as they start, in the first frame.
            Assert.NotEmpty(town.Buildings.buildings);
            Assert.Equal(SimulationHost.DefaultFrameTime, town.Host.FrameTime);
            var report = town.Report();
            Assert.Equal(120, report.Frames);
            Assert.Equal(1.0, report.Seconds, 4);
            Assert.Equal(0, report.Errors);
        }
        Assert.False(Directory.Exists(data));
    }
}
