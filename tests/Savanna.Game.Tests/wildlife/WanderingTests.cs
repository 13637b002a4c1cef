/*
 * Simulates a wandering animal frame by frame and checks its decisions, steering, falling and
 * ground detection through the public fields of Enemy. Wanderer builds the animal on the fixture's
 * runtime, and the fixture's host advances time. Tests that need a fixed situation first run one
 * frame, then overwrite timethink, state and targetPosition, so nothing that frame sets can
 * replace their values. A timethink of 100 outlasts the simulated time that follows, which keeps a
 * new decision from disturbing the result. State 0 walks toward the target and state 1 stands
 * idle.
 */
using System.Numerics;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Physics;

namespace Savanna.Game.Tests.wildlife;

public sealed class WanderingTests
{
    /// <summary>A wanderer standing on the fixture's ground (or in the air without it), capsule 1.4 m high.</summary>
    private static Enemy Wanderer(WildlifeFixture f, Vector3 at, bool animated = true)
    {
        using (f.Runtime.Building())
        {
            var root = f.Runtime.CreateObject("Zebra");
            root.Layer = 2;
            root.Position = at;
            var body = root.Add<CharacterBody>();
            body.Radius = 0.5f;
            body.Height = 1.4f;
            // Half of the 1.4 height, so the bottom of the capsule lies at the root's own position
            // and landing heights can be read straight from it.
            body.Center = new Vector3(0f, 0.7f, 0f);
            if (animated)
            {
                f.Runtime.CreateObject("model", root);
                var anim = root.Add<AnimationPlayer>();
                // With no clip starting by itself, a Run or Idle found playing was started by the
                // animal.
                anim.PlayOnStart = false;
                anim.AddClip(AnimationClip.Define("Run", 0.6f, WrapMode.Loop).Euler("model", 0f, 0f, 0f, 0f).Build());
                anim.AddClip(AnimationClip.Define("Idle", 2f, WrapMode.Loop).Euler("model", 0f, 0f, 0f, 0f).Build());
            }
            var e = root.Add<Enemy>();
            // Equals the height of the capsule's centre above the root.
            e.DistanceToGround = 0.7f;
            return e;
        }
    }

    [Fact]
    public void Decisions_come_between_the_delays_with_targets_in_the_square_round_the_origin_wherever_the_animal_stands()
    {
        var f = new WildlifeFixture(seed: 11);
        // Standing at 80 tells the two possible squares apart: one centred on the animal would
        // reach 280 and could break the range checked below.
        var e = Wanderer(f, new Vector3(80f, 0f, 80f), animated: false);
        float step = f.Host.FrameDelta;
        var states = new HashSet<int>();
        int decisions = 0;
        // Below any timer value a decision leaves, so the first frame counts as a decision instead
        // of being compared with a countdown that has not begun.
        float last = -1f;
        for (int frame = 0; frame < 3000; frame++)
        {
            f.Host.Step();
            // The timer only rises when a new delay is drawn; otherwise it must have dropped by
            // exactly one frame step.
            if (e.timethink > last)
            {
                decisions++;
                Assert.InRange(e.targetPosition.X, -200f, 200f);
                Assert.InRange(e.targetPosition.Z, -200f, 200f);
                Assert.InRange(e.timethink, 1f, 10f);
                states.Add(e.state);
            }
            else
            {
                // A frame that does not decide counts down by its step.
                Assert.Equal(last - step, e.timethink, 4);
            }
            last = e.timethink;
        }
        // 3000 frames of 1/60 s make 50 s, and a delay lasts at most 10 s, so even the longest
        // delays leave room for five decisions.
        Assert.True(decisions >= 5);
        Assert.Equal(new HashSet<int> { 0, 1 }, states);
    }

