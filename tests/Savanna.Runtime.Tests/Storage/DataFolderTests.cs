/*
 * Checks which folder is chosen for saved data and that it exists afterwards. Every row passes its
 * own platform flag, environment lookup and special folders, so the outcome does not hang on the
 * machine running the test.
 */
using Savanna.Runtime.Storage;

namespace Savanna.Runtime.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A non-blank override wins on either platform. Without one, Linux takes XDG_DATA_HOME only if
    /// it is an absolute path, else the home folder's .local/share; elsewhere that variable is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("{tmp}/portable", true, "{tmp}/xdg", "{tmp}/portable")]
    [InlineData("{tmp}/portable", false, null, "{tmp}/portable")]
    [InlineData("  ", true, null, "{tmp}/home/.local/share/savanna")]
    [InlineData(null, true, "{tmp}/xdg", "{tmp}/xdg/savanna")]
    [InlineData(null, true, null, "{tmp}/home/.local/share/savanna")]
    [InlineData(null, true, "", "{tmp}/home/.local/share/savanna")]
    [InlineData(null, true, "relative/xdg", "{tmp}/home/.local/share/savanna")]
    [InlineData(null, false, "{tmp}/xdg", "{tmp}/appdata/Savanna")]
    public void Resolves_and_creates_the_data_folder(string? overrideDir, bool isLinux, string? xdgDataHome, string expected)
    {
        string Fill(string s) => Path.GetFullPath(s.Replace("{tmp}", _dir.Path));
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdgDataHome?.Replace("{tmp}", _dir.Path) : null;
        // Asking for another special folder throws, so a new dependency shows up as a failure.
        string Special(Environment.SpecialFolder f) => f switch
        {
            Environment.SpecialFolder.UserProfile => _dir.File("home"),
            Environment.SpecialFolder.ApplicationData => _dir.File("appdata"),
            _ => throw new ArgumentOutOfRangeException(nameof(f)),
        };

        string folder = DataFolder.Resolve(overrideDir?.Replace("{tmp}", _dir.Path), isLinux, Env, Special);

        Assert.Equal(Fill(expected), folder);
        Assert.True(Directory.Exists(folder));
    }
}
