/*
 * Checks that options set through PlayerOptions.Current change the running game: aim, scope, field
 * of view, slow motion, camera motion and frame pacing. The player tests build and settle a
 * fixture, set the option, feed input through f.Device, advance f.Host, then read the controller,
 * gun or view. Options are set only once the fixture or session exists, because Current is static
 * and GameSession.Begin loads it for the runtime it is given.
 */
using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.options;
using Savanna.Game.Tests.actioncam;
using Savanna.Game.Tests.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Game.Tests.options;

/// <summary>What each option does to the game, with the defaults doing exactly what the game did before.</summary>
public sealed class OptionEffectTests
{
    /// <summary>
    /// A negative expected value marks a scoped row, and its size is the factor. With look 2 and
    /// scoped 0.25, the scoped row expects 0.25, so the look factor must not leak into the scope.
    /// </summary>
    [Theory]
    // look factor, scoped factor, scoped, the gun's multiplier times the factor in force
    [InlineData(1f, 1f, false, 1f)]
    [InlineData(2f, 1f, false, 2f)]
    [InlineData(0.5f, 3f, false, 0.5f)]
    [InlineData(1f, 1f, true, -1f)]
    [InlineData(2f, 0.25f, true, -0.25f)]
    public void The_sensitivity_factors_multiply_the_guns_own_sensitivity_that_reaches_the_view(float look, float scoped, bool zoomed, float expected)
    {
        var f = PlayerFixture.Build(guns: 1).Settled();
        PlayerOptions.Current.SetLookSensitivity(look);
        PlayerOptions.Current.SetScopedSensitivity(scoped);
        if (zoomed)
        {
            f.Device.TapFire2();
            f.Host.RunSeconds(0.5f);
        }
        // The unscoped rows have run no frame since the options changed, so this step carries the
        // new factor to the controller.
        f.Host.Step();
        Assert.Equal(zoomed, f.Current.Zooming);
        // Scoped, the gun's own sensitivity follows the zoom level's field of view: the factor multiplies it.
        float gun = zoomed ? f.Current.MouseSensitiveZoom : f.Current.MouseSensitive;
        float factor = expected < 0f ? -expected : expected;
        Assert.Equal(gun * factor, f.Controller.sensitivityXMult, 4);
        Assert.Equal(gun * factor, f.Controller.sensitivityYMult, 4);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Invert_flips_the_pitch_that_the_mouse_gives_and_leaves_the_yaw(bool invert, float sign)
    {
        // A mouse move of (10, 20) must come out as 10 and 20 times the default sensitivity; only
        // the sign of the second changes with the option.
        var f = PlayerFixture.Build(guns: 1).Settled();
        PlayerOptions.Current.SetInvertY(invert);
        f.Device.MouseMove = new Vector2(10f, 20f);
        f.Host.Step();
        float unit = InputBindings.DefaultMouseSensitivity;
        Assert.Equal(10f * unit, f.Controller.mouseDirection.X, 4);
        Assert.Equal(sign * 20f * unit, f.Controller.mouseDirection.Y, 4);
    }

    [Fact]
    public void Hold_to_scope_scopes_in_while_the_button_is_held_and_out_when_it_is_let_go()
    {
        var f = PlayerFixture.Build(guns: 1).Settled();
        PlayerOptions.Current.SetHoldToScope(true);
        f.Device.Fire2Held = true;
        // The button stays down over many frames, so a scope that toggled per frame or needed a
        // fresh press would show here. Letting go must act within a single step.
        f.Host.RunSeconds(0.3f);
        Assert.True(f.Current.Zooming);
        f.Device.Fire2Held = false;
        f.Host.Step();
        Assert.False(f.Current.Zooming);

        // A tap toggles nothing on: it only scopes for the frame it is held.
        f.Device.TapFire2();
        f.Host.RunSeconds(0.2f);
        Assert.False(f.Current.Zooming);
    }

    /// <summary>
    /// The expected view is rest + (asked - 60), stopped at 90. Asking 75 with a rest of 50 gives
    /// 50 + 15 = 65; asking 120 with a rest of 60 would give 120 and is held at 90.
    /// </summary>
    [Theory]
    // the player's field of view, the view's own rest one, the unscoped view it settles to
    [InlineData(60f, 60f, 60f)]
    [InlineData(90f, 60f, 90f)]
    [InlineData(75f, 50f, 65f)]
    [InlineData(120f, 60f, 90f)]
    public void The_field_of_view_widens_the_unscoped_view_by_its_distance_from_the_levels_sixty(float asked, float rest, float expected)
    {
        var f = PlayerFixture.Build(guns: 1);
        // The rest view is set before settling, so the player settles with it as the view's own
        // starting point; the option comes afterwards.
        f.View.FieldOfView = rest;
        f.Settled();
        PlayerOptions.Current.SetFieldOfView(asked);
        f.Host.RunSeconds(3f);
        Assert.Equal(expected, f.View.FieldOfView, 1);
    }

    /// <summary>
    /// The scale given is factor times asked, capped at 1: 4 x 0.5 = 2 becomes 1. A request for
    /// normal speed stays at 1 even with a factor of 0.5, as the last row shows.
    /// </summary>
    [Theory]
    // slow-motion factor, time scale asked for, time scale given
    [InlineData(1f, 0.1f, 0.1f)]
    [InlineData(2f, 0.1f, 0.2f)]
    [InlineData(4f, 0.5f, 1f)]
    [InlineData(0.5f, 0.02f, 0.01f)]
    [InlineData(4f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f)]
    public void The_slow_motion_factor_scales_what_the_action_camera_asks_for_but_never_past_normal_speed(float factor, float asked, float given)
    {
        var c = new ActionCameraFixture();
        PlayerOptions.Current.SetSlowMotion(factor);
        // The calculation is checked alone first, then through SlowmotionNow down to the runtime's
        // clock.
        Assert.Equal(given, AS_ActionCamera.PlayerScale(asked), 5);
        c.Cam.SlowmotionNow(asked, 5f);
        Assert.Equal(given, c.Runtime.Clock.TimeScale, 5);
    }

    [Theory]
    // view bob, standing height offset kept, the swing's share
    [InlineData(MotionLevel.AsDesigned, 1f)]
    [InlineData(MotionLevel.Reduced, 0.35f)]
    [InlineData(MotionLevel.Off, 0f)]
    public void View_bob_shrinks_the_cameras_swing_while_walking_and_keeps_its_standing_height(MotionLevel level, float share)
    {
        // Returns the peak-to-peak height of the camera over a walk. A new fixture for each call
        // makes both measured walks start from the same state, and the first 60 frames are left
        // out so that setting off does not count.
        float Swing(MotionLevel l)
        {
            var f = PlayerFixture.Build(guns: 1).Settled();
            PlayerOptions.Current.SetViewBob(l);
            f.Device.Held.Add(KeyCode.W);
            float low = float.MaxValue, high = float.MinValue, rest = f.Controller.localCameraPositionTemp.Y;
            for (int i = 0; i < 240; i++)
            {
                f.Host.Step();
                if (i < 60) continue;
                float y = f.View.Owner.LocalPosition.Y - rest;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
            return high - low;
        }
        // Without this check a walk with no bob at all would satisfy the comparison below, since
        // zero times any share is zero.
        float designed = Swing(MotionLevel.AsDesigned);
        Assert.True(designed > 0.1f, "walking bobs the view as designed");
        Assert.Equal(designed * share, Swing(level), 2);
    }

    [Theory]
    [InlineData(MotionLevel.AsDesigned, false, true)]
    [InlineData(MotionLevel.Reduced, false, true)]
    [InlineData(MotionLevel.Off, false, false)]
    [InlineData(MotionLevel.AsDesigned, true, false)]
    public void Scope_sway_drifts_the_aim_unless_it_is_off_or_the_breath_is_held(MotionLevel level, bool holdBreath, bool drifts)
    {
        var f = PlayerFixture.Build(guns: 1).Settled();
        PlayerOptions.Current.SetScopeSway(level);
        f.Device.TapFire2();
        if (holdBreath) f.Device.Held.Add(KeyCode.LeftShift);
        // The scope gets a second to come up before the start angle is read, so the raising itself
        // is not measured as drift.
        f.Host.RunSeconds(1f);
        float start = f.Controller.rotationXtemp + f.Controller.rotationYtemp;
        f.Host.RunSeconds(2f);
        float moved = MathF.Abs(f.Controller.rotationXtemp + f.Controller.rotationYtemp - start);
        // An unscoped gun could also hold still, so the rows that expect no drift mean something
        // only if the scope is really up.
        Assert.True(f.Current.Zooming);
        Assert.True(drifts ? moved > 0.05f : moved < 0.005f, "moved " + moved);
    }

    /// <summary>
    /// A listed cap is passed on as it is, 0 included; 45 is not one of the choices and gives way
    /// to 60.
    /// </summary>
    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    [InlineData(120, 120)]
    [InlineData(0, 0)]
    [InlineData(45, 60)]
    public void The_frame_cap_is_the_pace_the_window_is_told(int asked, int paced)
    {
        var runtime = new GameRuntime();
        GameSession.Begin(runtime);
        Assert.Equal(runtime.Clock.TargetFrameRate, runtime.Display.PacedFrameRate(runtime.Clock));
        // 75 is none of the expected paces, so a cap that never reached the clock or display would
        // fail in every row.
        runtime.Clock.TargetFrameRate = 75;
        PlayerOptions.Current.SetFrameCap(asked);
        Assert.Equal(paced, runtime.Display.PacedFrameRate(runtime.Clock));
        Assert.Equal(paced, PlayerOptions.Current.FrameCap);
    }
}
