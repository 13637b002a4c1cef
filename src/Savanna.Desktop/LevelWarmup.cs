using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.Levels;

namespace Savanna.Desktop;

/// <summary>
/// Readies the game's code ahead of its first use, on a background thread from start-up on: builds a
/// level in a runtime of its own, runs its first frames, makes its draw list and lets it go. The first
/// level a player opens would otherwise spend a good part of the switch compiling its builders and
/// making its animals' models and pictures. (A build compiled ahead of time has nothing to compile, and
/// still makes the assets here.)
/// </summary>
/// <remarks>
/// The level's runtime is the warm-up's alone; the game's statics belong to the flow that began their
/// session, so the warm-up's task has its own, and the assets are made to be shared by any thread.
/// </remarks>
internal static class LevelWarmup
{
    private static Task? _running;

    /// <summary>
    /// Starts the warm-up, once per process: the three modes' lands laid out on worker threads (so a
    /// level's build only makes its objects) and a level built; the task ends when all of it is done.
    /// </summary>
    public static Task Start(GameAssets assets) => _running ??= Task.Run(() =>
    {
        var lands = new Task[LevelTable.ModeCount];
        for (int mode = 0; mode < lands.Length; mode++) lands[mode] = assets.Lands.Prepare(mode);
        BuildALevel(assets);
        Task.WaitAll(lands);
    });

    /// <summary>A level of the first mode, built, run for a few frames and its scenery merged, in a runtime nobody else sees.</summary>
    private static void BuildALevel(GameAssets assets)
    {
        var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        for (int i = 0; i < 3; i++) runtime.RunFrame(1f / 60f);
        new DrawListBuilder().Build(runtime.Rendering, 1280, 720);
        runtime.Scenes.LoadNow(SceneCatalog.MenuScene);
    }
}
