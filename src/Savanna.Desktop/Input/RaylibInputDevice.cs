using System.Numerics;
using Raylib_cs;
using Savanna.Runtime.Input;
using RuntimeMouseButton = Savanna.Runtime.Input.MouseButton;

namespace Savanna.Desktop.Input;

/// <summary>
/// The desktop's keyboard, mouse and first gamepad, read through raylib. Positions come with the
/// origin at the bottom left, as the game counts them; mouse movement is reported only while the cursor
/// is locked for mouse look. Besides the poll at the end of every drawn frame the host may take extra
/// looks (<see cref="Sample"/>); presses seen at any look are latched for the next frame. Mouse presses
/// also come from the display's own press events (<see cref="X11PressWatch"/>), so a click that is down
/// and up again between two looks still counts, once.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private static readonly Raylib_cs.MouseButton[] MouseButtons =
        { Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle };

    private readonly PressLatch _latch = new();
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly int[] _pressEvents = new int[3];

    // One connection for the process, opened with the first device: the host makes a device per runtime it attaches.
    private static readonly Lazy<X11PressWatch?> PressWatch = new(X11PressWatch.TryOpen);

    /// <summary>Stick deflection below this counts as resting.</summary>
    public const float StickDeadZone = 0.15f;

    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeyMap();

    private bool _locked;

    /// <summary>Our key codes and raylib's keys, one pair per key the game knows.</summary>
    internal static (KeyCode Code, KeyboardKey Key)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    private static readonly (PadButton Ours, GamepadButton Theirs)[] PadButtons =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// An extra look in the middle of a frame: lets raylib gather the window's events now and latches what
    /// they pressed, so a click or a tap that begins and ends within one frame still counts.
    /// </summary>
    public void Sample()
    {
        Raylib.PollInputEvents();
        Gather();
    }

    /// <summary>Whether a desktop key went down since the last frame (for the window's own keys).</summary>
    public bool WasPressed(KeyboardKey key)
    {
        DrainKeys();
        return _latch.KeyHeld((int)key, false) || Raylib.IsKeyPressed(key);
    }

    /// <summary>Takes what raylib's last poll saw into the latch; each poll must be gathered once.</summary>
    private void Gather()
    {
        DrainKeys();
        for (int b = 0; b < MouseButtons.Length; b++) _buttonsDown[b] = Raylib.IsMouseButtonDown(MouseButtons[b]);
        if (PressWatch.Value is { } watch)
        {
            watch.Drain(_pressEvents);
            // The display's presses are everyone's: ours are those on our window while it has the keyboard.
            if (PressIsOurs(Raylib.IsWindowFocused(), _locked, Raylib.IsCursorOnScreen()))
            {
                for (int b = 0; b < _pressEvents.Length; b++) if (_pressEvents[b] > 0) _latch.ButtonPressed(b);
            }
        }
        var d = Raylib.GetMouseDelta();
        _latch.Look(_buttonsDown, _locked ? new Vector2(d.X, -d.Y) : Vector2.Zero, Raylib.GetMouseWheelMove());
    }

    /// <summary>Whether a press the display reports belongs to the game: over its focused window, or anywhere while the cursor is held for mouse look.</summary>
    internal static bool PressIsOurs(bool windowFocused, bool cursorLocked, bool pointerOverWindow) =>
        windowFocused && (cursorLocked || pointerOverWindow);

    private void DrainKeys()
    {
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed()) _latch.KeyPressed(k);
    }

    public void Poll(InputState state)
    {
        Gather();
        foreach (var (code, key) in Keys) state.SetKey(code, _latch.KeyHeld((int)key, Raylib.IsKeyDown(key)));

        state.SetMouseButton(RuntimeMouseButton.Left, _latch.ButtonHeld(0, _buttonsDown[0]));
        state.SetMouseButton(RuntimeMouseButton.Right, _latch.ButtonHeld(1, _buttonsDown[1]));
        state.SetMouseButton(RuntimeMouseButton.Middle, _latch.ButtonHeld(2, _buttonsDown[2]));
        var m = Raylib.GetMousePosition();
        state.MousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        state.MouseDelta = _locked ? _latch.Delta : Vector2.Zero;
        state.Scroll = _latch.Scroll;
        _latch.Clear();

        int first = Raylib.GetCharPressed();
        if (first > 0)
        {
            var typed = new System.Text.StringBuilder();
            for (int c = first; c > 0; c = Raylib.GetCharPressed())
            {
                if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
            }
            state.TypedText = typed.ToString();
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        state.PadConnected = pad;
        if (pad)
        {
            // raylib's sticks point down for positive y; ours point up.
            state.LeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            state.RightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            state.LeftTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            state.RightTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            foreach (var (ours, theirs) in PadButtons) state.SetPadButton(ours, Raylib.IsGamepadButtonDown(0, theirs));
        }
        else
        {
            state.LeftStick = state.RightStick = Vector2.Zero;
            state.LeftTrigger = state.RightTrigger = 0f;
            foreach (var (ours, _) in PadButtons) state.SetPadButton(ours, false);
        }
    }

    /// <summary>Radial dead zone, rescaled so the stick still reaches 1 at full deflection.</summary>
    internal static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len <= StickDeadZone || !float.IsFinite(len)) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    /// <summary>raylib reports a trigger from −1 (released) to 1 (fully pressed).</summary>
    internal static float Trigger(float axis) => Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);

    public void ApplyCursor(bool locked, bool visible)
    {
        if (locked != _locked)
        {
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            // Locking warps the cursor to the centre; that jump is not the player's movement, and raylib
            // may report it at either of the next two looks.
            _latch.DropMovement(2);
            _locked = locked;
        }
        if (locked) return; // a locked cursor is hidden anyway
        bool hidden = Raylib.IsCursorHidden();
        if (visible && hidden) Raylib.ShowCursor();
        else if (!visible && !hidden) Raylib.HideCursor();
    }
}
