using Savanna.Game.effects;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Scenes;

namespace Savanna.Game.Tests.levelflow;

public sealed class LevelShadowTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void In_a_level_the_sun_shadows_the_animals_trees_rocks_and_gun_and_the_ground_only_takes_shadows(int mode)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.RunFrames(3);
        var renderers = runtime.Rendering.Renderers;

        // Not every mode has a waterhole; where there is one, it lies flat too.
        var flat = renderers.Where(r => r.Owner.Name is "Terrain" or "Far Land" or "Waterhole").ToList();
        Assert.InRange(flat.Count, 2, 3);
        Assert.All(flat, r => Assert.False(r.CastsShadows, r.Owner.Name));
        Assert.All(renderers.Where(r => r.Owner.Name.StartsWith("Grass ", StringComparison.Ordinal)), r => Assert.False(r.CastsShadows, r.Owner.Name));
        // The modes differ in their kinds of tree and stone, not in whether they throw shadows.
        foreach (var kinds in new[] { new[] { "Acacia ", "Baobab " }, new[] { "Rock ", "Boulder " } })
        {
            var some = renderers.Where(r => kinds.Any(k => r.Owner.Name.StartsWith(k, StringComparison.Ordinal))).ToList();
            Assert.NotEmpty(some);
            Assert.All(some, r => Assert.True(r.CastsShadows, r.Owner.Name));
        }
        var animals = renderers.Where(r => r.Owner.Root.Find<DamageManager>() is { IsPlayer: false }).ToList();
        Assert.NotEmpty(animals);
        Assert.All(animals, r => Assert.True(r.CastsShadows, r.Owner.Name));
        var gun = renderers.Where(r => r.Owner.Layer == Layers.Gun).ToList();
        Assert.NotEmpty(gun);
        Assert.All(gun, r => Assert.True(r.CastsShadows, r.Owner.Name));

        // The patches under the animals stand in for the map's shadows beyond its reach, and throw none themselves.
        var holder = runtime.FindObject(ContactShadow.HolderName)!;
        var patches = renderers.Where(r => r.Owner.Parent == holder).ToList();
        Assert.NotEmpty(patches);
        Assert.All(patches, r => Assert.True(r.StandsInForShadow && !r.CastsShadows, r.Owner.Name));
    }
}
