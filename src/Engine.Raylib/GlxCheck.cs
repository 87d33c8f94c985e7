using System.Runtime.InteropServices;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Checks that the X display can give raylib what it asks for — an OpenGL 3.3 core context on a
/// double-buffered RGBA window — before raylib tries. raylib 5.5 goes on to set up its renderer
/// even when its window or context could not be made, and crashes the process on the first GL
/// call, so a display without GLX or without OpenGL 3.3 must be turned away here. The check loads
/// the same GLX library raylib's window system loads and creates (then destroys) the same kind
/// of context.
/// </summary>
internal static unsafe class GlxCheck
{
    // GLX 1.3 and GLX_ARB_create_context(_profile) attribute values.
    const int GlxDoubleBuffer = 5;
    const int GlxDrawableType = 0x8010, GlxWindowBit = 0x1;
    const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1;
    const int GlxXRenderable = 0x8012;
    const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092;
    const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;

    internal const string ProfileExtension = "GLX_ARB_create_context_profile";
    internal const string QueryRendererExtension = "GLX_MESA_query_renderer";
    const int GlxRendererAcceleratedMesa = 0x8186;

    // Set by the X error handler while a context is being created.
    static int xErrors;

    /// <summary>Null when an OpenGL 3.3 core context can be created on <paramref name="display"/>,
    /// else the reason it cannot.</summary>
    public static string? Problem(X11Display display)
    {
        // raylib's window system tries these two names in this order.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
            return "No OpenGL library (libGLX.so.0 or libGL.so.1) to draw with";

        var queryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(glx, "glXQueryExtension");
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(glx, "glXQueryVersion");
        var extensionsString = (delegate* unmanaged<IntPtr, int, IntPtr>)Export(glx, "glXQueryExtensionsString");
        var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)Export(glx, "glXChooseFBConfig");
        var getProcAddress = (delegate* unmanaged<byte*, IntPtr>)Export(glx, "glXGetProcAddressARB");
        var destroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)Export(glx, "glXDestroyContext");
        if (queryExtension == null || queryVersion == null || extensionsString == null || chooseConfig == null
            || getProcAddress == null || destroyContext == null)
            return "The OpenGL library lacks GLX 1.3";

        IntPtr dpy = display.Handle;
        int errorBase, eventBase, major, minor;
        if (queryExtension(dpy, &errorBase, &eventBase) == 0)
            return $"The display {Environment.GetEnvironmentVariable("DISPLAY")} has no OpenGL (GLX) support";
        if (queryVersion(dpy, &major, &minor) == 0) major = minor = 0;
        if (VersionProblem(major, minor) is { } old) return old;

        int screen = display.DefaultScreen;
        if (!HasExtension(Marshal.PtrToStringUTF8(extensionsString(dpy, screen)), ProfileExtension))
            return $"The display's OpenGL cannot make an OpenGL 3.3 core context ({ProfileExtension} is missing)";
        delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr> createContext;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            createContext = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)getProcAddress(name);
        if (createContext == null)
            return "The OpenGL library lacks glXCreateContextAttribsARB to make an OpenGL 3.3 core context";

        int* configAttributes = stackalloc int[]
        {
            GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
        };
        int configCount = 0;
        IntPtr configs = chooseConfig(dpy, screen, configAttributes, &configCount);
        if (configs == IntPtr.Zero || configCount == 0)
        {
            if (configs != IntPtr.Zero) _ = X11Display.XFree(configs);
            return "The display offers no double-buffered RGBA OpenGL window";
        }

        int* contextAttributes = stackalloc int[]
        {
            GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };
        // A refused context comes back as an X error, which Xlib's default handler answers by
        // ending the process; count it instead.
        xErrors = 0;
        IntPtr previous = X11Display.XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
        IntPtr context = createContext(dpy, *(IntPtr*)configs, IntPtr.Zero, 1, contextAttributes);
        _ = X11Display.XSync(dpy, 0);
        bool made = context != IntPtr.Zero && xErrors == 0;
        if (context != IntPtr.Zero) destroyContext(dpy, context);
        _ = X11Display.XSync(dpy, 0);
        _ = X11Display.XSetErrorHandler(previous);
        _ = X11Display.XFree(configs);
        return made ? null : "The display's OpenGL cannot make an OpenGL 3.3 core context";
    }

    /// <summary>
    /// Whether the display's OpenGL draws on a graphics card (true) or in software on the
    /// processor (false, e.g. Mesa's llvmpipe under a virtual display); null when the display
    /// cannot say (no Mesa renderer query), which is taken for hardware. Asked before any context
    /// exists, so the window can be opened with the anti-aliasing the renderer can afford.
    /// </summary>
    public static bool? Accelerated(X11Display display)
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return null;
        var extensionsString = (delegate* unmanaged<IntPtr, int, IntPtr>)Export(glx, "glXQueryExtensionsString");
        var getProcAddress = (delegate* unmanaged<byte*, IntPtr>)Export(glx, "glXGetProcAddressARB");
        if (extensionsString == null || getProcAddress == null) return null;
        IntPtr dpy = display.Handle;
        int screen = display.DefaultScreen;
        if (!HasExtension(Marshal.PtrToStringUTF8(extensionsString(dpy, screen)), QueryRendererExtension)) return null;
        delegate* unmanaged<IntPtr, int, int, int, uint*, int> queryInteger;
        fixed (byte* name = "glXQueryRendererIntegerMESA\0"u8)
            queryInteger = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)getProcAddress(name);
        if (queryInteger == null) return null;
        uint accelerated = 0;
        if (queryInteger(dpy, screen, 0, GlxRendererAcceleratedMesa, &accelerated) == 0) return null;
        return accelerated != 0;
    }

    /// <summary>Null when GLX <paramref name="major"/>.<paramref name="minor"/> is at least the 1.3
    /// raylib's window system needs, else the reason.</summary>
    internal static string? VersionProblem(int major, int minor) =>
        major > 1 || (major == 1 && minor >= 3) ? null : $"The display's GLX {major}.{minor} is too old (1.3 is needed)";

    /// <summary>Whether the space-separated extension list names <paramref name="name"/> as a
    /// whole word (a longer name that merely starts with it does not count).</summary>
    internal static bool HasExtension(string? list, string name)
    {
        if (string.IsNullOrEmpty(list) || name.Length == 0) return false;
        foreach (var range in list.AsSpan().SplitAny(" \t\n"))
            if (list.AsSpan(range).SequenceEqual(name)) return true;
        return false;
    }

    static IntPtr Export(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var address) ? address : IntPtr.Zero;

    [UnmanagedCallersOnly]
    static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        xErrors++;
        return 0;
    }
}
