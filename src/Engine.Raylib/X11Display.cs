using System.Runtime.InteropServices;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Checks that an X display can be reached before raylib tries: raylib 5.5 crashes the process
/// (a native segmentation fault, which nothing can catch) when its window system cannot open
/// the display, so the host must know beforehand.
/// </summary>
internal static partial class X11Display
{
    /// <summary>Null when the display named by DISPLAY opens, else the reason it does not.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "No display to open a window on (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"Could not connect to the display {name}";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No X11 library (libX11.so.6) to open a window with";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
