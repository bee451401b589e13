using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tovu.Engine.Raylib;

/// <summary>
/// On Linux the sound library reaches the device through ALSA, which writes a dozen lines to
/// standard error for every device name it tries and cannot open: some forty lines on a machine
/// without sound, before the game's own one line says it runs silent. ALSA lets a program set its
/// error handler; this one hears nothing.
/// </summary>
static unsafe class AlsaQuiet
{
    static bool _done;

    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The handler is variadic in C; the arguments after the format are never read, so a fixed signature is safe to be called with them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
