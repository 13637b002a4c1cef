using System.Numerics;

namespace Savanna.Runtime.Input;

/// <summary>The raw state of the devices for one frame, filled by an <see cref="IInputDevice"/>.</summary>
public sealed class InputState
{
    internal readonly HashSet<KeyCode> KeysHeld = new();
    internal readonly bool[] MouseHeld = new bool[3];
    internal readonly HashSet<PadButton> PadHeld = new();
    internal readonly List<Touch> TouchList = new();

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement this frame in pixels (x right, y up).</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float Scroll { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    /// <summary>Trigger pressure 0..1.</summary>
    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    /// <summary>Whether a gamepad is connected.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Characters typed this frame (for keyboard navigation of the interface).</summary>
    public string TypedText { get; set; } = "";

    public void SetKey(KeyCode key, bool held)
    {
        if (held) KeysHeld.Add(key);
        else KeysHeld.Remove(key);
    }

    public bool IsKeyHeld(KeyCode key) => KeysHeld.Contains(key);

    public void SetMouseButton(MouseButton button, bool held) => MouseHeld[(int)button] = held;

    public bool IsMouseHeld(MouseButton button) => MouseHeld[(int)button];

    public void SetPadButton(PadButton button, bool held)
    {
        if (held) PadHeld.Add(button);
        else PadHeld.Remove(button);
    }

    public bool IsPadHeld(PadButton button) => PadHeld.Contains(button);

    public IReadOnlyList<Touch> Touches => TouchList;

    public void SetTouches(IEnumerable<Touch> touches)
    {
        TouchList.Clear();
        TouchList.AddRange(touches);
    }

    /// <summary>Clears the per-frame values (movement, wheel, text); held states stay.</summary>
    public void ClearFrameValues()
    {
        MouseDelta = Vector2.Zero;
        Scroll = 0f;
        TypedText = "";
    }

    /// <summary>Carries over everything that lasts until the device changes it: held buttons, positions, sticks.</summary>
    internal void CopyHeldFrom(InputState other)
    {
        MousePosition = other.MousePosition;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        LeftTrigger = other.LeftTrigger;
        RightTrigger = other.RightTrigger;
        PadConnected = other.PadConnected;
        // Loops over the concrete sets: UnionWith would box their enumerators every frame.
        KeysHeld.Clear();
        foreach (var k in other.KeysHeld) KeysHeld.Add(k);
        Array.Copy(other.MouseHeld, MouseHeld, MouseHeld.Length);
        PadHeld.Clear();
        foreach (var p in other.PadHeld) PadHeld.Add(p);
    }
}

/// <summary>A source of input: the desktop's keyboard, mouse and gamepad, or a scripted device in tests.</summary>
public interface IInputDevice
{
    /// <summary>Writes this frame's raw state into <paramref name="state"/>.</summary>
    void Poll(InputState state);

    /// <summary>Asks the device to lock or release the cursor and to show or hide it.</summary>
    void ApplyCursor(bool locked, bool visible) { }
}

/// <summary>No device: nothing is ever pressed.</summary>
public sealed class NoInputDevice : IInputDevice
{
    public void Poll(InputState state) => state.ClearFrameValues();
}
