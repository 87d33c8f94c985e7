namespace BerryBrute.Engine.Raylib;

/// <summary>No window could be opened (no display, or no OpenGL 3.3). The message is one line
/// that says what to do instead.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message)
{
}
