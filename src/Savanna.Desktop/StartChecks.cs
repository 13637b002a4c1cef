namespace Savanna.Desktop;

/// <summary>
/// What is checked before anything is built or drawn, so a run that can't end well ends at once with a
/// clear line instead of a native crash or a stack trace after every frame has run.
/// </summary>
internal static class StartChecks
{
    /// <summary>
    /// The first reason this command line can't run here, with its exit code: 2 for a bad command line
    /// (as for an unknown option), 1 for a machine without a usable display. Null when all is well.
    /// </summary>
    public static (int Code, string Message)? Problem(DesktopOptions options, Func<string?> displayProblem)
    {
        if (options.Help) return null;
        if (options.Screenshot is string shot && ScreenshotProblem(shot) is string bad) return (2, bad);
        if (displayProblem() is string noDisplay) return (1, noDisplay);
        return null;
    }

    /// <summary>Why a picture could not be saved at <paramref name="path"/>, or null when it can.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "--screenshot needs a file name";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot '{path}' is not a usable path";
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot takes a .png file name, not '{path}'";
        if (Directory.Exists(full)) return $"--screenshot '{path}' is a folder, not a file";
        // The nearest part of the path that exists must be a folder for the picture's folder to be made.
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) break;
            if (File.Exists(dir)) return $"--screenshot '{path}' can't be written: '{dir}' is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write)) { }
                File.Delete(full);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot '{path}' can't be written: {ex.Message}";
        }
        return null;
    }
}
