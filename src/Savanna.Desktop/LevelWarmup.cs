using System.Collections.Concurrent;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.Levels;

namespace Savanna.Desktop;

/// <summary>
/// Readies the game's code and the window's drawing ahead of a level's first use, from start-up on. On
/// a background thread: the three modes' lands are laid out (so a level's build only makes its objects)
/// and a level of each mode is built in a runtime of its own and run for its first frames. On the
/// window's thread, <see cref="DrawAhead"/> then draws each of those levels once into the frame before
/// the real picture covers it: the software renderer compiles its programs for a level's looks on their
/// first draw, the sun's shadow map is made, and the scenery's chunks are merged, and a level loaded later
/// finds all of it done. The first level a player opens would otherwise spend a good part of the switch
/// compiling its builders, merging its scenery and compiling the programs that draw it.
/// </summary>
/// <remarks>
/// The levels' runtimes are the warm-up's alone; the game's statics belong to the flow that began their
/// session, so the warm-up's task has its own, and the assets are made to be shared by any thread.
/// </remarks>
internal static class LevelWarmup
{
    private static Task? _running;
    private static readonly ConcurrentQueue<GameRuntime> Ready = new();

    /// <summary>
    /// Starts the warm-up, once per process: the three modes' lands laid out on worker threads and a level
    /// of each mode built; the task ends when all of it is done and the levels wait to be drawn ahead.
    /// </summary>
    public static Task Start(GameAssets assets) => _running ??= Task.Run(() =>
    {
        var lands = new Task[LevelTable.ModeCount];
        for (int mode = 0; mode < lands.Length; mode++) lands[mode] = assets.Lands.Prepare(mode);
        for (int mode = 0; mode < lands.Length; mode++) Ready.Enqueue(BuildALevel(assets, mode));
        Task.WaitAll(lands);
    });

    /// <summary>True once the warm-up's levels are built and every one of them has been drawn ahead.</summary>
    public static bool Done => _running is { IsCompleted: true } && Ready.IsEmpty;

    /// <summary>
    /// On the window's thread, at the start of a frame's picture: draws one built level of the warm-up, if
    /// one waits, into the frame buffer, which the frame then clears and draws over. One level per frame;
    /// what it uploads is kept on the card.
    /// </summary>
    public static void DrawAhead(Rendering.WorldRenderer world, int width, int height)
    {
        if (!Ready.TryDequeue(out var level)) return;
        bool shadows = world.Shadows;
        world.Shadows = true;
        world.Render(level, width, height);
        world.Shadows = shadows;
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        // What the level left on the card (the animals', guns' and lands' own meshes and pictures, shared
        // with every later build) stays there, so a level loaded long after finds it uploaded still.
        foreach (var r in level.Rendering.Renderers)
        {
            if (r.Mesh is { } mesh) world.Cache.Keep(mesh);
            if (r.SharedMaterial?.Texture is { } texture) world.Cache.Keep(texture);
        }
    }

    /// <summary>A level of a mode, built, run for a few frames and its draw list made, in a runtime nobody else sees.</summary>
    private static GameRuntime BuildALevel(GameAssets assets, int mode)
    {
        var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        for (int i = 0; i < 3; i++) runtime.RunFrame(1f / 60f);
        new DrawListBuilder().Build(runtime.Rendering, 1280, 720);
        return runtime;
    }
}
