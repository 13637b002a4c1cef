/*
 * Checks the layer constants twice, first as plain bit masks and then in a running level. The
 * table-driven test tries all 32 layers against each mask, and the camera test shows that the
 * world and gun masks divide those layers without overlap. The last test loads level 0, runs a few
 * frames and reads the layers of its zones, animals, guns and widgets, along with the masks handed
 * to navigation and physics.
 */
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;

namespace Savanna.Game.Tests;

/// <summary>The layer table: its masks mean what their names say, and a level scene puts its objects on its layers.</summary>
public sealed class LayersTests
{
    /// <summary>
    /// NotObstacles and NotInTheWay hold the layers to ignore, so they are inverted here to fit the
    /// same check as the ray masks.
    /// </summary>
    public static TheoryData<string, int, int[]> Masks => new()
    {
        // mask, then the layers it leaves out (all others are in)
        { "Raycast", Layers.Raycast, [Layers.IgnoreRaycast] },
        { "Surfaces", Layers.Surfaces, [Layers.IgnoreRaycast, Layers.HitZone] },
        { "bullet ray", AS_Bullet.ignoreWalkThru, [2, 4, 26, 27, 29] },
        { "obstacles", ~Layers.NotObstacles, [Layers.IgnoreRaycast, Layers.HitZone] },
        { "in a walker's way", ~Layers.NotInTheWay, [Layers.HitZone] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Each_mask_leaves_out_exactly_its_layers(string name, int mask, int[] leftOut)
    {
        // A layer's bit must be clear exactly when it is listed: for the bullet ray, layer 4 must
        // be clear and layer 5 set. Both a missing and an extra layer fail.
        for (int layer = 0; layer < 32; layer++)
        {
            Assert.True(((mask & Layers.Mask(layer)) == 0) == leftOut.Contains(layer), $"{name}: layer {layer}");
        }
    }

    [Fact]
    public void The_gun_cameras_and_the_world_cameras_split_the_layers_between_them()
    {
        // All bits set in the union and none in the intersection means that each layer is drawn by
        // exactly one of the two kinds.
        Assert.Equal(uint.MaxValue, Layers.WorldCulling | Layers.GunCulling);
        Assert.Equal(0u, Layers.WorldCulling & Layers.GunCulling);
        Assert.Equal(Layers.GunCulling, Layers.Culling(Layers.Gun));
    }

    [Fact]
    public void A_level_puts_its_zones_bodies_guns_and_widgets_on_their_layers_and_tells_navigation_what_is_no_obstacle()
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 3 });
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(0));
        host.RunFrames(3);

        Assert.Equal(Layers.NotObstacles, runtime.Navigation.IgnoredLayers);
        Assert.Equal(Layers.NotInTheWay, runtime.Physics.CharacterIgnoredLayers);
        // The animals' zones; the ground's own zone stays on the ground's layer.
        var zones = runtime.FindAll<AS_BulletHiter>().Where(z => z.Owner.Root.Find<DamageManager>() is not null).ToList();
        // Without this, the check below would pass on an empty list.
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.Equal(Layers.HitZone, z.Owner.Layer));
        Assert.All(runtime.FindAll<Enemy>(), e => Assert.Equal(Layers.IgnoreRaycast, e.Owner.Layer));
        var player = GAmeManager.GameInstance!.Player!;
        Assert.Equal(Layers.IgnoreRaycast, player.Layer);
        // Inactive guns are included, so one that is not in hand is checked as well.
        Assert.All(runtime.FindAll<Gun>(includeInactive: true), g => Assert.Equal(Layers.Gun, g.Owner.Layer));
        // Widgets whose owner belongs to no scene are left out of the check.
        Assert.All(runtime.Ui.Widgets.Where(w => w.Owner.Scene is not null), w => Assert.Equal(Layers.Interface, w.Owner.Layer));
        var eye = player.FindInChildren<Camera>()!;
        // The eye must skip the gun layer, which the gun camera draws, yet still draw hit zones
        // although some rays ignore them.
        Assert.False(eye.DrawsLayer(Layers.Gun));
        Assert.True(eye.DrawsLayer(Layers.HitZone));
    }
}
