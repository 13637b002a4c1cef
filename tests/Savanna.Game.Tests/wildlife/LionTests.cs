/*
 * Drives single lions through roaming, being hit, charging, striking and the end of the level, and
 * listens to the calls they make. Most tests use a fixture with two waypoints, place a lion, run a
 * few frames so it takes its first waypoint, and then cause one event and watch flags, clips and
 * the agent's destination. Delays are checked from both sides: shortly before they run out nothing
 * has happened, shortly after it has. The voice tests count one-shots on audio sources, the last
 * of them by sending states to the voices directly.
 */
using System.Numerics;
using Savanna.Game.wildlife;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;

namespace Savanna.Game.Tests.wildlife;

public sealed class LionTests
{
    // The first draw of a level never gives waypoint 0, so a lion first heads for "B".
    private static WildlifeFixture Level() => new(waypoints: new[] { ("A", new Vector3(-20f, 0f, 10f)), ("B", new Vector3(20f, 0f, 10f)) });

    /// <summary>
    /// A clip counts as playing once its weight is nearly full, which means the cross-fade into it
    /// is over. That is why the tests run some frames before asking. Where they look straight after
    /// a hit they use IsPlaying alone, as the fade has just begun.
    /// </summary>
    private static bool Playing(LionAI lion, string clip) => lion.anim!.IsPlaying(clip) && lion.anim[clip]!.Weight > 0.99f;

    [Fact]
    public void A_lion_walks_to_its_waypoint_roars_there_and_goes_on_to_another_after_its_stay()
    {
        var f = Level();
        var lion = f.Lion(new Vector3(0f, 0f, 10f), canAttack: false, stay: 2f);
        f.Host.RunFrames(20);

        Assert.Equal("B", lion.FollowObject!.Name);
        // The waypoint is remembered as soon as it is chosen, so the next draw can avoid it. With
        // two waypoints the one after "B" must be "A".
        Assert.Same(lion.FollowObject, lion.previous);
        Assert.Same(f.Player, lion.Player);
        Assert.True(lion.IsMoving);
        Assert.Equal(2f, lion.nav!.Speed);
        Assert.True(Playing(lion, "walk"));

        // The way is 20 m at a speed of 2, about ten seconds of walking.
        Assert.True(f.Host.RunUntil(() => !lion.IsMoving, maxFrames: 1200));
        f.Host.RunFrames(15);
        Assert.True(Vector3.Distance(lion.Owner.Position, lion.FollowObject.Position) <= LionAI.WaypointReach);
        Assert.True(lion.one);
        Assert.True(Playing(lion, "roar"));
        Assert.True(lion.IsCallPending(nameof(LionAI.SetNextPosition)));

        // The stay is 2 s. The 15 frames and this 1.5 s fall short of it, and the 0.7 s below
        // carries the lion past it.
        f.Host.RunSeconds(1.5f);
        Assert.Equal("B", lion.FollowObject.Name);
        f.Host.RunSeconds(0.7f);
        Assert.Equal("A", lion.FollowObject.Name);
        f.Host.RunFrames(5);
        Assert.True(lion.IsMoving);
        Assert.False(lion.one);
    }

    [Fact]
    public void A_lion_that_stops_farther_than_7_m_from_its_waypoint_roars_without_going_on()
    {
        var f = Level();
        var lion = f.Lion(new Vector3(0f, 0f, 10f), canAttack: false);
        f.Host.RunFrames(2);
        // A wall of rock before the waypoint: the agent can only stop short of it.
        using (f.Runtime.Building())
        {
            var rock = f.Runtime.CreateObject("Rock");
            rock.Position = new Vector3(20f, 1f, 10f);
            // The rock covers x 5 to 35 and z -5 to 25 with the waypoint at its centre, so its
            // nearest side is 15 m away, well over the 7 m reach.
            rock.Add<BoxCollider>().Size = new Vector3(30f, 3f, 30f);
        }
        lion.FollowObject!.Position = new Vector3(20f, 0f, 10f);
        // The walkable area has to be worked out again, or paths would still lead through the
        // rock.
        f.Runtime.Navigation.Rebuild();
        f.Host.RunSeconds(12f);

        Assert.False(lion.IsMoving);
        Assert.True(Vector3.Distance(lion.Owner.Position, lion.FollowObject.Position) > LionAI.WaypointReach);
        Assert.True(Playing(lion, "roar"));
        // The arrival flag and the pending call belong to a stop within reach. Without them the
        // lion stays here roaring.
        Assert.False(lion.one);
        Assert.False(lion.IsCallPending(nameof(LionAI.SetNextPosition)));
    }

