/*
 * Holds the release files in the source tree to what the built program says of itself. Root finds
 * the tree from the test's output folder and ReleaseFile builds paths below it, so the tests must
 * run from inside that tree. The version is compared with the build properties and the assemblies,
 * the icon file with the painted icon, and the desktop entry with the host assembly's name.
 */
using System.Reflection;
using System.Xml.Linq;
using Raylib_cs;
using Savanna.Desktop.Release;
using Savanna.Scenes.Menus;

namespace Savanna.Desktop.Tests.Release;

/// <summary>What the release folder carries beside the program: the version, the icon file and the desktop entry.</summary>
public sealed class ReleaseTests
{
    /// <summary>The source tree's root, found upwards from the test's own folder.</summary>
    private static string Root()
    {
        // Climbs a folder at a time until one holds Savanna.slnx; Parent is null above the file
        // system's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Savanna.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the source tree is not above " + AppContext.BaseDirectory);
    }

    private static string ReleaseFile(string name) => Path.Combine(Root(), "src", "Savanna.Desktop", "Release", name);

    [Theory]
    [InlineData("0.9.0", "0.9.0")]
    [InlineData("0.9.0+8111606da1b2c3d4e5f60718293a4b5c6d7e8f90", "0.9.0 (8111606)")]
    [InlineData("1.2.0-beta.1+local", "1.2.0-beta.1 (local)")]
    [InlineData("0.9.0+", "0.9.0")]
    [InlineData("2.0.0+abc", "2.0.0 (abc)")]
    public void The_version_names_the_commit_shortened(string informational, string shown)
    {
        // Text after '+' goes in brackets, cut to seven characters: 8111606da1... shows as
        // 8111606, while abc stays whole. With nothing after the '+', the brackets go too.
        Assert.Equal(shown, GameVersion.Format(informational));
    }

    [Fact]
    public void Every_assembly_of_the_game_carries_the_one_version_of_the_build()
    {
        var props = XDocument.Load(Path.Combine(Root(), "Directory.Build.props"));
        var versions = props.Descendants("Version").Select(v => v.Value.Trim()).ToList();
        var version = Assert.Single(versions);
        // Only the start is compared, because the shown text may go on with the commit in
        // brackets.
        Assert.StartsWith(version, GameVersion.Text, StringComparison.Ordinal);
        Assert.Equal("Savanna " + GameVersion.Text, GameVersion.Line);
        foreach (var assembly in new[] { typeof(DesktopHost).Assembly, typeof(GameIcon).Assembly, typeof(Game.SceneCatalog).Assembly, typeof(Runtime.GameRuntime).Assembly })
        {
            var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
            Assert.Equal(version, informational.Split('+')[0]);
        }
    }

    [Fact]
    public void The_icon_file_is_the_icon_the_game_paints()
    {
        var file = Raylib.LoadImage(ReleaseFile("savanna.png"));
        var painted = WindowIcon.ToImage(GameIcon.Paint());
        try
        {
            // Checked first, so that an unreadable file is reported as such and not as a wrong
            // size.
            Assert.True(file.Width > 0, "savanna.png could not be read");
            Assert.Equal((GameIcon.FileSize, GameIcon.FileSize), (file.Width, file.Height));
            int off = 0;
            for (int y = 0; y < file.Height; y++)
            {
                for (int x = 0; x < file.Width; x++)
                {
                    var a = Raylib.GetImageColor(file, x, y);
                    var b = Raylib.GetImageColor(painted, x, y);
                    // The largest difference over the four channels decides: a pixel off by 1
                    // passes, one off by 2 is counted.
                    int worst = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
                    if (worst > 1) off++;
                }
            }
            Assert.True(off == 0, $"{off} pixels of savanna.png differ from the painted icon: write it again with `Savanna --write-icon src/Savanna.Desktop/Release/savanna.png`");
        }
        finally
        {
            // Both images hold native memory that the garbage collector does not free, so they are
            // unloaded even when an assert throws.
            Raylib.UnloadImage(file);
            Raylib.UnloadImage(painted);
        }
    }

    [Fact]
    public void The_desktop_entry_starts_the_program_with_the_games_icon_among_the_games()
    {
        var lines = File.ReadAllLines(ReleaseFile("savanna.desktop")).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        Assert.Equal("[Desktop Entry]", lines[0]);
        // At most two parts, so a further '=' stays in the value; a line with none gives one part
        // and fails the next check.
        var keys = lines.Skip(1).Select(l => l.Split('=', 2)).ToList();
        Assert.All(keys, k => Assert.Equal(2, k.Length));
        // Repeated keys must fail here, as ToDictionary would throw on them.
        Assert.Equal(keys.Count, keys.Select(k => k[0]).Distinct().Count());
        var entry = keys.ToDictionary(k => k[0], k => k[1]);

        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Savanna", entry["Name"]);
        Assert.False(string.IsNullOrWhiteSpace(entry["Comment"]));
        // The program the release folder holds, and the icon file beside it, by its name without the extension.
        Assert.Equal(typeof(DesktopHost).Assembly.GetName().Name, entry["Exec"]);
        Assert.Equal(Path.GetFileNameWithoutExtension(ReleaseFile("savanna.png")), entry["Icon"]);
        // The list ends in ';', so the split leaves an empty last item, which does no harm to the
        // search for Game.
        Assert.Contains("Game", entry["Categories"].Split(';'));
        Assert.EndsWith(";", entry["Categories"], StringComparison.Ordinal);
        Assert.Equal("false", entry["Terminal"]);
    }
}
