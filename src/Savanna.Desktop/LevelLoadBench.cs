using System.Diagnostics;
using System.Globalization;
using Savanna.Game;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Scenes;

namespace Savanna.Desktop;

/// <summary>
/// The switch from the menu to a level as a player meets it, in the bench's window: the menu scene,
/// the gun shop's play button, the loading picture's wait and the level's first frames, each frame
/// timed by the wall clock. What it reports: the longest frame from the loading picture on, and how
/// long after the switch (the start of the frame that builds the level) the level's first frame is done.
/// </summary>
internal static class LevelLoadBench
{
    /// <summary>Frames of the level timed after its first, so its first uploads are counted too.</summary>
    private const int LevelFrames = 30;

    /// <summary>One switch's figures in milliseconds; the split is the level's first frame's game update, drawing calls and presentation.</summary>
    public readonly record struct Result(int Mode, double LongestMs, double SwitchFrameMs, double FirstLevelFrameMs, int Frames, (double Update, double Draw, double Present) FirstFrameSplit = default);

    public static Result Measure(DesktopHost host, GameAssets assets, int seed, int mode)
    {
        var game = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = seed, Log = new GameLog(0) });
        game.Scenes.LoadNow(SceneCatalog.MenuScene);
        host.Attach(game);
        // A player reaches the menu after the start screen's timed splash, by when the warm-up is done;
        // the menu runs until it is (and at least half a second), so the first switch meets what a player meets.
        for (int i = 0; (i < 30 || !LevelWarmup.Done) && i < 6000 && !host.ShouldStop; i++) host.Step();

        var menu = game.FindFirst<MyMainMenu>();
        if (menu is null) return new Result(mode, double.NaN, double.NaN, double.NaN, 0, (double.NaN, double.NaN, double.NaN));
        menu.m = mode;
        menu.btnPress("GunToGamePlay");

        int loads = game.Scenes.LoadCount;
        double longest = 0, switchFrame = double.NaN, afterSwitch = double.NaN;
        int frames = 0, levelFrames = -1;
        var split = (double.NaN, double.NaN, double.NaN);
        // The wait is game time; a frame of more than a third of a second would be clamped, so it cannot stall here.
        while (!host.ShouldStop && levelFrames < LevelFrames && frames < 100_000)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frames++;
            longest = Math.Max(longest, ms);
            if (levelFrames >= 0)
            {
                if (levelFrames == 0)
                {
                    afterSwitch = switchFrame + ms;
                    split = host.LastFrameTimes;
                }
                levelFrames++;
            }
            else if (game.Scenes.LoadCount != loads)
            {
                // This frame ended by building the level.
                switchFrame = ms;
                levelFrames = 0;
            }
        }
        return new Result(mode, longest, switchFrame, afterSwitch, frames, split);
    }

    public static string Describe(Result r) => string.Format(CultureInfo.InvariantCulture,
        "menu to the level of mode {0}: longest frame from the loading picture on {1:F1} ms (the frame that builds the level {2:F1} ms); the level's first frame done {3:F1} ms after the switch (its update / draw / present {4:F1} / {5:F1} / {6:F1} ms)",
        r.Mode, r.LongestMs, r.SwitchFrameMs, r.FirstLevelFrameMs, r.FirstFrameSplit.Update, r.FirstFrameSplit.Draw, r.FirstFrameSplit.Present);
}
