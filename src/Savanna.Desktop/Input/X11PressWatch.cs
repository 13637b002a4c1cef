using System.Runtime.InteropServices;

namespace Savanna.Desktop.Input;

/// <summary>
/// Mouse button presses as the X server sends them, one by one. The window library only keeps each
/// button's state, so a press and release that arrive between two of its looks (a quick click, or any
/// click on a slow frame) leave no trace there. This watch holds its own connection to the display and
/// asks for the input extension's raw button events on the root window: every client may ask for those,
/// they take nothing from the window's own connection, and they come even while the pointer is grabbed
/// for mouse look. Without X or the input extension there is no watch, and presses are what the window
/// library sees.
/// </summary>
internal sealed unsafe class X11PressWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;

    private nint _display;
    private readonly int _opcode;

    private X11PressWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the watch on the current display, or null where there is no X input extension to ask.</summary>
    public static X11PressWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = Native.XOpenDisplay(0);
            if (display == 0) return null;
            if (!Select(display, out int opcode))
            {
                Native.XCloseDisplay(display);
                return null;
            }
            return new X11PressWatch(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool Select(nint display, out int opcode)
    {
        opcode = 0;
        if (Native.XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return false;
        // 2.1 or later: raw events reach every client that asked for them, grab or no grab.
        int major = 2, minor = 2;
        if (Native.XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1)) return false;

        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        nint root = Native.XDefaultRootWindow(display);
        if (Native.XISelectEvents(display, root, &mask, 1) != 0) return false;
        Native.XFlush(display);
        return true;
    }

    /// <summary>
    /// Takes every press that has come since the last call into <paramref name="pressed"/>: per button
    /// (left, right, middle) how many times it went down. Wheel notches and other buttons are left out.
    /// Reads only what has already arrived; never waits.
    /// </summary>
    public void Drain(Span<int> pressed)
    {
        pressed.Clear();
        if (_display == 0) return;
        XEvent ev;
        while (Native.XPending(_display) > 0)
        {
            Native.XNextEvent(_display, &ev);
            var cookie = (GenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || cookie->EvType != RawButtonPress) continue;
            if (Native.XGetEventData(_display, cookie) == 0) continue;
            int detail = ((RawEvent*)cookie->Data)->Detail;
            Native.XFreeEventData(_display, cookie);
            int index = ButtonIndex(detail);
            if ((uint)index < (uint)pressed.Length) pressed[index]++;
        }
    }

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right (4 to 7 are wheel notches); ours are left, right, middle.</summary>
    internal static int ButtonIndex(int xButton) => xButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    public void Dispose()
    {
        if (_display == 0) return;
        Native.XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>The X event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct GenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private static class Native
    {
        private const string X11 = "libX11.so.6";
        private const string Xi = "libXi.so.6";

        [DllImport(X11)] public static extern nint XOpenDisplay(nint name);
        [DllImport(X11)] public static extern int XCloseDisplay(nint display);
        [DllImport(X11)] public static extern nint XDefaultRootWindow(nint display);
        [DllImport(X11)] public static extern int XFlush(nint display);
        [DllImport(X11)] public static extern int XPending(nint display);
        [DllImport(X11)] public static extern int XNextEvent(nint display, XEvent* ev);
        [DllImport(X11)] public static extern int XGetEventData(nint display, GenericEventCookie* cookie);
        [DllImport(X11)] public static extern void XFreeEventData(nint display, GenericEventCookie* cookie);

        [DllImport(X11)]
        public static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name,
            out int opcode, out int firstEvent, out int firstError);

        [DllImport(Xi)] public static extern int XIQueryVersion(nint display, ref int major, ref int minor);
        [DllImport(Xi)] public static extern int XISelectEvents(nint display, nint window, EventMask* masks, int count);
    }
}
