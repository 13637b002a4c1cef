using System.Numerics;

namespace Savanna.Runtime.Input;

/// <summary>
/// Named virtual inputs over the raw devices, as the game reads them: axes "Mouse X", "Mouse Y",
/// "Horizontal", "Vertical" and buttons "Jump", "Fire1", "Fire2"; key states; touches (the mouse is
/// touch 0 where there is no touch screen); the cursor's lock and visibility.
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

    internal InputKit(GameRuntime runtime)
    {
        _runtime = runtime;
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

    /// <summary>
    /// Counts every request to lock, release, show or hide the cursor, whoever made it; a host that
    /// manages the cursor itself compares it with its own count to notice the game's own requests.
    /// </summary>
    public int CursorRequests { get; private set; }

    /// <summary>
    /// When set, the mouse buttons count as "Fire1" and "Fire2" only for presses that began while the
    /// cursor was locked for mouse look: a click on a panel's button, or the click that takes the mouse
    /// back into the game, never fires. The desktop sets it; off by default.
    /// </summary>
    public bool MouseFiresOnlyWhenLocked { get; set; }

    /// <summary>Look speed: axis units per pixel of mouse movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Look speed of the right stick: axis units per frame at full deflection.</summary>
    public float StickLookSpeed { get; set; } = 0.6f;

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

    /// <summary>The value of a named axis this frame; 0 for a name that is not bound.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _now.MouseDelta.X * MouseSensitivity + _now.RightStick.X * StickLookSpeed,
        "Mouse Y" => _now.MouseDelta.Y * MouseSensitivity + _now.RightStick.Y * StickLookSpeed,
        "Horizontal" => Math.Clamp(KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow) + _now.LeftStick.X, -1f, 1f),
        "Vertical" => Math.Clamp(KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow) + _now.LeftStick.Y, -1f, 1f),
        "Mouse ScrollWheel" => _now.Scroll,
        _ => 0f,
    };

    private float KeyAxis(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        float v = 0f;
        if (_now.IsKeyHeld(pos1) || _now.IsKeyHeld(pos2)) v += 1f;
        if (_now.IsKeyHeld(neg1) || _now.IsKeyHeld(neg2)) v -= 1f;
        return v;
    }

    /// <summary>Whether a named button is held this frame.</summary>
    public bool GetButton(string name) => ButtonIn(_now, _armedNow, name);

    /// <summary>Whether a named button went down this frame.</summary>
    public bool GetButtonDown(string name) => ButtonIn(_now, _armedNow, name) && !ButtonIn(_before, _armedBefore, name);

    /// <summary>Whether a named button was released this frame.</summary>
    public bool GetButtonUp(string name) => !ButtonIn(_now, _armedNow, name) && ButtonIn(_before, _armedBefore, name);

    private static bool ButtonIn(InputState s, bool[] armed, string name) => name switch
    {
        "Jump" => s.IsKeyHeld(KeyCode.Space) || s.IsPadHeld(PadButton.South),
        "Fire1" => (s.IsMouseHeld(MouseButton.Left) && armed[(int)MouseButton.Left]) || s.RightTrigger > 0.5f,
        "Fire2" => (s.IsMouseHeld(MouseButton.Right) && armed[(int)MouseButton.Right]) || s.LeftTrigger > 0.5f,
        "Submit" => s.IsKeyHeld(KeyCode.Return) || s.IsPadHeld(PadButton.South),
        "Cancel" => s.IsKeyHeld(KeyCode.Escape) || s.IsPadHeld(PadButton.Start),
        _ => false,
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
