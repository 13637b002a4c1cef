using System.Numerics;

namespace Savanna.Desktop.Input;

/// <summary>
/// What the devices did between two game frames, gathered at every look the desktop takes at them (one
/// or more a frame): a key or button that went down at any look counts as held for the next frame even
/// if it is up again by then, so a tap shorter than a frame is never lost; mouse movement and wheel
/// notches add up across looks. Button presses may also come as events, for the press too short for any
/// look to see. Movement seen while the cursor is being locked is the warp to the window
/// centre, not the player's, and is dropped.
/// </summary>
internal sealed class PressLatch
{
    private readonly HashSet<int> _keys = new();
    private readonly bool[] _buttons = new bool[3];
    private Vector2 _delta;
    private float _scroll;
    private int _dropLooks;

    /// <summary>A key went down since the last frame (a press event, or seen down at a look).</summary>
    public void KeyPressed(int key) => _keys.Add(key);

    /// <summary>
    /// A button went down since the last frame, told by the display's own press events: held for the next
    /// frame even if no look saw it down (pressed and released again between two looks).
    /// </summary>
    public void ButtonPressed(int button)
    {
        if ((uint)button < (uint)_buttons.Length) _buttons[button] = true;
    }

    /// <summary>One look at the mouse: its buttons' states now, its movement and wheel since the last look.</summary>
    public void Look(ReadOnlySpan<bool> buttonsDown, Vector2 delta, float scroll)
    {
        for (int b = 0; b < _buttons.Length && b < buttonsDown.Length; b++) _buttons[b] |= buttonsDown[b];
        if (_dropLooks > 0) _dropLooks--;
        else _delta += delta;
        _scroll += scroll;
    }

    /// <summary>The cursor is being locked or freed: the movement of the next <paramref name="looks"/> looks is the warp's.</summary>
    public void DropMovement(int looks)
    {
        _delta = Vector2.Zero;
        _dropLooks = Math.Max(_dropLooks, looks);
    }

    /// <summary>Whether a key counts as held this frame.</summary>
    public bool KeyHeld(int key, bool downNow) => downNow || _keys.Contains(key);

    /// <summary>Whether a mouse button counts as held this frame.</summary>
    public bool ButtonHeld(int button, bool downNow) => downNow || ((uint)button < (uint)_buttons.Length && _buttons[button]);

    public Vector2 Delta => _delta;

    public float Scroll => _scroll;

    /// <summary>The frame has read everything: start gathering for the next.</summary>
    public void Clear()
    {
        _keys.Clear();
        Array.Clear(_buttons);
        _delta = Vector2.Zero;
        _scroll = 0f;
    }
}
