/*
 * Drives the action camera through ActionCameraFixture and checks how it takes the view and
 * listener from the player's cameras and hands them back. ActionBullet starts an action, the host
 * then steps frames, and the tests read which cameras are enabled, the clock's time scale and the
 * camera's pose. Other tests cover the choice of preset, the early end when a bullet has passed
 * its target, the placement calls, walls in the line of sight and the return to rest. Times are
 * given slightly past an action's length so that its last frame is certain to have run.
 */
using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.Tests.actioncam;

public sealed class ActionCameraTakeOverTests
{
    /// <summary>
    /// With three presets, 2 is the last valid index, while 3 and -1 lie just outside the list. The
    /// last case has a valid index, but RandomIndex overrides it.
    /// </summary>
    [Theory]
    [InlineData(false, 2, true)]
    [InlineData(false, 3, false)]
    [InlineData(false, -1, false)]
    [InlineData(true, 2, false)]
    public void A_fixed_index_within_the_list_hands_out_that_preset_and_anything_else_draws_one(bool random, int index, bool fixedHandOut)
    {
        var presets = new AS_ActionPreset[] { new AP_FastHit(), new AP_SlowHitPreset(), new AP_BulletFollowPreset() };
        var f = new ActionCameraFixture(presets: presets);
        f.Cam.RandomIndex = random;
        f.Cam.PresetIndex = index;

        // With even odds, 60 draws miss one of three presets less than once in a billion runs, so
        // seeing all three is a dependable sign of a random draw.
        var handed = Enumerable.Range(0, 60).Select(_ => f.Cam.GetPresets()).ToList();

        if (fixedHandOut) Assert.All(handed, p => Assert.Same(presets[2], p));
        else Assert.Equal(3, handed.Distinct().Count());
    }

    [Fact]
    public void A_camera_without_presets_hands_out_none()
    {
        // Without arguments the fixture hands the camera an empty preset array, not null.
        var f = new ActionCameraFixture();
        Assert.Null(f.Cam.GetPresets());
    }

    [Fact]
    public void An_action_takes_the_view_and_the_listener_and_gives_both_back_when_its_time_is_up()
    {
        var f = new ActionCameraFixture();
        Assert.Equal(new[] { "Eye", "GunView", "InterfaceCamera" }, f.Drawn());

        f.Cam.ActionBullet(1f);
        Assert.True(f.Cam.InAction);
        // No frame has run yet, so the cameras and listener must change hands inside ActionBullet
        // itself. The spot light is checked only after a step.
        Assert.Equal(new[] { "InterfaceCamera", "ActionCamera" }, f.Drawn());
        Assert.Same(f.Listener, f.Runtime.Audio.Listener);
        f.Host.Step();
        Assert.True(f.Spot.Enabled);

        f.Host.RunSeconds(1.1f);
        Assert.False(f.Cam.InAction);
        Assert.Equal(new[] { "Eye", "GunView", "InterfaceCamera" }, f.Drawn());
        Assert.Same(f.EyeListener, f.Runtime.Audio.Listener);
        Assert.False(f.Spot.Enabled);
        // Ending the action also puts the camera back at its resting place, not only the view.
        Assert.Equal(ActionCameraFixture.RestPosition, f.Cam.Owner.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0.01f)]
    public void An_action_lasts_its_real_seconds_whatever_the_time_scale(float scale)
    {
        var f = new ActionCameraFixture();
        f.Cam.SlowmotionNow(scale, 10f);
        f.Cam.ActionBullet(3f);

        // The checks fall at 2.9 and 3.1 real seconds around a 3 s action. At scale 0.01 only
        // about 0.03 s of game time passes, so a timer on scaled time would still be running.
        f.Host.RunSeconds(2.9f);
        Assert.True(f.Cam.InAction);
        f.Host.RunSeconds(0.2f);
        Assert.False(f.Cam.InAction);
        Assert.True(f.Eye.Enabled);
    }

    [Fact]
    public void A_camera_switched_on_during_the_action_is_switched_off_again_and_a_second_action_keeps_the_first_record()
    {
        var f = new ActionCameraFixture();
        // The gun view is off before the action, so giving the cameras back must leave it off.
        f.GunView.Enabled = false;
        f.Cam.ActionBullet(2f);

        // Something (the gun's own view toggle, say) switches a taken camera back on.
        f.GunView.Enabled = true;
        f.Host.Step();
        Assert.False(f.GunView.Enabled);

        f.Host.RunSeconds(1f);
        // By now the eye is dark because of the first action. Recording the cameras again would
        // store it as off, and it would stay dark at the end.
        f.Cam.ActionBullet(2f);
        f.Host.RunSeconds(1.5f);
        // About 2.5 s after the first action began its own 2 s are over, so the second call must
        // have extended it; the end comes at about 3 s.
        Assert.True(f.Cam.InAction);

        f.Host.RunSeconds(0.6f);
        Assert.False(f.Cam.InAction);
        Assert.True(f.Eye.Enabled);
        Assert.False(f.GunView.Enabled);
    }

