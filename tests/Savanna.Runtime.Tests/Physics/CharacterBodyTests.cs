using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

public class CharacterBodyTests
{
    private static CharacterBody Character(PhysicsScene scene, Vector3 position)
    {
        var o = scene.Runtime.CreateObject("walker");
        o.Position = position;
        var c = o.Add<CharacterBody>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        c.Center = new Vector3(0, 0.9f, 0);
        return c;
    }

    [Fact]
    public void A_wall_stops_the_body_and_it_slides_along_it()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        scene.Box(new Vector3(0, 1.5f, 5), new Vector3(20, 3, 1), name: "wall");
        var body = Character(scene, Vector3.Zero);

        for (int i = 0; i < 120; i++)
        {
            body.Move(new Vector3(0.02f, -0.05f, 0.1f));
            scene.Host.Step();
        }

        var p = body.Owner.Position;
        // The wall's near face is at z = 4.5; the capsule keeps its radius (and a skin) away.
        Assert.InRange(p.Z, 4.0f, 4.1f);
        Assert.True(p.X > 2f, $"slid to {p}");
        Assert.Equal(0f, p.Y, 1);
        Assert.True(body.IsGrounded);
        Assert.True((body.Collisions & CollisionSides.Sides) != 0);
    }

    [Fact]
    public void A_falling_body_lands_on_the_terrain_and_reports_ground()
    {
        var scene = new PhysicsScene();
        scene.Terrain(new Vector3(-20, 0, -20), 21, 2f, (x, _) => 0.05f * x);
        var body = Character(scene, new Vector3(0, 10, 0));
        float vy = 0f;
        bool everGrounded = false;
        for (int i = 0; i < 180 && !everGrounded; i++)
        {
            vy -= 9.81f * scene.Runtime.Clock.Delta;
            body.Move(new Vector3(0, vy, 0) * (1f / 60f));
            everGrounded = body.IsGrounded;
            scene.Host.Step();
        }

        Assert.True(everGrounded);
        float ground = scene.Physics.TerrainHeight(body.Owner.Position);
        Assert.Equal(1f, ground, 1);
        Assert.InRange(body.Owner.Position.Y - ground, -0.05f, 0.1f);
        Assert.True(body.Velocity.Y < 0f);

        // Standing still it stays grounded; jumping up it is not.
        body.Move(Vector3.Zero);
        Assert.True(body.IsGrounded);
        body.Move(new Vector3(0, 0.5f, 0));
        Assert.False(body.IsGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Steps_lower_than_the_step_offset_are_climbed(float stepHeight, bool climbs)
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        scene.Box(new Vector3(0, stepHeight / 2f, 11.5f), new Vector3(10, stepHeight, 17), name: "step");
        var body = Character(scene, Vector3.Zero);

        for (int i = 0; i < 120; i++)
        {
            body.Move(new Vector3(0f, -0.1f, 0.1f));
            scene.Host.Step();
        }

        var p = body.Owner.Position;
        if (climbs)
        {
            Assert.True(p.Z > 5f, $"at {p}");
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.05f);
        }
        else
        {
            Assert.True(p.Z < 2.7f, $"at {p}");
            Assert.InRange(p.Y, -0.01f, 0.05f);
        }
    }

    [Fact]
    public void The_motor_walks_towards_its_input_and_jumps_on_the_press()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), name: "floor");
        var body = Character(scene, Vector3.Zero);
        var motor = body.Owner.Add<FirstPersonMotor>();
        scene.Host.RunFrames(10);
        Assert.True(motor.IsGrounded);

        motor.InputMoveDirection = Vector3.UnitZ;
        scene.Host.RunSeconds(1f);
        Assert.Equal(motor.MaxForwardSpeed, motor.Velocity.Z, 1);

        motor.SpeedMultiplier = 0.5f;
        scene.Host.RunSeconds(1f);
        Assert.Equal(motor.MaxForwardSpeed * 0.5f, motor.Velocity.Z, 1);

        motor.InputMoveDirection = Vector3.Zero;
        motor.InputJump = true;
        float top = 0f;
        for (int i = 0; i < 60; i++)
        {
            scene.Host.Step();
            top = MathF.Max(top, body.Owner.Position.Y);
        }
        Assert.Equal(motor.JumpHeight, top, 1);
        // Holding the button does not jump again.
        Assert.True(motor.IsGrounded);
        scene.Host.RunFrames(30);
        Assert.Equal(0f, body.Owner.Position.Y, 1);
    }

    // A wall on layer 11 across the path; the world lets walkers pass the layers in the mask.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1 << 11, true)]
    [InlineData(1 << 12, false)]
    [InlineData(~0, true)]
    public void A_character_passes_the_colliders_of_the_layers_walkers_pass_and_no_others(int ignored, bool passes)
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
        scene.Box(new Vector3(0, 1.5f, 3), new Vector3(6, 3, 0.4f), layer: 11, name: "zone");
        scene.Physics.CharacterIgnoredLayers = ignored;
        var body = Character(scene, Vector3.Zero);

        for (int i = 0; i < 60; i++)
        {
            body.Move(new Vector3(0f, -0.05f, 0.1f));
            scene.Host.Step();
        }

        Assert.Equal(passes, body.Owner.Position.Z > 5f);
        // The floor stays solid whatever the mask leaves out, unless it leaves out the floor's own layer.
        if (ignored != ~0) Assert.InRange(body.Owner.Position.Y, -0.01f, 0.05f);
    }

    // A body that keeps a fast fall speed while it walks on the terrain (as the wanderers do after one
    // fall): each frame's move asks to go metres down, which the terrain stops at once.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(3f)]
    [InlineData(40f)]
    public void A_fast_fall_on_the_terrain_still_stops_at_a_wall_and_looks_no_wider_than_a_walk(float fallPerFrame)
    {
        var scene = new PhysicsScene();
        scene.Terrain(new Vector3(-40, 0, -40), 41, 2f, (_, _) => 0f);
        scene.Box(new Vector3(0, 1.5f, 2.5f), new Vector3(6, 3, 1), name: "wall");
        // Half a ring of rocks 4 to 6 metres behind and beside the start: nothing a 0.1 m step can reach.
        for (int i = 0; i <= 12; i++)
        {
            float a = i * MathF.PI / 12f, r = 4f + (i % 3);
            scene.Box(new Vector3(MathF.Cos(a) * r, 0.5f, -MathF.Sin(a) * r - 3f), Vector3.One, name: "rock" + i);
        }
        var body = Character(scene, new Vector3(0, 0, -3));
        scene.Host.Step();
        scene.Physics.Counts = default;

        for (int i = 0; i < 60; i++)
        {
            body.Move(new Vector3(0f, -fallPerFrame, 0.1f));
            Assert.True(body.IsGrounded, $"frame {i} at {body.Owner.Position}");
            Assert.InRange(body.Owner.Position.Y, -0.01f, 0.05f);
            scene.Host.Step();
        }

        // The wall's near face is at z = 2; the capsule keeps its radius (and a skin) away.
        Assert.True(body.Owner.Position.Z is > 1.5f and < 1.61f, $"stopped at {body.Owner.Position}");
        var counts = scene.Physics.Counts;
        // Only the wall ever lies within a step of the path.
        Assert.True(counts.Kept <= counts.Moves, $"{counts.Kept} obstacles met over {counts.Moves} moves");
    }

    // A rock standing on the terrain under a body that falls onto it at any speed.
    [Theory]
    [InlineData(0.2f)]
    [InlineData(2f)]
    [InlineData(20f)]
    [InlineData(200f)]
    public void A_fast_fall_lands_on_what_stands_on_the_terrain_and_not_through_it(float fallPerFrame)
    {
        var scene = new PhysicsScene();
        scene.Terrain(new Vector3(-20, 0, -20), 21, 2f, (_, _) => 0f);
        scene.Box(new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), name: "rock");
        var body = Character(scene, new Vector3(0, 6, 0));

        for (int i = 0; i < 60 && !body.IsGrounded; i++)
        {
            body.Move(new Vector3(0f, -fallPerFrame, 0f));
            scene.Host.Step();
        }

        Assert.True(body.IsGrounded);
        Assert.InRange(body.Owner.Position.Y, 0.99f, 1.05f);
    }

    // Downhill the ground falls away under a sideways step: a body that falls fast or slowly follows it.
    [Theory]
    [InlineData(0.3f, 0.05f)]
    [InlineData(0.3f, 30f)]
    [InlineData(0.9f, 0.12f)]
    [InlineData(0.9f, 30f)]
    public void Walking_downhill_with_any_fall_speed_keeps_to_the_terrain(float slope, float fallPerFrame)
    {
        var scene = new PhysicsScene();
        scene.Terrain(new Vector3(-20, 0, -20), 21, 2f, (_, z) => 30f - slope * z);
        var body = Character(scene, new Vector3(0, 40, -10));
        body.SlopeLimit = 50f;
        for (int i = 0; i < 30; i++) body.Move(new Vector3(0f, -2f, 0f));
        Assert.True(body.IsGrounded);

        for (int i = 0; i < 60; i++)
        {
            body.Move(new Vector3(0f, -fallPerFrame, 0.1f));
            float ground = scene.Physics.TerrainHeight(body.Owner.Position);
            Assert.True(body.IsGrounded, $"frame {i} at {body.Owner.Position}");
            // The capsule's round bottom stands a little above the terrain on a slope.
            Assert.InRange(body.Owner.Position.Y - ground, -0.01f, 0.35f);
            scene.Host.Step();
        }
        Assert.InRange(body.Owner.Position.Z, -4.1f, -3.9f);
    }

    // A body stands still on the terrain until its moves need no search; then something comes into it.
    [Theory]
    [InlineData("moved into a rock")]
    [InlineData("a rock put on it")]
    [InlineData("another body put on it")]
    public void A_body_standing_at_rest_still_parts_from_what_comes_into_it(string how)
    {
        var scene = new PhysicsScene();
        scene.Terrain(new Vector3(-20, 0, -20), 21, 2f, (_, _) => 0f);
        var rock = scene.Box(new Vector3(6, 0.5f, 0), Vector3.One, name: "rock");
        var body = Character(scene, Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            body.Move(new Vector3(0f, -3f, 0f));
            scene.Host.Step();
        }
        scene.Physics.Counts = default;
        body.Move(new Vector3(0f, -3f, 0f));
        Assert.Equal(1, scene.Physics.Counts.Resting);

        Collider other = rock;
        switch (how)
        {
            case "moved into a rock":
                body.Owner.Position = new Vector3(5.7f, 0f, 0f);
                break;
            case "a rock put on it":
                other = scene.Box(new Vector3(0.3f, 0.5f, 0), Vector3.One, name: "new rock");
                break;
            default:
                other = Character(scene, new Vector3(0.3f, 0f, 0f));
                break;
        }
        for (int i = 0; i < 10; i++)
        {
            body.Move(new Vector3(0f, -3f, 0f));
            scene.Host.Step();
        }

        // Pushed out of the other collider, whose box it no longer overlaps beyond its skin.
        Assert.True(other.DistanceTo(body.Owner.Position + body.Center) >= body.Radius - 0.05f,
            $"{how}: centre {body.Owner.Position + body.Center} within {other.DistanceTo(body.Owner.Position + body.Center):F3} m of {other.Owner.Name}");
    }
}
