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

    /// <summary>Smoothing of edges; <see cref="AntiAliasing.Auto"/> picks by what draws.</summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;

    /// <summary>Share of the window's width and height the 3D scene is drawn at (0.5 … 1), then
    /// stretched to the window under the full-size UI; 0 picks by what draws.</summary>
    public float RenderScale { get; init; }

    /// <summary>Draws the frame-time overlay (frames per second, frame time, draw calls).</summary>
    public bool ShowFps { get; init; }

    /// <summary>Keeps raylib's own log lines (otherwise only its errors are printed).</summary>
    public bool VerboseLog { get; init; }
}

/// <summary>Edge smoothing of the window.</summary>
public enum AntiAliasing
{
    /// <summary>Four-sample anti-aliasing on a graphics card; none when OpenGL draws in software,
    /// where every extra sample costs processor time.</summary>
    Auto,

    /// <summary>No anti-aliasing.</summary>
    Off,

    /// <summary>Four-sample multisampling, whatever draws.</summary>
    Msaa4,
}
