namespace BerryBrute.App;

using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Tools;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.UI;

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

    /// <summary>Takes the game down with --record; none otherwise.</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>Feeds the recorded frames with --replay; none otherwise.</summary>
    public InputReplay? Replay { get; private set; }

    /// <summary>Reloads the level when its file changes, with --watch; none otherwise.</summary>
    public LevelWatch? Watch { get; private set; }

    /// <summary>Set (from any thread) to end the run after the frame that is running: the program
    /// got SIGTERM or SIGINT. The run then ends as at its limit, with its summary and report.</summary>
    public volatile bool StopRequested;

    /// <summary>Facts of a recording: the level played, as the --level that plays it again.</summary>
    public const string LevelFact = "level";

    /// <summary>Facts of a recording: the level's file and a hash of its contents, to tell when
    /// the file has changed since.</summary>
    public const string LevelFileFact = "levelFile", LevelHashFact = "levelSha256";

    public const string AutoplayFact = "autoplay", VersionFact = "version";

    /// <summary>Facts of a recording: how the physics solved contacts ("repeatable" or
    /// "regular"); a replay solves them the same way.</summary>
    public const string PhysicsFact = "physics";

    /// <summary>Generation-2 collections the process had made when the run started.</summary>
    public int Gen2AtStart { get; } = GC.CollectionCount(2);
    /// <summary>Draw calls per frame of the window (median, most); none when run headless.</summary>
    public (int Median, int Max)? DrawCalls { get; set; }

    /// <summary>Frames the world has run, whichever host ran them.</summary>
    public int Frames => World.Clock.FrameCount;

    /// <summary>Makes the world and loads "Global Scene" and the first level. Throws
    /// <see cref="StartException"/> when the level cannot be played. The world's error lines go
    /// to <paramref name="errorOutput"/> (standard error when none).</summary>
    /// <remarks>With <paramref name="replay"/> the level, seed and bot come from the recording,
    /// the settings start as recorded and nothing is stored (the world keeps settings and events
    /// in memory). With <see cref="RunOptions.Record"/> the recording starts with the first frame;
    /// throws <see cref="StartException"/> when its file cannot be made.</remarks>
    public static GameRun Start(RunOptions options, string levelsFolder, string dataFolder, TextWriter? errorOutput = null, InputReplay? replay = null)
    {
        if (replay is not null) options = ReplayOptions(options, replay.Recording);
        var world = new World(new WorldOptions { Seed = options.Seed, DataDirectory = replay is null ? dataFolder : null, ErrorOutput = errorOutput });
        // Without a window nothing is drawn: what only shapes the look is left undone.
        world.Unseen = options.Headless;
        // What the game starts from: a replay starts from the same stored values.
        IReadOnlyList<KeyValuePair<string, int>> settings = [];
        if (replay is not null)
            foreach (var (key, value) in replay.Recording.Settings) world.Settings.SetInt(key, value);
        else if (options.Record is not null) settings = world.Settings.Snapshot();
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
        foreach (var tool in options.Tools)
        {
            try
            {
                ToolOperations.Run(world, tool, source.Loader.Registry.DataAssets);
            }
            catch (ToolOperationException e)
            {
                throw new StartException(e.Message);
            }
        }
        ToolKey.Install(world);
        // The title of a first launch, where someone is there to press it: a player at the window,
        // or the bot. A run timed by --seconds without the bot is left without it: the title holds
        // game time still, so such a run would never end.
        if (options.Autoplay || (!options.Headless && options.Seconds is null)) TitlePanel.ShowOnFirstLaunch(world);
        if (options.Autoplay) AutoplayBot.Attach(world);
        if (options.Watch) run.Watch = LevelWatch.Start(world, levelsFolder);
        if (replay is not null)
        {
            run.Replay = replay;
            if (ChangedLevel(replay.Recording, source) is string changed) world.Errors.Log(changed);
            if (replay.Recording.Fact(PhysicsFact) == "regular" && Engine.Physics.PhysicsSystem.Of(world) is { } physics)
            {
                // Solved in the order pairs were found, a game does not repeat exactly: the
                // replay is as close as the same settings make it.
                physics.Deterministic = false;
                world.Errors.Log("the recorded game solved its physics in the regular (not repeatable) order: the replay may differ");
            }
        }
        else if (options.Record is string recordPath)
        {
            try
            {
                run.Recorder = InputRecorder.Start(world, recordPath, RecordingFacts(world, options, source, buildIndex), settings, options.Seed);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new StartException($"--record {recordPath}: the recording cannot be written there: {e.Message}");
            }
        }
        return run;
    }

    static Dictionary<string, string> RecordingFacts(World world, RunOptions options, FileSceneSource source, int buildIndex) => new()
    {
        [LevelFact] = (buildIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        [LevelFileFact] = source.FileAt(buildIndex),
        [LevelHashFact] = LevelHash(source, buildIndex),
        [AutoplayFact] = options.Autoplay ? "true" : "false",
        [PhysicsFact] = Engine.Physics.PhysicsSystem.Of(world)?.Deterministic == false ? "regular" : "repeatable",
        [VersionFact] = typeof(GameRun).Assembly.GetName().Version?.ToString() ?? "0",
    };

    static string LevelHash(FileSceneSource source, int buildIndex)
    {
        try
        {
            byte[] text = source.IsGenerated(buildIndex)
                ? System.Text.Encoding.UTF8.GetBytes(source.LevelText(buildIndex))
                : File.ReadAllBytes(Path.Combine(source.Folder, source.FileAt(buildIndex)));
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>The options of the recorded game: its level, seed and bot, with this run's way
    /// of showing it (window or not, report, data folder).</summary>
    static RunOptions ReplayOptions(RunOptions options, InputRecording recording)
    {
        if (!int.TryParse(recording.Fact(LevelFact), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level) || level < 1)
            throw new StartException($"{options.Replay}: the recording does not say which level it plays");
        return options with { Seed = recording.Seed, Level = level, Autoplay = recording.Fact(AutoplayFact) == "true", Frames = null, Seconds = null };
    }

    // A replay of a level whose file has changed since it was recorded plays another game.
    static string? ChangedLevel(InputRecording recording, FileSceneSource source)
    {
        int buildIndex = int.Parse(recording.Fact(LevelFact)!, System.Globalization.CultureInfo.InvariantCulture) - 1;
        string file = source.FileAt(buildIndex);
        if (recording.Fact(LevelFileFact) is string recorded && recorded != file)
            return $"the recording played level {buildIndex + 1} from {recorded}; the build list now has {file} there: the replay may differ";
        if (recording.Fact(LevelHashFact) is { Length: > 0 } hash && hash != LevelHash(source, buildIndex))
            return $"{(source.IsGenerated(buildIndex) ? file : Path.Combine(source.Folder, file))} has changed since the recording: the replay may differ";
        return null;
    }

    /// <summary>The stored level number picks the level to start from: number N plays build
    /// index N − 1, a generated town past the files. Without generated towns (or for a number
    /// the list does not reach) the count goes round the list: (N − 1) mod its length.</summary>
    int StoredBuildIndex()
    {
        int number = World.Settings.GetInt(ScenesManager.LevelNumberKey, 1);
        long index = ((long)number - 1) % Source.BuildCount;
        return (int)(index < 0 ? index + Source.BuildCount : index);
    }

    /// <summary>Runs one headless frame; true once the run's limit is reached.</summary>
    public bool Step()
    {
        if (Replay is { } replay)
        {
            if (replay.Finished) return true;
            Host.FrameTime = replay.Feed(World);
        }
        Host.Step();
        return LimitReached;
    }

    /// <summary>Whether a run limited by --frames or --seconds has reached its end.</summary>
    public bool LimitReached =>
        StopRequested ||
        (Replay is { } replay && replay.Finished) ||
        (Options.Frames is int f && Frames >= f) ||
        (Options.Seconds is double s && World.Clock.ElapsedTime + Host.FrameTime * 0.5 >= s);
}

/// <summary>The run cannot start; the message says why.</summary>
public sealed class StartException(string message) : Exception(message);
