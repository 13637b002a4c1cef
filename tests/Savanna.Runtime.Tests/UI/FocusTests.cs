/*
 * Drives the interface by keys and pad and checks which control is selected and which buttons were
 * clicked. Menu builds the shared layout, and most tests tap a key, which runs through the host's
 * frame, then compare the selections or the click list. Modal dialogs, hidden controls and a
 * locked cursor limit what the keys may reach. A second class checks that a frame of input
 * handling allocates nothing.
 */
using System.Numerics;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Runtime.Tests.UI;

public class FocusTests
{
    /// <summary>A menu column: Play above Shop above Quit, and a volume slider to the right of Shop.</summary>
    private static (UiFixture F, Button Play, Button Shop, Button Quit, Slider Volume, List<string> Clicks) Menu()
    {
        // Y grows upwards, so Play at 500 is above Quit at 300. The order of creation is also the
        // Tab order, and the shared click list records which button was clicked and in what
        // sequence.
        var f = new UiFixture();
        var clicks = new List<string>();
        var size = new Vector2(240f, 60f);
        var (play, _) = f.Button("Play", new Vector2(640f, 500f), size, clicks);
        var (shop, _) = f.Button("Shop", new Vector2(640f, 400f), size, clicks);
        var (quit, _) = f.Button("Quit", new Vector2(640f, 300f), size, clicks);
        // Level with Shop, so the right arrow leads from Shop to the slider.
        var volume = f.Add<Slider>("Volume", new Vector2(1000f, 400f), new Vector2(300f, 24f));
        volume.Value = 0.5f;
        return (f, play, shop, quit, volume, clicks);
    }

    [Fact]
    public void Arrow_keys_and_the_dpad_move_the_selection_to_the_nearest_control_that_way()
    {
        var (f, play, shop, quit, volume, _) = Menu();
        var seen = new List<Widget?>();
        f.Tap(KeyCode.DownArrow); // nothing selected: the first control
        seen.Add(f.Ui.Selected);
        f.Tap(KeyCode.DownArrow);
        seen.Add(f.Ui.Selected);
        f.Device.Tap(PadButton.DpadDown);
        f.Host.Step();
        seen.Add(f.Ui.Selected);
        f.Tap(KeyCode.DownArrow); // nothing further down: stays
        seen.Add(f.Ui.Selected);
        f.Tap(KeyCode.UpArrow);
        seen.Add(f.Ui.Selected);
        f.Tap(KeyCode.RightArrow);
        seen.Add(f.Ui.Selected);

        Assert.Equal(new Widget?[] { play, shop, quit, quit, shop, volume }, seen);
        // Moving by keys or pad turns the focus mark on.
        Assert.True(f.Ui.FocusVisible);
    }

