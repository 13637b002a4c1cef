/*
 * Plays a real level headless and measures how its animals look from the player's eye. For each
 * mode and level it stores the level number, loads the scene, starts play, then samples the
 * animals once per game second for 90 seconds. Each sighting yields a distance and an on-screen
 * length, and nine in ten must pass each limit. The order matters: the stored keys are set before
 * the scene loads, and the eye is fetched only once the level's manager exists.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Scenes;
using Savanna.Scenes.Guns;
using Xunit.Abstractions;

namespace Savanna.Game.Tests.levelflow;

/// <summary>The first levels of each mode teach: their animals stand at readable ranges and, at the starting rifle's top zoom, show big enough to aim at.</summary>
public sealed class FirstLevelsTests(ITestOutputHelper output)
{
    /// <summary>Screen height the sizes are reckoned at, pixels.</summary>
    private const float ScreenHeight = 720f;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void The_animals_of_a_first_level_stay_in_range_and_show_long_enough_through_the_starting_rifle(int mode, int level)
    {
        var runtime = GameScenes.CreateGame(TestAssets.Shared, new RuntimeOptions { Seed = 7 + level });
        var host = new HeadlessHost(runtime, 1f / 30f);
        runtime.Store.SetInt(_PlayerPref.CurrentLevelKey, level);
        runtime.Store.SetInt(ControlsCard.SeenKey, 1);
        runtime.Scenes.LoadNow(SceneCatalog.LevelScene(mode));
        host.RunSeconds(GAmeManager.OkButtonDelay + 0.1f);
        GAmeManager.GameInstance!.ButtonOk();
        var eye = GAmeManager.GameInstance.Player!.Find<FPSController>()!.FPSCamera!.Owner;
        // The last entry of the first gun's zoom list is taken as its strongest zoom.
        float topZoom = GunCatalog.Get(0).ZoomFOVLists[^1];
        // Pixels covered by one metre seen from one metre away, so dividing by distance gives the
        // size further off. With a 10 degree view, for example, this is 720 / (2 * tan 5°), about
        // 4115, and a 2 m animal at 100 m spans about 82 pixels.
        float pixelsPerMetreAt1m = ScreenHeight / (2f * MathF.Tan(topZoom * 0.5f * MathUtil.Deg2Rad));

        int samples = 0, inRange = 0, longEnough = 0;
        float nearest = float.MaxValue, farthest = 0f, shortest = float.MaxValue;
        for (int step = 0; step < 90; step++)
        {
            host.RunSeconds(1f);
            foreach (var animal in runtime.FindAll<DamageManager>())
            {
                // The player carries a DamageManager too and would otherwise count as an animal
                // close to the eye.
                if (animal.IsPlayer || !animal.Owner.ActiveInHierarchy) continue;
                var zones = animal.Owner.FindAllInChildren<BoxCollider>().Where(b => b.Owner.Layer == Layers.HitZone).ToList();
                if (zones.Count == 0) continue;
                // Starting inside out lets the first hit zone set both corners.
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var z in zones)
                {
                    min = Vector3.Min(min, z.Bounds.Min);
                    max = Vector3.Max(max, z.Bounds.Max);
                }
                float length = MathF.Max(max.X - min.X, max.Z - min.Z);
                float d = Vector3.Distance(eye.Position, (min + max) * 0.5f);
                float px = length * pixelsPerMetreAt1m / d;
                samples++;
                if (d is >= 40f and <= 100f) inRange++;
                if (px >= 60f) longEnough++;
                nearest = MathF.Min(nearest, d);
                farthest = MathF.Max(farthest, d);
                shortest = MathF.Min(shortest, px);
            }
        }
        // Written before the checks so that a failing run still reports its figures. With no
        // samples the float division gives NaN instead of throwing, and the next line fails the
        // test.
        output.WriteLine($"mode {mode} level {level}: {samples} samples, {100f * inRange / samples:0}% in 40-100 m ({nearest:0}-{farthest:0} m), {100f * longEnough / samples:0}% at least 60 px (shortest {shortest:0} px)");
        // Without this, zero sightings would satisfy both shares below, as 0 >= 0.
        Assert.True(samples > 0);
        Assert.True(inRange >= samples * 0.9f, $"only {inRange} of {samples} sightings were 40-100 m off ({nearest:0}-{farthest:0} m)");
        Assert.True(longEnough >= samples * 0.9f, $"only {longEnough} of {samples} sightings were 60 px long at the top zoom (shortest {shortest:0} px)");
    }
}
