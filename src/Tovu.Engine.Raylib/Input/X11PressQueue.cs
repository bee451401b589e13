using System.Runtime.InteropServices;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The X server's queue of mouse button presses, read through a connection of our own (XInput 2
/// raw events on the root window, which any number of clients may ask for). Raw events carry no
/// window, so presses count only while our window has the focus and the pointer is over it.
/// Not available without X11, libXi or XInput 2; then <see cref="TryOpen"/> gives null.
/// </summary>
sealed unsafe class X11PressQueue : IDisposable
{
    const int GenericEvent = 35;
    const int XIRawButtonPress = 15;
    const int XIAllMasterDevices = 1;
    const int EventSize = 192;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    const int RawDetail = 56;

    IntPtr _display;
    readonly int _opcode;
    readonly byte* _event;

    X11PressQueue(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>Connects to the display of the window; null where there is no X11 with XInput 2.</summary>
    public static X11PressQueue? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = Native.XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (Native.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || Native.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Native.XCloseDisplay(display);
                return null;
            }
            // Bits XI_RawButtonPress (15) and XI_RawButtonRelease (16).
            var bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << 7;
            bits[2] = 1;
            var mask = new Native.XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
            Native.XISelectEvents(display, Native.XDefaultRootWindow(display), ref mask, 1);
            Native.XFlush(display);
            return new X11PressQueue(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Takes every event queued since the last call and adds the presses of the engine's buttons
    /// (0 left, 1 right, 2 middle) to <paramref name="presses"/> when <paramref name="counted"/>.
    /// </summary>
    public void Drain(Span<int> presses, bool counted)
    {
        if (_display == IntPtr.Zero) return;
        while (Native.XPending(_display) > 0)
        {
            Native.XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            if (Native.XGetEventData(_display, _event) == 0) continue;
            try
            {
                if (!counted || *(int*)(_event + CookieEvType) != XIRawButtonPress) continue;
                var button = *(int*)(*(byte**)(_event + CookieData) + RawDetail) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0 && button < presses.Length) presses[button]++;
            }
            finally { Native.XFreeEventData(_display, _event); }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        Native.XCloseDisplay(_display);
        _display = IntPtr.Zero;
        NativeMemory.Free(_event);
    }

    static class Native
    {
        const string X11 = "libX11.so.6";
        const string Xi = "libXi.so.6";

        [StructLayout(LayoutKind.Sequential)]
        public struct XIEventMask
        {
            public int deviceid;
            public int mask_len;
            public byte* mask;
        }

        [DllImport(X11)] public static extern IntPtr XOpenDisplay(string? name);
        [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] public static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(X11)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] public static extern int XFlush(IntPtr display);
        [DllImport(X11)] public static extern int XPending(IntPtr display);
        [DllImport(X11)] public static extern int XNextEvent(IntPtr display, byte* ev);
        [DllImport(X11)] public static extern int XGetEventData(IntPtr display, byte* cookie);
        [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, byte* cookie);
        [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);
    }
}
