namespace BerryBrute.Game.Tests.Camera;

using BerryBrute.Engine;
using BerryBrute.Engine.Input;
using BerryBrute.Game.Camera;

public sealed class TakeScreenshotTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("berry-shots-").FullName;
    readonly string previous = Environment.CurrentDirectory;

    public TakeScreenshotTests() => Environment.CurrentDirectory = folder;

    public void Dispose()
    {
        Environment.CurrentDirectory = previous;
        Directory.Delete(folder, recursive: true);
    }

    static void PressF1(World world)
    {
        world.Input.SetKey(Key.F1, true);
        world.Frame(0.01f);
        world.Input.SetKey(Key.F1, false);
        world.Frame(0.01f);
    }

    [Theory]
    [InlineData(new string[0], new[] { "screenshot1.png", "screenshot2.png", "screenshot3.png" })]
    [InlineData(new[] { "screenshot1.png", "screenshot2.png" }, new[] { "screenshot3.png", "screenshot4.png" })]
    [InlineData(new[] { "screenshot2.png", "screenshot4.png" }, new[] { "screenshot1.png", "screenshot3.png", "screenshot5.png" })]
    public void EachF1PressTakesTheNextFreeNumber(string[] existing, string[] expected)
    {
        foreach (var name in existing) File.WriteAllText(name, "");
        var world = new World(new WorldOptions { EchoErrors = false });
        var shots = world.CreateObject("Shots").AddComponent<TakeScreenshot>();

        var taken = new List<string>();
        foreach (var _ in expected)
        {
            PressF1(world);
            taken.Add(shots.LastFileName!);
            // Headless there is no screen to capture; what a capture would leave is the file.
            File.WriteAllText(shots.LastFileName!, "");
        }

        Assert.Equal(expected, taken);
    }

    [Fact]
    public void HoldingF1TakesOnePicture()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var shots = world.CreateObject("Shots").AddComponent<TakeScreenshot>();
        world.Input.SetKey(Key.F1, true);
        for (int i = 0; i < 5; i++) world.Frame(0.01f);

        Assert.Equal(1, shots.screenshotCount);
        Assert.Empty(Directory.GetFiles(folder));
    }
}
