namespace BerryBrute.App;

using BerryBrute.Engine;
using BerryBrute.Engine.Raylib;

/// <summary>Runs the game in a 1280×720 window until it is closed, the game asks to quit, or the
/// --frames / --seconds limit is reached; --screenshot saves the last frame.</summary>
public static class WindowedHost
{
    public static int Run(GameRun run, TextWriter stderr)
    {
        WindowHost host;
        try
        {
            host = WindowHost.Open(run.World, WindowOptions(run));
        }
        catch (WindowUnavailableException e)
        {
            stderr.WriteLine($"berry-brute: {e.Message}");
            return 1;
        }
        using (host)
        {
            Func<World, float>? playback = run.Replay is { } replay ? replay.Feed : null;
            var result = host.Run(_ => run.LimitReached || run.World.QuitRequested, run.Options.Screenshot, playback);
            var calls = host.Renderer.DrawCallHistory;
            if (calls.Frames > 0) run.DrawCalls = (calls.Median, calls.Max);
            if (run.Options.Screenshot is string path && !result.ScreenshotSaved)
            {
                stderr.WriteLine($"berry-brute: the screenshot could not be saved to {path}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>How the window of <paramref name="run"/> opens.</summary>
    public static WindowHostOptions WindowOptions(GameRun run) => DisplaySettings.WindowOptions(run.World, run.Options);
}
