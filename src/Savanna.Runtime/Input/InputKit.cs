using System.Numerics;

namespace Savanna.Runtime.Input;

/// <summary>
/// Named virtual inputs over the raw devices, as the game reads them through one table of bindings
/// (<see cref="Bindings"/>): axes such as "Mouse X", "Horizontal" and "Vertical", buttons such as "Jump",
/// "Fire1" and "Fire2"; key states; touches (the mouse is touch 0 where there is no touch screen); the
/// cursor's lock and visibility, and whether the scene is played with mouse look.
/// </summary>
public sealed class InputKit : IRuntimeSystem
{
    private readonly GameRuntime _runtime;
    private InputState _now = new();
    private InputState _before = new();
    private readonly List<Touch> _touches = new();
    private bool _mouseWasDown;
    private Vector2 _lastMouse;
    private bool[] _armedNow = new bool[3];
    private bool[] _armedBefore = new bool[3];
    private int _requestsAtSceneStart;

    internal InputKit(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.Loading += _ => BeginScene();
    }

    private IInputDevice _device = new NoInputDevice();

    /// <summary>The device polled at the start of every frame; a new device is told the cursor's state at once.</summary>
    public IInputDevice Device
    {
        get => _device;
        set
        {
            _device = value ?? new NoInputDevice();
            _device.ApplyCursor(_cursorLocked, _cursorVisible);
        }
    }

    /// <summary>The named inputs and what is bound to them; edits count from the next read.</summary>
    public InputBindings Bindings { get; } = InputBindings.Standard();

    /// <summary>
    /// Whether the scene is played with mouse look: a host that manages the cursor locks it for looking
    /// while this is set and nothing else wants the pointer. The scene or its player declares it as the
    /// scene is built; every scene load clears it, so a scene that does not declare it keeps the pointer.
    /// </summary>
    public bool MouseLook { get; set; }

    /// <summary>Counts the game's requests to lock, release, show or hide the cursor.</summary>
    public int CursorRequests { get; private set; }

    /// <summary>
    /// The game has set the cursor itself since the scene began to load; a host's cursor policy keeps out
    /// of it until the next scene.
    /// </summary>
    public bool CursorSetByGame => CursorRequests != _requestsAtSceneStart;

    /// <summary>
    /// When set, mouse buttons count for the named inputs only for presses that began while the cursor was
    /// locked for mouse look: a click on a panel's button, or the click that takes the mouse back into the
    /// game, never fires. The desktop sets it; off by default.
    /// </summary>
    public bool MouseFiresOnlyWhenLocked { get; set; }

    /// <summary>Look speed: axis units per pixel of mouse movement (the binding table's).</summary>
    public float MouseSensitivity
    {
        get => Bindings.MouseSensitivity;
        set => Bindings.MouseSensitivity = value;
    }

    /// <summary>The cursor is locked to the window centre for mouse look.</summary>
    public bool CursorLocked
    {
        get => _cursorLocked;
        set
        {
            _cursorLocked = value;
            CursorRequests++;
            Device.ApplyCursor(_cursorLocked, _cursorVisible);
        }
    }

