/*
 * Tests the scenery and effects that dress a level: clouds, water, lamps, flags, the camp, and the
 * short sparks of shots and strikes. Level loads a whole level scene for a mode and hands back its
 * "Dressing" object, from which the tests find parts by name. They read a value, run the host for
 * a known time and compare. The spark tests need no level and spawn shared prefabs into a bare
 * runtime with 0.01 s frames, so frame counts convert directly to time.
 */
using System.Numerics;
using Savanna.Game.effects;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Rendering;
using Savanna.Scenes;
using Savanna.Scenes.Guns;
using Savanna.Scenes.Levels;
using Savanna.Scenes.Player;
using Savanna.Scenes.World;

namespace Savanna.Game.Tests.effects;

public sealed class LevelDressingTests
{
    /// <summary>
    /// The current level is stored before the scene loads, so the level is built with it. Two
    /// frames then run, which means callers see a level already in motion and must take their own
    /// starting values.
    /// </summary>
    private static (GameRuntime Runtime, HeadlessHost Host, SceneObject Dressing) Level(int mode)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 4 });
        var host = new HeadlessHost(runtime);
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, 3);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.RunFrames(2);
        return (runtime, host, runtime.FindObject("Dressing")!);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_clouds_drift_downwind_the_water_ripples_and_the_lamps_blink_one_at_a_time(int mode, bool water)
    {
        var (runtime, host, dressing) = Level(mode);
        var clouds = dressing.FindChild("Clouds")!;
        var cloudOffset = clouds.Find<MeshRenderer>()!.Material!.TextureOffset;
        // Mode 2 is expected to have no rippling water, so the pond may be missing and is carried
        // on as null.
        var pond = runtime.FindObject("Waterhole")?.Find<MeshRenderer>();
        var wheel = dressing.FindDescendant("Wheel")!;
        var wheelTurn = wheel.LocalRotation;
        host.RunSeconds(3f);

        // A texture scrolling up its v axis moves the picture along the layer's own −Z.
        var drift = clouds.TransformDirection(-Vector3.UnitZ);
        // Both vectors have unit length, so a dot above 0.999 puts the drift within about 2.6
        // degrees of the wind.
        Assert.True(Vector3.Dot(drift, Vector3.Normalize(LevelWind.Of(mode))) > 0.999f);
        Assert.True(clouds.Find<MeshRenderer>()!.Material!.TextureOffset.Y > cloudOffset.Y);
        // Water counts only with both a texture and a TexturePan. With no pond the left side is
        // false, and the right side, which would dereference null, is not evaluated.
        Assert.Equal(water, pond?.SharedMaterial?.Texture is not null && pond.Owner.Find<TexturePan>() is not null);
        Assert.True(Rotations.Angle(wheelTurn, wheel.LocalRotation) > 1f, "the pump's wheel turns");

        var cycles = dressing.FindAllInChildren<Lighton>();
        Assert.Equal(2, cycles.Count);
        // Exactly one of the five lamps in each cycle may be lit at the moment of the check.
        Assert.All(cycles, c => Assert.Single(new[] { c.Red, c.Yellow, c.Green, c.orange, c.blue }, l => l!.ActiveSelf));
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_cloud_banks_cross_the_sky_at_the_winds_drift_speed(int mode)
    {
        var (runtime, host, dressing) = Level(mode);
        var layer = dressing.FindChild("Clouds")!.Find<MeshRenderer>()!;
        float v0 = layer.Material!.TextureOffset.Y;
        // Time is taken from the clock at both ends instead of trusting the 4 s asked for, so
        // whole-frame rounding does not enter the speed.
        double t0 = runtime.Clock.GameTimeExact;
        host.RunSeconds(4f);
        // A plain difference, right only as long as the offset does not wrap round during the run.
        float moved = layer.Material!.TextureOffset.Y - v0;
        double seconds = runtime.Clock.GameTimeExact - t0;

        // One texture unit is one tile of the layer as it is drawn: the mesh's side over the tiling.
        var (min, max) = layer.Mesh!.Bounds;
        // World length of one texture repeat. A mesh 100 long at scale 2 with a tiling of 4 gives
        // 50 units, so an offset change of 0.1 would be 5 units of travel.
        float tile = (max.Z - min.Z) * layer.Owner.LossyScale.Z / layer.Material.TextureScale.Y;
        float expected = LevelWind.Of(mode).Length() * LevelDressing.CloudDrift;
        // With no wind the expected speed would be 0, and clouds that never moved would pass the
        // comparison below.
        Assert.True(expected > 0.5f, "the level has a wind to drift with");
        Assert.Equal(expected, moved * tile / (float)seconds, expected * 0.01f);
    }

    [Fact]
    public void The_pumps_pennant_waves_with_the_camps_flag_and_the_dressing_stays_cheap_to_draw()
    {
        var (runtime, host, dressing) = Level(0);
        host.RunSeconds(0.5f);

        var flag = dressing.FindDescendant("Flag")!.Find<AnimationPlayer>()!;
        var pennant = dressing.FindDescendant("Pennant")!.Find<AnimationPlayer>()!;
        Assert.True(flag.IsPlaying("Wave"));
        Assert.True(pennant.IsPlaying("Wave"));
        // Equal rotations on the same cloth segment show the two animations are in phase, not
        // merely both playing.
        Assert.Equal(flag.Owner.FindDescendant("Cloth 4")!.LocalRotation, pennant.Owner.FindDescendant("Cloth 4")!.LocalRotation);

        // What moves is drawn one by one; the rest merges with the scenery.
        var moving = dressing.FindAllInChildren<MeshRenderer>(includeInactive: true).Count(r => !r.IsStatic);
        // At least one renderer has to stay non-static, or nothing could move; the upper limit
        // caps the separate draws.
        Assert.InRange(moving, 1, 30);
        Assert.True(runtime.Rendering.Lights.Count(l => l.IsActiveAndEnabled && l.Kind == LightKind.Point) <= 2);
        // The camp stands beyond the herd, away from every stand.
        var camp = dressing.FindChild("Camp")!.Position;
        // Distance from the origin on the ground plane, with height left out, to one decimal.
        Assert.Equal(LevelDressing.CampDistance, new Vector2(camp.X, camp.Z).Length(), 1);
        var stands = GAmeManager.GameInstance!.PlayerPositions;
        Assert.All(stands, s => Assert.True(Vector3.Distance(s.Position, camp) > 100f));
    }

    [Fact]
    public void A_ground_strike_sparks_and_dims_within_an_eighth_of_a_second_while_its_dust_flies_on()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 2 });
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime, 0.01f);
        var puff = runtime.Spawn(TestAssets.Shared.Impacts.DustPuff, new Vector3(0f, 1f, 0f), Rotations.LookRotation(Rotations.Up));
        var spark = puff.FindChild("Strike Spark")!;
        var light = spark.Find<Light>()!;
        // Six frames are 0.06 s: the spark must still glow, but at no more than 60% of its
        // starting intensity.
        host.RunFrames(6);

        Assert.InRange(light.Intensity, 0.1f, ShortFlashes.SparkIntensity * 0.6f);
        // The spark stays at the puff's centre while the dust leaves it.
        Assert.Equal(Vector3.Zero, spark.LocalPosition);
        // Fourteen frames in all make 0.14 s, just past the eighth of a second. With the spark
        // gone, the puff's remaining children are the dust checked below.
        host.RunFrames(8);
        Assert.False(spark.Exists);
        Assert.All(puff.Children, d => Assert.True(d.LocalPosition.Length() > 0.02f, "the dust flies on"));
    }

    [Fact]
    public void A_muzzle_flash_throws_its_sparks_for_a_few_frames_only()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 2 });
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime, 0.01f);
        var flash = runtime.Spawn(TestAssets.Shared.Projectiles.MuzzleFlash(GunCatalog.Get(0)), Vector3.Zero);
        var sparks = flash.FindChild("Muzzle Sparks")!;
        // The sparks are alive at 0.03 s and gone by 0.09 s, while the flash that carries them is
        // still there, so they must have a shorter life of their own.
        host.RunFrames(3);
        Assert.True(sparks.Exists);
        Assert.Equal(Layers.Gun, sparks.Layer);

        host.RunFrames(6);
        Assert.False(sparks.Exists);
        Assert.True(flash.Exists);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Two_builds_of_a_level_draw_the_same_pictures_and_meshes_so_what_was_drawn_ahead_is_still_on_the_card(int mode)
    {
        // Two runtimes, as the warm-up's level and the one a player opens.
        var (first, _, a) = Level(mode);
        var (second, _, b) = Level(mode);
        // Climbs from an object to see whether the root is above it or is the object itself.
        // Renderers uses it to filter the runtime's renderer list, keeping that list's order.
        static bool Under(SceneObject o, SceneObject root)
        {
            for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
            return false;
        }
        static MeshRenderer[] Renderers(SceneObject root) => root.Runtime.Rendering.Renderers.Where(r => Under(r.Owner, root)).ToArray();
        var ra = Renderers(a);
        var rb = Renderers(b);
        Assert.NotEmpty(ra);
        // The loop below pairs renderers by index, which means something only if both levels list
        // the same names in the same order.
        Assert.Equal(ra.Select(r => r.Owner.Name), rb.Select(r => r.Owner.Name));
        for (int i = 0; i < ra.Length; i++)
        {
            // Same instance, not just equal content: meshes and textures must be shared between
            // the runtimes, because a second copy would be a new object to whatever remembers
            // drawn ones by reference.
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.Same(ra[i].SharedMaterial?.Texture, rb[i].SharedMaterial?.Texture);
        }
        // The shared cloud picture is the one the mode's seed makes.
        var clouds = ra.Single(r => r.Owner.Name == "Clouds").SharedMaterial!.Texture!;
        // Compares pixels, so a picture shared by mistake from another mode's seed would be caught
        // even though both levels hold the same instance.
        Assert.Equal(LevelDressing.CloudTexture(LevelTable.Mode(mode).TerrainSeed).Pixels, clouds.Pixels);
        Assert.NotSame(first, second);
    }

    [Theory]
    // The modes whose scenery grows where the camp stands.
    [InlineData(0, "Camp")]
    [InlineData(1, "Camp")]
    public void What_the_camp_and_the_pump_stand_on_is_gone_before_the_first_frame_draws(int mode, string name)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 4 });
        // No host exists yet, so the scene is built but no frame has run.
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        var at = runtime.FindObject(name)!.Position;
        var scenery = runtime.FindObject("Scenery")!.Children.ToList();
        // Measured on the ground plane, ignoring height. The list is fixed now, because the
        // objects are destroyed in the first frame and could not be looked up afterwards.
        var near = scenery.Where(o => Vector2.Distance(new Vector2(o.Position.X, o.Position.Z), new Vector2(at.X, at.Z)) < LevelDressing.Clearing).ToList();
        // Proves that something grew on the spot; with an empty list the checks on each object
        // would pass without testing anything.
        Assert.NotEmpty(near);
        // Built, not yet run: the first frame's draw (and the scenery's merge) must not see them.
        Assert.All(near, o => Assert.False(o.ActiveInHierarchy, o.Name));
        // The clearing must be local: some scenery has to remain active.
        Assert.Contains(scenery, o => o.ActiveInHierarchy);

        // Removal has two stages: the objects are inactive as soon as the scene is built, and
        // destroyed once a frame has run.
        new HeadlessHost(runtime).RunFrames(1);
        Assert.All(near, o => Assert.False(o.Exists, o.Name));
    }
}
