/*
 * Checks what stops the program before it starts: an unusable screenshot path gives exit code 2,
 * an unusable display code 1. Each case parses a command line with DesktopOptions and passes it to
 * StartChecks.Problem, along with a function that runs the display check. The environment and the
 * opening of displays are replaced by local functions, so no X server is needed. Paths are tried
 * in a real temporary folder.
 */
namespace Savanna.Desktop.Tests;

public sealed class StartChecksTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "savanna-start-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test framework makes a new instance for each case, so each has a folder of its own. The
    /// plain file serves the paths that wrongly use it as a folder.
    /// </summary>
    public StartChecksTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The displays a test machine "has": only ":5" opens.
    private static bool Opens(string display) => display == ":5";

    [Theory]
    // screenshot ({dir} is a fresh folder), DISPLAY (null: unset), the exit code (0: runs), what the message says
    [InlineData(null, ":5", 0, null)]
    [InlineData("{dir}/shots/new/frame.png", ":5", 0, null)]
    [InlineData("", ":5", 2, "--screenshot needs a file name")]
    [InlineData("   ", ":5", 2, "--screenshot needs a file name")]
    [InlineData("{dir}/a-file/frame.png", ":5", 2, "a-file' is a file, not a folder")]
    [InlineData("{dir}/a-file/deeper/frame.png", ":5", 2, "a-file' is a file, not a folder")]
    [InlineData("{dir}", ":5", 2, "takes a .png file name")]
    [InlineData("{dir}/folder.png", ":5", 2, "is a folder, not a file")]
    [InlineData("{dir}/frame.jpg", ":5", 2, "takes a .png file name")]
    [InlineData("{dir}/nul\0.png", ":5", 2, "")]
    [InlineData(null, null, 1, "DISPLAY is not set")]
    [InlineData(null, "", 1, "DISPLAY is not set")]
    [InlineData(null, ":abc", 1, "the X display ':abc' could not be opened")]
    [InlineData(null, "nohost:0", 1, "the X display 'nohost:0' could not be opened")]
    [InlineData(null, "127.0.0.1:7", 1, "the X display '127.0.0.1:7' could not be opened")]
    // A bad command line is told before the display is looked at.
    [InlineData("", ":abc", 2, "--screenshot needs a file name")]
    public void Bad_screenshot_paths_and_displays_end_the_start_with_a_clear_line(string? screenshot, string? display, int code, string? says)
    {
        // Its name passes the check for .png, so only a look at the disk can tell that it is a
        // folder.
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        // Attribute arguments must be constants, so the folder's path is filled in here. Null
        // stands for a command line without --screenshot.
        var args = screenshot is null ? new[] { "--frames", "3" } : new[] { "--screenshot", screenshot.Replace("{dir}", _dir) };
        var options = DesktopOptions.Parse(args);
        string? Environment(string name) => name == "DISPLAY" ? display : null;

        // The display check is passed as a function, not as a result, so a bad command line can be
        // answered without running it.
        var problem = StartChecks.Problem(options, () => DisplayCheck.Problem(Environment, Opens));

        // No problem is null, which is read as code 0.
        Assert.Equal(code, problem?.Code ?? 0);
        // Rows that name a message all have a non-zero code, and the line above has already
        // matched it, so problem has a value here.
        if (says is not null) Assert.Contains(says, problem!.Value.Message);
        // A check that passes leaves nothing behind where the picture will go.
        if (code == 0 && screenshot is not null) Assert.False(File.Exists(screenshot.Replace("{dir}", _dir)));
    }

    [Fact]
    public void Help_needs_no_display()
    {
        // The display function reports a problem if asked, so null means that its answer played no
        // part.
        Assert.Null(StartChecks.Problem(DesktopOptions.Parse(["--help"]), () => "no display"));
    }
}