    /// <summary>
    /// The shares correspond to a rate of 10 per second capped at 1: 0.05 s gives 0.5, 0.1 s gives
    /// 1, and 0.2 s would give 2 but must not overshoot the target direction.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 1f)]
    public void The_move_direction_follows_the_target_direction_by_Slip_times_the_frame_step(float frame, float share)
    {
        var f = new WildlifeFixture(frame: frame);
        var e = Wanderer(f, new Vector3(0f, 0f, 0f));
        f.Host.Step();
        e.timethink = 100f;
        e.state = 0;
        e.targetPosition = new Vector3(0f, 0f, 50f);
        e.moveDirection = new Vector3(1f, 0f, 0f);
        // Taken between the two steps, because walking changes the position and with it the
        // direction. Height is dropped so that the wanted direction is level.
        var want = Vector3.Normalize(e.targetPosition - e.Owner.Position with { Y = 0f });

        f.Host.Step();
        // With a share of 0.5 the direction goes from (1, 0, 0) about halfway to (0, 0, 1), giving
        // roughly 0.5 on both X and Z.
        var expected = new Vector3(1f, 0f, 0f) + (want - new Vector3(1f, 0f, 0f)) * share;
        Assert.Equal(expected.X, e.moveDirection.X, 3);
        Assert.Equal(expected.Z, e.moveDirection.Z, 3);
        Assert.True(e.AnimationObject!.IsPlaying("Run"));
    }