    private bool _cursorLocked;

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            _cursorVisible = value;
            CursorRequests++;
            Device.ApplyCursor(_cursorLocked, _cursorVisible);
        }
    }

    private bool _cursorVisible = true;

    /// <summary>
    /// A host's cursor policy locks and hides the cursor for mouse look, or frees and shows it. Unlike the
    /// game's own requests this leaves <see cref="CursorSetByGame"/> as it is.
    /// </summary>
    public void HoldCursorForLook(bool locked)
    {
        _cursorLocked = locked;
        _cursorVisible = !locked;
        Device.ApplyCursor(_cursorLocked, _cursorVisible);
    }

    private void BeginScene()
    {
        MouseLook = false;
        _requestsAtSceneStart = CursorRequests;
    }

    /// <summary>This frame's raw device state.</summary>
    public InputState Raw => _now;

    void IRuntimeSystem.BeginFrame()
    {
        (_before, _now) = (_now, _before);
        _now.CopyHeldFrom(_before);
        _now.ClearFrameValues();
        // A device reports the fingers that are down now; last frame's touches are gone.
        _now.TouchList.Clear();
        Device.Poll(_now);
        BuildTouches();
        ArmMouseButtons();
    }

    private void ArmMouseButtons()
    {
        (_armedBefore, _armedNow) = (_armedNow, _armedBefore);
        for (int b = 0; b < _armedNow.Length; b++)
        {
            bool held = _now.IsMouseHeld((MouseButton)b);
            bool began = held && !_before.IsMouseHeld((MouseButton)b);
            _armedNow[b] = held && (began ? !MouseFiresOnlyWhenLocked || _cursorLocked : _armedBefore[b]);
        }
    }

    private void BuildTouches()
    {
        _touches.Clear();
        if (_now.TouchList.Count > 0)
        {
            _touches.AddRange(_now.TouchList);
            return;
        }
        bool down = _now.IsMouseHeld(MouseButton.Left);
        var pos = _now.MousePosition;
        if (down && !_mouseWasDown) _touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
        else if (down) _touches.Add(new Touch(0, pos, pos - _lastMouse, pos == _lastMouse ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_mouseWasDown) _touches.Add(new Touch(0, pos, pos - _lastMouse, TouchPhase.Ended));
        _mouseWasDown = down;
        _lastMouse = pos;
    }

    /// <summary>
    /// The value of a named input this frame: the sum of its analogue bindings, each times its scale, plus
    /// its held keys and buttons, which count once for each direction; within −1..1 for a clamped axis;
    /// 0 for a name that is not in the table.
    /// </summary>
    public float GetAxis(string name)
    {
        if (Bindings.Find(name) is not { } action) return 0f;
        var bindings = action.Bindings;
        float analogue = 0f, up = 0f, down = 0f;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (!b.IsDigital) analogue += AxisValue(_now, (DeviceAxis)b.Code) * b.Scale;
            else if (!Held(_now, _armedNow, b)) continue;
            else if (b.Scale > 0f) up = Math.Max(up, b.Scale);
            else down = Math.Max(down, -b.Scale);
        }
        float v = analogue + (up - down);
        return action.Clamped ? Math.Clamp(v, -1f, 1f) : v;
    }

    /// <summary>
    /// How far a named input stepped this frame: its analogue bindings' values, each times its scale (the
    /// wheel's notches), plus the scale of each key or button that went down this frame. 0 for a name that
    /// is not in the table.
    /// </summary>
    public float GetSteps(string name)
    {
        if (Bindings.Find(name) is not { } action) return 0f;
        var bindings = action.Bindings;
        float steps = 0f;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (!b.IsDigital) steps += AxisValue(_now, (DeviceAxis)b.Code) * b.Scale;
            else if (Held(_now, _armedNow, b) && !Held(_before, _armedBefore, b)) steps += b.Scale;
        }
        return steps;
    }

    /// <summary>Whether a named input is held this frame: any of its keys or buttons held, or an analogue one past half.</summary>
    public bool GetButton(string name) => Bindings.Find(name) is { } action && ButtonIn(_now, _armedNow, action);

    /// <summary>Whether a named input went down this frame.</summary>
    public bool GetButtonDown(string name) => Bindings.Find(name) is { } action && ButtonIn(_now, _armedNow, action) && !ButtonIn(_before, _armedBefore, action);

    /// <summary>Whether a named input was released this frame.</summary>
    public bool GetButtonUp(string name) => Bindings.Find(name) is { } action && !ButtonIn(_now, _armedNow, action) && ButtonIn(_before, _armedBefore, action);

    private bool ButtonIn(InputState s, bool[] armed, InputAction action)
    {
        var bindings = action.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.IsDigital ? Held(s, armed, b) : AxisValue(s, (DeviceAxis)b.Code) * b.Scale > InputBindings.PressedAt) return true;
        }
        return false;
    }

    private static bool Held(InputState s, bool[] armed, InputBinding b) => b.Source switch
    {
        InputSource.Key => s.IsKeyHeld((KeyCode)b.Code),
        InputSource.MouseButton => (uint)b.Code < (uint)armed.Length && s.IsMouseHeld((MouseButton)b.Code) && armed[b.Code],
        InputSource.PadButton => s.IsPadHeld((PadButton)b.Code),
        _ => false,
    };

    private float AxisValue(InputState s, DeviceAxis axis) => axis switch
    {
        DeviceAxis.MouseX => s.MouseDelta.X * Bindings.MouseSensitivity,
        DeviceAxis.MouseY => s.MouseDelta.Y * Bindings.MouseSensitivity,
        DeviceAxis.Wheel => s.Scroll,
        DeviceAxis.LeftStickX => s.LeftStick.X,
        DeviceAxis.LeftStickY => s.LeftStick.Y,
        DeviceAxis.RightStickX => s.RightStick.X,
        DeviceAxis.RightStickY => s.RightStick.Y,
        DeviceAxis.LeftTrigger => s.LeftTrigger,
        DeviceAxis.RightTrigger => s.RightTrigger,
        _ => 0f,
    };

    public bool GetKey(KeyCode key) => _now.IsKeyHeld(key);

    public bool GetKeyDown(KeyCode key) => _now.IsKeyHeld(key) && !_before.IsKeyHeld(key);

    public bool GetKeyUp(KeyCode key) => !_now.IsKeyHeld(key) && _before.IsKeyHeld(key);

    public bool GetMouseButton(MouseButton b) => _now.IsMouseHeld(b);

    public bool GetMouseButtonDown(MouseButton b) => _now.IsMouseHeld(b) && !_before.IsMouseHeld(b);

    public bool GetMouseButtonUp(MouseButton b) => !_now.IsMouseHeld(b) && _before.IsMouseHeld(b);

    public bool GetPadButtonDown(PadButton b) => _now.IsPadHeld(b) && !_before.IsPadHeld(b);

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition => _now.MousePosition;

    /// <summary>Wheel notches this frame.</summary>
    public float Scroll => _now.Scroll;

    /// <summary>The touches of this frame; the mouse's left button is touch 0 when the device reports no touches.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;
}
