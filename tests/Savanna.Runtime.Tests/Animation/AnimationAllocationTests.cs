/*
 * Checks that animation playback, by player and by animator, settles into frames that allocate no
 * memory on the running thread.
 */
using Savanna.Runtime.Animation;
using static Savanna.Runtime.Tests.Animation.AnimationFixture;

namespace Savanna.Runtime.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void Running_players_and_animators_allocate_nothing_once_bound()
    {
        var host = Host();
        var rt = host.Runtime;
        for (int i = 0; i < 4; i++)
        {
            var p = Player(Model(rt, "p" + i), Slide("Walk", 1f, WrapMode.Loop), Hold("Idle", 1f));
            p.Play("Idle");
            // A 100 s fade outlasts the 21.25 s simulated here, so two clips are blended
            // throughout the measurement.
            p.CrossFade("Walk", 100f, stopOthers: false);
            var a = Model(rt, "a" + i).Add<Animator>();
            a.Controller = new AnimatorController()
                .AddState("Walk", Slide("Walk", 1f, WrapMode.Loop))
                .AddState("Idle", Hold("Idle", 1f))
                .AddTransition("Walk", "Idle", exitTime: 0.5f, duration: 0.5f)
                .AddTransition("Idle", "Walk", exitTime: 0.5f, duration: 0.5f);
        }
        // These 2.5 s let one-time binding allocations happen before measuring starts.
        host.RunFrames(20);

        Assert.Equal(0, Allocations.LeastOf(3, () => host.RunFrames(50)));
    }
}
