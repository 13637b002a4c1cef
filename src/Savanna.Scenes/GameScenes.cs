using Savanna.Game;
using Savanna.Runtime;

namespace Savanna.Scenes;

/// <summary>Registers a builder for each scene of the game's <see cref="SceneCatalog"/>.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene with the runtime, each built from <paramref name="assets"/>.</summary>
    public static void Register(GameRuntime runtime, GameAssets assets)
    {
        runtime.Scenes.Register(SceneCatalog.StartScene, SceneCatalog.StartSceneName, WithAds(rt => StartScene.Build(rt, assets)));
        runtime.Scenes.Register(SceneCatalog.MenuScene, SceneCatalog.MenuSceneName, WithAds(rt => MenuScene.Build(rt, assets)));
        for (int mode = 0; mode < SceneCatalog.ModeCount; mode++)
        {
            int m = mode;
            runtime.Scenes.Register(SceneCatalog.LevelScene(m), SceneCatalog.LevelSceneName(m), WithAds(rt => LevelScene.Build(rt, m, assets)));
        }
        HuntersLog.ReplayScene.Register(runtime, assets);
    }

    /// <summary>Every game scene carries the ad objects (the run keeps the first coordinator).</summary>
    private static Action<GameRuntime> WithAds(Action<GameRuntime> build) => rt =>
    {
        build(rt);
        Ads.AdObjects.AddTo(rt);
    };

    /// <summary>A runtime with the game's scenes registered (built from <paramref name="assets"/>) and a game session begun on it.</summary>
    public static GameRuntime CreateGame(GameAssets assets, RuntimeOptions? options = null)
    {
        var runtime = new GameRuntime(options);
        GameSession.Begin(runtime);
        Register(runtime, assets);
        return runtime;
    }
}
