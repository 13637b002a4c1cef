/*
 * Pins what five camera presets do in answer to the five hooks of a bullet's life, from the shot
 * to its destruction. A nested helper builds a camera with one preset, a bullet and a hit zone,
 * calls a hook by name and turns the camera's state into short text that a table row can hold. The
 * large theory calls one hook on a resting camera, and the facts after it chain hooks where an
 * earlier one changes the answer of a later one. The last tests cover the ground and random
 * placement helpers that presets use.
 */
using System.Globalization;
using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime.Physics;

namespace Savanna.Game.Tests.actioncam;

public sealed class ActionPresetTests
{
    // The bullet flies along +Z from (0, 1.6, 10), its right is +X; the hook's point lies at (0, 1.5, 40).
    private static readonly Vector3 BulletAt = new(0f, 1.6f, 10f);
    private static readonly Vector3 Point = new(0f, 1.5f, 40f);

    /// <summary>
    /// Rows name presets by text, so an unknown name throws instead of passing unnoticed. A new
    /// instance is made for each call, so no preset state passes between tests.
    /// </summary>
    private static AS_ActionPreset Make(string name) => name switch
    {
        "FastHit" => new AP_FastHit(),
        "HitSlow" => new AP_HitSlowPreset(),
        "SlowHit" => new AP_SlowHitPreset(),
        "Slowmotion" => new AP_Slowmotion(),
        "BulletFollow" => new AP_BulletFollowPreset(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// One preset on one camera with a bullet and a zone. Hooks are called directly, without
    /// stepping the host, so what is read afterwards is the immediate effect of the hook.
    /// </summary>
    private sealed class Shot
    {
        public readonly ActionCameraFixture F;
        public readonly AS_ActionPreset Preset;
        public readonly AS_Bullet Bullet;
        public readonly AS_BulletHiter Zone;

        public Shot(string preset, bool setPositionOrView = true)
        {
            Preset = Make(preset);
            F = new ActionCameraFixture(setPositionOrView: setPositionOrView, presets: Preset);
            Zone = F.Zone(Point);
            // A bullet object the hooks only read: its behaviour never starts, so it neither flies nor casts.
            var obj = F.BulletAt(BulletAt, Vector3.UnitZ);
            obj.SetActive(false);
            Bullet = obj.Add<AS_Bullet>();
            // Hooks run inside a physics step, after the camera's own step has set its follow distance.
            F.Cam.lengthCast = F.Cam.Length * F.Cam.LengthMult;
        }

        public void Call(string hook)
        {
            switch (hook)
            {
                case "Shoot": Preset.Shoot(Bullet.Owner); break;
                case "FirstDetected": Preset.FirstDetected(Bullet, Zone, Point); break;
                case "TargetDetected": Preset.TargetDetected(Bullet, Zone, Point); break;
                case "TargetHited": Preset.TargetHited(Bullet, Zone, Point); break;
                case "OnBulletDestroy": Preset.OnBulletDestroy(); break;
                default: throw new ArgumentException(hook);
            }
        }

        /// <summary>
        /// Reads 0 when no action is running, so a duration held by an idle camera is not mistaken
        /// for a running action.
        /// </summary>
        public float Action => F.Cam.InAction ? F.Cam.TimeDuration : 0f;

        /// <summary>
        /// Gives "-" without a request, otherwise the target and the seconds. " now" is added when
        /// the clock already stands at the target, which tells an immediate slow motion from one
        /// the camera has still to apply: "0.1 now for 1" against "0.5 for 1". A target of 1 is
        /// left unmarked, because a clock at normal speed would match it anyway.
        /// </summary>
        public string Slow
        {
            get
            {
                var c = F.Cam;
                if (!c.timeSetByASK) return "-";
                bool now = c.timeScaleTarget != 1f && F.Runtime.Clock.TimeScale == c.timeScaleTarget;
                return Num(c.timeScaleTarget) + (now ? " now" : "") + " for " + Num(c.SlowTimeDuration);
            }
        }

        public string Place
        {
            get
            {
                var p = F.Cam.Owner.Position;
                // Exact comparison: a camera that no hook has moved still has precisely its rest
                // position.
                if (p == ActionCameraFixture.RestPosition) return "rest";
                return Num(p.X) + "," + Num(p.Y) + "," + Num(p.Z);
            }
        }

        /// <summary>
        /// The bullet is tested first, so an object to look at wins over a remembered position when
        /// both are set.
        /// </summary>
        public string Look => F.Cam.ObjectLookAt == Bullet.Owner ? "bullet" : F.Cam.lookAtPosition == Point ? "point" : "-";
    }

    /// <summary>
    /// Three decimals and the invariant culture keep the expected strings the same on a machine
    /// that writes decimal commas.
    /// </summary>
    private static string Num(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Columns after the hook: action seconds, slow motion, follow flag, field of view, camera
    /// place, look target. Places are easiest to read as offsets: "0,1.5,35" is 5 m short of the
    /// point at z 40, "0,1.5,25" is 15 m short, and "1,1.6,8" is 1 m right of the bullet and 2 m
    /// behind it. A field of view of 40 with "rest" is what a hook that does nothing leaves.
    /// </summary>
    [Theory]
    [InlineData("FastHit", "Shoot", 0f, "-", false, 40f, "rest", "-")]
    [InlineData("FastHit", "FirstDetected", 0f, "-", false, 40f, "rest", "-")]
    [InlineData("FastHit", "TargetDetected", 0f, "-", false, 40f, "rest", "-")]
    [InlineData("FastHit", "TargetHited", 0f, "0.1 now for 1", false, 40f, "rest", "-")]
    [InlineData("FastHit", "OnBulletDestroy", 0f, "1 for 2", false, 40f, "rest", "-")]
    [InlineData("HitSlow", "Shoot", 0f, "-", false, 40f, "rest", "-")]
    [InlineData("HitSlow", "FirstDetected", 0f, "-", false, 40f, "rest", "-")]
    [InlineData("HitSlow", "TargetDetected", 0f, "-", false, 40f, "rest", "-")]
    [InlineData("HitSlow", "TargetHited", 2f, "0.03 now for 1", true, 20f, "0,1.5,35", "point")]
    [InlineData("HitSlow", "OnBulletDestroy", 0f, "1 for 2", false, 40f, "rest", "-")]
    [InlineData("SlowHit", "Shoot", 0f, "-", false, 20f, "0,1.6,10", "-")]
    [InlineData("SlowHit", "FirstDetected", 0f, "0.5 for 1", false, 40f, "rest", "-")]
    [InlineData("SlowHit", "TargetDetected", 10f, "0.02 now for 3", false, 10f, "0,1.5,25", "point")]
    [InlineData("SlowHit", "TargetHited", 3f, "0.03 now for 2", false, 40f, "rest", "-")]
    [InlineData("SlowHit", "OnBulletDestroy", 0f, "1 for 2", false, 40f, "rest", "-")]
    [InlineData("Slowmotion", "Shoot", 0f, "-", false, 20f, "rest", "-")]
    [InlineData("Slowmotion", "FirstDetected", 0f, "0.1 for 1", true, 40f, "1,1.6,8", "-")]
    [InlineData("Slowmotion", "TargetDetected", 0f, "-", false, 40f, "rest", "-")]
    [InlineData("Slowmotion", "TargetHited", 0f, "-", false, 40f, "rest", "-")]
    [InlineData("Slowmotion", "OnBulletDestroy", 0f, "1 for 2", false, 40f, "rest", "-")]
    [InlineData("BulletFollow", "Shoot", 0f, "-", false, 20f, "0,1.6,10", "bullet")]
    [InlineData("BulletFollow", "FirstDetected", 30f, "0.01 now for 30", true, 40f, "1,1.6,9", "bullet")]
    [InlineData("BulletFollow", "TargetDetected", 10f, "0.015 for 10", true, 10f, "1,1.6,9", "-")]
    [InlineData("BulletFollow", "TargetHited", 5f, "0.1 now for 5", false, 10f, "0,1.5,35", "point")]
    [InlineData("BulletFollow", "OnBulletDestroy", 0f, "1 for 2", false, 40f, "rest", "-")]
    public void Each_preset_answers_each_hook_of_a_resting_camera_as_its_table_says(string preset, string hook, float action, string slow, bool follow, float fov, string place, string look)
    {
        var s = new Shot(preset);
        s.Call(hook);

        Assert.Equal((action, slow, follow, fov, place, look), (s.Action, s.Slow, s.F.Cam.Follow, s.F.Cam.FOVTarget, s.Place, s.Look));
        // The base bookkeeping runs behind every hook.
        var c = s.F.Cam;
        // OnBulletDestroy has no case here; for that hook the row above is the whole check.
        switch (hook)
        {
            case "Shoot":
                Assert.Same(s.Bullet.Owner, c.CurrentBullet);
                break;
            case "FirstDetected" or "TargetDetected":
                Assert.True(c.Detected);
                Assert.Same(s.Zone.Owner, c.TargetShouldHit);
                Assert.Same(s.Zone.RootObject, c.ObjectLookAtRoot);
                Assert.Equal(BulletAt, c.PositionFirstDetect);
                break;
            case "TargetHited":
                Assert.True(c.HitTarget);
                Assert.Equal(Point, c.PositionHit);
                break;
        }
    }

    [Fact]
    public void The_follow_preset_frames_the_impact_from_the_side_and_above_after_its_own_first_detection()
    {
        var s = new Shot("BulletFollow");
        s.Call("Shoot");
        s.Call("FirstDetected");
        // A multiplier this small takes the follow distance to practically nothing, which leaves
        // the offset, 1 m right and 1 m behind, to decide where the camera rides.
        Assert.Equal(1e-10f, s.F.Cam.LengthMult);
        Assert.Equal(new Vector3(1f, 0f, -1f), s.F.Cam.CameraOffset);

        // Called alone, this hook gives 5 s, a field of view of 10 and a place 5 m short of the
        // point. After the preset's own first detection it frames from the bullet at (0, 1.6, 10)
        // plus (2, 5, 0), hence "2,6.6,10", and clears the riding offset and the followed object.
        s.Call("TargetHited");
        Assert.Equal((3f, "0.1 now for 2", false, 40f, "2,6.6,10", "point"), (s.Action, s.Slow, s.F.Cam.Follow, s.F.Cam.FOVTarget, s.Place, s.Look));
        Assert.Equal(Vector3.Zero, s.F.Cam.CameraOffset);
        Assert.Null(s.F.Cam.ObjectLookAt);
    }

    [Fact]
    public void The_follow_preset_rides_with_its_bullet_at_the_offset_until_the_hit()
    {
        var s = new Shot("BulletFollow");
        s.Call("Shoot");
        s.Call("FirstDetected");
        var bullet = s.Bullet.Owner;
        // The bullet is moved by hand, 0.1 m a frame for 4 m, because its own behaviour does not
        // run. The range in Z is wider behind the bullet, leaving room for the camera to trail it.
        for (int i = 0; i < 40; i++)
        {
            bullet.Position += new Vector3(0f, 0f, 0.1f);
            s.F.Host.Step();
        }
        var offset = s.F.Cam.Owner.Position - bullet.Position;
        Assert.InRange(offset.X, 0.8f, 1.2f);
        Assert.InRange(offset.Z, -1.6f, -0.8f);
        // A dot product above 0.999 keeps the view within about 2.6 degrees of the bullet.
        Assert.True(Vector3.Dot(s.F.Cam.Owner.Forward, Vector3.Normalize(bullet.Position - s.F.Cam.Owner.Position)) > 0.999f);
    }

    [Fact]
    public void A_bullet_seen_coming_only_lengthens_the_slow_hit_action_at_the_hit()
    {
        var s = new Shot("SlowHit");
        s.Call("TargetDetected");
        s.Call("TargetHited");
        // The hit sets the action to 3 s in place of the 10 s from the detection, but the slow
        // motion and place of the detection stand. A hit on a resting camera would have asked for
        // 0.03 for 2 s.
        Assert.Equal((3f, "0.02 now for 3", "0,1.5,25"), (s.Action, s.Slow, s.Place));
    }

    [Fact]
    public void A_bullet_fired_during_an_action_gets_no_mild_slow_motion_from_the_slow_hit_preset()
    {
        var s = new Shot("SlowHit");
        // Puts the camera in an action first. On a resting camera the same hook asks for 0.5 for 1
        // s.
        s.F.Cam.ActionBullet(5f);
        s.Call("FirstDetected");
        Assert.Equal("-", s.Slow);
    }

    [Fact]
    public void Without_leave_to_place_or_zoom_the_presets_still_aim_and_follow()
    {
        var s = new Shot("HitSlow", setPositionOrView: false);
        s.Call("TargetHited");
        // The field of view stays at 40, where a camera with leave goes to 20. Duration, follow
        // flag and look target are the same as with leave.
        Assert.Equal((2f, true, 40f, "point"), (s.Action, s.F.Cam.Follow, s.F.Cam.FOVTarget, s.Look));
        // Only the placement a follow distance back along the view acts: 15 m short of the point.
        Assert.Equal("0,1.5,25", Num(s.F.Cam.cameraPosition.X) + "," + Num(s.F.Cam.cameraPosition.Y) + "," + Num(s.F.Cam.cameraPosition.Z));
        Assert.Equal("rest", s.Place);
    }

    [Fact]
    public void A_spent_bullet_that_hit_its_target_leaves_the_action_running()
    {
        var s = new Shot("HitSlow");
        s.Call("TargetHited");
        // On a resting camera this hook asks for normal speed for 2 s. After a hit it must not, or
        // the slow motion of the impact would be cut short.
        s.Call("OnBulletDestroy");
        Assert.True(s.F.Cam.InAction);
        Assert.Equal("0.03 now for 1", s.Slow);
    }

    [Theory]
    [InlineData("FastHit")]
    [InlineData("HitSlow")]
    [InlineData("SlowHit")]
    [InlineData("Slowmotion")]
    [InlineData("BulletFollow")]
    public void Without_an_action_camera_no_hook_does_anything(string preset)
    {
        var s = new Shot(preset);
        // Only the preset loses its camera; the fixture keeps its own reference, so the state can
        // still be read and shown to be untouched.
        s.Preset.ActionCam = null;
        foreach (var hook in new[] { "Shoot", "FirstDetected", "TargetDetected", "TargetHited", "OnBulletDestroy" }) s.Call(hook);
        Assert.Equal((0f, "-", "rest"), (s.Action, s.Slow, s.Place));
        Assert.Null(s.F.Cam.CurrentBullet);
        Assert.False(s.F.Cam.HitTarget);
    }

    // ---- placing a camera on the ground ----

    [Theory]
    [InlineData(-3f, 1f)]
    [InlineData(5f, 5f)]
    [InlineData(0.5f, 0.5f)]
    public void A_point_below_the_ground_is_lifted_to_a_metre_above_it(float y, float expected)
    {
        var f = new ActionCameraFixture(presets: new AS_ActionPreset());
        var lifted = f.Cam.ActionPresets[0].TerrainFloor(new Vector3(12f, y, -7f));
        Assert.Equal(new Vector3(12f, expected, -7f), lifted);
    }

    [Fact]
    public void Without_a_terrain_the_ground_below_a_point_is_the_point_itself()
    {
        var f = new ActionCameraFixture(ground: false, presets: new AS_ActionPreset());
        // A wall lies under the point, yet the answer is the point itself with no collider:
        // without a terrain, other colliders do not count as ground.
        f.Wall(new Vector3(0f, -2f, 0f), new Vector3(50f, 1f, 50f));
        var preset = f.Cam.ActionPresets[0];
        var hit = preset.PositionOnTerrain(new Vector3(3f, 4f, 5f));
        Assert.Equal(new Vector3(3f, 4f, 5f), hit.Point);
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void With_a_terrain_the_ground_below_a_point_is_what_the_ray_down_meets()
    {
        var f = new ActionCameraFixture(presets: new AS_ActionPreset());
        var hit = f.Cam.ActionPresets[0].PositionOnTerrain(new Vector3(3f, 4f, 5f));
        Assert.IsType<TerrainCollider>(hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 4);
    }

    [Fact]
    public void A_random_area_of_no_size_is_the_point_itself_and_a_larger_one_stays_within_its_square()
    {
        var f = new ActionCameraFixture(presets: new AS_ActionPreset());
        var preset = f.Cam.ActionPresets[0];
        var at = new Vector3(1f, 2f, 3f);
        // The size is the reach to either side, not the full width: around (1, 2, 3) a size of 4
        // gives X from -3 to 5 and Z from -1 to 7. Height is kept. The draws are random, so the
        // bounds are checked over 50 of them.
        Assert.Equal(at, preset.GetRandomArea(at, 0f));
        for (int i = 0; i < 50; i++)
        {
            var p = preset.GetRandomArea(at, 4f);
            Assert.Equal(2f, p.Y);
            Assert.InRange(p.X, -3f, 5f);
            Assert.InRange(p.Z, -1f, 7f);
        }
    }
}
