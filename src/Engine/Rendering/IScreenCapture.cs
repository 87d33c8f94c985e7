namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Saves pictures of the screen. The window host's renderer is one; a headless world has none
/// (see <see cref="ScreenCapture"/>).
/// </summary>
public interface IScreenCapture : IWorldSystem
{
    /// <summary>
    /// Asks for the frame being drawn to be saved as a PNG file at <paramref name="path"/>
    /// (relative to the working folder unless rooted). The picture is taken at the end of this
    /// frame's drawing, once the UI is on it. False when the request cannot be taken.
    /// </summary>
    bool Capture(string path);
}