    [Fact]
    public void Tab_cycles_forwards_and_shift_tab_backwards_in_drawing_order()
    {
        var (f, play, shop, quit, volume, _) = Menu();
        var seen = new List<Widget?>();
        // Five taps over four controls, so the last one shows the wrap from the slider back to
        // Play.
        for (int i = 0; i < 5; i++)
        {
            f.Tap(KeyCode.Tab);
            seen.Add(f.Ui.Selected);
        }
        // Shift stays held during the next Tab, which wraps the other way, from Play to the
        // slider.
        f.Device.Hold(KeyCode.LeftShift);
        f.Tap(KeyCode.Tab);
        seen.Add(f.Ui.Selected);

        Assert.Equal(new Widget?[] { play, shop, quit, volume, play, volume }, seen);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void Return_or_space_clicks_the_selected_button(KeyCode key)
    {
        var (f, _, shop, _, _, clicks) = Menu();
        f.Ui.Select(shop);
        f.Tap(key);
        Assert.Equal(new[] { "Shop" }, clicks);
    }

    [Fact]
    public void The_pads_south_button_clicks_and_a_hidden_selection_is_not_clicked()
    {
        var (f, play, _, _, _, clicks) = Menu();
        f.Ui.Select(play);
        f.Device.Tap(PadButton.South);
        f.Host.Step();
        // Play stays the last selected control but is hidden now, so Return must not add a second
        // click.
        play.Owner.SetActive(false);
        f.Tap(KeyCode.Return);
        Assert.Equal(new[] { "Play" }, clicks);
    }

    /// <summary>
    /// One tap moves a 0 to 1 slider by 0.1, so 0.5 becomes 0.6 or 0.4. With whole numbers on a 0
    /// to 10 range it goes from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, false, 0.6f)]
    [InlineData(KeyCode.LeftArrow, false, 0.4f)]
    [InlineData(KeyCode.RightArrow, true, 1f)]
    public void Left_and_right_change_a_selected_slider(KeyCode key, bool wholeNumbers, float expected)
    {
        var (f, _, _, _, volume, _) = Menu();
        volume.MaxValue = wholeNumbers ? 10f : 1f;
        volume.WholeNumbers = wholeNumbers;
        volume.Value = wholeNumbers ? 0f : 0.5f;
        f.Ui.Select(volume);
        f.Tap(key);
        Assert.Equal(expected, volume.Value, 4);
        // The slider uses up the arrow key. Otherwise the left arrow could have moved the
        // selection to Shop.
        Assert.Same(volume, f.Ui.Selected);
    }

    [Fact]
    public void Keys_are_left_to_the_game_while_the_cursor_is_locked()
    {
        var (f, play, _, _, _, clicks) = Menu();
        f.Ui.Select(play);
        f.Runtime.Input.CursorLocked = true;
        f.Tap(KeyCode.Space);
        f.Tap(KeyCode.DownArrow);
        Assert.Empty(clicks);
        // Down would have selected Shop had the interface taken the key.
        Assert.Same(play, f.Ui.Selected);
    }

    [Fact]
    public void A_dialog_keeps_the_keys_inside_it_until_it_is_hidden()
    {
        var (f, play, _, _, _, clicks) = Menu();
        var dialog = f.Add<Image>("Quit Dialog", new Vector2(640f, 360f), new Vector2(500f, 300f));
        dialog.Modal = true;
        // Placed relative to the dialog, as its child, which is what puts the button inside the
        // modal group.
        var (yes, _) = f.Button("Yes", new Vector2(-100f, 0f), new Vector2(160f, 60f), clicks, dialog.Owner);
        var (no, _) = f.Button("No", new Vector2(100f, 0f), new Vector2(160f, 60f), clicks, dialog.Owner);
        var seen = new List<Widget?>();
        // The third Tab wraps from No to Yes. Up and left then find nothing further inside the
        // dialog and stay on Yes, although Play lies higher on the screen.
        foreach (var key in new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.UpArrow, KeyCode.LeftArrow })
        {
            f.Tap(key);
            seen.Add(f.Ui.Selected);
        }
        dialog.Owner.SetActive(false);
        // The selected button went away with its dialog, so Tab starts again at the first control,
        // Play.
        f.Tap(KeyCode.Tab);
        seen.Add(f.Ui.Selected);

        Assert.Equal(new Widget?[] { yes, no, yes, yes, yes, play }, seen);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_click_handler_runs_once_per_press_even_when_it_hides_its_own_panel()
    {
        var f = new UiFixture();
        var panel = f.Add<Image>("Panel", new Vector2(640f, 360f), new Vector2(400f, 300f));
        var (close, clicks) = f.Button("Close", Vector2.Zero, new Vector2(120f, 50f), parent: panel.Owner);
        // Added beside the fixture's own handler that records clicks, so the one press both
        // records and hides. The second Return then finds the button hidden.
        close.OnClick(() => panel.Owner.SetActive(false));
        f.Ui.Select(close);
        f.Tap(KeyCode.Return);
        f.Tap(KeyCode.Return);
        Assert.Equal(new[] { "Close" }, clicks);
        Assert.False(f.Ui.WantsPointer);
    }
}

public class InterfaceFrameCostTests
{
    [Fact]
    public void A_frame_of_pointer_and_key_handling_allocates_nothing()
    {
        // The scene has a panel, eight labelled buttons and a slider, with the pointer over the
        // panel and a mouse button and a key held, so each frame has input to handle.
        var f = new UiFixture();
        var panel = f.Add<Image>("Panel", new Vector2(640f, 360f), new Vector2(600f, 500f));
        for (int i = 0; i < 8; i++)
        {
            var (b, _) = f.Button("B" + i, new Vector2(0f, 200f - i * 55f), new Vector2(200f, 50f), parent: panel.Owner);
            f.Add<Text>("L" + i, Vector2.Zero, new Vector2(180f, 40f), b.Owner).Content = "Option " + i;
        }
        f.Add<Slider>("S", new Vector2(640f, 60f), new Vector2(300f, 20f));
        f.Device.MousePosition = new Vector2(640f, 200f);
        f.Device.Hold(MouseButton.Left);
        f.Device.Hold(KeyCode.W);
        // Warm-up frames, so that first-time allocations fall outside the measurement.
        f.Host.RunFrames(10);

        Assert.Equal(0, Allocations.LeastOf(3, () => f.Host.RunFrames(100)));
    }
}