    [Fact]
    public void An_idle_animal_stands_still_and_keeps_turning_toward_its_target()
    {
        var f = new WildlifeFixture();
        var e = Wanderer(f, Vector3.Zero);
        f.Host.Step();
        e.timethink = 100f;
        e.state = 1;
        e.targetPosition = new Vector3(30f, 0f, 0f);
        e.Owner.Rotation = Quaternion.Identity;
        var start = e.Owner.Position;

        var look = Rotations.LookRotation(new Vector3(e.targetPosition.X - start.X, 0f, e.targetPosition.Z - start.Z));
        f.Host.Step();
        // One frame closes 5 × 1/60, about a twelfth, of the turn that remains.
        var once = MathUtil.Nlerp(Quaternion.Identity, look, 5f * f.Host.FrameDelta);
        Assert.True(Rotations.Angle(once, e.Owner.Rotation) < 0.1f);
        Assert.Equal(Vector3.Zero, e.moveDirection with { Y = 0f });

        f.Host.RunSeconds(2f);
        // After 120 more frames, each leaving about eleven twelfths of the angle, practically
        // nothing of the turn is left.
        Assert.True(Rotations.Angle(look, e.Owner.Rotation) < 1f);
        Assert.True(Vector3.Distance(start with { Y = 0f }, e.Owner.Position with { Y = 0f }) < 1e-3f);
        Assert.True(e.AnimationObject!.IsPlaying("Idle"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void An_animal_facing_its_target_leaves_its_model_unmoved_until_it_walks(int state, bool unmoved)
    {
        var f = new WildlifeFixture(seed: 9);
        var e = Wanderer(f, Vector3.Zero, animated: false);
        // The zone sits away from the root's origin, so both a move and a turn of the animal shift
        // its box.
        var zone = f.Runtime.CreateObject("Hit zone", e.Owner);
        zone.LocalPosition = new Vector3(0f, 1f, 0.4f);
        zone.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.8f);
        f.Host.Step();
        e.timethink = 100f;
        e.state = 1;
        e.targetPosition = new Vector3(20f, 0f, 25f);
        // The animal idles here in both cases, giving the turn 600 frames to settle before the
        // state under test is set.
        f.Host.RunSeconds(10f);
        var faced = e.Owner.Rotation;
        Assert.True(Rotations.Angle(Rotations.LookRotation(new Vector3(20f, 0f, 25f)), faced) < 0.5f);

        e.state = state;
        // The pose version reveals a rewritten transform even where the resulting position looks
        // the same.
        uint version = zone.PoseVersion;
        var placed = zone.Find<BoxCollider>()!.Bounds;
        f.Host.RunFrames(60);

        Assert.Equal(unmoved, zone.PoseVersion == version);
        // Rotation and box centre are compared exactly: the idle case needs both unchanged, while
        // the walking case passes as soon as one differs.
        Assert.Equal(unmoved, e.Owner.Rotation == faced && zone.Find<BoxCollider>()!.Bounds.Center == placed.Center);
    }

    [Fact]
    public void Off_a_ledge_it_falls_faster_each_frame_by_90_times_GravityMult_and_moves_Speed_times_that_then_keeps_the_fall_speed_on_landing()
    {
        // No terrain, so only the floor box far below can stop the fall. At 0.02 s a frame the
        // pull is 90 × 2 × 0.02 = 3.6 per frame.
        var f = new WildlifeFixture(ground: false, frame: 0.02f);
        using (f.Runtime.Building())
        {
            var floor = f.Runtime.CreateObject("Floor");
            floor.Position = new Vector3(0f, -30f, 0f);
            floor.Add<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        }
        var e = Wanderer(f, new Vector3(0f, 10f, 0f), animated: false);
        e.GravityMult = 2f;
        e.Speed = 3f;
        f.Host.Step();
        e.timethink = 100f;
        e.state = 1;

        float before = e.fallvelocity;
        float y = e.Owner.Position.Y;
        f.Host.Step();
        Assert.Equal(before - 90f * 2f * 0.02f, e.fallvelocity, 3);
        // The frame moves by the fall speed it started with; the 3.6 it adds shows in the position
        // only one frame later. Swapping the two steps would break this.
        Assert.Equal(y + before * 3f * 0.02f, e.Owner.Position.Y, 3);
        float y2 = e.Owner.Position.Y;
        float v2 = e.fallvelocity;
        f.Host.Step();
        Assert.Equal(y2 + v2 * 3f * 0.02f, e.Owner.Position.Y, 3);
        // Both differences are negative, so the smaller one is the longer drop, by 3.6 × 3 × 0.02
        // = 0.216 m.
        Assert.True(e.Owner.Position.Y - y2 < y2 - y);

        Assert.True(f.Host.RunUntil(() => e.isGrounded, maxFrames: 500));
        float landed = e.fallvelocity;
        // Falling almost 40 m takes roughly twenty frames at 3.6 each, which carries the speed
        // well past -50.
        Assert.True(landed < -50f);
        f.Host.RunFrames(20);
        // On the ground the speed is neither reset nor increased, hence the exact comparison.
        Assert.Equal(landed, e.fallvelocity);
        // The floor's centre at -30 plus half its height of 1 puts its top at -29.5, where the
        // capsule's bottom rests.
        Assert.Equal(-29.5f, e.Owner.Position.Y, 1);
    }

    [Fact]
    public void An_animal_without_an_animation_player_still_wanders()
    {
        var f = new WildlifeFixture(seed: 3);
        var e = Wanderer(f, Vector3.Zero, animated: false);
        f.Host.Step();
        e.timethink = 100f;
        e.state = 0;
        e.targetPosition = new Vector3(0f, 0f, 40f);
        f.Host.RunSeconds(2f);

        // The missing player must stay null through two seconds of walking, with movement
        // unaffected and no error logged.
        Assert.Null(e.AnimationObject);
        Assert.True(e.Owner.Position.Z > 4f);
        Assert.True(e.isGrounded);
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// The boxes are 0.4 high, so one centred at 0.5 spans 0.3 to 0.7 above the root and one at 4
    /// is far out of reach of the 0.5 m ground distance. The last row stays grounded across the
    /// swap, so a replacement alone must not lose the ground.
    /// </summary>
    public static TheoryData<float, float?, bool, bool> GroundLooks => new()
    {
        // centre height of the first box, of the box that takes its place (none: no collider left), grounded with each
        { 0.5f, 4f, true, false },
        { 4f, 0.5f, false, true },
        { 0.5f, null, true, false },
        { 0.5f, 0.55f, true, true },
    };

    [Theory]
    [MemberData(nameof(GroundLooks))]
    public void The_ground_is_looked_for_from_the_collider_the_animal_has_now(float first, float? then, bool before, bool after)
    {
        var f = new WildlifeFixture(seed: 5);
        Enemy e;
        BoxCollider box;
        using (f.Runtime.Building())
        {
            var root = f.Runtime.CreateObject("Warthog");
            root.Layer = 2;
            box = root.Add<BoxCollider>();
            box.Size = new Vector3(0.6f, 0.4f, 0.8f);
            box.Center = new Vector3(0f, first, 0f);
            e = root.Add<Enemy>();
            e.DistanceToGround = 0.5f;
        }
        f.Host.Step();
        Assert.Equal(before, e.GroundChecking());

        // A whole frame runs with no collider before a new one is added, so the animal has to get
        // through that gap without an error. A reference kept from the first box would give the
        // wrong answer afterwards.
        f.Runtime.Destroy(box);
        f.Host.Step();
        if (then is { } height)
        {
            var other = e.Owner.Add<BoxCollider>();
            other.Size = new Vector3(0.6f, 0.4f, 0.8f);
            other.Center = new Vector3(0f, height, 0f);
        }
        f.Host.Step();
        Assert.Equal(after, e.GroundChecking());
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }
}
