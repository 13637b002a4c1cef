/*
 * Pins down the order in which the runtime drives behaviours, systems and the host through a
 * frame, and what happens to that order when objects are spawned, hidden, destroyed or throw.
 * Tests build objects on a HeadlessHost, advance it by whole frames, and compare a journal or the
 * error log with an exact list. Recorder writes most of the journal entries, while Faulty and
 * Counter count frames for the failure and destruction tests. Since the lists are exact, a new
 * hook or system step changes what several tests expect.
 */
using Savanna.Runtime.Animation;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Input;
using Savanna.Runtime.Navigation;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Services;
using Savanna.Runtime.Tween;
using Savanna.Runtime.UI;

namespace Savanna.Runtime.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every hook it gets into a shared journal.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Has to be set before the first hook writes to it. Inside a Building scope the hooks wait
        /// until the scope is disposed, so it can be assigned after Add.
        /// </summary>
        public List<string> Journal = null!;
        public string Tag = "";

        private void Note(string what) => Journal.Add(Tag + ":" + what);

        protected internal override void Created() => Note("created");
        protected internal override void SwitchedOn() => Note("on");
        protected internal override void SwitchedOff() => Note("off");
        /// <summary>
        /// The routine runs up to its first yield inside StartRoutine, so "routine0" directly
        /// follows "start". The call with zero delay is only queued and comes after the frame hook,
        /// although it was made first.
        /// </summary>
        protected internal override void Started()
        {
            Note("start");
            CallLater(nameof(Later), 0f);
            StartRoutine(nameof(Steps));
        }
        protected internal override void PhysicsStep() => Note("physics");
        protected internal override void Frame() => Note("frame");
        protected internal override void LateFrame() => Note("late");
        protected internal override void Gui() => Note("gui");
        protected internal override void Destroyed() => Note("destroyed");

        private void Later() => Note("call");

        private IEnumerator<Wait> Steps()
        {
            Note("routine0");
            yield return Wait.NextFrame;
            Note("routine1");
        }
    }

    [Fact]
    public void Hooks_run_in_the_frame_order()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1 }, frameDelta: 0.02f);
        var rt = host.Runtime;
        var journal = new List<string>();
        SceneObject obj;
        // Holds back Created and SwitchedOn until the block ends, which is why "built" comes first
        // in the journal.
        using (rt.Building())
        {
            obj = rt.CreateObject("a");
            var r = obj.Add<Recorder>();
            r.Journal = journal;
            r.Tag = "a";
            journal.Add("built");
        }

        Assert.Equal(new[] { "built", "a:created", "a:on" }, journal);
        journal.Clear();

        host.Step();
        Assert.Equal(new[] { "a:start", "a:routine0", "a:physics", "a:frame", "a:call", "a:late", "a:gui" }, journal);
        journal.Clear();

        host.Step();
        // The start hook and the queued call do not come again. The routine resumes after the
        // frame hook and before the late one.
        Assert.Equal(new[] { "a:physics", "a:frame", "a:routine1", "a:late", "a:gui" }, journal);
        journal.Clear();

        // The step taken while hidden writes nothing, and showing the object again brings "on"
        // without a second "created" or "start".
        obj.SetActive(false);
        host.Step();
        obj.SetActive(true);
        rt.Destroy(obj);
        // Destroy only marks the object: it still gets one whole frame of hooks, and goes off and
        // is destroyed at the end of it.
        Assert.True(obj.Exists);
        host.Step();
        Assert.Equal(new[] { "a:off", "a:on", "a:physics", "a:frame", "a:late", "a:gui", "a:off", "a:destroyed" }, journal);
        Assert.False(obj.Exists);
        Assert.False(SceneObject.Live(obj));
    }

    /// <summary>Writes the host's share of the frame into the journal.</summary>
    private sealed class JournalPresenter(List<string> journal) : IFramePresenter
    {
        public void Updated() => journal.Add("host:updated");

        public void DrawScene() => journal.Add("host:scene");

        public void Present() => journal.Add("host:present");
    }

    /// <summary>
    /// The order in which systems are expected to take their turn within one step; the names must
    /// match those SystemName gives.
    /// </summary>
    private static readonly string[] DeclaredSystems = { "ads", "input", "interface", "physics", "animation", "navigation", "tweens", "audio" };

    /// <summary>
    /// Matches on type, so a subclass counts as its base. A system not listed falls back to its
    /// type name and so shows up as a mismatch in the journal instead of going unnoticed.
    /// </summary>
    private static string SystemName(IRuntimeSystem system) => system switch
    {
        AdNetworkBase => "ads",
        InputKit => "input",
        UiSystem => "interface",
        PhysicsWorld => "physics",
        AnimationSystem => "animation",
        NavigationWorld => "navigation",
        TweenSystem => "tweens",
        AudioSystem => "audio",
        _ => system.GetType().Name,
    };

    [Fact]
    public void Systems_and_the_host_take_their_declared_places_in_the_frame_whatever_was_touched_first()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1 }, frameDelta: 0.02f) { Presenter = new JournalPresenter(journal) };
        var rt = host.Runtime;
        // Touched in the reverse of the frame's order, as a scene builder might; the ad network last.
        _ = new object[] { rt.Audio, rt.Tweens, rt.Navigation, rt.Animation, rt.Physics, rt.Ui, rt.Input, new ScriptedAdNetwork(rt) };
        // Called with the system and the name of the step, giving entries such as "physics:begin"
        // in the same journal as the hooks and the presenter.
        rt.SystemJournal = (system, step) => journal.Add(SystemName(system) + ":" + step);
        var r = rt.CreateObject("a").Add<Recorder>();
        r.Journal = journal;
        r.Tag = "a";
        // Drops what the set-up wrote, so that the journal holds exactly one frame.
        journal.Clear();

        host.Step();

        // Spreads one step over the declared systems: "begin" becomes "ads:begin", "input:begin"
        // and so on to "audio:begin".
        string[] Each(string step) => DeclaredSystems.Select(n => n + ":" + step).ToArray();
        // Behaviours go before the systems within the physics, frame and late steps. Scheduled
        // calls wait for the systems' "after frame", and the gui hook falls between the host's
        // scene and its present.
        string[] expected =
        [
            .. Each("begin"), "a:start", "a:routine0",
            "a:physics", .. Each("physics"),
            "a:frame", .. Each("after frame"),
            "a:call",
            "a:late", .. Each("late"),
            "host:updated", "host:scene", "a:gui", "host:present",
            .. Each("end"),
        ];
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_behaviour_made_during_a_frame_starts_before_its_first_frame_step()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        var journal = new List<string>();
        var spawner = host.Runtime.CreateObject("spawner").Add<SpawnsOnFrame>();
        spawner.Journal = journal;

        host.Step();
        host.Step();

        // Six entries reach just to the child's first frame hook. No "late" or "gui" stands
        // between "on" and "start", so the rest of the frame it was born in passes it by.
        Assert.Equal(new[] { "child:created", "child:on", "child:start", "child:routine0", "child:physics", "child:frame" }, journal.Take(6));
    }

    private sealed class SpawnsOnFrame : Behaviour
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Keeps the spawner to one child; another one in the second step would write into the same
        /// journal.
        /// </summary>
        private bool _done;

        protected internal override void Frame()
        {
            if (_done) return;
            _done = true;
            // Without the scope the child's Created could run inside Add, before Journal and Tag
            // are set.
            using (Runtime.Building())
            {
                var r = Runtime.CreateObject("child").Add<Recorder>();
                r.Journal = Journal;
                r.Tag = "child";
            }
        }
    }

    [Fact]
    public void Objects_built_inactive_are_created_when_first_shown_and_disabling_switches_off()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var journal = new List<string>();
        var parent = rt.CreateObject("panel");
        // Hidden before the child is made, so Add does not run Created and the journal can be set
        // afterwards without a Building scope.
        parent.SetActive(false);
        var child = rt.CreateObject("label", parent);
        var r = child.Add<Recorder>();
        r.Journal = journal;
        r.Tag = "label";

        host.Step();
        Assert.Empty(journal);
        // The child's own switch stays on; it is inactive only through its parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // Both hooks run inside SetActive, with no step in between.
        Assert.Equal(new[] { "label:created", "label:on" }, journal);
        journal.Clear();

        // The step taken while disabled adds neither "start" nor "frame", so only the two switches
        // are noted.
        r.Enabled = false;
        host.Step();
        r.Enabled = true;
        Assert.Equal(new[] { "label:off", "label:on" }, journal);
    }

    /// <summary>
    /// Counts before it throws, so Frames includes the calls that failed. Broken can be turned off
    /// and on while the host runs.
    /// </summary>
    private sealed class Faulty : Behaviour
    {
        public int Frames;
        public bool Broken = true;

        protected internal override void Frame()
        {
            Frames++;
            if (Broken) throw new InvalidOperationException("broken on purpose");
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;

        protected internal override void Frame() => Frames++;
    }

    /// <summary>
    /// Built from the behaviour's type, the object's name, the step and the exception, so tests
    /// that expect it must name their object "bad".
    /// </summary>
    private const string FirstFailure = "Faulty on 'bad' failed in frame: InvalidOperationException: broken on purpose";

    private static string Again(string times) => $"Faulty on 'bad' failed in frame again {times} in the last 10 s";

    /// <summary>
    /// The rows rely on 600 default frames making up the 10 s period. With 1501 failures the first
    /// is told in full, the 601st and the 1201st each tell of 600 repeats, and the last 300 are
    /// still untold when the run ends. In the last row the two repeats are told once the first
    /// period is over, a quiet period follows, and the failure after frame 1303 counts as new; the
    /// one after it is only counted.
    /// </summary>
    public static TheoryData<int, int, int, string[]> RepeatedFailures => new()
    {
        // frames failing, frames healthy, frames failing again: the error lines
        { 3, 0, 0, [FirstFailure] },
        { 601, 0, 0, [FirstFailure, Again("600 times")] },
        { 1501, 0, 0, [FirstFailure, Again("600 times"), Again("600 times")] },
        // Repeats that no later failure told are told by the frame's end once the period is over.
        { 3, 600, 0, [FirstFailure, Again("2 times")] },
        { 2, 600, 0, [FirstFailure, Again("once")] },
        // A failure quiet for a whole period is forgotten: when it comes back it is told in full.
        { 3, 1300, 2, [FirstFailure, Again("2 times"), FirstFailure] },
    };

    [Theory]
    [MemberData(nameof(RepeatedFailures), DisableDiscoveryEnumeration = true)]
    public void A_hook_that_keeps_failing_is_logged_once_then_counted_and_the_frame_goes_on(int failing, int healthy, int failingAgain, string[] expected)
    {
        var host = new HeadlessHost();
        var faulty = host.Runtime.CreateObject("bad").Add<Faulty>();
        var counter = host.Runtime.CreateObject("good").Add<Counter>();

        host.RunFrames(failing);
        faulty.Broken = false;
        host.RunFrames(healthy);
        faulty.Broken = true;
        host.RunFrames(failingAgain);

        int frames = failing + healthy + failingAgain;
        // Both counts match the number of frames run: a throwing hook is called again next frame,
        // and the other object's hook is not skipped.
        Assert.Equal(frames, faulty.Frames);
        Assert.Equal(frames, counter.Frames);
        var errors = host.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
        Assert.Equal(expected, errors);
    }

    [Fact]
    public void Failures_of_other_behaviours_or_other_steps_are_told_on_their_own()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var first = rt.CreateObject("bad").Add<Faulty>();
        // Shares the name "bad", so its line reads the same as the first one's. Seeing the line
        // twice shows that repeats are counted per behaviour and not per text.
        rt.CreateObject("bad").Add<Faulty>();
        host.RunFrames(2);
        // The step and the operation name together make "scheduled call Op", which is counted
        // apart from "frame". The second, identical failure is a repeat and adds no line.
        rt.Invoke(first, static _ => throw new InvalidOperationException("broken on purpose"), "scheduled call", "Op");
        rt.Invoke(first, static _ => throw new InvalidOperationException("broken on purpose"), "scheduled call", "Op");

        var errors = rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal([FirstFailure, FirstFailure, "Faulty on 'bad' failed in scheduled call Op: InvalidOperationException: broken on purpose"], errors);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_their_timers_with_it()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent);
        var counter = child.Add<Counter>();
        rt.Destroy(parent, 0.5f);

        // Stops short of the 0.5 s delay; the next run brings the total to 0.6 s, past it.
        host.RunSeconds(0.4f);
        Assert.True(child.Exists);
        host.RunSeconds(0.2f);
        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        Assert.False(counter.Exists);
        Assert.DoesNotContain(parent, rt.Objects);
        // The C# object can still be read after it is destroyed, so a frozen count shows that its
        // hook is no longer called.
        int frames = counter.Frames;
        host.Step();
        Assert.Equal(frames, counter.Frames);
    }
}
