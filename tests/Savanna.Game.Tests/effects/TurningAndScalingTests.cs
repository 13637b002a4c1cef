/*
 * Tests four components that turn or scale their owner. Two of them, RotationScript and
 * ImageScaler, react to where the fixture's player stands; rotation1 and AS_rotation spin by
 * themselves. Each test builds one component, steps the host and compares the owner's pose with
 * one worked out from the rate and the time or frame count. Setting the host's FrameDelta
 * separates a rate per second from a fixed turn per frame.
 */
using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;

namespace Savanna.Game.Tests.effects;

public sealed class TurningAndScalingTests
{
    /// <summary>
    /// Gives degrees from -180 to 180, with 0 facing +Z and positive values towards +X; that is why
    /// X comes first in Atan2.
    /// </summary>
    private static float Yaw(SceneObject o) => MathF.Atan2(o.Forward.X, o.Forward.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// Five radians a second make 0.5 rad, or 28.65°, in 0.1 s and 57.3° in 0.2 s. After a whole
    /// second the target itself is reached: a player at (-3, -10) lies at -163.3°. The case with
    /// height 1.7 shows that height does not tilt the sign.
    /// </summary>
    [Theory]
    // Where the player stands (the object is at the origin facing +Z), seconds run, the yaw then.
    [InlineData(10f, 0f, 0f, 0.1f, 28.65f)]
    [InlineData(10f, 0f, 0f, 1f, 90f)]
    [InlineData(-10f, 1.7f, 0f, 1f, -90f)]
    [InlineData(-3f, 0f, -10f, 0.2f, -57.3f)]
    [InlineData(-3f, 0f, -10f, 1f, -163.3f)]
    [InlineData(0f, 0f, 10f, 0.5f, 0f)]
    public void The_turning_sign_turns_about_the_vertical_towards_the_player_at_up_to_five_radians_a_second(float px, float py, float pz, float seconds, float yaw)
    {
        var f = new EffectsFixture();
        var sign = f.Make<RotationScript>();
        f.Player.Position = new Vector3(px, py, pz);
        f.Run(seconds);

        Assert.Equal(yaw, Yaw(sign.Owner), 0);
        Assert.True(Vector3.Dot(sign.Owner.Up, Rotations.Up) > 0.9999f, "it stays upright");
    }

    [Theory]
    [InlineData(4.5f, 0.5f)]
    [InlineData(9f, 1f)]
    [InlineData(90f, 10f)]
    public void The_image_scaler_sizes_its_object_by_a_ninth_of_its_distance_to_the_player(float distance, float scale)
    {
        var f = new EffectsFixture();
        var image = f.Make<ImageScaler>(new Vector3(0f, 0f, distance));
        f.Host.Step();

        Assert.Equal(new Vector3(scale), image.Owner.LocalScale);
        // This test never assigns the player, so the component must end up with the fixture's own.
        Assert.Same(f.Player, image.Player);
    }

    [Theory]
    // Axes set, and the turn about each a frame: x, then y, then z, about the local axes.
    [InlineData(true, false, false, 90f)]
    [InlineData(false, true, false, 5f)]
    [InlineData(true, true, false, 45f)]
    [InlineData(true, true, true, 30f)]
    public void Rotation1_spins_about_its_chosen_local_axes_in_order_at_its_rate(bool x, bool y, bool z, float perFrame)
    {
        var f = new EffectsFixture();
        f.Host.FrameDelta = 0.1f;
        var start = Rotations.Euler(10f, 20f, 0f);
        var spin = f.Make<rotation1>(setUp: r =>
        {
            r.x = x;
            r.y = y;
            r.z = z;
            // The speed is in degrees a second: a turn of 90 in a frame of 0.1 s needs 900.
            r.speed = perFrame / 0.1f;
        });
        // Set after the component is made, so the spin has to build on the current rotation.
        spin.Owner.Rotation = start;
        f.Host.RunFrames(3);

        // Each factor is multiplied on the right, which turns about the already turned local axes,
        // x first. The product is applied three times below, once for each frame.
        var step = Quaternion.Identity;
        if (x) step *= Rotations.AngleAxis(perFrame, Vector3.UnitX);
        if (y) step *= Rotations.AngleAxis(perFrame, Rotations.Up);
        if (z) step *= Rotations.AngleAxis(perFrame, Vector3.UnitZ);
        Assert.True(Rotations.Angle(start * step * step * step, spin.Owner.Rotation) < 0.01f);
        if (x && y)
        {
            // Turning y before x gives another pose.
            var swapped = Rotations.AngleAxis(perFrame, Rotations.Up) * Rotations.AngleAxis(perFrame, Vector3.UnitX);
            Assert.True(Rotations.Angle(start * swapped * swapped * swapped, spin.Owner.Rotation) > 5f);
        }
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.05f)]
    public void The_fixed_spin_turns_by_its_angles_every_frame_whatever_the_frame_time(float frame)
    {
        var f = new EffectsFixture();
        f.Host.FrameDelta = frame;
        var spin = f.Make<AS_rotation>(setUp: r => r.Speed = new Vector3(0f, 3f, 0f));
        f.Host.RunFrames(20);

        // Twenty frames of 3° give 60° for both frame times; a spin scaled by time would give two
        // different yaws.
        Assert.Equal(60f, Yaw(spin.Owner), 2);
    }
}
