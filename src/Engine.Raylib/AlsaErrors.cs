using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the ALSA library's own error lines off standard error. On a machine without a sound card, opening the sound
/// device makes ALSA print some thirty lines through its default error handler ("ALSA lib confmisc.c:855:(parse_card)
/// cannot find card '0'" and the like) before the sound backend gives up; the engine then logs one warning, which is
/// all a player needs. The sound backend loads the library by its soname at run time, so installing a silent handler
/// in the same library (loaded here first, by the same name) before the device opens silences those lines for the
/// process. Where there is no ALSA library, nothing is done and the backend picks another.
/// </summary>
internal static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";
    private static bool done;

    /// <summary>Installs the silent handler once per process; call before the sound device opens, on the thread that opens it.</summary>
    public static void Silence()
    {
        if (done)
            return;
        done = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var library))
            return;
        // The library stays loaded for the life of the process: the handler must outlive every later open.
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&Ignore);
    }

    /// <summary>
    /// The handler: void (const char *file, int line, const char *function, int err, const char *fmt, ...). It reads
    /// none of its arguments, so taking only the fixed ones is safe on the x64 and arm64 Linux calling conventions,
    /// where a variadic call passes them as a plain call does. It may run on any thread.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
