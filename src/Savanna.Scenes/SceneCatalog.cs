using Savanna.Game;
using Savanna.Runtime;

namespace Savanna.Scenes;

/// <summary>The game's scenes by build index: 0 start, 1 the menu "MainMenu", 2 to 4 the levels of modes 0 to 2.</summary>
public static class SceneCatalog
{
    public const int StartScene = 0;
    public const int MenuScene = 1;
    public const string MenuSceneName = "MainMenu";

    /// <summary>Build index of the level scene of a game mode (0 to 2).</summary>
    public static int LevelScene(int mode) => 2 + mode;

    /// <summary>Registers every scene with the runtime.</summary>
    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(StartScene, "Start", WithAds(Scenes.StartScene.Build));
        runtime.Scenes.Register(MenuScene, MenuSceneName, WithAds(Scenes.MenuScene.Build));
        for (int mode = 0; mode < 3; mode++)
        {
            int m = mode;
            runtime.Scenes.Register(LevelScene(m), "Level" + m, WithAds(rt => Scenes.LevelScene.Build(rt, m)));
        }
    }

    /// <summary>Every game scene carries the ad objects (the run keeps the first coordinator).</summary>
    private static Action<GameRuntime> WithAds(Action<GameRuntime> build) => rt =>
    {
        build(rt);
        Ads.AdObjects.AddTo(rt);
    };

    /// <summary>A runtime with the game's scenes registered and a game session begun on it.</summary>
    public static GameRuntime CreateGame(RuntimeOptions? options = null)
    {
        var runtime = new GameRuntime(options);
        GameSession.Begin(runtime);
        Register(runtime);
        return runtime;
    }
}
