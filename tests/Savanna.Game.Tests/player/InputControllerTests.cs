/*
 * Drives the player's input controllers through a simulated device and checks what reaches the
 * gun, the view and the motor. A test builds a PlayerFixture, usually settles it for half a second
 * so that gun 0 is selected, sets input on f.Device and then runs frames, since input counts only
 * once a frame has polled the device. Taps last for one poll, while Held and Fire1 stay until the
 * test clears them. The touch tests measure areas and drags directly, and the second class repeats
 * typical inputs under a modal panel, comparing snapshots of the player.
 */
using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Game.Tests.player;

public sealed class InputControllerTests
{
    [Fact]
    public void Holding_fire_shoots_at_the_guns_fire_rate_not_every_frame()
    {
        // A quarter second is exactly 16 frames of 1/64 s, so the wait between shots is tested on
        // its boundary without rounding. A fifth shot would fall on frame 68, past the 64 frames
        // run.
        var f = PlayerFixture.Build(setup: (g, _) => { g.SemiAuto = true; g.FireRate = 0.25f; g.Clip = 100; }).Settled();
        f.Device.Fire1 = true;
        f.Host.RunFrames(64);
        // A shot needs more than 16 frames after the one before: 0, 17, 34 and 51.
        Assert.Equal(4, f.Shots().Count);
    }

