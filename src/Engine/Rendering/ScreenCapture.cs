namespace BerryBrute.Engine.Rendering;

/// <summary>Screen pictures for game code (debug screenshots).</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Asks the current world's screen capture to save this frame as a PNG file at
    /// <paramref name="path"/> at the end of the frame. False, and nothing written, when the world
    /// has no screen (headless runs). O(systems).
    /// </summary>
    public static bool CaptureScreenshot(string path)
    {
        if (!World.HasCurrent) return false;
        var capture = World.Current.GetSystem<IScreenCapture>();
        return capture is not null && capture.Capture(path);
    }
}
