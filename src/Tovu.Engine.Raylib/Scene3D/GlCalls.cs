using System.Runtime.InteropServices;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The few OpenGL calls the window library does not wrap, taken from the function pointers its
/// GL loader fills in once the window exists. Where the library does not expose them (a build
/// without those symbols), the calls do nothing: they only help speed, never what is drawn.
/// </summary>
internal static unsafe class GlCalls
{
    static bool _loaded;
    static delegate* unmanaged<void> _flush;

    /// <summary>
    /// Hands what has been drawn so far to the GL to start rasterising, without waiting for it.
    /// On a software renderer the rasteriser's threads then fill pixels while this thread goes on
    /// with the rest of the frame, instead of all of it waiting for the buffer swap.
    /// </summary>
    public static void Flush()
    {
        if (!_loaded) Load();
        if (_flush != null) _flush();
    }

    static void Load()
    {
        _loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return;
        _flush = (delegate* unmanaged<void>)Pointer(library, "glad_glFlush");
    }

    static nint Pointer(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) && slot != 0 ? *(nint*)slot : 0;
}