    [Fact]
    public void A_lion_that_cannot_attack_runs_from_its_first_hit_on_and_never_charges()
    {
        var f = Level();
        var lion = f.Lion(new Vector3(0f, 0f, 10f), canAttack: false);
        var receiver = lion.Owner.Find<DamageManager>()!;
        f.Host.RunFrames(5);

        // Takes 30 of the lion's 100 points, so it lives on and the call returns false.
        Assert.False(receiver.ApplyDamage(30, Vector3.Zero, lion.Owner, 50f, 0));
        // Set within the damage call itself, before another frame runs.
        Assert.True(lion.Hard);
        Assert.True(lion.anim!.IsPlaying("hit"));
        f.Host.RunFrames(20);
        Assert.True(Playing(lion, "run"));
        Assert.Equal(8f, lion.nav!.Speed);

        // Well past the one second after which a lion that can attack would charge.
        f.Host.RunSeconds(3f);
        Assert.False(lion.Attacak);
        Assert.NotEqual(f.Player.Position, lion.nav.Destination);
    }

    [Fact]
    public void A_lion_that_can_attack_keeps_roaming_for_a_second_after_a_hit_then_charges_the_player()
    {
        var f = Level();
        var lion = f.Lion(new Vector3(0f, 0f, 10f), canAttack: true);
        f.Host.RunFrames(5);
        var receiver = lion.Owner.Find<DamageManager>()!;
        receiver.ApplyDamage(30, Vector3.Zero, lion.Owner, 50f, 0);

        Assert.True(lion.anim!.IsPlaying("hit"));
        // Hard belongs to lions that flee; one that can attack goes back to its walk until the
        // charge begins.
        Assert.False(lion.Hard);
        // The charge is due one second after the hit: 0.9 s is too early, and the 0.2 s below
        // brings it to 1.1 s.
        f.Host.RunSeconds(0.9f);
        Assert.False(lion.Attacak);
        Assert.True(Playing(lion, "walk"));
        f.Host.RunSeconds(0.2f);
        Assert.True(lion.Attacak);
        f.Host.RunFrames(20);
        Assert.Equal(f.Player.Position, lion.nav!.Destination);
        Assert.True(Playing(lion, "run"));
        Assert.Equal(8f, lion.nav.Speed);
    }

    [Fact]
    public void A_charging_lion_that_stands_at_the_player_strikes_a_second_later_and_the_level_is_lost()
    {
        var f = Level();
        var lion = f.Lion(new Vector3(0f, 0f, -20f), canAttack: true);
        f.Host.RunFrames(2);
        // Starts the charge directly, without the hit and the second of waiting that normally come
        // before it.
        lion.Attacktrue();

        // The at flag goes up when the charging lion has come to a stand at the player, and the
        // strike is timed from there.
        Assert.True(f.Host.RunUntil(() => lion.at, maxFrames: 600));
        Assert.False(lion.IsMoving);
        Assert.True(f.Runtime.Log.Count(LionAI.AttackLogLine) >= 1);
        var toPlayer = Vector3.Normalize(f.Player.Position - lion.Owner.Position);
        Assert.True(Vector3.Dot(lion.Owner.Forward, toPlayer) > 0.99f);

        // The strike is due after one second: at 0.9 s the player is unhurt, at 1.05 s it has
        // landed.
        f.Host.RunSeconds(0.9f);
        Assert.Equal(100, f.PlayerReceiver.hp);
        Assert.True(Playing(lion, "attack"));
        f.Host.RunSeconds(0.15f);
        Assert.True(f.PlayerReceiver.hp <= 0);
        Assert.Equal(1, f.Runtime.Log.Count(DamageManager.StrikeLogLine));
        Assert.Same(lion.Owner, f.PlayerReceiver.hitobject);
        f.Host.RunFrames(2);
        Assert.True(f.Manager.isGameOver);
        // The player's death ends the level but must not count as a killed animal.
        Assert.Equal(0, f.Manager.DeadEnemies);
    }

    [Fact]
    public void Moving_again_before_the_strike_clears_it_and_stopping_again_schedules_a_new_one()
    {
        var f = Level();
        var lion = f.Lion(new Vector3(0f, 0f, -24f), canAttack: true);
        f.Host.RunFrames(2);
        lion.Attacktrue();
        Assert.True(f.Host.RunUntil(() => lion.at, maxFrames: 600));

        // Half of the strike's second has passed when the player steps 12 m away, which makes the
        // lion run again and drop the flag.
        f.Host.RunSeconds(0.5f);
        f.Player.Position += new Vector3(12f, 0f, 0f);
        Assert.True(f.Host.RunUntil(() => !lion.at, maxFrames: 60));
        // At least 1.1 s have now gone by since the first stop, so the first strike is overdue.
        f.Host.RunSeconds(0.6f);
        // The first strike came due while the lion ran: it did nothing.
        Assert.Equal(100, f.PlayerReceiver.hp);

        Assert.True(f.Host.RunUntil(() => lion.at, maxFrames: 600));
        // The new stop starts a full second of its own, which this wait outlasts.
        f.Host.RunSeconds(1.1f);
        Assert.True(f.PlayerReceiver.hp <= 0);
    }