    [Fact]
    public void Q_cycles_through_the_owned_guns_and_wraps_to_the_first()
    {
        var f = PlayerFixture.Build(guns: 3).Settled();
        _PlayerPref.SetUnLockGun(1);
        _PlayerPref.SetUnLockGun(2);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            f.Device.Tap(KeyCode.Q);
            // Two frames per press: the first sees Q go down, the second sees it up, so the next
            // tap counts as a new press.
            f.Host.RunFrames(2);
            seen.Add(f.Handle.GunIndex);
        }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        Assert.Same(f.Guns[0], f.Current);
    }

    [Fact]
    public void The_stored_choice_of_gun_is_selected_a_tenth_of_a_second_after_the_start()
    {
        // Left unsettled on purpose: Settled would run half a second and pass the moment of
        // selection that this test has to catch from both sides, at about 0.05 s and 0.15 s.
        var f = PlayerFixture.Build(guns: 3);
        f.Runtime.Store.SetInt("SelectedGun", 2);
        f.Host.RunSeconds(0.05f);
        Assert.Equal(0, f.Handle.GunIndex);
        f.Host.RunSeconds(0.1f);
        Assert.Same(f.Guns[2], f.Current);
    }

    [Fact]
    public void The_right_button_toggles_the_scope_and_the_overlay_and_slider_follow_the_gun()
    {
        var f = PlayerFixture.Build(guns: 2);
        var scope = f.Runtime.CreateObject("ZoomScope");
        var slider = f.Runtime.CreateObject("Slider").Add<Slider>();
        // As on the playing screen: a control of the aiming view, not a panel that wants the pointer.
        slider.IsHudControl = true;
        f.Input.ZoomScope = scope;
        f.Input.slider = slider;
        // The overlay and slider are handed over before the first frame runs, so the settled
        // player must already have hidden both.
        f.Settled();
        Assert.False(scope.ActiveSelf || slider.Owner.ActiveSelf);

        f.Device.TapFire2();
        f.Host.Step();
        Assert.True(f.Current.Zooming);
        Assert.True(f.Input.zoom);
        Assert.True(scope.ActiveSelf && slider.Owner.ActiveSelf);
        Assert.Equal(1, f.Runtime.Log.Count("Zoom Started"));

        // A frame with the button up; without it the second tap would prolong the first press
        // instead of starting a new one, and the scope would not toggle.
        f.Host.Step();
        f.Device.TapFire2();
        f.Host.Step();
        Assert.False(f.Current.Zooming || scope.ActiveSelf || slider.Owner.ActiveSelf);
    }

    /// <summary>
    /// Offset is counted in whole steps: Z and X move Y down and up, C and V move X left and right.
    /// Two presses of X therefore give (0, 2), and V followed by Z gives (1, -1).
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Z }, 0f, -1f)]
    [InlineData(new[] { KeyCode.X, KeyCode.X }, 0f, 2f)]
    [InlineData(new[] { KeyCode.C }, -1f, 0f)]
    [InlineData(new[] { KeyCode.V, KeyCode.Z }, 1f, -1f)]
    public void The_zeroing_keys_move_the_aim_offset_one_thousandth_per_press(KeyCode[] presses, float x, float y)
    {
        var f = PlayerFixture.Build().Settled();
        foreach (var key in presses)
        {
            // A press, then a frame with the key up.
            f.Device.Tap(key);
            f.Host.RunFrames(2);
        }
        Assert.Equal(new Vector2(x, y), f.Current.Offset);
    }

    [Theory]
    [InlineData(KeyCode.Z, PadButton.DpadDown)]
    [InlineData(KeyCode.X, PadButton.DpadUp)]
    [InlineData(KeyCode.C, PadButton.DpadLeft)]
    [InlineData(KeyCode.V, PadButton.DpadRight)]
    [InlineData(KeyCode.R, PadButton.West)]
    [InlineData(KeyCode.Q, PadButton.North)]
    [InlineData(KeyCode.LeftShift, PadButton.LeftStick)]
    public void The_pad_button_does_what_its_key_does(KeyCode key, PadButton pad)
    {
        (int Gun, Vector2 Offset, int State, float Breath, float Speed) After(Action<TestInput>? press)
        {
            var f = PlayerFixture.Build(setup: (g, _) => g.Clip = 10).Settled();
            _PlayerPref.SetUnLockGun(1);
            press?.Invoke(f.Device);
            f.Host.Step();
            return (f.Handle.GunIndex, f.Current.Offset, f.Current.gunState, f.Controller.breathHolderValtarget, f.Motor.SpeedMultiplier);
        }

        var byKey = After(d => d.Tap(key));
        // Shows that the key changes something at all; otherwise a key and a button that both did
        // nothing would compare equal and pass.
        Assert.NotEqual(After(null), byKey);
        Assert.Equal(byKey, After(d => d.Tap(pad)));
    }

    [Fact]
    public void The_shoulders_step_the_zoom_level_while_scoped()
    {
        var f = PlayerFixture.Build().Settled();
        // The view is not scoped yet, so this press must leave the level at 0.
        f.Device.Tap(PadButton.RightShoulder);
        f.Host.RunFrames(2);
        Assert.Equal(0, f.Current.IndexZoom);

        f.Handle.Zoom();
        var levels = new List<int>();
        foreach (var shoulder in new[] { PadButton.RightShoulder, PadButton.RightShoulder, PadButton.LeftShoulder })
        {
            f.Device.Tap(shoulder);
            f.Host.RunFrames(2);
            levels.Add(f.Current.IndexZoom);
        }
        // Index 2 is the last of the fixture's three zoom levels, so the two steps up stay in
        // range before the step back.
        Assert.Equal(new[] { 1, 2, 1 }, levels);
    }

    [Fact]
    public void A_control_rebound_in_the_table_is_what_the_controller_reads_until_the_table_is_reset()
    {
        var f = PlayerFixture.Build(guns: 3).Settled();
        _PlayerPref.SetUnLockGun(1);
        _PlayerPref.SetUnLockGun(2);
        var table = f.Runtime.Input.Bindings;
        // Only the Q binding of this control is swapped for E, and the result tells whether Q was
        // there to replace.
        Assert.True(table[PlayerControls.NextGun].Replace(InputBinding.Key(KeyCode.Q), InputBinding.Key(KeyCode.E)));
        int Press(KeyCode key)
        {
            f.Device.Tap(key);
            f.Host.RunFrames(2);
            return f.Handle.GunIndex;
        }

        // Q no longer does anything, so the index stays at 0, while E moves it to 1.
        Assert.Equal(0, Press(KeyCode.Q));
        Assert.Equal(1, Press(KeyCode.E));
        // A session begun again on the same runtime keeps what the player changed.
        GameSession.Begin(f.Runtime);
        Assert.Equal(2, Press(KeyCode.E));

        table.ResetAll();
        Assert.Equal(2, Press(KeyCode.E));
        // After the reset E is dead again and Q steps on from gun 2, the last of three, which
        // wraps to 0.
        Assert.Equal(0, Press(KeyCode.Q));
    }

    [Fact]
    public void Shift_holds_the_breath_and_boosts_while_held()
    {
        var f = PlayerFixture.Build().Settled();
        f.Device.Held.Add(KeyCode.LeftShift);
        f.Host.Step();
        Assert.Equal(0f, f.Controller.breathHolderValtarget);
        // The bound lies a little below the boost because the motor already decays it in the same
        // frame: a boost of 1.7 reads about 1.689 after one frame.
        Assert.True(f.Motor.SpeedMultiplier > 1.6f);

        f.Device.Held.Clear();
        f.Host.Step();
        Assert.Equal(1f, f.Controller.breathHolderValtarget);
    }

    /// <summary>
    /// ZoomStart takes the scope away and ZoomOff gives it back, with CheckzoomState remembering in
    /// between that there was a scope to return.
    /// </summary>
    [Fact]
    public void The_temporary_zoom_off_acts_only_when_it_took_the_scope_away()
    {
        var f = PlayerFixture.Build().Settled();
        var gun = f.Current;

        // With no scope up, the pair must neither zoom nor leave the flag set; the empty log shows
        // that no zoom began even for a moment.
        f.Input.ZoomStart();
        f.Input.ZoomOff();
        Assert.False(gun.Zooming || f.Input.CheckzoomState);
        Assert.Equal(0, f.Runtime.Log.Count("Zoom Started"));

        f.Handle.Zoom();
        f.Input.ZoomStart();
        Assert.False(gun.Zooming);
        Assert.True(f.Input.CheckzoomState);
        f.Input.ZoomOff();
        Assert.True(gun.Zooming);
        Assert.True(f.Input.zoom);
        Assert.False(f.Input.CheckzoomState);
        // The flag was cleared by the call before, so a second ZoomOff must not toggle the scope
        // again.
        f.Input.ZoomOff();
        Assert.True(gun.Zooming);
    }

    /// <summary>
    /// The slider's value only picks a direction, one step per call. The second and fourth rows sit
    /// at the ends: level 0 does not go below 0, and level 2 is the last of three.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1, 0)]
    [InlineData(0.9f, 0, 0)]
    [InlineData(1f, 0, 1)]
    [InlineData(1.7f, 2, 2)]
    public void The_zoom_slider_zooms_in_at_one_or_more_and_out_below(float value, int level, int expected)
    {
        var f = PlayerFixture.Build().Settled();
        var slider = f.Runtime.CreateObject("Slider").Add<Slider>();
        slider.MaxValue = 3f;
        // Set without notifying, so that the one "Changed" in the log can come only from the
        // direct call below. MaxValue is raised first to make room for 1.7.
        slider.SetValueWithoutNotify(value);
        f.Input.slider = slider;
        f.Current.IndexZoom = level;

        f.Input.changeZoom();

        Assert.Equal(expected, f.Current.IndexZoom);
        Assert.Equal(1, f.Runtime.Log.Count("Changed"));
    }

    [Fact]
    public void The_wheel_steps_the_zoom_level_while_scoped()
    {
        var f = PlayerFixture.Build().Settled();
        f.Device.Scroll = 1f;
        f.Host.Step();
        Assert.Equal(0, f.Current.IndexZoom);

        f.Handle.Zoom();
        f.Device.Scroll = 2f;
        f.Host.Step();
        Assert.Equal(2, f.Current.IndexZoom);
        // Half notches add up: two of -0.5 make one step, from 2 to 1. Acting on the sign of each
        // would end at 0.
        f.Device.Scroll = -0.5f;
        f.Host.Step();
        f.Device.Scroll = -0.5f;
        f.Host.Step();
        Assert.Equal(1, f.Current.IndexZoom);
    }

    [Fact]
    public void The_touch_controller_steps_the_zoom_once_per_slider_unit_and_logs_each_step()
    {
        // The keyboard controller is left out so that only the touch controller moves the zoom,
        // and five levels give the slider's value of 4 a valid index.
        var f = PlayerFixture.Build(input: false, setup: (g, _) => g.ZoomFOVLists = new[] { 50f, 40f, 30f, 20f, 10f }).Settled();
        var mobile = f.Player.Add<FPSInputControllerMobile>();
        var slider = f.Runtime.CreateObject("Slider").Add<Slider>();
        slider.MaxValue = 5f;
        slider.WholeNumbers = true;
        mobile.slider = slider;
        slider.Changed += _ => mobile.changeZoom();
        // Brings the controller's last value to 1 through its own handler; the log is then cleared
        // so that the counts cover just the jumps below.
        slider.Value = 1f;
        f.Runtime.Log.Clear();

        // One assignment jumps three units, from 1 to 4, and must be worked off as three steps,
        // each logging the distance 3 and "Changed".
        slider.Value = 4f;
        Assert.Equal(3, f.Runtime.Log.Count("3"));
        Assert.Equal(3, f.Runtime.Log.Count("Changed"));
        Assert.Equal(4, f.Current.IndexZoom);

        // Two steps back log "2" twice, which brings "Changed" to 3 + 2 = 5.
        slider.Value = 2f;
        Assert.Equal(2, f.Runtime.Log.Count("2"));
        Assert.Equal(5, f.Runtime.Log.Count("Changed"));
        Assert.Equal(2, f.Current.IndexZoom);
        Assert.Equal(2, mobile.lastvalue);
    }

    /// <summary>
    /// The expected corners follow from a 1280 by 720 screen with the origin at the top left.
    /// MiddleRight gives left 1280 - 100 - 20 = 1160 and top (720 - 50) / 2 + 10 = 345; BottomRight
    /// gives top 720 - 50 - 10 = 660.
    /// </summary>
    [Theory]
    [InlineData(TouchPosition.TopRight, -20f, 0f, 1160f, 0f)]
    [InlineData(TouchPosition.MiddleRight, -20f, 10f, 1160f, 345f)]
    [InlineData(TouchPosition.BottomRight, -20f, -10f, 1160f, 660f)]
    [InlineData(TouchPosition.TopLeft, 10f, 20f, 10f, 20f)]
    [InlineData(TouchPosition.Middle, 0f, 0f, 590f, 335f)]
    [InlineData(TouchPosition.Bottom, 5f, -5f, 595f, 665f)]
    public void A_touch_area_is_laid_out_from_its_anchor_with_the_offsets_added(TouchPosition anchor, float x, float y, float left, float top)
    {
        var area = new TouchScreenVal(new Rect(x, y, 100f, 50f), anchor);
        Assert.Equal(new Rect(left, top, 100f, 50f), area.AreaTouch);
    }

    [Fact]
    public void A_drag_in_a_touch_area_is_measured_top_down_and_smoothed_when_fixed()
    {
        var f = PlayerFixture.Build(input: false);
        var area = new TouchScreenVal(new Rect(0f, 0f, 400f, 720f), TouchPosition.TopLeft, f.Runtime);
        var other = new TouchScreenVal(new Rect(0f, 0f, 400f, 720f), TouchPosition.TopRight, f.Runtime);

        // Feeds one touch for one frame and then reads the area. The device drops its touches
        // after each poll, so a resting finger has to be added again each time.
        Vector2 Touch(TouchScreenVal a, Vector2 at, TouchPhase phase, bool fix)
        {
            f.Device.NextTouches.Add(new Touch(1, at, Vector2.Zero, phase));
            f.Host.Step();
            return a.OnDragDirection(fix);
        }

        Assert.Equal(Vector2.Zero, Touch(area, new Vector2(100f, 600f), TouchPhase.Began, true));
        Assert.True(area.IsPressed);
        // Up the screen is down the area's frame.
        Assert.Equal(new Vector2(20f, -40f), Touch(area, new Vector2(120f, 640f), TouchPhase.Moved, true));
        // The reference point moved halfway, so a still finger still reads half the last drag.
        Assert.Equal(new Vector2(10f, -20f), Touch(area, new Vector2(120f, 640f), TouchPhase.Stationary, true));
        // The finger at x = 120 lies outside this area, which starts at 1280 - 400 = 880, so
        // nothing is measured.
        Assert.Equal(Vector2.Zero, Touch(other, new Vector2(120f, 640f), TouchPhase.Moved, true));

        f.Device.NextTouches.Add(new Touch(1, new Vector2(100f, 600f), Vector2.Zero, TouchPhase.Began));
        f.Host.Step();
        // This call lets the area record where the new touch began; the direction read after the
        // move is measured from there.
        area.OnTouchDirection(false);
        f.Device.NextTouches.Add(new Touch(1, new Vector2(130f, 640f), Vector2.Zero, TouchPhase.Moved));
        f.Host.Step();
        // The finger moved 30 right and 40 up, a distance of 50, so the unit direction is (0.6,
        // 0.8). Unlike the drag above, up is positive here.
        Assert.Equal(new Vector2(0.6f, 0.8f), area.OnTouchDirection(false));
    }
}

