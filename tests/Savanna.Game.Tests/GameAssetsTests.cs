/*
 * Builds whole levels from a set of assets and compares the materials and clips that the resulting
 * runtimes hold. Level makes a runtime, loads a scene and runs it, and Materials gathers what its
 * mesh renderers point at. The tests then intersect those sets: materials common to two levels of
 * one asset set must be frozen, since a change made by one runtime would show in the other. Levels
 * of two different sets must each use their own sounds, models and named materials.
 */
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.Sounds;

namespace Savanna.Game.Tests;

/// <summary>The game's assets: what runtimes built from one set share is frozen, and the builders take what they are handed.</summary>
public sealed class GameAssetsTests
{
    /// <summary>
    /// The impact templates are spawned by hand because no shot is fired here, and their materials
    /// would otherwise be missing from the comparison.
    /// </summary>
    private static GameRuntime Level(GameAssets assets, int mode, int seed)
    {
        var runtime = GameScenes.CreateGame(assets, new RuntimeOptions { Seed = seed });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.RunSeconds(1f);
        // A bullet's marks and flashes, and a gun's cases, as a shot leaves them.
        foreach (var template in new[] { assets.Impacts.BloodPuff, assets.Impacts.BloodMark, assets.Impacts.DustPuff, assets.Impacts.BulletHole })
        {
            runtime.Spawn(template, System.Numerics.Vector3.Zero);
        }
        return runtime;
    }

    /// <summary>
    /// Inactive renderers count too, so hidden objects are covered, and OfType drops renderers
    /// whose material is null.
    /// </summary>
    private static HashSet<Material> Materials(GameRuntime runtime) =>
        runtime.FindAll<MeshRenderer>(includeInactive: true).Select(r => r.SharedMaterial).OfType<Material>().ToHashSet();

    [Fact]
    public void Every_material_two_levels_built_from_one_set_of_assets_share_is_frozen()
    {
        var assets = TestAssets.Shared;
        var first = Materials(Level(assets, 0, seed: 3));
        var second = Materials(Level(assets, 1, seed: 4));
        var shared = first.Intersect(second).ToList();

        // Assert.All passes on an empty set, so these names and the minimum of ten prove that
        // something was compared.
        Assert.Contains(shared, m => m.Name == "Blood");
        Assert.Contains(shared, m => m.Name == "Walnut");
        Assert.True(shared.Count >= 10, string.Join(", ", shared.Select(m => m.Name)));
        Assert.All(shared, m => Assert.True(m.IsFrozen, m.Name + " is shared but can change"));
    }

    [Fact]
    public void The_scenes_take_their_sounds_and_models_from_the_assets_they_are_handed()
    {
        var other = new GameAssets(SoundBank.DefaultSeed + 1);
        var a = Level(TestAssets.Shared, 0, seed: 3);
        var b = Level(other, 0, seed: 3);

        var musicA = a.FindFirst<SoundHandler>()!.MainMusic!.Clip;
        var musicB = b.FindFirst<SoundHandler>()!.MainMusic!.Clip;
        Assert.Same(TestAssets.Shared.Sounds.MenuMusic, musicA);
        Assert.Same(other.Sounds.MenuMusic, musicB);
        // Only these four names are compared, so other materials may be common to both sets
        // without failing the test.
        Assert.DoesNotContain(Materials(a).Intersect(Materials(b)), m => m.Name is "Blood" or "Walnut" or "Hyena" or "Lion");
        Assert.NotSame(TestAssets.Shared.Animals.ForSlot(0), other.Animals.ForSlot(0));
    }
}
