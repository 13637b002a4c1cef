using Savanna.Game;
using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.Levels;

namespace Savanna.Desktop.Tests.Window;

/// <summary>The warm-up readies its levels in the window a little each menu frame, never while a level is played.</summary>
[Collection(WindowCollection.Name)]
public class LevelWarmupWindowTests
{
    private readonly WindowFixture _window;

    public LevelWarmupWindowTests(WindowFixture window) => _window = window;

    private static GameRuntime Game(GameAssets assets, int scene)
    {
        var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = 1 });
        runtime.Scenes.LoadNow(scene);
        return runtime;
    }

    [WindowFact]
    public void The_levels_are_readied_over_many_menu_frames_none_during_a_level_and_a_level_opened_after_bakes_nothing()
    {
        var assets = new GameAssets();
        // A level of another mode in the window first, so what the last level finds comes from the warm-up alone.
        var host = _window.Show(Game(assets, SceneCatalog.LevelScene(1)));
        LevelWarmup.Start(assets).Wait();
        int spent = LevelWarmup.FramesSpent;
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(spent, LevelWarmup.FramesSpent);
        Assert.True(LevelWarmup.Busy);

        // The start screen: on a first start it asks about privacy and draws no world under the question.
        host.Attach(Game(assets, SceneCatalog.StartScene));
        int checkedFrames = 0;
        for (int i = 0; i < 3000 && LevelWarmup.Busy; i++)
        {
            int before = LevelWarmup.FramesSpent;
            var shot = host.Step(capture: true)!.Value;
            try
            {
                // A frame that readied a level ahead still shows its screen over the whole window.
                if (LevelWarmup.FramesSpent != before)
                {
                    checkedFrames++;
                    Assert.True(CoversTheWindow(shot), $"warm-up frame {LevelWarmup.FramesSpent} drew the screen into part of the window");
                }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(shot);
            }
        }
        Assert.True(LevelWarmup.Done);
        // Each level: at least a frame of uploads, then a frame for each of its two draws.
        Assert.True(LevelWarmup.FramesSpent - spent >= 3 * LevelTable.ModeCount, $"{LevelWarmup.FramesSpent - spent} frames");
        Assert.Equal(LevelWarmup.FramesSpent - spent, checkedFrames);

        host.Attach(Game(assets, SceneCatalog.LevelScene(2)));
        host.Step();
        var merge = host.World.Scenery;
        Assert.True(merge.Chunks.Count > 0);
        Assert.Equal(0, merge.BakedChunks);
        Assert.Equal(merge.Chunks.Count, merge.Chunks.Count(host.World.Holds));
    }

    /// <summary>
    /// Whether something was drawn in each quarter of the picture away from the bottom-left corner, where
    /// a picture made for a smaller viewport would sit.
    /// </summary>
    private static bool CoversTheWindow(Raylib_cs.Image shot)
    {
        (int X, int Y)[] probes = [(shot.Width * 3 / 4, shot.Height / 4), (shot.Width / 2, shot.Height / 2), (shot.Width - 4, shot.Height / 2), (shot.Width / 4, shot.Height / 4)];
        foreach (var (x0, y0) in probes)
        {
            bool drawn = false;
            for (int dy = -24; dy <= 24 && !drawn; dy += 8)
            {
                for (int dx = -24; dx <= 24 && !drawn; dx += 8)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(shot, Math.Clamp(x0 + dx, 0, shot.Width - 1), Math.Clamp(y0 + dy, 0, shot.Height - 1));
                    drawn = c.R + c.G + c.B > 12;
                }
            }
            if (!drawn) return false;
        }
        return true;
    }

    [WindowTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_level_switched_to_has_its_scenery_merged_in_the_frame_that_builds_it(int mode)
    {
        var assets = new GameAssets();
        var game = Game(assets, SceneCatalog.MenuScene);
        var host = _window.Show(game);
        host.Step();
        var merge = host.World.Scenery;
        int menuBuilds = merge.Builds;
        game.Scenes.Load(SceneCatalog.LevelScene(mode));
        host.Step();
        Assert.True(SceneCatalog.IsLevelScene(game.Scenes.Active!.BuildIndex));
        int builds = merge.Builds;
        Assert.NotEqual(menuBuilds, builds);
        Assert.True(merge.MergedRenderers > 0, "the level's scenery is not merged yet");

        // The level's first frame finds its scenery as merged and draws it.
        host.Step();
        Assert.Equal(builds, merge.Builds);
        Assert.True(host.World.Stats.Chunks > 0);
    }
}
