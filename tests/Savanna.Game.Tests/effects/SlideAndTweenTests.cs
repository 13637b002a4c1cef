/*
 * Tests two ways of bringing something onto the screen: UI_SlideIn, which closes a share of the
 * remaining gap each frame, and tweensadss, which runs a timed tween in real time. Panel and
 * Tweened build one of each and return it with its fixture. Both set the resting place inside the
 * setUp callback, because the component is already displaced from it when Make returns. The tests
 * then step frames, hide, show or close the object, and compare its position with the resting
 * place.
 */
using System.Numerics;
using Savanna.Game.effects;
using Savanna.Runtime;
using Savanna.Runtime.Tween;
using Savanna.Runtime.UI;
using static Savanna.Game.effects.tweensadss;
using static Savanna.Game.effects.UI_SlideIn;

namespace Savanna.Game.Tests.effects;

public sealed class SlideAndTweenTests
{
    private static readonly Vector2 Rest = new(100f, 50f);

    private static (EffectsFixture F, UI_SlideIn S, Image Panel) Panel(SlideType type, float smooth)
    {
        var f = new EffectsFixture();
        Image panel = null!;
        var slide = f.Make<UI_SlideIn>(name: "Panel", setUp: s =>
        {
            panel = s.Owner.Add<Image>();
            panel.AnchoredPosition = Rest;
            s.slideType = type;
            s.smooth = smooth;
        });
        return (f, slide, panel);
    }

    /// <summary>
    /// From the bottom the start is 50 - 720 = -670. At smooth 0.5 half the gap goes each frame:
    /// -310, -130, -40. At 0.25 the share closed is 0.25² × (3 - 2 × 0.25) = 0.15625, which leaves
    /// 0.84375 of the 1280. At 0 the panel never moves, from 1 upwards it arrives in one frame, and
    /// an unknown type stays at rest.
    /// </summary>
    [Theory]
    // On a 1280 × 720 screen: where the panel is after so many frames of sliding.
    [InlineData(SlideType.FromBottom, 0.5f, 0, 100f, -670f)]
    [InlineData(SlideType.FromBottom, 0.5f, 1, 100f, -310f)]
    [InlineData(SlideType.FromBottom, 0.5f, 3, 100f, -40f)]
    [InlineData(SlideType.FromBottom, 0f, 100, 100f, -670f)]
    [InlineData(SlideType.FromTop, 0.5f, 1, 100f, 410f)]
    [InlineData(SlideType.FromLeft, 0.5f, 1, -540f, 50f)]
    [InlineData(SlideType.FromRight, 0.25f, 1, 100f + 1280f * 0.84375f, 50f)]
    [InlineData(SlideType.FromRight, 1f, 1, 100f, 50f)]
    [InlineData(SlideType.FromRight, 3f, 1, 100f, 50f)]
    [InlineData((SlideType)7, 0.5f, 5, 100f, 50f)]
    public void A_panel_starts_a_screen_off_its_edge_and_closes_the_same_share_of_the_gap_each_frame(SlideType type, float smooth, int frames, float x, float y)
    {
        var (f, _, panel) = Panel(type, smooth);
        f.Host.RunFrames(frames);

        Assert.Equal(new Vector2(x, y), panel.AnchoredPosition);
    }

