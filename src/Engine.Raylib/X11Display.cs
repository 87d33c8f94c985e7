using System.Runtime.InteropServices;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// A connection to the X display named by DISPLAY, opened before raylib opens its own.
/// raylib 5.5 crashes the process (a native segmentation fault, which nothing can catch) when its
/// window system cannot connect, so the host checks beforehand, and keeps this connection open
/// until raylib's window is up: an X server started without -noreset (Xvfb under xvfb-run, for
/// one) resets as soon as its last client leaves and drops every connection that arrives during
/// the reset. Closing this check's connection right before raylib connects made raylib's
/// connection fail that way now and then.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    X11Display(IntPtr handle) => Handle = handle;

    /// <summary>The Xlib Display pointer; zero once disposed.</summary>
    public IntPtr Handle { get; private set; }

    /// <summary>Opens the display named by DISPLAY; null, with the reason, when it does not open.</summary>
    public static X11Display? Open(out string? problem)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "No display to open a window on (DISPLAY is not set)";
            return null;
        }
        try
        {
            var display = XOpenDisplay(null);
            problem = display == IntPtr.Zero ? $"Could not connect to the display {name}" : null;
            return display == IntPtr.Zero ? null : new X11Display(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "No X11 library (libX11.so.6) to open a window with";
            return null;
        }
    }

    /// <summary>The display's default screen, the one raylib's window opens on.</summary>
    public int DefaultScreen => XDefaultScreen(Handle);

    public void Dispose()
    {
        if (Handle == IntPtr.Zero) return;
        _ = XCloseDisplay(Handle);
        Handle = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    internal static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    internal static partial IntPtr XSetErrorHandler(IntPtr handler);
}
