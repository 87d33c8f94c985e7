namespace BerryBrute.App;

/// <summary>Runs the game in a window.</summary>
public static class WindowedHost
{
    public static int Run(GameRun run, TextWriter stderr)
    {
        _ = run;
        stderr.WriteLine("berry-brute: the window is not ready in this build; run with --headless");
        return 1;
    }
}