    [Fact]
    public void The_bullets_damage_message_makes_an_attacking_lion_strike_at_once_and_reaches_no_damage_receiver()
    {
        var f = Level();
        var lion = f.Lion(new Vector3(0f, 0f, 10f), canAttack: true);
        var receiver = lion.Owner.Find<DamageManager>()!;
        // The message starts at a hit zone and climbs to the lion, as it would from a bullet's
        // hit.
        var zone = lion.Owner.FindChild("body")!;
        f.Host.RunFrames(5);

        // A roaming lion: the message finds the strike, which does nothing, and no receiver takes it.
        f.Runtime.SendUpwards(zone, "ApplyDamage", 40f);
        Assert.Equal(100, receiver.hp);
        Assert.Equal(100, f.PlayerReceiver.hp);
        Assert.False(lion.Attacak || lion.Hard);

        // Raised by hand, without a charge, to show that this flag is what lets a strike through.
        lion.at = true;
        f.Runtime.SendUpwards(zone, "ApplyDamage", 40f);
        Assert.Equal(100, receiver.hp);
        // The 40 in the message is not used as damage: the player drops from 100 to 0, not to 60.
        Assert.Equal(0, f.PlayerReceiver.hp);
    }

    [Fact]
    public void Once_the_level_is_lost_lions_stand_idle_and_their_next_waypoint_never_comes()
    {
        var f = Level();
        // Starts 5 m from "B", so it soon arrives and its one second of stay begins.
        var lion = f.Lion(new Vector3(15f, 0f, 10f), canAttack: false, stay: 1f);
        Assert.True(f.Host.RunUntil(() => lion.one, maxFrames: 600));
        var waypoint = lion.FollowObject;

        f.Manager.GameOver();
        // Keeps game time running after the loss, so the waypoint change would come due within the
        // next two seconds if it still had any effect.
        f.Runtime.Clock.TimeScale = 1f;
        f.Host.RunSeconds(2f);

        Assert.False(lion.nav!.Enabled);
        Assert.True(Playing(lion, "idle"));
        Assert.Same(waypoint, lion.FollowObject);
    }

    [Fact]
    public void SetNextPosition_gives_up_after_a_bounded_number_of_draws_when_every_waypoint_has_the_same_name()
    {
        // Waypoints are told apart by name, so no draw here can differ from the previous one. An
        // unbounded search would never return.
        var f = new WildlifeFixture(waypoints: new[] { ("Same", new Vector3(-20f, 0f, 10f)), ("Same", new Vector3(20f, 0f, 10f)), ("Same", new Vector3(0f, 0f, 30f)) });
        var lion = f.Lion(new Vector3(0f, 0f, 10f), canAttack: false);
        f.Host.RunFrames(2);

        lion.SetNextPosition();
        Assert.Equal("Same", lion.FollowObject!.Name);
        Assert.Same(lion.FollowObject, lion.previous);
        // After giving up, the lion still takes a waypoint and its agent is sent there.
        Assert.Equal(lion.FollowObject.Position, lion.nav!.Destination);
    }

