namespace BerryBrute.App;

/// <summary>Runs the game without a window, as fast as it goes, through the run's simulation
/// host (fixed frames of <see cref="Engine.Hosting.SimulationHost.DefaultFrameTime"/>, or the
/// recorded frames of a replay) until its limit, the replay's end or a stop signal.</summary>
public static class HeadlessHost
{
    /// <summary>Frames of a headless run given neither --frames nor --seconds.</summary>
    public const int DefaultFrames = 600;

    public static void Run(GameRun run)
    {
        bool limited = run.Options.Frames is not null || run.Options.Seconds is not null || run.Replay is not null;
        while (!run.LimitReached && (limited || run.Frames < DefaultFrames))
            run.Step();
    }
}
