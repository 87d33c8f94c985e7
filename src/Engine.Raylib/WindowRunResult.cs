namespace BerryBrute.Engine.Raylib;

/// <summary>How a windowed run ended.</summary>
/// <param name="Frames">Frames run.</param>
/// <param name="ClosedByUser">The window was closed (rather than the stop condition met).</param>
/// <param name="ScreenshotSaved">The asked-for screenshot file was written.</param>
public readonly record struct WindowRunResult(int Frames, bool ClosedByUser, bool ScreenshotSaved);
