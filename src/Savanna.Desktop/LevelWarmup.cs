using System.Collections.Concurrent;
using System.Diagnostics;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.Guns;
using Savanna.Scenes.Levels;

namespace Savanna.Desktop;

/// <summary>
/// Readies the game's code and the window's drawing ahead of a level's first use, from start-up on. On
/// a background thread: the three modes' lands are laid out (so a level's build only makes its objects)
/// and a level of each mode is built in a runtime of its own, run for its first frames and its scenery
/// merged. On the window's thread, <see cref="DrawAhead"/> then readies each of those levels over a few
/// frames of the start screen or the menu: the merge's chunks are handed to the window's merge, the
/// level's pictures, meshes and chunks go to the card a few milliseconds' worth a frame, and once all of
/// it is there the level is drawn once into the frame before the real picture covers it (the software
/// renderer compiles its programs for a level's looks on their first draw, the sun's shadow map is made).
/// A level loaded later finds all of it done. The first level a player opens would otherwise spend a
/// good part of the switch compiling its builders, merging its scenery and uploading what it draws, and
/// doing it all in one frame ahead would make the menu stutter.
/// </summary>
/// <remarks>
/// The levels' runtimes are the warm-up's alone; the game's statics belong to the flow that began their
/// session, so the warm-up's task has its own, and the assets are made to be shared by any thread.
/// </remarks>
internal static class LevelWarmup
{
    /// <summary>What a frame of the menu may spend on uploads ahead, in milliseconds; one upload always goes.</summary>
    public const double UploadBudgetMs = 6.0;

    private static Task? _running;
    private static readonly ConcurrentQueue<Ahead> Ready = new();
    private static Ahead? _current;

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
    public static bool Done => _running is { IsCompleted: true } && Ready.IsEmpty && _current is null;

    /// <summary>Frames in which <see cref="DrawAhead"/> did some of the work (uploads or a draw).</summary>
    public static int FramesSpent { get; private set; }

    /// <summary>True from <see cref="Start"/> until <see cref="Done"/>; false when it was never started.</summary>
    public static bool Busy => _running is not null && !Done;

    /// <summary>
    /// On the window's thread, at the start of a frame's picture: takes the next step of readying a built
    /// level of the warm-up, if one waits: a few uploads, or once they are all done, its one draw into the
    /// frame buffer, which the frame then clears and draws over. Nothing while <paramref name="showing"/>
    /// plays a level: a frame of play is not the place for it. What it uploads is kept on the card.
    /// </summary>
    public static void DrawAhead(Rendering.WorldRenderer world, GameRuntime showing, int width, int height)
    {
        if (showing.Scenes.Active is { } scene && SceneCatalog.IsLevelScene(scene.BuildIndex)) return;
        if (_current is null)
        {
            if (!Ready.TryDequeue(out _current)) return;
            // Its chunks were baked on the warm-up's thread: the window's merge takes them as its own.
            world.Scenery.Learn(_current.Merged);
        }
        var level = _current;
        FramesSpent++;
        long start = Stopwatch.GetTimestamp();
        if (level.UploadSome(world, () => Stopwatch.GetElapsedTime(start).TotalMilliseconds >= UploadBudgetMs)) return;

        // Two draws a frame apart, without the sun's shadows and then with them, so the programs the
        // software renderer compiles on a first draw are split between two frames. A small picture: the
        // compiling is the point, not the pixels.
        bool shadows = world.Shadows;
        world.Shadows = level.Draws > 0;
        int w = Math.Min(width, DrawAheadWidth), h = Math.Min(height, DrawAheadHeight);
        Raylib_cs.Rlgl.Viewport(0, 0, w, h);
        world.Render(level.Runtime, w, h);
        world.Shadows = shadows;
        // The screen under the picture (the start screen draws no world) must get the whole window back.
        Raylib_cs.Rlgl.Viewport(0, 0, width, height);
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (++level.Draws == 2) _current = null;
    }

