/*
 * Checks that the named test scenes are registered under separate indices, and that a level view
 * plays itself into the state to be drawn. Both tests must register the scenes on a new runtime
 * before looking one up or loading it, since creating the game is not relied on to do so.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.TestScenes;

namespace Savanna.Game.Tests.levelflow;

/// <summary>The level views the renderer's bench draws: each its own scene, playing, open or through the narrowest scope.</summary>
public sealed class LevelViewsTests
{
    private static readonly string[] Names =
    {
        "test", "bench", "crowd", "animals", "ads", "shotfast", "shotfollow", "huntday", "hunthighland",
        "playday", "playdusk", "playhighland", "scopeday", "scopedusk", "scopehighland",
    };

    [Fact]
    public void Every_test_scene_name_opens_a_scene_of_its_own()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 1 });
        TestScenes.Register(runtime, TestAssets.Shared);

        var indices = Names.Select(TestScenes.IndexOf).ToList();

        Assert.All(indices, i => Assert.True(runtime.Scenes.IsRegistered(i), $"index {i}"));
        Assert.Equal(indices.Count, indices.Distinct().Count());
        // Ties a name to its mode and scope, which the checks above cannot do: two swapped names
        // would still be registered and distinct.
        Assert.Equal(LevelViews.IndexOf(2, scoped: true), TestScenes.IndexOf("scopehighland"));
    }

    [Theory]
    [InlineData(0, false, 60f)]
    [InlineData(1, true, 2f)]   // the shop's last gun at its last zoom level
    public void A_level_view_starts_the_hunt_and_holds_the_open_view_or_the_highest_zoom(int mode, bool scoped, float fov)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 1 });
        TestScenes.Register(runtime, TestAssets.Shared);
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(LevelViews.IndexOf(mode, scoped));

        // No input is given, so the view itself has to begin the hunt and reach its zoom within
        // these two simulated seconds.
        host.RunSeconds(2f);

        var level = GAmeManager.GameInstance!;
        Assert.True(level.Check, "the hunt has begun");
        var eye = level.Player!.FindInChildren<Camera>()!;
        Assert.Equal(fov, eye.FieldOfView, 0.1f);
    }
}
