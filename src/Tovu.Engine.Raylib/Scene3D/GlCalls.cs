using System.Runtime.InteropServices;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The few OpenGL calls the window library does not wrap, taken from the function pointers its
/// GL loader fills in once the window exists. Where the library does not expose them (a build
/// without those symbols), the calls do nothing: they only help speed, never what is drawn.
/// </summary>
static unsafe class GlCalls
{
    static bool _loaded;
    // The slot the GL loader writes the function's address into, not the address itself: each
    // window the library opens loads the GL afresh (it may land elsewhere), and rewrites the slot.
    static nint* _flushSlot;

    /// <summary>
    /// Hands what has been drawn so far to the GL to start rasterising, without waiting for it.
    /// On a software renderer the rasteriser's threads then fill pixels while this thread goes on
    /// with the rest of the frame, instead of all of it waiting for the buffer swap.
    /// </summary>
    public static void Flush()
    {
        if (!_loaded) Load();
        if (_flushSlot != null && *_flushSlot != 0) ((delegate* unmanaged<void>)*_flushSlot)();
    }

    static void Load()
    {
        _loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return;
        if (NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot)) _flushSlot = (nint*)slot;
    }
}
