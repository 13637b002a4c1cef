using System.Reflection;

namespace Savanna.Desktop.Release;

/// <summary>
/// The game's version as the build stamped it: the <c>Version</c> of Directory.Build.props, with the
/// commit it was built from where the build knew it.
/// </summary>
internal static class GameVersion
{
    /// <summary>The version for people, e.g. "0.9.0" or "0.9.0 (8111606)".</summary>
    public static string Text { get; } = Format(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown");

    /// <summary>The line <c>--version</c> prints.</summary>
    public static string Line => "Savanna " + Text;

    /// <summary>
    /// "0.9.0+8111606d..." becomes "0.9.0 (8111606)": the build metadata after '+' is the commit, shortened
    /// to the seven characters people quote.
    /// </summary>
    public static string Format(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return informational;
        string version = informational[..plus], build = informational[(plus + 1)..];
        if (build.Length == 0) return version;
        return $"{version} ({(build.Length > 7 && build.All(char.IsAsciiHexDigit) ? build[..7] : build)})";
    }
}
