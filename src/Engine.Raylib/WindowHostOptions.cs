namespace BerryBrute.Engine.Raylib;

/// <summary>How the window is opened.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Berry Brute";

    /// <summary>The window's icon: <see cref="IconSize"/> × <see cref="IconSize"/> pixels, 8-bit
    /// RGBA, rows from the top; none keeps the system's.</summary>
    public byte[]? Icon { get; init; }

    public int IconSize { get; init; }

    /// <summary>Four-sample anti-aliasing.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Draws the frames-per-second counter.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Keeps raylib's own log lines (otherwise only its errors are printed).</summary>
    public bool VerboseLog { get; init; }
}
