using System.Runtime.InteropServices;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Mesa's software OpenGL (llvmpipe, as under a virtual display) fills the picture on one
/// thread per processor core unless told otherwise by <c>LP_NUM_THREADS</c>, which it reads
/// once, when the GL library first meets the display. On a busy many-core machine those threads
/// keep several cores spinning for a picture a few of them fill as fast; the game asks for
/// <see cref="Wanted"/> of them instead, before the window is opened, unless the player has set
/// the variable already. Drivers for graphics cards do not read it.
/// </summary>
public static partial class SoftwareGlThreads
{
    /// <summary>The variable Mesa's llvmpipe takes its drawing thread count from.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Drawing threads asked for, beside the game's own thread, which hands them the
    /// frame's triangles.</summary>
    public const int Wanted = 2;

    /// <summary>The thread count to set for a variable now <paramref name="current"/> (null or
    /// empty: unset) on a machine of <paramref name="processors"/> cores; null leaves it as it
    /// is. One core: none (the game's thread draws itself); else at most one per core beside
    /// the game's thread, and at most <see cref="Wanted"/>.</summary>
    public static int? Choose(string? current, int processors)
    {
        if (!string.IsNullOrWhiteSpace(current)) return null;
        return Math.Clamp(processors - 1, 0, Wanted);
    }

    /// <summary>Sets the variable for this process, as <see cref="Choose"/> says, where it is
    /// read: in the C library's environment (the runtime keeps a copy of its own, which native
    /// libraries do not see) and in the runtime's. Call before the window or any GL library
    /// opens. Returns the count set, or null when the variable was left alone.</summary>
    public static int? Apply()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var count = Choose(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount);
        if (count is not int n) return null;
        var value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (SetNative(Variable, value, 0) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        Environment.SetEnvironmentVariable(Variable, value);
        return n;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);
}
