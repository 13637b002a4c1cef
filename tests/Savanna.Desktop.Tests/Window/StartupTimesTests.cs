using System.Text.RegularExpressions;
using Savanna.Desktop.Release;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Scenes;

namespace Savanna.Desktop.Tests.Window;

/// <summary>The start-up timing drives the real game from its menu to a level in the window.</summary>
[Collection(WindowCollection.Name)]
public class StartupTimesTests
{
    private readonly WindowFixture _window;

    public StartupTimesTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_game_is_timed_from_its_menu_into_a_level_and_left_there()
    {
        var runtime = GameScenes.CreateGame(new GameAssets(), new RuntimeOptions { Seed = 1 });
        var host = _window.Show(runtime);

        var figures = StartupTimes.Measure(host, runtime, mode: 1, out string? problem);

        Assert.True(figures is not null, problem);
        Assert.Null(problem);
        Assert.Equal(SceneCatalog.LevelScene(1), runtime.Scenes.Active?.BuildIndex);
        var f = figures!.Value;
        Assert.True(f.StartToMenu > 0 && f.MenuToLevel > 0 && f.LongestLevelFrame > 0, f.ToString());
        Assert.True(f.MenuShownUnixMs > 1_600_000_000_000, f.ToString());
        // The line bench/startup.sh reads, whole numbers where it expects them.
        Assert.Matches(new Regex(@"^start-up times: start-to-menu-ms=\d+ menu-to-level-ms=\d+ longest-level-frame-ms=\d+\.\d menu-shown-unix-ms=\d+$"), f.ToString());
    }
}
