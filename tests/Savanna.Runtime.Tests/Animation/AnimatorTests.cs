/*
 * Steps a headless host through an animator state machine and checks the current state, its
 * normalised time, the pending triggers and the pose that results. Each test gets its own host,
 * model and controller from Make, then sets triggers or calls Play and steps the host. A trigger
 * that has been set waits for a step to act on it, so the order of setting, stepping and asserting
 * matters. A step lasts 0.125 s, and the expected times are exact fractions of the clip lengths,
 * so changing either breaks them.
 */
using Savanna.Runtime.Animation;
using static Savanna.Runtime.Tests.Animation.AnimationFixture;

namespace Savanna.Runtime.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A rifle's machine: idle, a shot from anywhere, a bolt after idle, a reload that must be asked for.</summary>
    private static AnimatorController Rifle() => new AnimatorController("rifle")
        .AddState("Idle", Hold("Idle", 0f), loop: true)
        .AddState("Shoot", Slide("Shoot", 0.25f, WrapMode.Once))
        .AddState("Bolt", Slide("Bolt", 0.5f, WrapMode.Once))
        .AddState("Reload", Slide("Reload", 1f, WrapMode.Once))
        .AddAnyStateTransition("Shoot", trigger: "Shoot", duration: 0f)
        .AddTransition("Shoot", "Idle", exitTime: 1f, duration: 0f)
        .AddTransition("Idle", "Bolt", trigger: "Bolt", duration: 0f)
        .AddTransition("Bolt", "Idle", exitTime: 1f, duration: 0.25f)
        .AddTransition("Idle", "Reload", trigger: "Reload", duration: 0f)
        .AddTransition("Reload", "Idle", exitTime: 1f, duration: 0f);

    /// <summary>
    /// Builds a new Rifle() when no controller is given, so what one test chains onto its machine
    /// cannot reach another. The state added first is the one the animator starts in: Idle for the
    /// rifle, Shoot for the one-state machine of the self-transition test.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Model, Animator Animator) Make(AnimatorController? controller = null)
    {
        var host = Host();
        var model = Model(host.Runtime, "rifle");
        var a = model.Add<Animator>();
        a.Controller = controller ?? Rifle();
        return (host, model, a);
    }

    [Fact]
    public void Starts_in_the_default_state_and_reports_its_name_and_normalised_time()
    {
        var (host, _, a) = Make();
        Assert.True(a.GetCurrentState().IsName("Idle"));
        host.RunFrames(4);
        var state = a.GetCurrentState(0);
        Assert.Equal("Idle", state.Name);
        // Four steps of 0.125 s make 0.5 s, which is half way through the Idle clip.
        Assert.Equal(0.5f, state.NormalizedTime);
        Assert.False(a.IsInTransition());
    }

    [Fact]
    public void A_trigger_fires_its_transition_and_is_consumed_and_waits_while_no_transition_takes_it()
    {
        var (host, model, a) = Make();
        a.SetTrigger("Shoot");
        host.Step();
        Assert.True(a.GetCurrentState().IsName("Shoot"));
        Assert.False(a.IsTriggerSet("Shoot"));

        // No transition from Shoot takes "Bolt": it stays set until Idle is back, then fires.
        a.SetTrigger("Bolt");
        // Shoot lasts 0.25 s. This step takes it to 0.5 and the next to its exit time of 1, so
        // Idle is current only after that and Bolt can start one step later still.
        host.Step();
        Assert.True(a.GetCurrentState().IsName("Shoot"));
        Assert.True(a.IsTriggerSet("Bolt"));
        host.Step();
        Assert.True(a.GetCurrentState().IsName("Idle"));
        host.Step();
        Assert.True(a.GetCurrentState().IsName("Bolt"));
        Assert.False(a.IsTriggerSet("Bolt"));

        // The step that entered Bolt left it at time 0, so this one gives 0.125 s of 0.5 s, or
        // 0.25; the slide carries the head the same fraction along X.
        host.Step();
        Assert.Equal(0.25f, a.GetCurrentState().NormalizedTime);
        Assert.Equal(0.25f, Head(model).LocalPosition.X, 4);

        a.SetTrigger("Reload");
        a.ResetTrigger("Reload");
        Assert.False(a.IsTriggerSet("Reload"));
    }

    [Fact]
    public void An_exit_time_transition_blends_out_with_the_old_state_current_until_the_blend_ends()
    {
        var (host, model, a) = Make();
        a.Play("Bolt");
        // Four steps cover Bolt's 0.5 s and bring it to its exit time, which starts the 0.25 s
        // blend but does not yet change the current state.
        host.RunFrames(4);
        Assert.True(a.IsInTransition());
        Assert.True(a.GetCurrentState().IsName("Bolt"));
        Assert.Equal("Idle", a.GetNextState().Name);

        host.Step();
        Assert.True(a.GetCurrentState().IsName("Bolt"));
        // Normalised time runs on past 1 during the blend, while the pose stays at the clip's end.
        // Half way through the blend the head is at 0.5 × 1 from Bolt plus 0.5 × 0 from Idle.
        Assert.Equal(1.25f, a.GetCurrentState().NormalizedTime);
        Assert.Equal(0.5f, Head(model).LocalPosition.X, 4);

        host.Step();
        Assert.True(a.GetCurrentState().IsName("Idle"));
        Assert.Equal("", a.GetNextState().Name);
        Assert.Equal(0f, Head(model).LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.375f)]
    public void An_any_state_transition_restarts_its_own_state_only_when_allowed(bool toSelf, float expected)
    {
        var controller = new AnimatorController()
            .AddState("Shoot", Slide("Shoot", 1f, WrapMode.Once))
            .AddAnyStateTransition("Shoot", trigger: "Shoot", duration: 0f, canTransitionToSelf: toSelf);
        var (host, _, a) = Make(controller);
        // Two steps bring the one-second state to 0.25. On the third a restart gives 0, and a
        // refused one lets the time run on to 0.375.
        host.RunFrames(2);
        a.SetTrigger("Shoot");
        host.Step();
        Assert.Equal(expected, a.GetCurrentState().NormalizedTime);
    }

    [Fact]
    public void A_trigger_set_every_frame_as_the_gun_reloads_lets_the_reload_run_past_eight_tenths()
    {
        var (host, _, a) = Make();
        int frames = 0;
        bool refilled = false;
        while (!refilled && frames++ < 100)
        {
            // Only Idle has a transition that takes this trigger, so setting it again during
            // Reload leaves the running state alone and the trigger pending.
            a.SetTrigger("Reload");
            var s = a.GetCurrentState();
            if (s.IsName("Reload") && s.NormalizedTime > 0.8f)
            {
                // Without this reset the trigger would still be pending when Idle comes back and
                // would start a second reload, failing the last assertion.
                a.ResetTrigger("Reload");
                refilled = true;
            }
            host.Step();
        }
        Assert.True(refilled);
        host.RunFrames(3);
        Assert.True(a.GetCurrentState().IsName("Idle"));
    }

    [Fact]
    public void Time_scale_zero_holds_the_state_and_its_pending_trigger()
    {
        var (host, _, a) = Make();
        a.Play("Bolt");
        host.Step();
        host.Runtime.Clock.TimeScale = 0f;
        a.SetTrigger("Shoot");
        // With no time passing, even an any-state transition of zero duration must not be taken,
        // and the trigger must survive to fire on the first step once time runs again.
        host.RunFrames(30);
        Assert.True(a.GetCurrentState().IsName("Bolt"));
        Assert.Equal(0.25f, a.GetCurrentState().NormalizedTime);
        Assert.True(a.IsTriggerSet("Shoot"));

        host.Runtime.Clock.TimeScale = 1f;
        host.Step();
        Assert.True(a.GetCurrentState().IsName("Shoot"));
    }

    [Fact]
    public void Unknown_triggers_and_states_are_logged_once_and_change_nothing()
    {
        var (host, _, a) = Make(Rifle().AddTransition("Idle", "Inspect", trigger: "Inspect"));
        for (int i = 0; i < 5; i++)
        {
            a.SetTrigger("Jump");
            Assert.False(a.Play("Dance"));
            host.Step();
        }
        // Five rounds of the same mistakes leave one entry per mistake. The comparison also fixes
        // the order: the bad transition is reported ahead of the first unknown trigger, and that
        // ahead of the first unknown state.
        Assert.True(a.GetCurrentState().IsName("Idle"));
        Assert.Equal(
            new[]
            {
                "Animator on 'rifle': controller 'rifle': transition to unknown state 'Inspect' left out",
                "Animator on 'rifle': no trigger named 'Jump'",
                "Animator on 'rifle': no state named 'Dance'",
            },
            host.Runtime.Log.Entries.Select(e => e.Text));
    }
}
