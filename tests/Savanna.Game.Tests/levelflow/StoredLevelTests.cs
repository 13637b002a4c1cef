/*
 * Starts a level with a chosen number in the store and checks which level is really played. Each
 * case writes the number, loads the scene and lets it run some frames, then compares the manager,
 * the store, the target text, the player's stand and the error log. A number outside 0 to 29 is
 * brought to the nearest end, written back and reported once.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.Levels;

namespace Savanna.Game.Tests.levelflow;

public sealed class StoredLevelTests
{
    [Theory]
    // stored, played, the error line (none for a level that exists)
    [InlineData(0, 0, null)]
    [InlineData(29, 29, null)]
    [InlineData(30, 29, "the stored current level 30 is not a level (0 to 29); playing level 29")]
    [InlineData(-1, 0, "the stored current level -1 is not a level (0 to 29); playing level 0")]
    [InlineData(int.MaxValue, 29, "the stored current level 2147483647 is not a level (0 to 29); playing level 29")]
    [InlineData(int.MinValue, 0, "the stored current level -2147483648 is not a level (0 to 29); playing level 0")]
    public void A_stored_level_outside_the_levels_plays_the_nearest_one_with_its_stand_and_target(int stored, int played, string? line)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        // The number has to be stored before the scene loads, because the level reads it while
        // starting.
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, stored);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(1));
        host.RunFrames(5);

        var m = GAmeManager.GameInstance!;
        Assert.Equal(played, m.currentLevel);
        // The corrected number replaces the bad one: a stored 30 reads 29 afterwards.
        Assert.Equal(played, runtime.Store.GetInt(_PlayerPref.CurrentLevelKey));
        Assert.Equal(LevelTable.Mode(1).Levels[played].KillTarget.ToString(), m.totalanimaltxt!.Content);
        var stand = m.PlayerPositions[played].Position;
        // Only X and Z are compared, so the player's height may differ from the stand's.
        Assert.Equal((stand.X, stand.Z), (m.Player!.Position.X, m.Player.Position.Z));
        Assert.True(runtime.FindAll<Savanna.Game.wildlife.DamageManager>().Count(d => !d.IsPlayer) > 0);
        var errors = runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        // The whole list is compared, so any other error during the start fails the case as well.
        Assert.Equal(line is null ? [] : [line], errors);

        // Retrying the level tells nothing more: the store holds a real level now.
        runtime.Scenes.Load(SceneCatalog.LevelScene(1));
        host.RunFrames(3);
        Assert.Equal(errors.Count, runtime.Log.ErrorCount);
    }
}