    [Fact]
    public void Cameras_of_the_interface_layer_are_never_touched()
    {
        var f = new ActionCameraFixture();
        // The interface camera is off at the start and switched on during the action. Staying on
        // shows that it is neither forced off while the action runs nor reset to its earlier state
        // afterwards.
        f.Interface.Enabled = false;
        f.Cam.ActionBullet(1f);
        f.Interface.Enabled = true;
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Interface.Enabled);
        f.Host.RunSeconds(0.7f);
        Assert.True(f.Interface.Enabled);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Cameras_made_or_destroyed_during_an_action_do_not_keep_the_others_dark(bool gunViewGoes, bool standInComes)
    {
        var f = new ActionCameraFixture();
        f.Cam.ActionBullet(1f);
        // Meanwhile the gun view goes, or a stand-in view is made and switched on as it takes over.
        if (gunViewGoes) f.Runtime.Destroy(f.GunView.Owner);
        // This camera did not exist when the action began, so it is not among those taken and has
        // to stay on during and after it.
        var standIn = standInComes ? f.Runtime.CreateObject("StandIn").Add<Camera>() : null;
        f.Host.RunSeconds(0.5f);
        if (standIn is not null) Assert.True(standIn.Enabled);

        f.Host.RunSeconds(0.6f);
        Assert.False(f.Cam.InAction);
        Assert.True(f.Eye.Enabled);
        Assert.True(f.EyeListener.Enabled);
        Assert.False(f.Lens.Enabled);
        Assert.False(f.Listener.Enabled);
        // A destroyed gun view is not read; the point in that case is that the eye and its
        // listener still come back.
        if (!gunViewGoes) Assert.True(f.GunView.Enabled);
        if (standIn is not null) Assert.True(standIn.Enabled);
        Assert.Same(f.EyeListener, f.Runtime.Audio.Listener);
    }

    [Fact]
    public void A_bullet_past_its_target_ends_the_action_in_that_frame_with_normal_speed_at_once()
    {
        var f = new ActionCameraFixture();
        // From first detection at z 5 to the target at z 30 is 25 m. At z 29.5 the bullet has
        // flown 24.5 m and the action goes on; at z 30.5 it has flown 25.5 m and the action ends.
        var zone = f.Zone(new Vector3(0f, 1f, 30f));
        var bullet = f.BulletAt(new Vector3(0f, 1f, 5f), Vector3.UnitZ);
        f.Cam.CurrentBullet = bullet;
        f.Cam.TargetShouldHit = zone.Owner;
        f.Cam.PositionFirstDetect = bullet.Position;
        f.Cam.SlowmotionNow(0.02f, 5f);
        f.Cam.ActionBullet(10f);

        bullet.Position = new Vector3(0f, 1f, 29.5f);
        f.Host.Step();
        Assert.True(f.Cam.InAction);

        bullet.Position = new Vector3(0f, 1f, 30.5f);
        f.Host.Step();
        Assert.False(f.Cam.InAction);
        // The action was started for 10 s, so it is the miss that ends it, and the clock must be
        // back at full speed in the same frame instead of easing there.
        Assert.Equal(1f, f.Runtime.Clock.TimeScale);
        Assert.Equal(1f, f.Cam.timeScaleTarget);
        Assert.True(f.Eye.Enabled);
    }

