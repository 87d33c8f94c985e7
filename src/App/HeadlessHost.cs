namespace BerryBrute.App;

/// <summary>Runs the game without a window at a fixed 1/120 s per frame, as fast as it goes.</summary>
public static class HeadlessHost
{
    /// <summary>Frames of a headless run given neither --frames nor --seconds.</summary>
    public const int DefaultFrames = 600;

    public static void Run(GameRun run)
    {
        bool limited = run.Options.Frames is not null || run.Options.Seconds is not null;
        while (limited ? !run.LimitReached : run.Frames < DefaultFrames)
            run.Frame(GameRun.HeadlessFrameTime);
    }
}
