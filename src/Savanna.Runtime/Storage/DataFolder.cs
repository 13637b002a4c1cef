namespace Savanna.Runtime.Storage;

/// <summary>Where the game keeps its files on this machine: the progress store and the log.</summary>
public static class DataFolder
{
    /// <summary>File name of the progress store inside the data folder.</summary>
    public const string ProgressFileName = "progress.store";

    /// <summary>File name of the player's settings inside the data folder, apart from progress.</summary>
    public const string SettingsFileName = "options.store";

    /// <summary>File name of the log inside the data folder.</summary>
    public const string LogFileName = "savanna.log";

    /// <summary>
    /// The data folder, created when missing: <paramref name="overrideDir"/> when given (the desktop's
    /// <c>--data-dir</c>), else <c>$XDG_DATA_HOME/savanna</c> or <c>~/.local/share/savanna</c> on Linux,
    /// else the application-data folder's <c>Savanna</c>. A folder that can't be created is still
    /// returned; the store then reports it and keeps progress in memory.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <summary>The progress store's path inside <paramref name="folder"/>.</summary>
    public static string ProgressFile(string folder) => Path.Combine(folder, ProgressFileName);

    /// <summary>The settings store's path inside <paramref name="folder"/>.</summary>
    public static string SettingsFile(string folder) => Path.Combine(folder, SettingsFileName);

    /// <summary>The log file's path inside <paramref name="folder"/>.</summary>
    public static string LogFile(string folder) => Path.Combine(folder, LogFileName);

    internal static string Resolve(
        string? overrideDir,
        bool isLinux,
        Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            folder = overrideDir;
        }
        else if (isLinux)
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            string? xdg = environment("XDG_DATA_HOME");
            string dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Home(environment, specialFolder), ".local", "share");
            folder = Path.Combine(dataHome, "savanna");
        }
        else
        {
            folder = Path.Combine(specialFolder(Environment.SpecialFolder.ApplicationData), "Savanna");
        }

        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Reported by the store when it opens its file here.
        }
        return folder;
    }

    private static string Home(Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        string home = specialFolder(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
        return string.IsNullOrEmpty(home) ? "." : home;
    }
}
