/*
 * Drives buttons and sliders with a scripted mouse or touch screen and checks clicks, hover,
 * dragging and whether the UI wants the pointer. Input set on the fixture's device takes effect
 * when Host.Step runs a frame, so a click needs a step with the button held and another after its
 * release; f.Click does this. Button callbacks append the button's name to a list, which several
 * buttons may share to record order. WantsPointer is read without stepping and has to reflect the
 * current widgets.
 */
using System.Numerics;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Runtime.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Centred at (640, 360), a button of this size covers x 540 to 740 and y 330 to 390; the hit
    /// and miss points in the tests rely on that.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(200f, 60f);

    [Fact]
    public void Press_and_release_on_the_same_button_clicks_it_once()
    {
        var f = new UiFixture();
        var (button, clicks) = f.Button("Play", new Vector2(640f, 360f), ButtonSize);

        f.PointAt(new Vector2(650f, 370f));
        f.Device.Hold(MouseButton.Left);
        f.Host.Step();
        // Pressing only arms the button; the click waits for the release.
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);
        // A frame with the button simply held must neither click nor drop the press.
        f.Host.Step();
        f.Device.Release(MouseButton.Left);
        f.Host.Step();

        Assert.Equal(new[] { "Play" }, clicks);
        Assert.False(button.IsPressed);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverColor, button.CurrentColor);
        Assert.Same(button, f.Ui.Selected);
        // Selecting by mouse makes the button the selected one without showing focus.
        Assert.False(f.Ui.FocusVisible);
    }

    [Theory]
    [InlineData(640f, 360f, 900f, 360f)] // pressed on the button, released elsewhere
    [InlineData(900f, 360f, 640f, 360f)] // pressed elsewhere, released on the button
    public void A_press_that_does_not_begin_and_end_on_the_button_is_no_click(float downX, float downY, float upX, float upY)
    {
        var f = new UiFixture();
        var (_, clicks) = f.Button("Play", new Vector2(640f, 360f), ButtonSize);
        // The pointer moves while the button is still down, one frame before the release, so press
        // and release are seen at different places.
        f.Click(new Vector2(downX, downY), new Vector2(upX, upY));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Hidden_disabled_and_non_interactable_buttons_take_no_clicks()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        // One shared list catches a click from any of the three.
        var (hidden, _) = f.Button("Hidden", new Vector2(200f, 200f), ButtonSize, clicks);
        var (off, _) = f.Button("Off", new Vector2(640f, 200f), ButtonSize, clicks);
        var (dim, _) = f.Button("Dim", new Vector2(1000f, 200f), ButtonSize, clicks);
        hidden.Owner.SetActive(false);
        off.Enabled = false;
        dim.Interactable = false;

        f.Click(new Vector2(200f, 200f));
        f.Click(new Vector2(640f, 200f));
        f.Click(new Vector2(1000f, 200f));

        Assert.Empty(clicks);
        Assert.Equal(dim.DisabledColor, dim.CurrentColor);
    }

    [Fact]
    public void The_topmost_widget_under_the_pointer_wins()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        // Two overlapping buttons: the later sibling lies on top.
        f.Button("Under", new Vector2(300f, 300f), ButtonSize, clicks);
        f.Button("Over", new Vector2(350f, 300f), ButtonSize, clicks);
        // A button covered by a panel made after it.
        f.Button("Covered", new Vector2(900f, 300f), ButtonSize, clicks);
        f.Add<Image>("Panel", new Vector2(900f, 300f), new Vector2(400f, 300f));

        // Under spans x 200 to 400 and Over 250 to 450, so 330 lies in both and goes to Over,
        // while 240 lies only in Under. At 900 the panel takes the pointer although it has no
        // click action, so Covered stays silent.
        f.Click(new Vector2(330f, 300f));
        f.Click(new Vector2(240f, 300f));
        f.Click(new Vector2(900f, 300f));

        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    [Fact]
    public void A_click_on_a_label_or_icon_reaches_its_button()
    {
        var f = new UiFixture();
        var (button, clicks) = f.Button("Shop", new Vector2(640f, 360f), new Vector2(300f, 80f));
        // With a parent, the fixture anchors to the parent's centre, so this label sits at canvas
        // (600, 360) and the icon below at (740, 360). Being children of the button, they pass the
        // click up to it, unlike an unrelated panel on top.
        var label = f.Add<Text>("Label", new Vector2(-40f, 0f), new Vector2(150f, 40f), button.Owner);
        label.Content = "Shop";
        f.Add<Image>("Icon", new Vector2(100f, 0f), new Vector2(40f, 40f), button.Owner);

        f.Click(new Vector2(600f, 360f));
        f.Click(new Vector2(740f, 360f));

        Assert.Equal(new[] { "Shop", "Shop" }, clicks);
    }

    [Fact]
    public void The_mouse_is_ignored_while_the_cursor_is_locked()
    {
        var f = new UiFixture();
        var (button, clicks) = f.Button("Pause", new Vector2(640f, 360f), ButtonSize);
        f.Runtime.Input.CursorLocked = true;
        f.Click(new Vector2(640f, 360f));
        Assert.Empty(clicks);
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void A_finger_on_a_touch_screen_clicks_and_is_followed_by_its_id()
    {
        var f = new UiFixture();
        var (_, clicks) = f.Button("Fire", new Vector2(640f, 360f), ButtonSize);
        var at = new Vector2(640f, 360f);
        var elsewhere = new Vector2(100f, 100f);
        // Finger 7 begins off the button while finger 2 already rests on it. The next frame lists
        // them in the opposite order, so following a touch by its index rather than its id would
        // mix them up.
        f.Device.Touch(new Touch(7, elsewhere, Vector2.Zero, TouchPhase.Began), new Touch(2, at, Vector2.Zero, TouchPhase.Stationary));
        f.Host.Step();
        // The first finger lifts on the button it did not press; the second finger never pressed.
        f.Device.Touch(new Touch(2, at, Vector2.Zero, TouchPhase.Stationary), new Touch(7, at, Vector2.Zero, TouchPhase.Ended));
        f.Host.Step();
        Assert.Empty(clicks);

        // A new id that both begins and ends on the button clicks, which also shows that the
        // earlier touches left nothing stuck.
        f.Device.Touch(new Touch(4, at, Vector2.Zero, TouchPhase.Began));
        f.Host.Step();
        f.Device.Touch(new Touch(4, at, Vector2.Zero, TouchPhase.Ended));
        f.Host.Step();
        Assert.Equal(new[] { "Fire" }, clicks);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight)]
    [InlineData(SliderDirection.BottomToTop)]
    public void Dragging_a_slider_sets_its_value_along_its_track(SliderDirection direction)
    {
        var f = new UiFixture();
        bool across = direction == SliderDirection.LeftToRight;
        var size = across ? new Vector2(420f, 20f) : new Vector2(20f, 420f);
        var slider = f.Add<Slider>("Zoom", new Vector2(640f, 360f), size);
        slider.Direction = direction;
        slider.MinValue = 1f;
        slider.MaxValue = 5f;
        var changes = new List<float>();
        slider.Changed += changes.Add;
        // The handle's centre travels 400 units: from 440 to 840 along the track.
        Vector2 At(float along) => across ? new Vector2(440f + along, 365f) : new Vector2(645f, 160f + along);

        f.PointAt(At(100f));
        f.Device.Hold(MouseButton.Left);
        f.Host.Step();
        Assert.True(slider.IsDragging);
        // A quarter of the travel: 1 + 100 / 400 × 4 = 2. The press alone sets the value, with no
        // movement needed.
        Assert.Equal(2f, slider.Value, 3);

        f.PointAt(At(300f));
        f.Host.Step();
        Assert.Equal(4f, slider.Value, 3);

        // The pointer has left the slider, but the drag holds on to it and the value is clamped to
        // the maximum.
        f.PointAt(At(900f)); // beyond the end
        f.Host.Step();
        Assert.Equal(5f, slider.Value, 3);

        f.Device.Release(MouseButton.Left);
        f.Host.Step();
        // Moving back to the start after the release must leave the value alone.
        f.PointAt(At(0f));
        f.Host.Step();

        Assert.False(slider.IsDragging);
        Assert.Equal(5f, slider.Value, 3);
        // One event per change of value: the release frame, with the value still 5, adds none.
        Assert.Equal(new[] { 2f, 4f, 5f }, changes.Select(c => MathF.Round(c, 3)));
        var end = across ? new Vector2(840f, 360f) : new Vector2(640f, 560f);
        Assert.Equal(end.X, slider.HandleCentre.X, 3);
        Assert.Equal(end.Y, slider.HandleCentre.Y, 3);
    }

    [Fact]
    public void A_whole_number_slider_snaps_while_dragged()
    {
        var f = new UiFixture();
        var slider = f.Add<Slider>("Level", new Vector2(640f, 360f), new Vector2(420f, 20f));
        slider.MaxValue = 4f;
        slider.WholeNumbers = true;
        f.PointAt(new Vector2(440f + 160f, 360f)); // 1.6 of 4
        f.Device.Hold(MouseButton.Left);
        f.Host.Step();
        // 160 of 400 units gives 1.6, which rounds to 2; the comparison is exact because the
        // stored value must be whole.
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void Wants_pointer_while_a_usable_control_other_than_an_in_play_control_is_shown()
    {
        var f = new UiFixture();
        var (pause, _) = f.Button("Pause", new Vector2(1200f, 680f), new Vector2(60f, 60f));
        pause.IsHudControl = true;
        var panel = f.Add<Image>("Panel", new Vector2(640f, 360f), new Vector2(500f, 400f));
        var (resume, _) = f.Button("Resume", Vector2.Zero, ButtonSize, parent: panel.Owner);
        var (offscreen, _) = f.Button("Offscreen", new Vector2(-500f, 360f), ButtonSize);

        // Only Resume counts here: Pause is marked as a HUD control, and Offscreen spans x -600 to
        // -400, left of the canvas.
        Assert.True(f.Ui.WantsPointer);
        // Hiding the panel hides Resume through its parent.
        panel.Owner.SetActive(false);
        Assert.False(f.Ui.WantsPointer);
        panel.Owner.SetActive(true);
        resume.Interactable = false;
        Assert.False(f.Ui.WantsPointer);
        Assert.NotNull(offscreen);
    }

    [Fact]
    public void A_shown_modal_dim_wants_the_pointer_while_its_card_is_still_off_the_screen()
    {
        var f = new UiFixture();
        var dim = f.Add<Image>("Dim", new Vector2(640f, 360f), new Vector2(1280f, 720f));
        dim.Modal = true;
        var card = f.Add<Image>("Card", Vector2.Zero, new Vector2(400f, 300f), parent: dim.Owner);
        // The card's centre drops to y 360 - 1000 = -640, taking the Ok button with it, so the
        // dim's Modal flag alone must make the UI want the pointer.
        card.Owner.LocalPosition = new Vector3(0f, -1000f, 0f); // tweened in from below
        f.Button("Ok", Vector2.Zero, ButtonSize, parent: card.Owner);

        Assert.True(f.Ui.WantsPointer);
        dim.Owner.SetActive(false);
        Assert.False(f.Ui.WantsPointer);
        dim.Owner.SetActive(true);
        // The dim now spans x -2000 to -720, so being active and modal is not enough: it must also
        // overlap the screen.
        dim.Owner.LocalPosition = new Vector3(-2000f, 0f, 0f); // a dialog put off the screen is not shown
        Assert.False(f.Ui.WantsPointer);
    }
}
