using System.Runtime.InteropServices;

namespace Savanna.Desktop;

/// <summary>
/// Whether a window can be opened here. raylib does not survive a failed start of its window system (a
/// display that is set but can't be opened ends the process in native code), so the desktop asks first,
/// by opening the display itself, and says what is missing.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Opens an X display by name and closes it again; true when it opened.</summary>
    internal delegate bool DisplayOpener(string display);

    private static readonly object Gate = new();
    private static (string? Display, string? Problem)? _answer;

    /// <summary>
    /// Why no window can be opened, or null when one can as far as can be told. The display is opened
    /// once per process and the answer kept: the X library may not be used from two threads at once, and
    /// the window's own connection may already be running on another.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        lock (Gate)
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (_answer is not { } known || known.Display != display) _answer = (display, Problem(Environment.GetEnvironmentVariable, TryOpenX));
            return _answer.Value.Problem;
        }
    }

    /// <summary>As <see cref="Problem()"/>, reading the environment and opening displays through the given functions.</summary>
    internal static string? Problem(Func<string, string?> environment, DisplayOpener open)
    {
        string? wayland = environment("WAYLAND_DISPLAY");
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (on a machine without a screen, run under Xvfb, e.g. `Xvfb :99 -screen 0 1280x720x24 &` and DISPLAY=:99)"
                : "no X display: DISPLAY is not set (the window needs X11 or XWayland)";
        }
        if (!open(display)) return $"the X display '{display}' could not be opened (no X server answers there, or it refused the connection)";
        return null;
    }

    private static bool TryOpenX(string display)
    {
        try
        {
            nint handle = Native.XOpenDisplay(display);
            if (handle == 0) return false;
            Native.XCloseDisplay(handle);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library here, the window system will say what it lacks itself.
            return true;
        }
    }

    private static class Native
    {
        [DllImport("libX11.so.6")]
        public static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(nint display);
    }
}