    [Fact]
    public void The_miss_check_waits_for_the_bullet_s_hit_ray_to_cover_where_it_has_flown()
    {
        // In deep slow motion a physics step moves the bullet into the target's body and past the zone's
        // origin; only the next step's hit ray sees the hit. The action must still be running for it.
        var f = new ActionCameraFixture(presets: new AP_SlowHitPreset());
        f.Cam.RandomIndex = false;
        var zone = f.Zone(new Vector3(0f, 1.6f, 30f));
        // The box is only 2 cm thick. At 900 m/s a hundredth of a second of game time covers 9 m,
        // so a physics step can carry the bullet right through it.
        zone.Owner.Find<Savanna.Runtime.Physics.BoxCollider>()!.Size = new Vector3(1f, 1f, 0.02f);
        var template = new Template("Bullet", rt =>
        {
            var obj = rt.CreateObject("Bullet");
            obj.Add<Savanna.Runtime.Physics.RigidBody>().UseGravity = false;
            obj.Add<AS_Bullet>().MuzzleVelocity = 900f;
            return obj;
        });
        f.Runtime.Spawn(template, new Vector3(0f, 1.6f, 0.5f), Quaternion.Identity);

        bool clearedBeforeHit = false;
        bool wasInAction = false;
        // Stops at the hit or after 600 frames, which is ten seconds at 1/60 s each, so a missed
        // hit fails the asserts below instead of hanging.
        for (int i = 0; i < 600 && !f.Cam.HitTarget; i++)
        {
            f.Host.Step();
            // Notes an action that had started and is over while no hit is recorded. The running
            // state is updated after this test, so frames before the first action do not count.
            if (wasInAction && !f.Cam.InAction && !f.Cam.HitTarget) clearedBeforeHit = true;
            wasInAction |= f.Cam.InAction;
        }

        Assert.True(wasInAction);
        Assert.True(f.Cam.HitTarget);
        Assert.False(clearedBeforeHit);
        // The hit of a bullet that was seen coming only lengthens the running action.
        Assert.Equal(3f, f.Cam.TimeDuration);
        // The hit leaves the slow motion running instead of returning to normal speed.
        Assert.Equal(0.02f, f.Cam.timeScaleTarget);
    }

    [Fact]
    public void Without_leave_to_place_or_zoom_only_the_placement_at_a_distance_moves_the_camera()
    {
        var f = new ActionCameraFixture(setPositionOrView: false);
        var start = f.Cam.Owner.Position;
        // With mm_SetPositionOrView off, both calls must leave the pose and the lens as they were.
        f.Cam.SetPosition(new Vector3(5f, 5f, 5f), false);
        f.Cam.SetFOV(10f, false, 1f);
        Assert.Equal(start, f.Cam.Owner.Position);
        Assert.Equal(40f, f.Lens.FieldOfView);

        f.Cam.lengthCast = 4f;
        f.Cam.SetPositionDistance(new Vector3(0f, 1f, 20f), false);
        // The camera sits lengthCast behind the point along its own forward direction: facing +Z
        // with a length of 4, a point at z 20 puts it at z 16.
        var back = new Vector3(0f, 1f, 20f) - f.Cam.Owner.Forward * 4f;
        Assert.True(Vector3.Distance(back, f.Cam.Owner.Position) < 1e-4f);
    }

    [Fact]
    public void A_wall_between_the_camera_and_its_point_pulls_the_camera_in_front_of_it_and_the_target_does_not()
    {
        var f = new ActionCameraFixture();
        var point = new Vector3(0f, 2f, 30f);
        // This 1 m box spans z 28.7 to 29.7, between the camera and its point. It would count as a
        // wall if its root were not set as the object looked at.
        var zone = f.Zone(point + new Vector3(0f, 0f, -0.8f));
        f.Cam.ObjectLookAtRoot = zone.RootObject;
        f.Cam.SetPosition(new Vector3(0f, 2f, 10f), false);
        f.Cam.SetLookAtPosition(point);
        f.Cam.ActionBullet(5f);
        f.Host.RunFrames(10);
        Assert.False(f.Cam.onWallCollision);
        Assert.True(f.Cam.Owner.Position.Z < 11f);

        f.Wall(new Vector3(0f, 2f, 20f), new Vector3(6f, 6f, 0.5f));
        f.Host.RunFrames(10);
        Assert.True(f.Cam.onWallCollision);
        // The wall spans z 19.75 to 20.25, so the camera has to end up close to its face on the
        // point's side, with a clear view.
        Assert.InRange(f.Cam.Owner.Position.Z, 20.2f, 21f);
    }

    [Fact]
    public void While_resting_the_camera_returns_to_where_it_was_made_every_frame()
    {
        var f = new ActionCameraFixture();
        // The pose is changed from outside while no action runs, and a single frame must undo both
        // position and rotation.
        f.Cam.SetPosition(new Vector3(40f, 9f, 40f), false);
        f.Cam.Owner.Rotation = Rotations.Euler(0f, 90f, 0f);
        f.Host.Step();
        Assert.Equal(ActionCameraFixture.RestPosition, f.Cam.Owner.Position);
        Assert.Equal(Quaternion.Identity, f.Cam.Owner.Rotation);
        Assert.Equal(1f, f.Cam.LengthMult);
        // The zoom target also rests at 40, the field of view that the fixture gave the lens.
        Assert.Equal(40f, f.Cam.FOVTarget);
    }
}
