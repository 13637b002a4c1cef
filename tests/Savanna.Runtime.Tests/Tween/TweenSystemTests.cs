/*
 * Runs moves through a headless host and checks where the object stands after a given time. Make
 * supplies a host with 0.1 s frames, one object and a Listener on it, whose Arrived method is
 * called by name when a move completes. The tests cover time scale, delay, local and world space,
 * interruption and unknown names, and the last one measures that running moves allocate nothing.
 */
using System.Numerics;
using Savanna.Runtime.Tween;

namespace Savanna.Runtime.Tests.Tween;

public class TweenSystemTests
{
    private sealed class Listener : Behaviour
    {
        public int Done;
        /// <summary>
        /// Taken inside the call, so a test can tell whether the object had already reached its
        /// target by then.
        /// </summary>
        public Vector3 SeenAt;

        public void Arrived()
        {
            Done++;
            SeenAt = Owner.LocalPosition;
        }
    }

    private static readonly Vector3 Target = new(10f, 0f, 0f);

    private static (HeadlessHost Host, SceneObject Obj, Listener L) Make()
    {
        // Frames are a coarse 0.1 s, so RunSeconds(0.5f) is about five steps and a move can end
        // between two frames.
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1 }, frameDelta: 0.1f);
        var obj = host.Runtime.CreateObject("mover");
        return (host, obj, obj.Add<Listener>());
    }

    [Theory]
    // Real seconds run, the time scale, real or game time: the share of the way covered.
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0f, false, 0f)]
    [InlineData(0.5f, 0f, true, 0.5f)]
    [InlineData(0.5f, 0.5f, true, 0.5f)]
    [InlineData(2f, 0.5f, false, 1f)]
    public void A_move_runs_on_game_time_unless_it_ignores_the_time_scale(float seconds, float timeScale, bool realTime, float share)
    {
        var (host, obj, _) = Make();
        host.Runtime.Clock.TimeScale = timeScale;
        host.Runtime.Tweens.MoveTo(obj, Target, time: 1f, ignoreTimeScale: realTime, easeType: Ease.Linear);
        host.RunSeconds(seconds);

        // For example, 0.5 real seconds at scale 0.5 are 0.25 game seconds of a 1 s move, so X is
        // 10 * 0.25 = 2.5. Ignoring the scale gives 5.
        Assert.Equal(Target.X * share, obj.Position.X, 3);
    }

    [Fact]
    public void A_delayed_move_sets_out_from_where_the_object_is_when_the_delay_ends_and_follows_its_curve()
    {
        var (host, obj, _) = Make();
        host.Runtime.Tweens.MoveTo(obj, Target, time: 1f, delay: 0.3f, easeType: Ease.InQuad);
        host.RunSeconds(0.2f);
        Assert.Equal(Vector3.Zero, obj.Position);
        // Moved while the delay still runs. A start point taken when MoveTo was called would give
        // 10 * 0.25 = 2.5 at the end, not 2 + 8 * 0.25 = 4.
        obj.Position = new Vector3(2f, 0f, 0f);

        // 0.3 s of delay, then half the move: a quarter of the way on an in-quad curve.
        host.RunSeconds(0.6f);
        Assert.Equal(2f + 8f * 0.25f, obj.Position.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_local_move_ends_on_its_target_relative_to_the_parent_and_a_world_move_in_the_world(bool isLocal)
    {
        var (host, obj, _) = Make();
        var parent = host.Runtime.CreateObject("parent");
        // The parent is both shifted and turned, so the same numbers mean different places in
        // local and world space, and a move that mixed the two would miss its target.
        parent.Position = new Vector3(0f, 5f, 0f);
        parent.Rotation = Rotations.Euler(0f, 90f, 0f);
        obj.SetParent(parent, keepWorldPose: false);
        host.Runtime.Tweens.MoveTo(obj, Target, time: 0.5f, isLocal: isLocal, easeType: Ease.InOutBack);
        host.RunSeconds(1f);

        // A small distance is allowed because the pose passes through the parent's rotation, which
        // rounds.
        Assert.True(Vector3.Distance(Target, isLocal ? obj.LocalPosition : obj.Position) < 1e-4f);
        Assert.False(host.Runtime.Tweens.IsMoving(obj));
    }

    [Fact]
    public void The_completion_call_comes_once_when_the_object_stands_on_its_target()
    {
        var (host, obj, l) = Make();
        // A second listener on the same object shows that the call by name reaches both
        // components, once each.
        var second = obj.Add<Listener>();
        // 0.35 s is no multiple of the 0.1 s frame: the move is unfinished after 0.3 s and its end
        // falls inside the next frame. OutBack is also beyond the target shortly before the end,
        // so the exact match below needs the object put on its target before the call.
        host.Runtime.Tweens.MoveTo(obj, Target, time: 0.35f, ignoreTimeScale: true, easeType: Ease.OutBack, onComplete: nameof(Listener.Arrived));
        host.RunSeconds(0.3f);
        Assert.Equal(0, l.Done);

        host.RunSeconds(1f);
        Assert.Equal(1, l.Done);
        Assert.Equal(1, second.Done);
        Assert.Equal(Target, l.SeenAt);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    [InlineData("stopped")]
    [InlineData("replaced")]
    public void A_move_that_is_cut_short_makes_no_completion_call(string how)
    {
        var (host, obj, l) = Make();
        var tweens = host.Runtime.Tweens;
        tweens.MoveTo(obj, Target, time: 1f, onComplete: nameof(Listener.Arrived));
        host.RunSeconds(0.5f);
        // Where the move was cut off; a hidden or stopped object must still be here at the end.
        var at = obj.Position;
        switch (how)
        {
            case "hidden":
                obj.SetActive(false);
                break;
            case "destroyed":
                host.Runtime.Destroy(obj);
                break;
            case "stopped":
                Assert.True(tweens.Stop(obj));
                break;
            case "replaced":
                // The new move names no completion call, so any count in the listener could only
                // come from the first one.
                tweens.MoveTo(obj, -Target, time: 1f, easeType: Ease.Linear);
                break;
        }
        host.RunSeconds(2f);
        // Showing the object again must not resume the move that hiding it ended.
        obj.SetActive(true);
        host.RunSeconds(1f);

        Assert.Equal(0, l.Done);
        Assert.Equal(0, tweens.Count);
        if (how == "replaced") Assert.Equal(-Target, obj.Position);
        else if (how != "destroyed") Assert.Equal(at, obj.Position);
    }

    [Fact]
    public void A_completion_by_an_unknown_name_is_refused_with_an_error_and_the_move_still_runs()
    {
        var (host, obj, l) = Make();
        host.Runtime.Tweens.MoveTo(obj, Target, time: 0.2f, onComplete: "NoSuchOperation");
        host.RunSeconds(0.5f);

        Assert.Equal(Target, obj.Position);
        // A single error for the whole move: the name is not reported again on arrival.
        Assert.Equal(1, host.Runtime.Log.ErrorCount);
        Assert.Contains("'mover' has no operation 'NoSuchOperation'", host.Runtime.Log.Entries[0].Text);
    }

    [Fact]
    public void Running_moves_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        var tweens = host.Runtime.Tweens;
        var objects = new SceneObject[200];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = host.Runtime.CreateObject("mover " + i);
            objects[i].Add<Listener>();
        }
        void StartAll()
        {
            for (int i = 0; i < objects.Length; i++)
            {
                // Mixes delays, spaces, clocks and curves over the objects. The longest run is i =
                // 197, with 0.2 s of delay and 2.97 s of movement, so each round is over within
                // the 4 s given to it.
                tweens.MoveTo(objects[i], new Vector3(i, 1f, 2f), time: 1f + i * 0.01f, delay: i % 3 * 0.1f, isLocal: i % 2 == 0,
                    ignoreTimeScale: i % 4 == 0, easeType: (Ease)(i % 31), onComplete: nameof(Listener.Arrived));
            }
        }
        // A first round to its end, so that every list has grown and every call by name has been looked up.
        StartAll();
        host.RunSeconds(4f);
        // Rounds measured: a frame that allocates shows in every one, while the runtime's own late
        // compilation of a hot method, which other tests running beside this one can delay, shows in one.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            StartAll();
            // Read after StartAll, so only the frames are measured and not the cost of starting
            // moves. The counter covers this thread alone, which keeps tests on other threads out
            // of it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunSeconds(4f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // All moves have ended, so the measured span includes their completion calls too.
            Assert.Equal(0, tweens.Count);
        }
        Assert.Equal(0, least);
        // One warm-up round and three measured ones make four arrivals for each object.
        Assert.All(objects, o => Assert.Equal(4, o.Find<Listener>()!.Done));
    }
}
