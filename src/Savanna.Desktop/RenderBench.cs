using System.Diagnostics;
using System.Globalization;
using Savanna.Desktop.Rendering;
using Savanna.Game;
using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.Levels;
using Savanna.Scenes.TestScenes;
using Savanna.Scenes.World;

namespace Savanna.Desktop;

/// <summary>
/// The renderer's speed test: in one window and one run, an empty frame (the window's own limit) and
/// the benchmark scene (2 000 mesh renderers, a sun, two spot lights, fog and a full interface) and
/// the three level scenes played and scoped, each with the sun's shadows off and on and once more without the
/// interface over the world, and the interface alone over a cleared screen (a level's HUD playing and
/// scoped, the menu), uncapped, then a small table.
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 60;

    public static int Run(DesktopOptions options)
    {
        int frames = options.Frames ?? 600;
        var empty = new GameRuntime(new RuntimeOptions { Seed = options.Seed ?? 1 });
        // Measured time even with --frames: the bench times the frames a player gets.
        using var host = new DesktopHost(empty, options) { Uncapped = true, FixedFrameDelta = null };
        try
        {
            host.Open();
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("Savanna: " + ex.Message);
            return 1;
        }

        var rows = new List<(string Name, double Ms, (double, double, double) Split, RenderStats Stats)>();
        var (ms, split) = Measure(host, frames);
        rows.Add(("empty frame", ms, split, host.World.Stats));

        var assets = new GameAssets();
        // The interface alone, the world's cameras skipped: what the level's HUD (playing and scoped) and
        // the menu cost over the empty frame.
        host.DrawsWorld = false;
        foreach (var (scene, what) in InterfaceScenes())
        {
            var ui = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = options.Seed ?? 1 });
            TestScenes.Register(ui, assets);
            ui.Scenes.LoadNow(scene);
            host.Attach(ui);
            (ms, split) = Measure(host, frames);
            rows.Add(($"{what}, interface only", ms, split, host.World.Stats));
        }
        host.DrawsWorld = true;
        if (options.BenchInterface) return Print(host, rows, frames, loads: Array.Empty<LevelLoadBench.Result>(), benchSceneRows: null);

        // First, while nothing of a level has run in the process yet: the switch from the menu to a
        // level as a player meets it, then one to another mode.
        // As in the game, a level is built in the background from the start to ready the code; the menu's wait covers it.
        LevelWarmup.Start(assets);
        var loads = new[] { LevelLoadBench.Measure(host, assets, options.Seed ?? 1, 0), LevelLoadBench.Measure(host, assets, options.Seed ?? 1, 2) };
        var benchSceneRows = new List<int>(); // each bench scene's shadows-off row, for the summary line
        foreach (var (index, what) in new[] { (TestScenes.BenchIndex, "herd all round the stand"), (TestScenes.CrowdBenchIndex, "whole herd in view") })
        {
            var busy = new GameRuntime(new RuntimeOptions { Seed = options.Seed ?? 1 });
            TestScenes.Register(busy, assets);
            busy.Scenes.LoadNow(index);
            host.Attach(busy);
            int renderers = busy.Rendering.Renderers.Count;
            // Shadows off first: the row that compares with the table of a build without them.
            foreach (bool shadows in new[] { false, true })
            {
                busy.Display.SetShadows(shadows);
                (ms, split) = Measure(host, frames);
                if (!shadows) benchSceneRows.Add(rows.Count);
                rows.Add(($"{renderers} renderers, sun, 2 spots, fog, interface; {what}, shadows {(shadows ? "on" : "off")}", ms, split, host.World.Stats));
            }
        }

        // The three levels as they are played, from the first stand, then through the scope at its highest zoom.
        foreach (bool scoped in new[] { false, true })
        {
            for (int mode = 0; mode < LevelTable.ModeCount; mode++)
            {
                var level = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = options.Seed ?? 1 });
                TestScenes.Register(level, assets);
                level.Scenes.LoadNow(LevelViews.IndexOf(mode, scoped));
                host.Attach(level);
                string look = WorldLook.ForMode(mode).Name.ToLowerInvariant();
                // The same view with the sun's shadows off, then on, so their cost reads off two rows.
                string view = $"level of mode {mode} ({look}), {(scoped ? "scoped at the highest zoom" : "playing")}";
                foreach (bool shadows in new[] { false, true })
                {
                    level.Display.SetShadows(shadows);
                    (ms, split) = Measure(host, frames);
                    rows.Add(($"{view}, shadows {(shadows ? "on" : "off")}", ms, split, host.World.Stats));
                }
                // The same again without the interface over it: what of the frame is the world's.
                host.DrawsInterface = false;
                (ms, split) = Measure(host, frames);
                host.DrawsInterface = true;
                rows.Add(($"{view}, shadows on, world only (no interface)", ms, split, host.World.Stats));
            }
        }

        if (options.Screenshot is string path)
        {
            var shot = host.Redraw();
            DesktopHost.Save(shot, path);
            Raylib_cs.Raylib.UnloadImage(shot);
        }

        return Print(host, rows, frames, loads, benchSceneRows);
    }

    /// <summary>The table, the level loads and the scenery's counts; without the bench scenes' rows the last line is left out.</summary>
    private static int Print(DesktopHost host, List<(string Name, double Ms, (double, double, double) Split, RenderStats Stats)> rows, int frames,
        IReadOnlyList<LevelLoadBench.Result> loads, List<int>? benchSceneRows)
    {
        var inv = CultureInfo.InvariantCulture;
        double limit = rows[0].Ms;
        // The software rasterizer's thread count decides the figures as much as the scene does.
        string threads = System.Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } n ? n : "unset";
        Console.WriteLine($"Savanna renderer, {Raylib_cs.Raylib.GetRenderWidth()} x {Raylib_cs.Raylib.GetRenderHeight()}, uncapped, {frames} frames each after {Warmup} to warm up; LP_NUM_THREADS {threads}");
        Console.WriteLine();
        Console.WriteLine("| scene | ms / frame | fps | × empty | update / draw / present ms | draw calls | vertices | triangles |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (name, t, (u, d, p), stats) in rows)
        {
            Console.WriteLine(string.Format(inv, "| {0} | {1:F2} | {2:F0} | {3:F2} | {4:F2} / {5:F2} / {6:F2} | {7} | {8} | {9} |",
                name, t, 1000.0 / t, t / limit, u, d, p, stats.DrawCalls, stats.Vertices, stats.Triangles));
        }
        Console.WriteLine();
        foreach (var load in loads) Console.WriteLine(LevelLoadBench.Describe(load));
        if (benchSceneRows is null) return 0;
        var merged = host.World.Scenery;
        Console.WriteLine();
        Console.WriteLine(string.Format(inv, "static scenery: {0} renderers merged into {1} chunks, {2} of them seen and uploaded; moving renderers drawn in the last frame: {3} and {4}",
            merged.MergedRenderers, merged.Chunks.Count, host.World.UploadedChunks, rows[benchSceneRows[0]].Stats.Renderers, rows[benchSceneRows[1]].Stats.Renderers));
        return 0;
    }

    private static IEnumerable<(int Scene, string What)> InterfaceScenes()
    {
        yield return (LevelViews.IndexOf(0, scoped: false), "level of mode 0, playing");
        yield return (LevelViews.IndexOf(0, scoped: true), "level of mode 0, scoped at the highest zoom");
        yield return (SceneCatalog.MenuScene, "menu");
    }

    /// <summary>Average frame time and its split into game update, drawing calls and presentation.</summary>
    private static (double Ms, (double, double, double) Split) Measure(DesktopHost host, int frames)
    {
        for (int i = 0; i < Warmup && !host.ShouldStop; i++) host.Step();
        var watch = Stopwatch.StartNew();
        double u = 0, d = 0, p = 0;
        int done = 0;
        for (; done < frames && !host.ShouldStop; done++)
        {
            host.Step();
            var (fu, fd, fp) = host.LastFrameTimes;
            u += fu;
            d += fd;
            p += fp;
        }
        int n = Math.Max(1, done);
        return (watch.Elapsed.TotalMilliseconds / n, (u / n, d / n, p / n));
    }
}
