namespace BerryBrute.App;

using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;

/// <summary>
/// One run of the game: a world set up with the game's content, the global scene, and the level
/// to play. The headless program steps it through its <see cref="Host"/>; the window host runs
/// the world's frames at the window's own pace.
/// </summary>
public sealed class GameRun
{

    GameRun(World world, FileSceneSource source, RunOptions options)
    {
        World = world;
        Host = new SimulationHost(world);
        Source = source;
        Options = options;
    }

    public World World { get; }

    /// <summary>Steps the world at <see cref="SimulationHost.DefaultFrameTime"/> when run headless.</summary>
    public SimulationHost Host { get; }

    public FileSceneSource Source { get; }
    public RunOptions Options { get; }

    /// <summary>Draw calls per frame of the window (median, most); none when run headless.</summary>
    public (int Median, int Max)? DrawCalls { get; set; }

    /// <summary>Frames the world has run, whichever host ran them.</summary>
    public int Frames => World.Clock.FrameCount;

    /// <summary>Makes the world and loads "Global Scene" and the first level. Throws
    /// <see cref="StartException"/> when the level cannot be played. The world's error lines go
    /// to <paramref name="errorOutput"/> (standard error when none).</summary>
    public static GameRun Start(RunOptions options, string levelsFolder, string dataFolder, TextWriter? errorOutput = null)
    {
        var world = new World(new WorldOptions { Seed = options.Seed, DataDirectory = dataFolder, ErrorOutput = errorOutput });
        FileSceneSource source;
        try
        {
            source = GameContent.Install(world, levelsFolder);
        }
        catch (SceneLoadException e)
        {
            throw new StartException(e.Message);
        }
        if (source.BuildCount == 0) throw new StartException($"{Path.Combine(levelsFolder, FileSceneSource.BuildFileName)}: the build list has no levels");
        if (options.Level is int n && n > source.BuildCount)
            throw new StartException($"--level {n}: the build list has {source.BuildCount} levels (see --list-levels)");

        var run = new GameRun(world, source, options);
        BeforeFirstSceneLoadAttribute.RunAll(typeof(GameContent).Assembly);
        int buildIndex = options.Level is int level ? level - 1 : run.StoredBuildIndex();
        try
        {
            // Not through the error log: the reason is said once, by the program, as it stops.
            world.Scenes.LoadSceneNow(buildIndex);
        }
        catch (SceneLoadException e)
        {
            throw new StartException($"Level {buildIndex + 1} cannot be played: {e.Message}");
        }
        if (options.Autoplay) AutoplayBot.Attach(world);
        return run;
    }

    /// <summary>The stored level number picks the level to start from, counting round the build
    /// list: number N plays build index (N − 1) mod the number of levels.</summary>
    int StoredBuildIndex()
    {
        int number = World.Settings.GetInt(ScenesManager.LevelNumberKey, 1);
        long index = ((long)number - 1) % Source.BuildCount;
        return (int)(index < 0 ? index + Source.BuildCount : index);
    }

    /// <summary>Runs one headless frame; true once the run's limit is reached.</summary>
    public bool Step()
    {
        Host.Step();
        return LimitReached;
    }

    /// <summary>Whether a run limited by --frames or --seconds has reached its end.</summary>
    public bool LimitReached =>
        (Options.Frames is int f && Frames >= f) ||
        (Options.Seconds is double s && World.Clock.ElapsedTime + Host.FrameTime * 0.5 >= s);
}

/// <summary>The run cannot start; the message says why.</summary>
public sealed class StartException(string message) : Exception(message);