    [Fact]
    public void A_level_without_waypoints_leaves_the_lion_where_it_stands()
    {
        var f = new WildlifeFixture();
        var lion = f.Lion(new Vector3(3f, 0f, 4f), canAttack: false);
        f.Host.RunSeconds(1f);
        // Called by hand as well, because the choice must cope with an empty list and not just go
        // unused.
        lion.SetNextPosition();
        f.Host.RunSeconds(1f);

        Assert.Null(lion.FollowObject);
        Assert.False(lion.IsMoving);
        Assert.Equal(new Vector3(3f, 0f, 4f), lion.Owner.Position);
        Assert.Equal(0, f.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Gives the lion two child voices, one with just the roar and one with just the snarl, each on
    /// its own source. One-shot counts do not tell which clip was played, so separate sources are
    /// what keeps the two calls apart.
    /// </summary>
    private static (AudioSource Roars, AudioSource Snarls) Voiced(LionAI lion)
    {
        var clip = new AudioClip("call", new float[480], 48_000);
        AudioSource Voice(string name, bool roar)
        {
            var obj = lion.Runtime.CreateObject(name, lion.Owner);
            var source = obj.Add<AudioSource>();
            var voice = obj.Add<LionVoice>();
            if (roar) voice.Roar = clip;
            else voice.Snarl = clip;
            return source;
        }
        return (Voice("roars", roar: true), Voice("snarls", roar: false));
    }

    [Fact]
    public void A_lion_roars_once_as_it_stops_at_its_waypoint_and_snarls_when_hit_and_again_when_it_charges()
    {
        var f = Level();
        // The stay of 30 s keeps the lion at its waypoint for the rest of the roaring part, so no
        // walk begins in between.
        var lion = f.Lion(new Vector3(0f, 0f, 10f), canAttack: true, stay: 30f);
        AudioSource source;
        using (f.Runtime.Building())
        {
            // As the template gives it: the voice beside its lion, on the lion's own source.
            source = lion.Owner.Add<AudioSource>();
            var voice = lion.Owner.Add<LionVoice>();
            voice.Roar = new AudioClip("roar", new float[480], 48_000);
            voice.Snarl = new AudioClip("snarl", new float[480], 48_000);
        }
        // Standing on its first frame, before its path is found, it roars where it stands; then it walks.
        f.Host.RunFrames(20);
        Assert.Equal(LionAI.State.Walking, lion.CurrentState);
        Assert.Equal(1, source.OneShotCount);

        Assert.True(f.Host.RunUntil(() => lion.CurrentState == LionAI.State.Roaring, maxFrames: 1200));
        // Two more seconds in the same state must add no roar: the call belongs to entering it.
        f.Host.RunSeconds(2f);
        Assert.Equal(2, source.OneShotCount);

        lion.Owner.Find<DamageManager>()!.ApplyDamage(30, Vector3.Zero, lion.Owner, 50f, 0);
        Assert.Equal(LionAI.State.Hit, lion.CurrentState);
        // The snarl comes inside the damage call, with no frame run since.
        Assert.Equal(3, source.OneShotCount);
        Assert.True(f.Host.RunUntil(() => lion.CurrentState == LionAI.State.Attacking, maxFrames: 1200));
        Assert.Equal(4, source.OneShotCount);
    }

    /// <summary>
    /// Hit and Attacking share the snarl, so going straight from one to the other does not call
    /// again. After a state without that clip, a return 0.05 s or 0.1 s later stays silent, while
    /// one after 0.5 s calls anew. For example, a roar left at 1 s is not repeated at 1.1 s but is
    /// at 1.5 s.
    /// </summary>
    [Theory]
    // states sent, each at a game time (seconds) -> roars and snarls heard
    [InlineData("Walking@0 Roaring@1", 1, 0)]
    [InlineData("Roaring@0 Walking@1 Roaring@1.1", 1, 0)]
    [InlineData("Roaring@0 Walking@1 Roaring@1.5", 2, 0)]
    [InlineData("Hit@0 Running@0.05 Attacking@0.1", 0, 1)]
    [InlineData("Hit@0 Running@0.05 Attacking@1", 0, 2)]
    [InlineData("Attacking@0 Hit@0.5 Attacking@0.6", 0, 1)]
    [InlineData("Roaring@0 Hit@0.1 Roaring@0.2", 1, 1)]
    [InlineData("Idle@0 Idle@1", 0, 0)]
    public void The_voice_calls_on_entering_a_state_unless_its_clip_is_still_fading_out(string sent, int roarCount, int snarlCount)
    {
        var f = Level();
        var lion = f.Lion(new Vector3(0f, 0f, 10f), canAttack: false);
        lion.Enabled = false; // only the messages below speak
        var (roars, snarls) = Voiced(lion);
        f.Host.RunFrames(1);
        // The times in the data count from here, since a frame has already run.
        double start = f.Runtime.Clock.GameTimeExact;
        foreach (var step in sent.Split(' '))
        {
            // The wait below allows a millionth of a second, so rounding in the summed steps does
            // not cost an extra step.
            var (state, at) = (Enum.Parse<LionAI.State>(step.Split('@')[0]), double.Parse(step.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture));
            while (f.Runtime.Clock.GameTimeExact - start < at - 1e-6) f.Host.Step();
            // Both voices hear each state; the one without a clip for it must keep quiet.
            f.Runtime.Send(roars.Owner, nameof(LionVoice.LionStateChanged), state);
            f.Runtime.Send(snarls.Owner, nameof(LionVoice.LionStateChanged), state);
        }
        Assert.Equal((roarCount, snarlCount), (roars.OneShotCount, snarls.OneShotCount));
    }
}
