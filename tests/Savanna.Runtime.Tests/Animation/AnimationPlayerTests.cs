/*
 * Checks how an animation player starts, fades, queues and stops clips by stepping a host and
 * reading clip state and the head's position. Make gives a test a host, a model and a player that
 * starts nothing by itself; tests that need another frame length or several players build their
 * own. With the fixture's frame of 0.125 s, times and weights are sums of exact binary fractions,
 * so many are compared without tolerance. Slide clips show time as the head's X, and Hold clips
 * show blending as its height.
 */
using System.Numerics;
using Savanna.Runtime.Animation;
using static Savanna.Runtime.Tests.Animation.AnimationFixture;

namespace Savanna.Runtime.Tests.Animation;

public class AnimationPlayerTests
{
    private static (HeadlessHost Host, SceneObject Model, AnimationPlayer Player) Make(params AnimationClip[] clips)
    {
        var host = Host();
        var model = Model(host.Runtime);
        return (host, model, Player(model, clips));
    }

    [Fact]
    public void Play_stops_the_others_carries_on_a_playing_clip_and_restarts_a_stopped_one()
    {
        var (host, model, p) = Make(Slide("Walk", 1f, WrapMode.Loop), Hold("Idle", 2f));
        p.Play("Idle");
        host.RunFrames(2);
        Assert.True(p.Play("Walk"));
        Assert.False(p.IsPlaying("Idle"));
        // Stopping a clip also rewinds it.
        Assert.Equal(0f, p["Idle"]!.Time);

        // Play is repeated before each step; if it restarted a playing clip, the time would stay
        // at 0.125 instead of reaching 0.5.
        for (int i = 0; i < 4; i++)
        {
            p.Play("Walk");
            host.Step();
        }
        Assert.Equal(0.5f, p["Walk"]!.Time);
        Assert.Equal(0.5f, Head(model).LocalPosition.X, 4);

        p.Stop("Walk");
        Assert.False(p.IsPlayingAny);
        p.Play("Walk");
        host.Step();
        // One frame after a stop the time is a single step, so the clip began again from 0 rather
        // than resuming at 0.5.
        Assert.Equal(Frame, p["Walk"]!.Time);
    }

