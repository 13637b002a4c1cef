/*
 * Checks what a game reads from the input after a frame: axes, buttons, keys, touches and cursor
 * state under the standard bindings. A test scripts a device first and then steps the host,
 * because device state reaches the input during a step. Tests of edges and phases record one
 * sample after each step and compare the whole sequence, so a press or release that comes a frame
 * early or late is caught. The last tests look at the contract between the input and its device,
 * including a small hand-written one.
 */
using System.Numerics;
using Savanna.Runtime.Input;

namespace Savanna.Runtime.Tests.Input;

public class InputKitTests
{
    /// <summary>
    /// The scripted device is plugged in before any step, so the first frame already reads from it.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInputDevice Device) Make()
    {
        var host = new HeadlessHost();
        var device = new ScriptedInputDevice();
        host.Runtime.Input.Device = device;
        return (host, device);
    }

    /// <summary>
    /// Opposite keys cancel to 0, and D together with a half-pushed stick gives 1 rather than 1.5.
    /// Mouse movement is scaled by 0.1 (10 gives 1) and may pass 1, as the -2 row shows. A fully
    /// pushed right stick gives 0.6, wheel notches come through unscaled, and an unknown axis reads
    /// 0 without an exception.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputDevice>, float> Axes => new()
    {
        { "Horizontal", d => d.Hold(KeyCode.D), 1f },
        { "Horizontal", d => d.Hold(KeyCode.A), -1f },
        { "Horizontal", d => d.Hold(KeyCode.RightArrow), 1f },
        { "Horizontal", d => d.Hold(KeyCode.LeftArrow), -1f },
        { "Horizontal", d => { d.Hold(KeyCode.A); d.Hold(KeyCode.D); }, 0f },
        { "Horizontal", d => d.LeftStick = new Vector2(0.5f, 0f), 0.5f },
        { "Horizontal", d => { d.Hold(KeyCode.D); d.LeftStick = new Vector2(0.5f, 0f); }, 1f },
        { "Vertical", d => d.Hold(KeyCode.W), 1f },
        { "Vertical", d => d.Hold(KeyCode.S), -1f },
        { "Vertical", d => d.Hold(KeyCode.UpArrow), 1f },
        { "Vertical", d => d.Hold(KeyCode.DownArrow), -1f },
        { "Vertical", d => d.LeftStick = new Vector2(0f, -0.25f), -0.25f },
        { "Mouse X", d => d.MoveMouse(new Vector2(10f, 0f)), 1f },
        { "Mouse Y", d => d.MoveMouse(new Vector2(0f, -20f)), -2f },
        { "Mouse X", d => d.RightStick = new Vector2(1f, 0f), 0.6f },
        { "Mouse Y", d => d.RightStick = new Vector2(0f, 0.5f), 0.3f },
        { "Mouse ScrollWheel", d => d.Scroll(2f), 2f },
        { "No Such Axis", d => d.Hold(KeyCode.D), 0f },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Axes_read_keys_mouse_and_sticks(string axis, Action<ScriptedInputDevice> setUp, float expected)
    {
        var (host, device) = Make();
        setUp(device);
        host.Step();
        Assert.Equal(expected, host.Runtime.Input.GetAxis(axis), 4);
    }

    /// <summary>
    /// The triggers act as buttons with a threshold: 0.9 fires and 0.3 does not. The rows expecting
    /// false also guard against the two fire buttons being swapped, and an unknown name reads
    /// false.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputDevice>, bool> Buttons => new()
    {
        { "Jump", d => d.Hold(KeyCode.Space), true },
        { "Jump", d => d.Hold(PadButton.South), true },
        { "Jump", d => d.Hold(KeyCode.W), false },
        { "Fire1", d => d.Hold(MouseButton.Left), true },
        { "Fire1", d => d.RightTrigger = 0.9f, true },
        { "Fire1", d => d.RightTrigger = 0.3f, false },
        { "Fire1", d => d.Hold(MouseButton.Right), false },
        { "Fire2", d => d.Hold(MouseButton.Right), true },
        { "Fire2", d => d.LeftTrigger = 1f, true },
        { "Fire2", d => d.Hold(MouseButton.Left), false },
        { "No Such Button", d => d.Hold(KeyCode.Space), false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Buttons_read_keys_mouse_pad_and_triggers(string button, Action<ScriptedInputDevice> setUp, bool expected)
    {
        var (host, device) = Make();
        setUp(device);
        host.Step();
        Assert.Equal(expected, host.Runtime.Input.GetButton(button));
    }

    [Fact]
    public void With_fire_only_when_locked_a_press_that_began_unlocked_never_fires_until_released()
    {
        var (host, device) = Make();
        var input = host.Runtime.Input;
        input.MouseFiresOnlyWhenLocked = true;

        // A click on a panel's button, then the cursor locks while the button is still held.
        device.Hold(MouseButton.Left);
        host.Step();
        Assert.False(input.GetButton("Fire1"));
        // Locking must not turn the click already in progress into a shot, neither as held nor as
        // a fresh press.
        input.CursorLocked = true;
        host.Step();
        Assert.False(input.GetButton("Fire1"));
        Assert.False(input.GetButtonDown("Fire1"));

        device.Release(MouseButton.Left);
        // The release needs a frame of its own. Without this step the input would see the button
        // down in both frames and go on treating it as the old, unlocked press.
        host.Step();
        device.Hold(MouseButton.Left);
        host.Step();
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.True(input.GetButton("Fire1"));

        // The trigger is not the mouse: it fires whatever the cursor does.
        device.Release(MouseButton.Left);
        // With the mouse released and the cursor free again, the trigger is the sole thing that
        // can hold Fire1 here.
        input.CursorLocked = false;
        device.RightTrigger = 1f;
        host.Step();
        Assert.True(input.GetButton("Fire1"));
    }

    [Fact]
    public void Pressed_and_released_are_edges_of_the_held_state()
    {
        var (host, device) = Make();
        var input = host.Runtime.Input;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        device.Hold(MouseButton.Right);
        // Three frames of holding show that the press is reported in the first one alone.
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add((input.GetButtonDown("Fire2"), input.GetButton("Fire2"), input.GetButtonUp("Fire2")));
        }
        device.Release(MouseButton.Right);
        host.Step();
        seen.Add((input.GetButtonDown("Fire2"), input.GetButton("Fire2"), input.GetButtonUp("Fire2")));
        // One more frame after the release, to show that GetButtonUp is true for a single frame
        // and does not linger.
        host.Step();
        seen.Add((input.GetButtonDown("Fire2"), input.GetButton("Fire2"), input.GetButtonUp("Fire2")));

        // Read as down, held, up: the press, two frames of holding, the release, then rest. Down
        // and held are true together in the first frame, while up comes with held already false.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void A_tapped_key_is_down_for_one_frame_and_mouse_movement_does_not_linger()
    {
        var (host, device) = Make();
        var input = host.Runtime.Input;
        // A tap needs no matching release: the device lets go by itself, and the next step reports
        // the key as up.
        device.Tap(KeyCode.R);
        device.MoveMouse(new Vector2(30f, 0f));
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.R));
        Assert.Equal(3f, input.GetAxis("Mouse X"), 4);
        host.Step();
        Assert.False(input.GetKey(KeyCode.R));
        Assert.True(input.GetKeyUp(KeyCode.R));
        // Movement belongs to the frame it was made in. The 30 units gave 3 once, and with no new
        // movement the axis must return to exactly 0.
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Two_taps_in_a_row_are_two_presses_with_a_release_between()
    {
        var (host, device) = Make();
        var held = new List<bool>();
        device.Tap(KeyCode.Tab);
        host.Step();
        held.Add(host.Runtime.Input.GetKey(KeyCode.Tab));
        // This tap comes while the first still reads as held. If it took effect at once the key
        // would stay down and the two would merge into one press, so the device puts a released
        // frame between them: true, false, true, false.
        device.Tap(KeyCode.Tab);
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            held.Add(host.Runtime.Input.GetKey(KeyCode.Tab));
        }
        Assert.Equal(new[] { true, false, true, false }, held);
    }

    [Fact]
    public void Queued_steps_run_one_per_frame()
    {
        var (host, device) = Make();
        // Each step of the host takes one entry from the queue. The empty entry leaves a frame for
        // the first tap to be released, and the fourth frame finds the queue used up.
        device.Then(d => d.Tap(KeyCode.Q)).Then(_ => { }).Then(d => d.Tap(KeyCode.Q));
        var downs = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            downs.Add(host.Runtime.Input.GetKeyDown(KeyCode.Q));
        }
        Assert.Equal(new[] { true, false, true, false }, downs);
    }

