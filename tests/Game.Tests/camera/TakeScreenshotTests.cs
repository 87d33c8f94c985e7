/*
 * Checks that each F1 press asks the world's screen capture for one picture, named with the next
 * screenshot number that has no file yet. The names are relative, so the constructor moves the
 * process into a temporary folder and Dispose moves it back. Tests register a FakeCapture as a
 * system, step the simulation and compare the paths it recorded. The file it leaves behind is what
 * takes a number out of use for the next press.
 */
namespace BerryBrute.Game.Tests.Camera;

using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Tests.Levels;

/// <summary>
/// The current directory belongs to the process, not to a test, so classes sharing this collection
/// do not run in parallel with each other.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class TakeScreenshotTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("berry-shots-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the directory from
    /// before the switch.
    /// </summary>
    readonly string previous = Environment.CurrentDirectory;

    public TakeScreenshotTests() => Environment.CurrentDirectory = folder;

    public void Dispose()
    {
        // Step out of the folder before deleting it: Windows refuses to delete a process's current
        // directory.
        Environment.CurrentDirectory = previous;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Stands in for the window's capture: notes each request and leaves the file.</summary>
    sealed class FakeCapture : IScreenCapture
    {
        public readonly List<string> paths = new();

        public bool Capture(string path)
        {
            paths.Add(path);
            // The text differs from the empty files a test puts there beforehand, so a read-back
            // shows which files came from a capture.
            File.WriteAllText(path, "png");
            return true;
        }
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that the next call counts as a new press
    /// and not as a hold.
    /// </summary>
    static void PressF1(SimulationHost host)
    {
        host.World.Input.SetKey(Key.F1, true);
        host.Step();
        host.World.Input.SetKey(Key.F1, false);
        host.Step();
    }

    [Theory]
    [InlineData(new string[0], new[] { "screenshot1.png", "screenshot2.png", "screenshot3.png" })]
    [InlineData(new[] { "screenshot1.png", "screenshot2.png" }, new[] { "screenshot3.png", "screenshot4.png" })]
    [InlineData(new[] { "screenshot2.png", "screenshot4.png" }, new[] { "screenshot1.png", "screenshot3.png", "screenshot5.png" })]
    public void EachF1PressTakesTheNextFreeNumber(string[] existing, string[] expected)
    {
        // Existing files leave gaps to fill: with 2 and 4 taken, three presses give 1, 3 and 5.
        foreach (var name in existing) File.WriteAllText(name, "");
        var world = new World(new WorldOptions { EchoErrors = false });
        var capture = new FakeCapture();
        world.AddSystem(capture);
        world.CreateObject("Shots").AddComponent<TakeScreenshot>();

        var host = new SimulationHost(world);
        foreach (var _ in expected) PressF1(host);

        Assert.Equal(expected, capture.paths);
        foreach (var name in expected) Assert.Equal("png", File.ReadAllText(name));
    }

    [Fact]
    public void HoldingF1AsksForOnePicture()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var capture = new FakeCapture();
        world.AddSystem(capture);
        world.CreateObject("Shots").AddComponent<TakeScreenshot>();
        world.Input.SetKey(Key.F1, true);
        new SimulationHost(world).Step(5);

        Assert.Equal(["screenshot1.png"], capture.paths);
    }

    [Fact]
    public void HeadlessPressesStillCountButWriteNothing()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        // No capture system is registered here, so the count must rise without a file or an error
        // line.
        var shots = world.CreateObject("Shots").AddComponent<TakeScreenshot>();
        var host = new SimulationHost(world);
        PressF1(host);
        PressF1(host);

        Assert.Equal(2, shots.screenshotCount);
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Empty(world.Errors.Lines);
    }

    [Fact]
    public void EveryLevelAnswersATapOfF1AndKeepsDoingSoAfterALevelLoad()
    {
        using var level = LevelFixture.Load(level: 1);
        var capture = new FakeCapture();
        level.World.AddSystem(capture);
        level.Step();
        var shots = level.World.FindObjectOfType<TakeScreenshot>();
        Assert.NotNull(shots);
        Assert.True(shots.SceneObject.KeepAlive);

        // Taps pushed as the window pushes them: let go before the frame, never seen held.
        level.Host.TapKey(Key.F1);
        level.Step(3);
        Assert.Equal(["screenshot1.png"], capture.paths);

        level.World.Scenes.LoadScene(1);
        level.Step(2);
        Assert.Equal(1, level.World.Scenes.ActiveScene.BuildIndex);
        Assert.Same(shots, level.World.FindObjectOfType<TakeScreenshot>());
        level.Host.TapKey(Key.F1);
        // No step follows these two taps, so both pictures must have been taken by the time TapKey
        // returns.
        level.Host.TapKey(Key.F1);
        Assert.Equal(["screenshot1.png", "screenshot2.png", "screenshot3.png"], capture.paths);
        Assert.Empty(level.World.Errors.Lines);
    }
}
