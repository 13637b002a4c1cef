/*
 * Checks the table that maps named actions to keys, buttons, sticks and wheel: changing it,
 * resetting it, and how scale and sensitivity enter the result. Most tests script a device, step
 * the host so that the input picks up the device's state, and then read the action by name. The
 * later tests cover the cursor lock's effect on mouse buttons and what a scene load does to cursor
 * and look settings.
 */
using System.Numerics;
using Savanna.Runtime.Input;

namespace Savanna.Runtime.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// The input returned is the host runtime's own, so a change to its bindings affects what the
    /// next read returns.
    /// </summary>
    private static (HeadlessHost Host, ScriptedInputDevice Device, InputKit Input) Make()
    {
        var host = new HeadlessHost();
        var device = new ScriptedInputDevice();
        host.Runtime.Input.Device = device;
        return (host, device, host.Runtime.Input);
    }

    [Fact]
    public void A_rebound_input_reads_the_new_binding_only_until_it_is_reset()
    {
        var (host, device, input) = Make();
        var fire = input.Bindings["Fire1"];
        Assert.True(fire.Replace(InputBinding.Mouse(MouseButton.Left), InputBinding.Key(KeyCode.F)));

        device.Hold(MouseButton.Left);
        host.Step();
        Assert.False(input.GetButton("Fire1"));
        device.Hold(KeyCode.F);
        host.Step();
        Assert.True(input.GetButton("Fire1"));

        // The left button has been held since the first step and Fire1 was already held through F
        // in the previous frame. The reset therefore keeps the action held but makes no new press,
        // so GetButtonDown stays false.
        input.Bindings.ResetAll();
        Assert.Equal(fire.Defaults, fire.Bindings);
        device.Release(KeyCode.F);
        host.Step();
        Assert.True(input.GetButton("Fire1"));
        Assert.False(input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void An_input_is_bound_once_per_action_and_a_cleared_action_reads_nothing()
    {
        var (host, device, input) = Make();
        var jump = input.Bindings["Jump"];
        // Space is refused although its scale differs, so scale plays no part in deciding whether
        // an input is already bound. The Replace fails because its new input, the South button, is
        // on Jump already, and the Remove fails because J is not.
        Assert.False(jump.Add(InputBinding.Key(KeyCode.Space, 2f)));
        Assert.False(jump.Replace(InputBinding.Key(KeyCode.Space), InputBinding.Pad(PadButton.South)));
        Assert.False(jump.Remove(InputBinding.Key(KeyCode.J)));
        Assert.True(jump.Add(InputBinding.Key(KeyCode.J)));
        // The two defaults, Space and South, plus the J just added.
        Assert.Equal(3, jump.Bindings.Count);

        jump.Clear();
        device.Hold(KeyCode.Space);
        device.Hold(KeyCode.J);
        host.Step();
        Assert.False(input.GetButton("Jump"));
        // No step follows the reset, so the bindings are applied when the action is read, against
        // the state of the last frame, in which Space is held.
        jump.Reset();
        Assert.True(input.GetButton("Jump"));
    }

    [Fact]
    public void The_actions_an_input_is_bound_to_are_listed_in_table_order()
    {
        var table = InputBindings.Standard();
        Assert.Equal(new[] { "Jump", "Submit" }, table.BoundTo(InputBinding.Pad(PadButton.South)).Select(a => a.Name));
        // A drives Horizontal in the negative direction, yet a lookup with the default scale finds
        // it, since the match is on the input alone.
        Assert.Equal(new[] { "Horizontal" }, table.BoundTo(InputBinding.Key(KeyCode.A)).Select(a => a.Name));
        Assert.Empty(table.BoundTo(InputBinding.Key(KeyCode.F12)));
        Assert.Throws<InvalidOperationException>(() => table.AddButton("Jump"));
        // The table's indexer throws for an unknown name, unlike GetAxis and GetButton, which read
        // 0 and false.
        Assert.Throws<KeyNotFoundException>(() => table["Fly"]);
    }

    [Fact]
    public void Steps_count_wheel_notches_and_each_press_of_a_button_once()
    {
        var (host, device, input) = Make();
        input.Bindings.AddAxis("Zoom", false, InputBinding.Axis(DeviceAxis.Wheel), InputBinding.Pad(PadButton.RightShoulder), InputBinding.Pad(PadButton.LeftShoulder, -1f));
        var steps = new List<float>();
        void Frame()
        {
            host.Step();
            steps.Add(input.GetSteps("Zoom"));
        }

        device.Scroll(2f);
        Frame();
        device.Hold(PadButton.RightShoulder);
        Frame();
        Frame();
        device.Release(PadButton.RightShoulder);
        device.Tap(PadButton.LeftShoulder);
        device.Scroll(-0.5f);
        Frame();
        // The wheel gives 2, the press of the right shoulder gives 1, and holding it on gives 0.
        // The last frame adds -1 for the left shoulder and -0.5 for the wheel, making -1.5.
        Assert.Equal(new[] { 2f, 1f, 0f, -1.5f }, steps);
    }

    /// <summary>
    /// The binding's scale is applied before the half-way test: a stick at -0.8 with scale -1
    /// becomes 0.8 and holds, 0.8 becomes -0.8 and does not, and -0.4 becomes 0.4, which is too
    /// little. A held key counts even with a negative scale.
    /// </summary>
    public static TheoryData<InputBinding, Action<ScriptedInputDevice>, bool> AnalogueButtons => new()
    {
        { InputBinding.Axis(DeviceAxis.LeftStickY, -1f), d => d.LeftStick = new Vector2(0f, -0.8f), true },
        { InputBinding.Axis(DeviceAxis.LeftStickY, -1f), d => d.LeftStick = new Vector2(0f, 0.8f), false },
        { InputBinding.Axis(DeviceAxis.LeftStickY, -1f), d => d.LeftStick = new Vector2(0f, -0.4f), false },
        { InputBinding.Axis(DeviceAxis.Wheel), d => d.Scroll(1f), true },
        { InputBinding.Key(KeyCode.K, -1f), d => d.Hold(KeyCode.K), true },
    };

    [Theory]
    [MemberData(nameof(AnalogueButtons))]
    public void A_button_holds_on_its_keys_and_on_analogue_inputs_pushed_past_half_their_way(InputBinding binding, Action<ScriptedInputDevice> setUp, bool held)
    {
        var (host, device, input) = Make();
        input.Bindings.AddButton("Crouch", binding);
        setUp(device);
        host.Step();
        Assert.Equal(held, input.GetButton("Crouch"));
    }

    [Fact]
    public void Turning_a_look_binding_round_inverts_it_and_the_mouse_sensitivity_scales_every_mouse_binding()
    {
        var (host, device, input) = Make();
        var lookY = input.Bindings["Mouse Y"];
        // The loop runs over a copy because Replace changes the action's bindings while they are
        // being walked.
        foreach (var b in lookY.Bindings.ToArray()) lookY.Replace(b, b.WithScale(-b.Scale));
        input.Bindings.MouseSensitivity = 0.2f;
        device.MoveMouse(new Vector2(0f, 10f));
        device.RightStick = new Vector2(0f, 0.5f);
        host.Step();
        // The mouse gives 10 times 0.2, turned round to -2. The stick gives -0.3, the same size as
        // under the default sensitivity, so the sensitivity must not reach it.
        Assert.Equal(-2f - 0.3f, input.GetAxis("Mouse Y"), 4);

        input.Bindings.ResetAll();
        Assert.Equal(InputBindings.DefaultMouseSensitivity, input.MouseSensitivity);
        Assert.Throws<ArgumentOutOfRangeException>(() => InputBinding.Key(KeyCode.W, float.NaN));
    }

    [Fact]
    public void A_mouse_button_bound_to_any_input_counts_only_for_presses_that_began_locked()
    {
        var (host, device, input) = Make();
        input.MouseFiresOnlyWhenLocked = true;
        input.Bindings.AddButton("Use", InputBinding.Mouse(MouseButton.Middle));
        input.Bindings["Fire1"].Add(InputBinding.Mouse(MouseButton.Middle));
        device.Hold(MouseButton.Middle);
        host.Step();
        // The lock comes while the button is already down. The press began unlocked, so it stays
        // without effect for both the new action and the rebound one, and it counts no step
        // either.
        input.CursorLocked = true;
        host.Step();
        Assert.False(input.GetButton("Use") || input.GetButton("Fire1"));
        Assert.Equal(0f, input.GetSteps("Use"));
    }

    [Fact]
    public void Each_scene_load_clears_the_declared_mouse_look_and_the_games_cursor_requests()
    {
        var (host, _, input) = Make();
        var rt = host.Runtime;
        rt.Scenes.Register(0, "Plain", _ => { });
        rt.Scenes.Register(1, "Looked", r => r.Input.MouseLook = true);
        rt.Scenes.Register(2, "Freed", r => r.Input.CursorLocked = false);

        rt.Scenes.LoadNow(1);
        Assert.True(input.MouseLook);
        // Declaring mouse look is not a cursor request by the game, but assigning CursorVisible on
        // the next line is.
        Assert.False(input.CursorSetByGame);
        input.CursorVisible = false;
        Assert.True(input.CursorSetByGame);

        rt.Scenes.LoadNow(0);
        Assert.False(input.MouseLook);
        Assert.False(input.CursorSetByGame);
        // This call locks and hides the cursor without marking it as set by the game, so the
        // runtime's own hold can be told apart from a game's request.
        input.HoldCursorForLook(true);
        Assert.False(input.CursorSetByGame);
        Assert.True(input.CursorLocked && !input.CursorVisible);

        // What the builder asks for counts for the scene it builds.
        rt.Scenes.LoadNow(2);
        // The builder's assignment survives the load, so the clearing has to happen before the
        // builder runs.
        Assert.True(input.CursorSetByGame);
    }
}
