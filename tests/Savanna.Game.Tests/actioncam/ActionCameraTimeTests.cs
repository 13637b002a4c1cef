/*
 * Exercises how the action camera steers the game clock: easing back to normal speed, timed slow
 * motion requests, and the flag that leaves the scale to another time system. Most tests get a
 * running host and camera from one helper, make a request or set the clock directly, then advance
 * frames and read the clock. The last test uses a whole level instead, to show that pause and
 * level completion hold against the camera.
 */
using Savanna.Game.actioncam;
using Savanna.Game.player;
using Savanna.Game.Tests.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.Tests.actioncam;

public sealed class ActionCameraTimeTests
{
    /// <summary>
    /// The flag is set while the scene is still being built, and the one step afterwards means the
    /// camera has already run before a test touches the clock.
    /// </summary>
    private static (HeadlessHost Host, AS_ActionCamera Cam) Camera(bool anotherTimeSystem = false)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 5 });
        GameSession.Begin(runtime);
        var host = new HeadlessHost(runtime);
        AS_ActionCamera cam;
        using (runtime.Building())
        {
            var obj = runtime.CreateObject("ActionCamera");
            obj.Add<Camera>().Enabled = false;
            cam = obj.Add<AS_ActionCamera>();
            cam.HaveAnotherTimeSytem = anotherTimeSystem;
        }
        host.Step();
        return (host, cam);
    }

    [Fact]
    public void A_freeze_from_elsewhere_eases_back_to_normal_speed_with_the_physics_step()
    {
        var (host, cam) = Camera();
        var clock = host.Runtime.Clock;
        Assert.Same(cam, AS_SniperKit.ActionCam);
        Assert.Equal(Clock.DefaultPhysicsStep, AS_ActionCamera.initialFixedTimeStep);

        // One frame lifts the scale from 0 to 0.5, and the physics step shrinks in proportion to
        // 0.01. Within 20 more frames both are back at their normal values.
        clock.TimeScale = 0f;
        host.Step();
        Assert.Equal(0.5f, clock.TimeScale, 3);
        Assert.Equal(0.01f, clock.PhysicsStep, 4);
        host.RunFrames(20);
        Assert.Equal(1f, clock.TimeScale, 3);
        Assert.Equal(Clock.DefaultPhysicsStep, clock.PhysicsStep, 4);
    }

    [Fact]
    public void With_another_time_system_and_no_request_the_time_scale_is_left_alone()
    {
        var (host, _) = Camera(anotherTimeSystem: true);
        host.Runtime.Clock.TimeScale = 0.3f;
        host.RunFrames(30);
        Assert.Equal(0.3f, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void With_another_time_system_the_scale_a_request_leaves_behind_stays_until_that_system_changes_it()
    {
        // The request ends after 1 s, but with the flag set nothing eases the scale back, so 0.1
        // is still there 3.5 s later.
        var (host, cam) = Camera(anotherTimeSystem: true);
        cam.SlowmotionNow(0.1f, 1f);
        host.RunSeconds(1.5f);
        Assert.False(cam.timeSetByASK);
        host.RunSeconds(2f);
        Assert.Equal(0.1f, host.Runtime.Clock.TimeScale, 3);
    }

    /// <summary>
    /// Pitch is the time scale with a floor of 0.5: 0.2 gives 0.5, while 0.7 stays 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1f, 1f)]
    public void The_voices_of_the_savanna_fall_with_slow_motion_but_not_below_half_pitch(float scale, float pitch)
    {
        var (host, cam) = Camera();
        var voice = host.Runtime.CreateObject("Lion");
        var source = voice.Add<Savanna.Runtime.Audio.AudioSource>();
        voice.Add<SlowMotionPitch>();
        cam.SlowmotionNow(scale, 5f);
        host.Step();
        Assert.Equal(pitch, source.Pitch, 2);
    }

    [Fact]
    public void A_slow_motion_request_holds_for_its_real_seconds_then_normal_speed_returns()
    {
        var (host, cam) = Camera();
        var clock = host.Runtime.Clock;
        cam.SlowmotionNow(0.1f, 2f);
        Assert.Equal(0.1f, clock.TimeScale);

        host.RunSeconds(1.9f);
        Assert.Equal(0.1f, clock.TimeScale, 3);
        Assert.True(cam.timeSetByASK);

        // 1.9 s plus 0.2 s passes the 2 s asked for. The flag drops first and the scale then needs
        // some frames to ease up.
        host.RunSeconds(0.2f);
        Assert.False(cam.timeSetByASK);
        host.RunFrames(20);
        Assert.Equal(1f, clock.TimeScale, 3);
    }

    [Fact]
    public void Asking_once_for_the_target_already_asked_for_keeps_the_running_request()
    {
        var (host, cam) = Camera();
        cam.Slowmotion(0.5f, 1f);
        float started = cam.slowtimeTemp;
        host.RunFrames(30);
        // The target is already 0.5, so the start mark stays. Asking for 0.2 differs and restarts
        // the request with a later mark.
        cam.SlowmotionOnce(0.5f, 1f);
        Assert.Equal(started, cam.slowtimeTemp);
        cam.SlowmotionOnce(0.2f, 1f);
        Assert.Equal(0.2f, cam.timeScaleTarget);
        Assert.True(cam.slowtimeTemp > started);
    }

    [Fact]
    public void A_paused_level_stays_frozen_and_a_kill_completes_the_level_without_help()
    {
        var f = LevelFixture.Start(level: 0);
        var obj = f.Runtime.CreateObject("ActionCamera");
        obj.Add<AS_ActionCamera>();
        f.PressOkWhenShown();

        f.Manager.ButtonPause();
        f.Host.RunSeconds(2f);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        f.Manager.Buttonresume();

        // Three kills finish this level. Completion stops the clock, yet the panel must still
        // appear while the scale is 0.
        for (int i = 0; i < 3; i++) f.Manager.IncreaseEnemyDeadCount();
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        f.Host.RunSeconds(1f);
        Assert.True(f.Manager.GameComplete!.ActiveSelf);
        Assert.Equal(1, f.Manager.currentLevel);
    }
}
