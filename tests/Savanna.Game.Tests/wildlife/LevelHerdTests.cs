/*
 * Loads a real level and lets its herd live for sixty seconds of game time, looking at it once a
 * second. Each look checks that the animals are near the ground and inside their area, and notes
 * which waypoint each lion is heading for. The log must stay free of errors throughout.
 */
using Savanna.Game.levelflow;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Scenes;

namespace Savanna.Game.Tests.wildlife;

/// <summary>A minute of a real level's herd; apart from <see cref="LevelAnimalsTests"/> so the two long runs share the machine.</summary>
public sealed class LevelHerdTests
{
    [Theory]
    [InlineData(0, 15)]
    [InlineData(2, 18)]
    public void A_herd_lives_a_minute_on_the_real_level_on_the_ground_in_the_animals_area_and_lions_go_round_the_waypoints(int mode, int level)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 8 });
        var host = new HeadlessHost(runtime);
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, level);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.Step();
        var animals = runtime.FindFirst<AnimalReSpawn>()!.InstentiatedEnemies;
        Assert.NotEmpty(animals);
        // Other animals give null here and OfType drops them, so the list may be empty.
        var lions = animals.Select(a => a.Find<LionAI>()).OfType<LionAI>().ToList();
        // Names from all the lions go into one set, so the three waypoints asked for below may
        // come from different lions.
        var visited = new HashSet<string>();

        for (int second = 0; second < 60; second++)
        {
            host.RunSeconds(1f);
            foreach (var lion in lions) visited.Add(lion.FollowObject!.Name);
            Assert.All(animals, a =>
            {
                float ground = runtime.Physics.TerrainHeight(a.Position);
                Assert.InRange(a.Position.Y - ground, -0.3f, 2f);
                Assert.InRange(MathF.Abs(a.Position.X), 0f, 90f);
                // The area is centred on z 20: z may run from -70 to 110, while x runs from -90 to
                // 90.
                Assert.InRange(MathF.Abs(a.Position.Z - 20f), 0f, 90f);
            });
        }
        // A roster without lions has nothing to visit, so the check is skipped for it.
        if (lions.Count > 0) Assert.True(visited.Count >= 3, "the lions kept to " + string.Join(", ", visited));
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