    [Fact]
    public void The_left_mouse_button_is_touch_zero_through_its_phases()
    {
        var (host, device) = Make();
        var input = host.Runtime.Input;
        var phases = new List<(TouchPhase Phase, Vector2 Position)>();
        // The position is set before the button goes down, so the touch begins at the right place.
        device.MousePosition = new Vector2(100f, 200f);
        device.Hold(MouseButton.Left);
        host.Step();
        phases.Add((input.Touches[0].Phase, input.Touches[0].Position));
        host.Step();
        phases.Add((input.Touches[0].Phase, input.Touches[0].Position));
        // Moving by 10 while the button is held changes the phase from Stationary to Moved.
        device.MousePosition = new Vector2(110f, 200f);
        host.Step();
        phases.Add((input.Touches[0].Phase, input.Touches[0].Position));
        device.Release(MouseButton.Left);
        host.Step();
        phases.Add((input.Touches[0].Phase, input.Touches[0].Position));
        // The ended touch stays listed for the frame of the release, still at its last position,
        // and this further step removes it.
        host.Step();

        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(100f, 200f)),
            (TouchPhase.Stationary, new Vector2(100f, 200f)),
            (TouchPhase.Moved, new Vector2(110f, 200f)),
            (TouchPhase.Ended, new Vector2(110f, 200f)),
        }, phases);
    }

    /// <summary>
    /// The device leaves the state alone on its second poll, so the old touch can go away only if
    /// the input side clears it between frames.
    /// </summary>
    [Fact]
    public void Touches_a_device_reported_once_are_gone_the_next_frame()
    {
        var host = new HeadlessHost();
        host.Runtime.Input.Device = new OneTouchDevice();
        host.Step();
        Assert.Equal(1, host.Runtime.Input.TouchCount);
        host.Step();
        Assert.Equal(0, host.Runtime.Input.TouchCount);
    }

    private sealed class OneTouchDevice : IInputDevice
    {
        private bool _done;

        public void Poll(InputState state)
        {
            // Returning without touching the state is the point: an empty list set here would hide
            // a failure to clear.
            if (_done) return;
            _done = true;
            state.SetTouches(new[] { new Touch(3, new Vector2(5f, 5f), Vector2.Zero, TouchPhase.Began) });
        }
    }

    [Fact]
    public void A_new_device_is_told_the_cursor_state_and_requests_are_counted()
    {
        var (host, _) = Make();
        var input = host.Runtime.Input;
        // The count is taken relative to this value, so the test does not depend on requests made
        // during set-up.
        int before = input.CursorRequests;
        input.CursorLocked = true;
        input.CursorVisible = false;
        var next = new ScriptedInputDevice();
        // No step follows, so the new device must be told the current cursor state during this
        // assignment.
        input.Device = next;

        Assert.True(next.CursorLocked);
        Assert.False(next.CursorVisible);
        // One request for each of the two cursor assignments. Handing the state to the new device
        // must not add to the count.
        Assert.Equal(before + 2, input.CursorRequests);
    }
}
