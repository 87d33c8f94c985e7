using System.Runtime.InteropServices;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// OpenGL's glFlush, which raylib does not offer: it hands the commands given so far to the
/// driver to start on without waiting for them. Looked up once in the system's OpenGL library;
/// where there is none to be found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> flush = Find();

    public static void Now()
    {
        if (flush != null) flush();
    }

    static delegate* unmanaged<void> Find()
    {
        foreach (var name in new[] { "libOpenGL.so.0", "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        return null;
    }
}
