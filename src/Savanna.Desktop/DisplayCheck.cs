namespace Savanna.Desktop;

/// <summary>
/// Whether a window can be opened here. raylib does not survive a failed start of its window system, so
/// the desktop asks first and says what is missing.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when one can as far as can be told.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (on a machine without a screen, run under Xvfb, e.g. `Xvfb :99 -screen 0 1280x720x24 &` and DISPLAY=:99)"
                : "no X display: DISPLAY is not set (the window needs X11 or XWayland)";
        }
        // A local display ":N" is served through a socket; a missing one means no X server there.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsDigit) && Directory.Exists("/tmp/.X11-unix") && !File.Exists("/tmp/.X11-unix/X" + number))
            {
                return $"no X server answers on display {display}";
            }
        }
        return null;
    }
}
