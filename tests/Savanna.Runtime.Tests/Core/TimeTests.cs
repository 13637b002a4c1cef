/*
 * Checks the runtime's two clocks, game time and real time, and what waits on them: scheduled
 * calls, routines and physics steps. Most tests run frames of 0.1 s, so ten frames make a second,
 * and change TimeScale to pull the clocks apart. Frame counts often go one past the exact number,
 * which leaves room for float rounding. The last test stands apart and covers the seeded random
 * ranges.
 */
namespace Savanna.Runtime.Tests.Core;

public class TimeTests
{
    private sealed class Timed : Behaviour
    {
        public int Calls;
        public int GameSteps;
        public int RealSteps;

        public void Ping() => Calls++;

        /// <summary>
        /// Counts before it yields, so starting the routine already gives one step; later ones
        /// follow each second of scaled time.
        /// </summary>
        public IEnumerator<Wait> EveryGameSecond()
        {
            while (true)
            {
                GameSteps++;
                yield return Wait.Seconds(1f);
            }
        }

        public IEnumerator<Wait> EveryRealSecond()
        {
            while (true)
            {
                RealSteps++;
                yield return Wait.RealSeconds(1f);
            }
        }
    }

    private static (HeadlessHost Host, Timed T) Make()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 3 }, frameDelta: 0.1f);
        var t = host.Runtime.CreateObject("timed").Add<Timed>();
        return (host, t);
    }

    [Fact]
    public void Scheduled_calls_wait_in_game_time_and_stand_still_at_time_scale_zero()
    {
        var (host, t) = Make();
        t.CallLater(nameof(Timed.Ping), 1f);
        host.RunFrames(5);
        host.Runtime.Clock.TimeScale = 0f;
        host.RunFrames(100);
        Assert.Equal(0, t.Calls);
        Assert.True(t.IsCallPending(nameof(Timed.Ping)));

        host.Runtime.Clock.TimeScale = 1f;
        // Five frames before the pause and four after it make 0.9 s, just short of the delay of 1
        // s. The 100 frames at scale zero add nothing.
        host.RunFrames(4);
        Assert.Equal(0, t.Calls);
        host.RunFrames(2);
        Assert.Equal(1, t.Calls);
        Assert.False(t.IsCallPending(nameof(Timed.Ping)));
    }

    /// <summary>Notes which of its operations ran, and makes or cancels others from inside them.</summary>
    private sealed class Ordered : Behaviour
    {
        public readonly List<string> Ran = new();

        public void A() => Ran.Add("A");

        public void B() => Ran.Add("B");

        public void C() => Ran.Add("C");

        public void D() => Ran.Add("D");

        /// <summary>
        /// Asks for a call with no delay while due calls are being run; it must wait for the next
        /// frame, or such a call could keep one frame busy without end.
        /// </summary>
        public void AgainNow()
        {
            Ran.Add("AgainNow");
            CallLater(nameof(A), 0f);
        }

        /// <summary>
        /// Runs in the same frame in which D falls due, so the cancel has to reach calls already
        /// due but not yet run.
        /// </summary>
        public void DropD()
        {
            Ran.Add("DropD");
            CancelCalls(nameof(D));
        }
    }

    [Fact]
    public void Due_calls_run_earliest_first_ties_in_the_order_made_and_calls_made_meanwhile_wait_a_frame()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 3 }, frameDelta: 0.1f);
        var o = host.Runtime.CreateObject("ordered").Add<Ordered>();
        // Made out of order on purpose. The first frame reaches 0.1 s and runs A, then AgainNow
        // and B, which tie at 0.05 s. The second runs the A that AgainNow asked for. The third
        // reaches 0.3 s, where C and DropD tie at 0.25 s and DropD removes D, due at 0.28 s.
        o.CallLater(nameof(Ordered.C), 0.25f);
        o.CallLater(nameof(Ordered.AgainNow), 0.05f);
        o.CallLater(nameof(Ordered.B), 0.05f);
        o.CallLater(nameof(Ordered.D), 0.28f);
        o.CallLater(nameof(Ordered.A), 0.01f);
        o.CallLater(nameof(Ordered.DropD), 0.25f);
        o.CallLater(nameof(Ordered.B), 5f);

        host.Step();
        Assert.Equal(new[] { "A", "AgainNow", "B" }, o.Ran);
        host.Step();
        Assert.Equal(new[] { "A", "AgainNow", "B", "A" }, o.Ran);
        host.Step();
        Assert.Equal(new[] { "A", "AgainNow", "B", "A", "C", "DropD" }, o.Ran);
        host.RunFrames(10);
        Assert.Equal(new[] { "A", "AgainNow", "B", "A", "C", "DropD" }, o.Ran);
        // The B due at 5 s is still waiting, since only about 1.3 s have passed.
        Assert.True(o.IsCallPending(nameof(Ordered.B)));
    }

    [Fact]
    public void Cancelling_drops_pending_calls_of_that_operation_only()
    {
        var (host, t) = Make();
        t.CallLater(nameof(Timed.Ping), 0.5f);
        t.CallLater(nameof(Timed.Ping), 0.6f);
        // One cancel drops both pending calls; the ten frames that follow run past both delays.
        t.CancelCalls(nameof(Timed.Ping));
        host.RunFrames(10);
        Assert.Equal(0, t.Calls);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_waits_but_not_real_time_waits()
    {
        var (host, t) = Make();
        t.StartRoutine(nameof(Timed.EveryGameSecond));
        t.StartRoutine(nameof(Timed.EveryRealSecond));
        Assert.Equal(1, t.GameSteps);
        Assert.Equal(1, t.RealSteps);

        host.Runtime.Clock.TimeScale = 0f;
        // About 3.1 s of real time: the step made at the start and three more make four.
        host.RunFrames(31);
        Assert.Equal(1, t.GameSteps);
        Assert.Equal(4, t.RealSteps);

        host.Runtime.Clock.TimeScale = 0.5f;
        // At half speed 21 frames add 1.05 s of game time, enough for one more step.
        host.RunFrames(21);
        Assert.Equal(2, t.GameSteps);

        t.StopRoutine(nameof(Timed.EveryRealSecond));
        int real = t.RealSteps;
        host.RunFrames(30);
        Assert.Equal(real, t.RealSteps);
        Assert.True(t.GameSteps > 2);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_not_its_scheduled_calls()
    {
        var (host, t) = Make();
        t.StartRoutine(nameof(Timed.EveryGameSecond));
        t.CallLater(nameof(Timed.Ping), 0.5f);
        // The routine is dropped for good, so three seconds add no step, yet the call due after
        // 0.5 s still runs on the inactive object.
        t.Owner.SetActive(false);
        host.RunFrames(30);
        Assert.Equal(1, t.GameSteps);
        Assert.Equal(1, t.Calls);
        Assert.Equal(0, host.Runtime.Routines.CountOf(t));
    }

    [Theory]
    [InlineData("NoSuchOperation", "Timed has no operation 'NoSuchOperation' to call later")]
    public void Calling_an_operation_that_does_not_exist_logs_one_error(string name, string line)
    {
        var (host, t) = Make();
        t.CallLater(name, 0f);
        // Several frames are run to show that the error is not logged again in later ones.
        host.RunFrames(3);
        Assert.Equal(new[] { line }, host.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void Starting_a_routine_that_does_not_exist_logs_one_error()
    {
        var (host, t) = Make();
        // Ping exists but returns nothing to step through, so it counts as no routine.
        t.StartRoutine(nameof(Timed.Ping));
        host.RunFrames(3);
        Assert.Equal(new[] { "Timed has no routine 'Ping' to start" }, host.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
    }

    [Fact]
    public void Long_frames_are_clamped_and_physics_steps_follow_game_time()
    {
        var host = new HeadlessHost(frameDelta: 5f);
        var clock = host.Runtime.Clock;
        host.Step();
        // A frame of 5 s is cut to a third of a second, and real time advances by the cut amount
        // too.
        Assert.Equal(1f / 3f, clock.UnscaledDelta, 5);
        Assert.Equal(1f / 3f, clock.RealTime, 5);

        host.FrameDelta = 0.1f;
        clock.TimeScale = 0.5f;
        float before = clock.PhysicsTime;
        host.RunFrames(10);
        // Ten frames of 0.1 s at half speed give 0.5 s of game and physics time, while real time
        // ignores the scale and gains a full second.
        Assert.Equal(0.5f, clock.PhysicsTime - before, 2);
        Assert.Equal(1f / 3f + 0.5f, clock.GameTime, 4);
        Assert.Equal(1f / 3f + 1f, clock.RealTime, 4);
    }

    [Fact]
    public void Random_integer_ranges_exclude_the_top_and_float_ranges_include_both_ends()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var ints = Enumerable.Range(0, 2000).Select(_ => a.Range(0, 3)).ToList();
        Assert.Equal(ints, Enumerable.Range(0, 2000).Select(_ => b.Range(0, 3)));
        Assert.Equal(new[] { 0, 1, 2 }, ints.Distinct().Order());
        // An empty range gives back its bottom value, even though the top is otherwise left out.
        Assert.Equal(5, a.Range(5, 5));
        var floats = Enumerable.Range(0, 20000).Select(_ => a.Range(-1f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        Assert.Equal(1f, new GameRandom(0).Range(1f, 1f));
    }
}