    [Theory]
    [InlineData(1f, 1f / 60f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(0.2f, 1f / 3f)]
    public void A_once_clip_shows_its_normalised_time_past_the_end_for_a_frame_then_stops(float length, float frameDelta)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1 }, frameDelta);
        var model = Model(host.Runtime);
        var p = Player(model, Slide("Bolt", length, WrapMode.Once, distance: 2f));
        p.Play("Bolt");

        float highest = 0f;
        int frames = 0;
        // The time is read before each step, as a behaviour polling the clip would do. The frame
        // limit keeps a clip that never ends from hanging the test.
        while (p.IsPlaying("Bolt") && frames++ < 1000)
        {
            highest = MathF.Max(highest, p["Bolt"]!.NormalizedTime);
            host.Step();
        }

        // At length 0.5 and a frame of 1/3 s the readings are 0, 0.67 and 1.33. The value past the
        // end has to stay visible for one frame, or code waiting for the end would miss it.
        Assert.True(highest >= 1f, $"normalised time only reached {highest}");
        Assert.False(p.IsPlayingAny);
        Assert.Equal(0f, p["Bolt"]!.Time);
        // The time is back at 0, yet the model keeps the final pose.
        Assert.Equal(2f, Head(model).LocalPosition.X, 4);
    }

    [Fact]
    public void A_held_clip_keeps_its_last_pose_while_its_time_grows()
    {
        var (host, model, p) = Make(Slide("Aim", 0.5f, WrapMode.ClampForever));
        p.Play("Aim");
        host.RunFrames(12);
        Assert.True(p.IsPlaying("Aim"));
        // 12 × 0.125 = 1.5 s on a clip of 0.5 s gives 3: the time is not clamped, only the pose
        // is.
        Assert.Equal(3f, p["Aim"]!.NormalizedTime, 4);
        Assert.Equal(1f, Head(model).LocalPosition.X, 4);
    }

    [Fact]
    public void Cross_fade_moves_the_weights_at_a_steady_rate_blends_the_pose_and_stops_the_faded_clip()
    {
        var (host, model, p) = Make(Hold("Idle", 0f), Hold("Run", 1f));
        p.Play("Idle");
        host.Step();

        // Called every frame, as a wandering animal does; the fade must still end on time.
        for (int i = 0; i < 2; i++)
        {
            p.CrossFade("Run", 0.5f);
            host.Step();
        }
        // Two of the fade's four frames have passed. Had the second call started the fade again,
        // it would still be behind.
        Assert.Equal(0.5f, p["Run"]!.Weight, 4);
        Assert.Equal(0.5f, p["Idle"]!.Weight, 4);
        Assert.Equal(0.5f, Head(model).LocalPosition.Y, 4);

        for (int i = 0; i < 2; i++)
        {
            p.CrossFade("Run", 0.5f);
            host.Step();
        }
        Assert.Equal(1f, p["Run"]!.Weight);
        // The faded clip is stopped, not left playing at weight 0.
        Assert.False(p.IsPlaying("Idle"));
        Assert.Equal(1f, Head(model).LocalPosition.Y, 4);
    }

    [Fact]
    public void Cross_fade_from_nothing_rises_from_the_rest_pose_and_without_stopping_others_blends_with_them()
    {
        var (host, model, p) = Make(Hold("Low", 0f), Hold("High", 2f));
        // Set before the first frame, so this height serves as the rest pose the fade starts from.
        Head(model).LocalPosition = new Vector3(0f, 4f, 0f);
        p.CrossFade("High", 0.5f);
        host.RunFrames(2);
        // Half the weight is in, so the height is 4 × 0.5 + 2 × 0.5 = 3.
        Assert.Equal(3f, Head(model).LocalPosition.Y, 4);

        p.CrossFade("Low", 0.25f, stopOthers: false);
        host.RunFrames(4);
        Assert.True(p.IsPlaying("High"));
        // Both clips have reached full weight, and the result is their mean, (2 + 0) / 2. The rest
        // pose no longer counts once the weights add up to 1 or more.
        Assert.Equal(1f, Head(model).LocalPosition.Y, 4);
    }

    /// <summary>
    /// 190° is the same turn as -170°, so averaging wrapped angles could give 0° where 180° is
    /// right.
    /// </summary>
    [Theory]
    [InlineData(170f, 190f, 180f)]
    [InlineData(-30f, 50f, 10f)]
    [InlineData(100f, 260f, 180f)]
    public void Blended_rotations_meet_halfway_the_short_way_round(float fromYaw, float toYaw, float halfway)
    {
        static AnimationClip Turn(string name, float yaw) => AnimationClip.Define(name, 1f, WrapMode.Loop)
            .Euler("body/head", 0f, 0f, yaw, 0f)
            .Build();
        var (host, model, p) = Make(Turn("From", fromYaw), Turn("To", toYaw));
        p.Play("From");
        p.CrossFade("To", 0.25f, stopOthers: false);
        // The weights are written after the fade has begun, and the pose below comes out exactly
        // between the two clips.
        p["From"]!.Weight = 0.5f;
        p["To"]!.Weight = 0.5f;
        host.Step();
        Assert.True(Rotations.Angle(Head(model).LocalRotation, Rotations.Euler(0f, halfway, 0f)) < 0.01f);
    }

    [Fact]
    public void Queued_clips_wait_for_the_end_of_what_plays_and_a_play_clears_the_queue()
    {
        var (host, _, p) = Make(Slide("Shoot", 0.25f, WrapMode.Once), Slide("Walk", 0.5f, WrapMode.Loop), Hold("Idle", 0f));

        // With nothing playing there is no end to wait for, so the clip starts at once.
        Assert.True(p.PlayQueued("Idle"));
        Assert.True(p.IsPlaying("Idle"));

        p.Play("Shoot");
        p.PlayQueued("Idle");
        Assert.Equal(1, p.QueuedCount);
        // Two frames bring Shoot exactly to its end at 0.25 s. It still plays then, and the queued
        // clip takes over on the next step.
        host.RunFrames(2);
        Assert.True(p.IsPlaying("Shoot"));
        host.Step();
        Assert.True(p.IsPlaying("Idle"));
        Assert.False(p.IsPlaying("Shoot"));

        // A looping clip finishes its current round before the queued clip starts.
        p.Play("Walk");
        host.Step();
        p.PlayQueued("Idle");
        host.Step();
        Assert.True(p.IsPlaying("Walk"));
        Assert.Equal(0.5f, p["Walk"]!.NormalizedTime);
        host.RunFrames(2);
        // A completed round reads 1 rather than wrapping to 0, and the change to Idle follows one
        // frame later.
        Assert.Equal(1f, p["Walk"]!.NormalizedTime);
        host.Step();
        Assert.True(p.IsPlaying("Idle"));
        Assert.False(p.IsPlaying("Walk"));

        p.Play("Walk");
        p.PlayQueued("Idle");
        p.Play("Shoot");
        // Ten frames are far more than Shoot needs, so an Idle left in the queue would be playing
        // by now.
        host.RunFrames(10);
        Assert.False(p.IsPlayingAny);
    }

    [Fact]
    public void Time_scale_zero_freezes_time_fades_and_pose_and_slow_motion_slows_them()
    {
        var (host, model, p) = Make(Slide("Walk", 4f, WrapMode.Loop), Hold("Idle", 1f));
        p.Play("Idle");
        p.CrossFade("Walk", 1f);
        host.RunFrames(2);
        var pose = Head(model).LocalPosition;

        host.Runtime.Clock.TimeScale = 0f;
        host.RunFrames(20);
        // Only the two frames before the freeze count: 0.25 s of time, and a quarter of the 1 s
        // fade.
        Assert.Equal(0.25f, p["Walk"]!.Time);
        Assert.Equal(0.25f, p["Walk"]!.Weight);
        Assert.Equal(pose, Head(model).LocalPosition);

        host.Runtime.Clock.TimeScale = 0.5f;
        // Four frames at half speed add 4 × 0.125 × 0.5 = 0.25 to both time and weight.
        host.RunFrames(4);
        Assert.Equal(0.5f, p["Walk"]!.Time);
        Assert.Equal(0.5f, p["Walk"]!.Weight);
    }

    [Fact]
    public void Players_of_inactive_objects_do_not_advance()
    {
        var (host, model, p) = Make(Slide("Walk", 2f, WrapMode.Loop));
        p.Play("Walk");
        host.Step();
        model.SetActive(false);
        host.RunFrames(5);
        // The five frames spent inactive add nothing, and reactivating continues from the same
        // time instead of restarting.
        Assert.Equal(Frame, p["Walk"]!.Time);
        model.SetActive(true);
        host.Step();
        Assert.Equal(2 * Frame, p["Walk"]!.Time);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_is_logged_once_per_player_and_name()
    {
        var host = Host();
        var a = Player(Model(host.Runtime, "a"), Hold("Idle", 1f));
        var b = Player(Model(host.Runtime, "b"));
        a.Play("Idle");
        // Repeated over ten frames, as a behaviour asking each frame would, to show that the log
        // does not fill up.
        for (int i = 0; i < 10; i++)
        {
            Assert.False(a.Play("Roar"));
            a.CrossFade("Roar");
            b.Play("Roar");
            b.PlayQueued("Hit");
            host.Step();
        }

        // A request for a missing clip leaves the playing one alone.
        Assert.True(a.IsPlaying("Idle"));
        Assert.Null(a["Roar"]);
        Assert.False(a.HasClip("Roar"));
        // Entries stand in the order of the first failures. Roar appears twice because each player
        // keeps its own record of what it has reported.
        Assert.Equal(
            new[] { "AnimationPlayer on 'a': no clip named 'Roar'", "AnimationPlayer on 'b': no clip named 'Roar'", "AnimationPlayer on 'b': no clip named 'Hit'" },
            host.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void Parts_the_model_lacks_are_skipped_without_a_word()
    {
        var clip = AnimationClip.Define("Wag", 1f, WrapMode.Loop)
            .Position("tail", 0f, Vector3.One)
            .Position("body/head", 0f, Rotations.Up)
            .Build();
        var (host, model, p) = Make(clip);
        p.Play("Wag");
        host.RunFrames(3);
        Assert.Equal(Rotations.Up, Head(model).LocalPosition);
        // No entry of any level is allowed, unlike a missing clip, which is an error.
        Assert.Empty(host.Runtime.Log.Entries);
    }

    [Fact]
    public void The_default_clip_plays_on_start_and_can_be_taken_from_another_player()
    {
        var host = Host();
        var rt = host.Runtime;
        var source = Model(rt, "source").Add<AnimationPlayer>();
        // Clip is not set here, so the first clip added becomes the default and starts with the
        // first frame.
        source.AddClip(Hold("Idle", 1f));
        source.AddClip(Slide("Shoot", 1f, WrapMode.Once));
        var mirror = Model(rt, "mirror").Add<AnimationPlayer>();
        mirror.PlayOnStart = false;
        host.Step();
        Assert.True(source.IsPlaying("Idle"));

        // What a mirroring behaviour does: copy the default clip, play it while the source plays.
        source.Clip = source.GetClip("Shoot");
        // Assigning the default also adds the clip to the player, which is why the mirror has
        // Shoot without an AddClip call.
        mirror.Clip = source.Clip;
        Assert.True(mirror.HasClip("Shoot"));
        Assert.True(mirror.Play());
        Assert.Equal("Shoot", mirror.Clip!.Name);
        host.Step();
        Assert.True(mirror.IsPlaying("Shoot"));
    }

    [Fact]
    public void A_bolt_cycle_driven_as_the_gun_drives_it_reaches_past_nine_tenths_and_returns_to_idle()
    {
        var (host, _, p) = Make(Hold("Idle", 0f), Slide("Shoot", 0.25f, WrapMode.Once), Slide("Bolt", 0.5f, WrapMode.Once));
        p.Play("Idle");
        p.Stop();
        p.Play("Shoot");
        // Shoot reaches its end after two frames and stops on the third, so Bolt fades in with
        // nothing else playing.
        host.RunFrames(3);

        // Play without a name uses this clip, so the loop below keeps asking for Bolt.
        p.Clip = p["Bolt"]!.Clip;
        p.CrossFade("Bolt", 0.5f);
        int frames = 0;
        bool done = false;
        while (!done && frames++ < 100)
        {
            p.Play();
            // Bolt reads 0.75 after three frames and 1 after four. The Play just before must not
            // rewind it at its end, or 0.9 would never be passed.
            if (p["Bolt"]!.NormalizedTime > 0.9f)
            {
                p.CrossFade("Idle");
                done = true;
            }
            host.Step();
        }
        Assert.True(done);
        // Gives the fade to Idle time to finish, after which Bolt must be stopped.
        host.RunFrames(5);
        Assert.True(p.IsPlaying("Idle"));
        Assert.False(p.IsPlaying("Bolt"));
    }
}
