using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// On Linux, raylib's audio falls back to ALSA when no sound server answers, and ALSA's library
/// prints a page of complaints to standard error for a machine without a sound card (a server,
/// a virtual display). This hands ALSA an error handler that says nothing, before the audio
/// device opens; a missing sound card then just means a silent game. Nothing happens where
/// libasound is not installed.
/// </summary>
static unsafe partial class AlsaQuiet
{
    static bool done;

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to quieten.
        }
    }

    // ALSA calls it with printf-style arguments after these; they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
