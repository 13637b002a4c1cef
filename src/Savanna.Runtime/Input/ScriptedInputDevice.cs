using System.Numerics;

namespace Savanna.Runtime.Input;

/// <summary>
/// An input device driven by code, for tests and demos. Held keys, buttons, sticks, triggers and the
/// mouse position last until changed; mouse movement, wheel, typed text and touches count for the next
/// frame only; a tap holds a key or button for exactly one frame. Steps queued with <see cref="Then"/>
/// run one per frame, just before that frame's state is read.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly HashSet<PadButton> _pad = new();
    private readonly Taps<KeyCode> _keyTaps = new();
    private readonly Taps<MouseButton> _mouseTaps = new();
    private readonly Taps<PadButton> _padTaps = new();
    private readonly List<Touch> _touches = new();
    private readonly Queue<Action<ScriptedInputDevice>> _steps = new();
    private readonly Action<KeyCode> _releaseKey;
    private readonly Func<KeyCode, bool> _pressKey;
    private readonly Action<MouseButton> _releaseMouse;
    private readonly Func<MouseButton, bool> _pressMouse;
    private readonly Action<PadButton> _releasePad;
    private readonly Func<PadButton, bool> _pressPad;
    private Vector2 _mouseDelta;
    private float _scroll;
    private string _typed = "";

    public ScriptedInputDevice()
    {
        // Made once, so reading the device allocates nothing per frame.
        _releaseKey = k => _keys.Remove(k);
        _pressKey = k => _keys.Add(k);
        _releaseMouse = b => _mouse[(int)b] = false;
        _pressMouse = b => !_mouse[(int)b] && (_mouse[(int)b] = true);
        _releasePad = p => _pad.Remove(p);
        _pressPad = p => _pad.Add(p);
    }

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    /// <summary>Trigger pressure 0..1.</summary>
    public float LeftTrigger { get; set; }

    /// <summary>Trigger pressure 0..1.</summary>
    public float RightTrigger { get; set; }

    public bool PadConnected { get; set; }

    /// <summary>Frames read so far.</summary>
    public int Polls { get; private set; }

    /// <summary>The cursor lock the game last asked for.</summary>
    public bool CursorLocked { get; private set; }

    /// <summary>The cursor visibility the game last asked for.</summary>
    public bool CursorVisible { get; private set; } = true;

    public void Hold(KeyCode key, bool held = true)
    {
        if (held) _keys.Add(key);
        else _keys.Remove(key);
    }

    public void Release(KeyCode key) => Hold(key, false);

    /// <summary>Holds the key during the next frame only.</summary>
    public void Tap(KeyCode key) => _keyTaps.Pending.Add(key);

    public void Hold(MouseButton button, bool held = true) => _mouse[(int)button] = held;

    public void Release(MouseButton button) => Hold(button, false);

    /// <summary>Holds the mouse button during the next frame only.</summary>
    public void Tap(MouseButton button) => _mouseTaps.Pending.Add(button);

    public void Hold(PadButton button, bool held = true)
    {
        if (held) _pad.Add(button);
        else _pad.Remove(button);
    }

    public void Release(PadButton button) => Hold(button, false);

    /// <summary>Holds the pad button during the next frame only.</summary>
    public void Tap(PadButton button) => _padTaps.Pending.Add(button);

    /// <summary>Adds mouse movement (pixels, x right, y up) to the next frame.</summary>
    public void MoveMouse(Vector2 delta) => _mouseDelta += delta;

    /// <summary>Adds wheel notches to the next frame.</summary>
    public void Scroll(float notches) => _scroll += notches;

    /// <summary>Types characters in the next frame.</summary>
    public void Type(string text) => _typed += text;

    /// <summary>The fingers on the screen during the next frame.</summary>
    public void Touch(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Queues a step that runs at the start of a later frame, one step per frame, in order.</summary>
    public ScriptedInputDevice Then(Action<ScriptedInputDevice> step)
    {
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Lets go of everything: keys, buttons, sticks, triggers and pending taps and steps.</summary>
    public void ReleaseAll()
    {
        _keys.Clear();
        Array.Clear(_mouse);
        _pad.Clear();
        _keyTaps.Clear();
        _mouseTaps.Clear();
        _padTaps.Clear();
        _steps.Clear();
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
    }

    public void Poll(InputState state)
    {
        if (_steps.Count > 0) _steps.Dequeue()(this);

        _keyTaps.Advance(_releaseKey, _pressKey);
        _mouseTaps.Advance(_releaseMouse, _pressMouse);
        _padTaps.Advance(_releasePad, _pressPad);

        state.KeysHeld.Clear();
        foreach (var k in _keys) state.KeysHeld.Add(k);
        Array.Copy(_mouse, state.MouseHeld, _mouse.Length);
        state.PadHeld.Clear();
        foreach (var p in _pad) state.PadHeld.Add(p);
        state.MousePosition = MousePosition;
        state.MouseDelta = _mouseDelta;
        state.Scroll = _scroll;
        state.TypedText = _typed;
        state.LeftStick = LeftStick;
        state.RightStick = RightStick;
        state.LeftTrigger = LeftTrigger;
        state.RightTrigger = RightTrigger;
        state.PadConnected = PadConnected;
        state.TouchList.Clear();
        state.TouchList.AddRange(_touches);

        _mouseDelta = Vector2.Zero;
        _scroll = 0f;
        _typed = "";
        _touches.Clear();
        Polls++;
    }

    public void ApplyCursor(bool locked, bool visible)
    {
        CursorLocked = locked;
        CursorVisible = visible;
    }

    /// <summary>
    /// One-frame presses. A tap of something still held by the previous tap waits a frame, so the
    /// game sees it go up between two taps.
    /// </summary>
    private sealed class Taps<T>
    {
        public readonly List<T> Pending = new();
        private readonly List<T> _releaseNext = new();
        private readonly List<T> _scratch = new();

        /// <param name="release">Lets go of one input.</param>
        /// <param name="press">Presses one input; false when it was already held by other means.</param>
        public void Advance(Action<T> release, Func<T, bool> press)
        {
            _scratch.Clear();
            _scratch.AddRange(_releaseNext);
            foreach (var t in _releaseNext) release(t);
            _releaseNext.Clear();
            for (int i = 0; i < Pending.Count; i++)
            {
                var t = Pending[i];
                if (_scratch.Contains(t)) continue;
                if (press(t)) _releaseNext.Add(t);
                Pending.RemoveAt(i--);
            }
        }

        public void Clear()
        {
            Pending.Clear();
            _releaseNext.Clear();
        }
    }
}
