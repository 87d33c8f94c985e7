namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;

/// <summary>
/// A shipped level from levels/, loaded as the program loads it (the global scene, then the Nth
/// level of the build list) into a world with a data folder of its own, which goes on dispose.
/// Nothing has run yet: step frames through <see cref="Host"/> or the shortcuts here, at
/// <see cref="SimulationHost.DefaultFrameTime"/> as the headless program does.
/// </summary>
sealed class LevelFixture : IDisposable
{
    readonly string data;

    LevelFixture(GameRun run, string data)
    {
        Run = run;
        this.data = data;
    }

    /// <summary>Level <paramref name="level"/> of the build list (1 is the first town).</summary>
    public static LevelFixture Load(int level, bool autoplay = false, ulong seed = 1, double? seconds = null)
    {
        var data = Directory.CreateTempSubdirectory("bb-level-").FullName;
        try
        {
            var options = new RunOptions
            {
                Headless = true, Level = level, Autoplay = autoplay, Seed = seed, Seconds = seconds, DataDirectory = data,
            };
            var run = GameRun.Start(options, GameContent.DefaultLevelsFolder, data);
            run.World.Errors.EchoToStandardError = false;
            return new LevelFixture(run, data);
        }
        catch
        {
            Directory.Delete(data, recursive: true);
            throw;
        }
    }

    /// <summary>How many levels the shipped build list holds.</summary>
    public static int LevelCount => new FileSceneSource(GameContent.DefaultLevelsFolder, new LevelLoader(GameContent.CreateRegistry())).BuildCount;

    public GameRun Run { get; }
    public World World => Run.World;
    public SimulationHost Host => Run.Host;

    public Player Player => Find<Player>();
    public GameplayManager Gameplay => Find<GameplayManager>();
    public BuildingManager Buildings => Find<BuildingManager>();
    public MenuManager Menus => Find<MenuManager>();

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>The facts the program would print now.</summary>
    public RunReport Report() => RunReport.Of(Run);

    T Find<T>() where T : Component =>
        World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"level {Run.Options.Level} has no {typeof(T).Name}");

    public void Dispose() => Directory.Delete(data, recursive: true);
}