    /// <summary>The size of the picture a level is drawn ahead into, in pixels.</summary>
    private const int DrawAheadWidth = 320, DrawAheadHeight = 180;

    /// <summary>A level of a mode, built, run for a few frames and its draw list made, in a runtime nobody else sees.</summary>
    private static Ahead BuildALevel(GameAssets assets, int mode)
    {
        var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = 1, Log = new GameLog(0) });
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        // The player may carry any of the guns: the first level holds them all, so their models go to the card too.
        if (mode == 0) GunRack(runtime, assets);
        for (int i = 0; i < 3; i++) runtime.RunFrame(1f / 60f);
        var lists = new DrawListBuilder();
        lists.Build(runtime.Rendering, 1280, 720);
        return new Ahead(runtime, lists.Scenery);
    }

    /// <summary>Every gun's model, out of sight under the ground of the warm-up's level.</summary>
    private static void GunRack(GameRuntime runtime, GameAssets assets)
    {
        var rack = runtime.CreateObject("Gun Rack");
        rack.Position = new System.Numerics.Vector3(0f, -50f, 0f);
        foreach (var design in GunCatalog.Guns) assets.GunModels.Build(runtime, design, rack);
    }

    /// <summary>
    /// A level of the warm-up on its way to the card: its moving renderers' pictures and meshes and its
    /// merged chunks, uploaded a few at a time, in that order.
    /// </summary>
    internal sealed class Ahead
    {
        private readonly List<Texture2D> _textures = new();
        private readonly List<Mesh> _meshes = new();
        private int _next;

        public Ahead(GameRuntime runtime, SceneryMerge merged)
        {
            Runtime = runtime;
            Merged = merged;
            var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
            var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            foreach (var r in runtime.Rendering.Renderers)
            {
                if (r.SharedMaterial?.Texture is { } texture && textures.Add(texture)) _textures.Add(texture);
                // Merged renderers are drawn from their chunks, not their own meshes.
                if (r.Mesh is { } mesh && !merged.Takes(r) && meshes.Add(mesh)) _meshes.Add(mesh);
            }
        }

        public GameRuntime Runtime { get; }

        /// <summary>How many times it has been drawn ahead.</summary>
        public int Draws { get; set; }

        /// <summary>The level's scenery, merged on the warm-up's thread.</summary>
        public SceneryMerge Merged { get; }

        /// <summary>Pictures, then meshes, then chunks, in the order they go to the card.</summary>
        public int Steps => _textures.Count + _meshes.Count + Merged.Chunks.Count;

        /// <summary>
        /// Uploads the next things until <paramref name="enough"/> says the frame has spent its share (at
        /// least one each call); false when nothing was left, so the level's draw gets a frame of its own.
        /// Each is kept on the card, so a level loaded long after finds it there still.
        /// </summary>
        public bool UploadSome(Rendering.WorldRenderer world, Func<bool> enough)
            => Walk(ref _next, Steps, i => Upload(world, i), enough);

        /// <summary>
        /// The stepping itself, apart from the card: <paramref name="step"/> takes the indices from
        /// <paramref name="next"/> on, at least one, until <paramref name="enough"/>; false when none was left.
        /// </summary>
        internal static bool Walk(ref int next, int count, Action<int> step, Func<bool> enough)
        {
            if (next >= count) return false;
            while (next < count)
            {
                step(next++);
                if (enough()) break;
            }
            return true;
        }

        private void Upload(Rendering.WorldRenderer world, int i)
        {
            if (i < _textures.Count)
            {
                world.Cache.Texture(_textures[i]);
                world.Cache.Keep(_textures[i]);
                return;
            }
            i -= _textures.Count;
            if (i < _meshes.Count)
            {
                world.Cache.Mesh(_meshes[i]);
                world.Cache.Keep(_meshes[i]);
                return;
            }
            world.Upload(Merged.Chunks[i - _meshes.Count]);
        }
    }
}
