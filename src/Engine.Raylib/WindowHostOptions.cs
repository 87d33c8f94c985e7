namespace BerryBrute.Engine.Raylib;

/// <summary>How the window is opened.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Berry Brute";

    /// <summary>Four-sample anti-aliasing.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Draws the frames-per-second counter.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Keeps raylib's own log lines (otherwise only its errors are printed).</summary>
    public bool VerboseLog { get; init; }
}