/// <summary>A panel that is up has the pointer and the keys: the player's view and gun get nothing from them.</summary>
public sealed class InputUnderPanelTests
{
    public static TheoryData<string> Inputs => new() { "fire", "scope", "reload", "look", "walk" };

    /// <summary>
    /// Fire and walk persist until cleared, whereas the scope, reload and look inputs are used up
    /// by the next poll.
    /// </summary>
    private static void Press(PlayerFixture f, string input)
    {
        switch (input)
        {
            case "fire": f.Device.Fire1 = true; break;
            case "scope": f.Device.TapFire2(); break;
            case "reload": f.Device.Tap(KeyCode.R); break;
            case "look": f.Device.MouseMove = new Vector2(400f, 300f); break;
            case "walk": f.Device.Held.Add(KeyCode.W); break;
        }
    }

    /// <summary>
    /// Holds one observable for each input, so a leak of any of them breaks the tuple's equality.
    /// The comparison is exact, which relies on a settled player standing still.
    /// </summary>
    private static (int Shots, bool Zooming, int State, Quaternion Body, Quaternion View, Vector3 Position) Snapshot(PlayerFixture f) =>
        (f.Shots().Count, f.Current.Zooming, f.Current.gunState, f.Player.Rotation, f.View.Owner.Rotation, f.Player.Position);

    [Theory]
    [MemberData(nameof(Inputs))]
    public void An_input_given_while_a_panel_is_up_does_nothing_and_works_again_once_it_closes(string input)
    {
        var f = PlayerFixture.Build().Settled();
        var panel = f.Runtime.CreateObject("Pausepnl");
        var dim = panel.Add<Image>();
        dim.Stretch();
        // Stretched and modal, the image claims the whole screen. The frame that follows runs
        // before the baseline is taken, so the panel's appearance is not mistaken for an effect of
        // the input.
        dim.Modal = true;
        f.Host.Step();
        var before = Snapshot(f);

        Press(f, input);
        f.Host.RunFrames(3);
        Assert.Equal(before, Snapshot(f));

        // The panel goes: the same input acts at once.
        panel.SetActive(false);
        // Releases what Press may have left down and runs a frame, so that the second Press is a
        // new one and not the end of the blocked one.
        f.Device.Fire1 = false;
        f.Device.Held.Clear();
        f.Host.Step();
        Press(f, input);
        f.Host.RunFrames(3);
        Assert.NotEqual(before, Snapshot(f));
    }
}
