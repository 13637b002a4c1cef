/*
 * Loads the real level scenes through the scene catalog and checks what the spawner made of them.
 * The level number goes into the store first, then the scene is loaded and a few frames run, and
 * after that the spawner, the manager and the score line are looked up in the runtime. One test
 * goes through all levels of a mode for numbers and placement; the other takes a single level and
 * compares its wiring with the level tables.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Scenes;
using Savanna.Scenes.Levels;

namespace Savanna.Game.Tests.wildlife;

public sealed class LevelAnimalsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_level_of_a_mode_creates_at_least_its_kill_target_of_animals_on_the_ground(int mode)
    {
        // One runtime serves all the levels of the mode, so the log check after the loop covers
        // each of them.
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 21 });
        var host = new HeadlessHost(runtime);
        for (int level = 0; level < LevelTable.LevelCount; level++)
        {
            // Has to be stored before the load, because the spawner picks its roster and count by
            // this number.
            runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, level);
            runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
            host.RunFrames(1);

            // Looked up again after each load, since the new scene brings its own spawner and list
            // of animals.
            var spawner = runtime.FindFirst<AnimalReSpawn>()!;
            int target = GAmeManager.GameInstance!.AnimalCount[level];
            Assert.True(spawner.InstentiatedEnemies.Count >= target, $"mode {mode} level {level + 1}: {spawner.InstentiatedEnemies.Count} animals for a target of {target}");
            Assert.All(spawner.InstentiatedEnemies, a =>
            {
                Assert.True(a.Exists && a.ActiveSelf);
                Assert.True(runtime.Physics.TryGetTerrainHeight(a.Position, out float ground));
                Assert.True(a.Position.Y > ground - 0.3f, a.Name + " under the ground");
                // Compared on the level plane, as height has its own check above. The 3 m leave
                // room for what an animal moves in its first frame.
                Assert.Contains(spawner.Enemypos, p => Vector2.Distance(new(p.Position.X, p.Position.Z), new(a.Position.X, a.Position.Z)) < 3f);
            });
        }
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_level_scene_has_the_spawner_with_its_points_on_the_ground_a_score_line_and_a_mortal_player()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 4 });
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 5);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        new HeadlessHost(runtime).RunFrames(3);

        var spawner = runtime.FindFirst<AnimalReSpawn>()!;
        Assert.True(spawner.Enemypos.Length >= 20);
        // Points off the ground or off the walkable area would put animals where they cannot set
        // out from.
        Assert.All(spawner.Enemypos, p =>
        {
            Assert.Equal(runtime.Physics.TerrainHeight(p.Position), p.Position.Y, 2);
            Assert.True(runtime.Navigation.IsWalkable(p.Position), p.Name + " is not walkable");
        });
        // Spread over the animals' area.
        var xs = spawner.Enemypos.Select(p => p.Position.X).ToArray();
        var zs = spawner.Enemypos.Select(p => p.Position.Z).ToArray();
        Assert.True(xs.Max() - xs.Min() > 50f && zs.Max() - zs.Min() > 50f);
        Assert.Equal(15, spawner.Animals.Length);
        Assert.Equal(LevelTable.Rosters(0), spawner.EnemytypeIndex);
        Assert.Equal(LevelTable.AnimalCounts(0), spawner.EnemyCount);
        // Index 5 is the level stored above, so the table row and the spawned herd must belong
        // together.
        Assert.Equal(LevelTable.SavannaDay.Levels[5].AnimalsCreated, spawner.InstentiatedEnemies.Count);

        var score = runtime.FindFirst<ScoreManager>()!;
        Assert.NotNull(score.skin);
        Assert.StartsWith("Score 0", score.skin.Content);
        var player = GAmeManager.GameInstance!.Player!;
        var receiver = player.Find<DamageManager>()!;
        Assert.True(receiver.IsPlayer);
        Assert.Empty(receiver.deadbody);
    }
}