    [Fact]
    public void Shown_again_a_panel_starts_a_screen_further_off_from_wherever_it_was()
    {
        var (f, _, panel) = Panel(SlideType.FromLeft, 0.5f);
        f.Host.Step();
        Assert.Equal(-540f, panel.AnchoredPosition.X);
        panel.Owner.SetActive(false);
        panel.Owner.SetActive(true);
        // The new start is measured from where the panel is, but the target is still the first
        // resting place: half of the way from -1820 to 100 is -860.
        Assert.Equal(-540f - 1280f, panel.AnchoredPosition.X);
        f.Host.Step();
        Assert.Equal(-860f, panel.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(SlideType.FromBottom, 900f)]
    [InlineData(SlideType.FromLeft, 50f)]
    public void Closing_sends_a_panel_gliding_up_off_the_screen_unless_it_slides_sideways(SlideType type, float y)
    {
        var (f, slide, panel) = Panel(type, 0.5f);
        // Forty halvings shrink a gap of 720 to less than a billionth, far below what a float near
        // 100 can hold, so the positions can be compared exactly.
        f.Host.RunFrames(40);
        slide.CloseWindow();
        f.Host.RunFrames(40);

        Assert.Equal(new Vector2(100f, y), panel.AnchoredPosition);
    }

    /// <summary>
    /// Given in the holder's units. The holder stands at height 10, so mixing up local and world
    /// positions would show.
    /// </summary>
    private static readonly Vector3 Start = new(5f, 2f, 0f);

    private static (EffectsFixture F, tweensadss T, SceneObject Child) Tweened(Tweenbuttons kind, Action<tweensadss>? more = null, float yaw = 0f)
    {
        var f = new EffectsFixture();
        var holder = f.Runtime.CreateObject("Holder");
        holder.Position = new Vector3(0f, 10f, 0f);
        var child = f.Runtime.CreateObject("Companion");
        // The companion starts hidden, so finding it shown later proves that the completion ran.
        child.SetActive(false);
        var t = f.Make<tweensadss>(name: "Button", setUp: t =>
        {
            t.Owner.SetParent(holder, keepWorldPose: false);
            t.Owner.LocalPosition = Start;
            t.Owner.LocalRotation = Rotations.Euler(0f, yaw, 0f);
            t.buttonTween = kind;
            t.onchild_obj = true;
            t.ChildObjs = [child];
            // Runs last, so a test can override the settings made above before the component
            // starts.
            more?.Invoke(t);
        });
        // Slow motion must not slow the move: it runs in real time.
        f.Runtime.Clock.TimeScale = 0f;
        return (f, t, child);
    }

    /// <summary>
    /// With a yaw of 90 the object's own left points along its parent's +Z, which is why that case
    /// expects (0, 0, 1000) and not -1000 on X.
    /// </summary>
    [Theory]
    // The kind of entry, the object's own turn, and where it is put when shown, in its parent's units.
    [InlineData(Tweenbuttons.slideToLeftSide, 0f, -1000f, 0f, 0f)]
    [InlineData(Tweenbuttons.slideToRightSide, 0f, 1000f, 0f, 0f)]
    [InlineData(Tweenbuttons.bringToTop, 0f, 0f, 1000f, 0f)]
    [InlineData(Tweenbuttons.bringToDown, 0f, 0f, -1000f, 0f)]
    [InlineData(Tweenbuttons.slideToLeftSide, 90f, 0f, 0f, 1000f)]
    [InlineData(Tweenbuttons.inGameEndScroller, 0f, 0f, 0f, 0f)]
    public void Shown_the_object_is_put_off_along_its_own_axes_and_eased_back_in_real_time(Tweenbuttons kind, float yaw, float dx, float dy, float dz)
    {
        var (f, t, child) = Tweened(kind, yaw: yaw);
        var offset = new Vector3(dx, dy, dz);
        // Checked before any frame is run: the object is already displaced when it is shown.
        Assert.True(Vector3.Distance(Start + offset, t.Owner.LocalPosition) < 1e-3f);

        f.Run(0.5f);
        // Halfway through an in-and-out curve is halfway along the way.
        Assert.True(Vector3.Distance(Start + offset * 0.5f, t.Owner.LocalPosition) < 1f);
        Assert.False(child.ActiveSelf);

        f.Run(0.6f);
        Assert.Equal(Start, t.Owner.LocalPosition);
        Assert.True(child.ActiveSelf, "the completion shows the companions");
        Assert.True(t.Owner.ActiveSelf);
    }

    [Fact]
    public void Hidden_in_the_middle_of_its_move_the_object_is_back_at_once_and_its_move_ends()
    {
        var (f, t, child) = Tweened(Tweenbuttons.bringToTop);
        f.Run(0.3f);
        // Shown by hand, so that finding it hidden after the next line can only come from hiding
        // the object.
        child.SetActive(true);
        t.Owner.SetActive(false);
        Assert.Equal(Start, t.Owner.LocalPosition);
        Assert.False(child.ActiveSelf);

        // Longer than what was left of the move, so a tween still alive would have moved the
        // object or shown the companion by now.
        f.Run(2f);
        Assert.Equal(Start, t.Owner.LocalPosition);
        Assert.False(child.ActiveSelf, "no completion after the hiding");
        t.Owner.SetActive(true);
        // Shown again, it starts 1000 from the same resting place; the offsets do not add up.
        Assert.Equal(Start + new Vector3(0f, 1000f, 0f), t.Owner.LocalPosition);
    }

    /// <summary>
    /// In the delayed case 0.5 s of the 1.2 s go on waiting, so 0.7 of the way from 2 - 1000 = -998
    /// is done. With the unknown kind nothing moves and the companions stay hidden although the
    /// object is shown, so no completion runs either.
    /// </summary>
    [Theory]
    // Whether it hides on completion, the delay and the kind; after 1.2 s of a linear move of 1 s:
    // shown or not, its height, and whether the companions are shown (hiding the object hides them).
    [InlineData(true, 0f, Tweenbuttons.bringToDown, false, 2f, false)]
    [InlineData(false, 0.5f, Tweenbuttons.bringToDown, true, -998f + 1000f * 0.7f, false)]
    [InlineData(false, 0f, (Tweenbuttons)9, true, 2f, false)]
    public void The_completion_may_hide_the_object_the_delay_holds_the_move_and_an_unknown_kind_does_not_move(bool hide, float delay, Tweenbuttons kind, bool shown, float y, bool companions)
    {
        var (f, t, child) = Tweened(kind, t =>
        {
            t.canDisableOnComplete = hide;
            t.delaytime = delay;
            t.easetype = Ease.Linear;
        });
        f.Run(1.2f);

        Assert.Equal(shown, t.Owner.ActiveSelf);
        Assert.Equal(Start.X, t.Owner.LocalPosition.X, 3);
        Assert.Equal(y, t.Owner.LocalPosition.Y, 0);
        Assert.Equal(companions, child.ActiveSelf);
    }

    [Fact]
    public void Late_disable_puts_the_object_back_and_hides_it()
    {
        var (f, t, _) = Tweened(Tweenbuttons.slideToRightSide);
        f.Run(0.2f);
        t.lateDisable();

        // No frame is run after the call, so both effects must happen within it.
        Assert.False(t.Owner.ActiveSelf);
        Assert.Equal(Start, t.Owner.LocalPosition);
    }
}
