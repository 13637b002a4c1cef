/*
 * Tests the movement and view controller together with the motor, with no input controller
 * attached, so each test sets directions or calls the controller itself. Most settle the fixture,
 * apply one influence and run frames, because the view eases towards its targets. The fields
 * ending in temp for yaw and pitch are those targets; rotationX and rotationY are the smoothed
 * values that follow them.
 */
using System.Numerics;
using Savanna.Runtime;

namespace Savanna.Game.Tests.player;

public sealed class MovementTests
{
    /// <summary>
    /// A length below 1 is squared, so 0.5 becomes 0.25; (2, 0, 2) is cut to length 1, about 0.707
    /// on each axis; a length of exactly 1 is unchanged. Zero must stay zero and not turn into NaN
    /// by normalizing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f, 0.25f, 0f, 0f)]
    [InlineData(2f, 0f, 2f, 0f, 0.7071068f, 0f, 0.7071068f)]
    [InlineData(0.6f, 0f, 0.8f, 0f, 0.6f, 0f, 0.8f)]
    [InlineData(0f, 0f, 1f, 90f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Move_squares_small_deflections_caps_at_full_speed_and_turns_with_the_yaw(float x, float y, float z, float yaw, float ex, float ey, float ez)
    {
        var f = PlayerFixture.Build(input: false).Settled();
        // The pitch of -20 is there to be ignored: the expected Y stays 0, so looking up or down
        // must not tilt the walk.
        f.Player.Rotation = Rotations.Euler(-20f, yaw, 0f);

        f.Controller.Move(new Vector3(x, y, z));

        Assert.Equal(new Vector3(x, y, z), f.Controller.direction);
        var got = f.Motor.InputMoveDirection;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), got) < 1e-5f, $"{got}");
    }

    [Fact]
    public void Looking_down_stops_at_the_limit_and_looking_back_up_answers_at_once()
    {
        var f = PlayerFixture.Build(input: false).Settled();
        var c = f.Controller;
        // One unit moves the target 15 degrees, so the limit is reached within two frames. An
        // unclamped target would run on to -900 and leave the upward look without visible effect
        // for a long time.
        for (int i = 0; i < 30; i++)
        {
            c.mouseDirection = new Vector2(0f, -2f);
            f.Host.Step();
        }
        Assert.Equal((-60f, -60f), (c.rotationY, c.rotationYtemp));

        c.mouseDirection = new Vector2(0f, 1f);
        f.Host.Step();
        Assert.Equal(-45f, c.rotationYtemp);
        Assert.True(c.rotationY > -60f);
    }

    [Fact]
    public void A_positive_look_up_tilts_the_view_up_and_a_positive_look_right_turns_it_right()
    {
        var f = PlayerFixture.Build(input: false).Settled();
        f.Controller.mouseDirection = new Vector2(1f, 1f);
        f.Host.RunFrames(3);
        f.Controller.mouseDirection = Vector2.Zero;
        // Gives the smoothed view time to catch up with its target before the direction is read.
        f.Host.RunFrames(30);
        var forward = f.View.Owner.Forward;
        Assert.True(forward.X > 0.3f && forward.Y > 0.3f, $"{forward}");
    }

    /// <summary>
    /// Both values must reset in the same frame. If only the target did, the smoothed yaw would
    /// ease back through a full turn.
    /// </summary>
    [Fact]
    public void The_yaw_wraps_to_zero_with_its_target_when_it_reaches_a_full_turn()
    {
        var f = PlayerFixture.Build(input: false).Settled();
        var c = f.Controller;
        c.rotationX = 359.5f;
        c.rotationXtemp = 359.5f;
        c.mouseDirection = new Vector2(0.1f, 0f);
        f.Host.Step();
        Assert.Equal((0f, 0f), (c.rotationX, c.rotationXtemp));
    }

    /// <summary>
    /// Each frame keeps 95 percent: 10 × 0.95 = 9.5, and 10 × 0.95^20 ≈ 3.585.
    /// </summary>
    [Theory]
    [InlineData(1, 9.5f)]
    [InlineData(20, 3.585f)]
    public void The_kick_decays_by_a_twentieth_of_what_is_left_each_frame(int frames, float left)
    {
        var f = PlayerFixture.Build(input: false).Settled();
        f.Controller.Stun(10f);
        f.Host.RunFrames(frames);
        Assert.Equal(left, f.Controller.stunY, 3);
    }

    [Fact]
    public void Without_the_scope_sway_nothing_drifts_and_the_view_rests()
    {
        var f = PlayerFixture.Build(input: false).Settled();
        var rest = f.Player.LocalRotation;
        f.Host.RunSeconds(2f);
        var c = f.Controller;
        Assert.Equal((0f, 0f, 0f, 0f), (c.noisedeltaX, c.noisedeltaY, c.rotationX, c.rotationY));
        Assert.Equal(rest, f.Player.LocalRotation);

        // With the sway on, the aim wanders; holding the breath all but stops it.
        c.Noise = true;
        f.Host.RunSeconds(2f);
        Assert.NotEqual((0f, 0f), (c.rotationX, c.rotationY));
        c.Holdbreath(0f);
        f.Host.RunSeconds(1f);
        // Compares the targets, not the smoothed view, after a second in which the sway could die
        // down.
        float x = c.rotationXtemp, y = c.rotationYtemp;
        f.Host.RunSeconds(1f);
        Assert.True(MathF.Abs(c.rotationXtemp - x) + MathF.Abs(c.rotationYtemp - y) < 1e-3f);
    }

    [Fact]
    public void A_standing_player_holds_the_camera_above_its_rest_and_a_bolt_tilt_fades()
    {
        var f = PlayerFixture.Build(input: false).Settled();
        var c = f.Controller;
        c.CameraForceRotation(new Vector3(0f, 0f, 20f));
        f.Host.RunSeconds(3f);
        var expected = c.localCameraPositionTemp + new Vector3(0f, 0.3f, 0f);
        Assert.True(Vector3.Distance(expected, f.View.Owner.LocalPosition) < 1e-3f);
        Assert.True(c.localCameraRotationOffset.Length() < 0.1f);
        Assert.True(Rotations.Angle(c.localCameraRotationTemp, f.View.Owner.LocalRotation) < 0.2f);

        // Hiding the gun without a gun camera must simply not throw, so no assertion follows.
        c.GunView = null;
        c.HideGun(false);
    }

    [Fact]
    public void Boost_raises_the_motor_speed_and_it_decays_back_towards_one()
    {
        var f = PlayerFixture.Build(input: false).Settled();
        f.Controller.Boost(1.7f);
        f.Host.Step();
        // Each frame closes the gap to 1 by the frame's length: 1.7 - 0.7 / 64 ≈ 1.689. After five
        // more seconds about 0.005 of the gap remains, inside the bound below.
        Assert.Equal(1.7f + (1f - 1.7f) * PlayerFixture.Frame, f.Motor.SpeedMultiplier, 5);
        f.Host.RunSeconds(5f);
        Assert.True(f.Motor.SpeedMultiplier < 1.01f);
    }
}
