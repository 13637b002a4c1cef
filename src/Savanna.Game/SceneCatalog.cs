namespace Savanna.Game;

/// <summary>
/// The game's scenes by build index and name, in one place: 0 the start scene, 1 the menu "MainMenu",
/// 2 to 4 the level scenes of game modes 0 to 2. The scene builders register under these; the
/// behaviours load by them.
/// </summary>
public static class SceneCatalog
{
    /// <summary>The privacy consent and the splash pictures; the game opens here.</summary>
    public const int StartScene = 0;

    /// <summary>The menu chain and the gun shop; leaving a level comes back here, by index or by its name.</summary>
    public const int MenuScene = 1;

    public const string StartSceneName = "Start";
    public const string MenuSceneName = "MainMenu";

    /// <summary>Game modes, each with its level scene.</summary>
    public const int ModeCount = 3;

    private const int FirstLevelScene = 2;

    /// <summary>Build index of the level scene of a game mode (0 to 2).</summary>
    public static int LevelScene(int mode) => FirstLevelScene + mode;

    /// <summary>Name of the level scene of a game mode: "Level0" to "Level2".</summary>
    public static string LevelSceneName(int mode) => "Level" + mode.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The game mode whose level scene has this build index, or -1 for any other scene.</summary>
    public static int ModeOf(int buildIndex) => IsLevelScene(buildIndex) ? buildIndex - FirstLevelScene : -1;

    /// <summary>True for the build index of a level scene.</summary>
    public static bool IsLevelScene(int buildIndex) => buildIndex >= FirstLevelScene && buildIndex < FirstLevelScene + ModeCount;
}
