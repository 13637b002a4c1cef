using System.Globalization;

namespace Savanna.Runtime.Input;

/// <summary>What a binding reads: a key, a mouse button, a pad button (all held or not), or an analogue axis.</summary>
public enum InputSource : byte
{
    Key,
    MouseButton,
    PadButton,
    Axis,
}

/// <summary>The analogue inputs of the devices.</summary>
public enum DeviceAxis : byte
{
    /// <summary>Mouse movement this frame, right positive, in pixels times the table's mouse sensitivity.</summary>
    MouseX,

    /// <summary>Mouse movement this frame, up positive, in pixels times the table's mouse sensitivity.</summary>
    MouseY,

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    Wheel,

    /// <summary>Stick deflection −1..1, right positive.</summary>
    LeftStickX,

    /// <summary>Stick deflection −1..1, up positive.</summary>
    LeftStickY,

    RightStickX,

    RightStickY,

    /// <summary>Trigger pressure 0..1.</summary>
    LeftTrigger,

    RightTrigger,
}

/// <summary>
/// One device input bound to a named input, with a scale: its sign is the direction it pushes an axis,
/// its size the weight (the right stick looks at 0.6 units per frame). A key or button counts as 1 while
/// held; an analogue input counts as held past <see cref="InputBindings.PressedAt"/>.
/// </summary>
public readonly record struct InputBinding
{
    private InputBinding(InputSource source, int code, float scale)
    {
        if (!float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a binding's scale must be a finite number");
        (Source, Code, Scale) = (source, code, scale);
    }

    public InputSource Source { get; }

    /// <summary>The key code, mouse button, pad button or device axis, as a number.</summary>
    public int Code { get; }

    public float Scale { get; }

    /// <summary>Keys, mouse buttons and pad buttons are held or not; axes have a value.</summary>
    public bool IsDigital => Source != InputSource.Axis;

    public static InputBinding Key(KeyCode key, float scale = 1f) => new(InputSource.Key, (int)key, scale);

    public static InputBinding Mouse(MouseButton button, float scale = 1f) => new(InputSource.MouseButton, (int)button, scale);

    public static InputBinding Pad(PadButton button, float scale = 1f) => new(InputSource.PadButton, (int)button, scale);

    public static InputBinding Axis(DeviceAxis axis, float scale = 1f) => new(InputSource.Axis, (int)axis, scale);

    /// <summary>The same device input with another scale (a negative one turns it round, as inverted look does).</summary>
    public InputBinding WithScale(float scale) => new(Source, Code, scale);

    /// <summary>Whether both read the same key, button or axis, whatever their scales.</summary>
    public bool SameInput(InputBinding other) => Source == other.Source && Code == other.Code;

    public override string ToString()
    {
        string input = Source switch
        {
            InputSource.Key => "Key " + (KeyCode)Code,
            InputSource.MouseButton => "Mouse " + (MouseButton)Code,
            InputSource.PadButton => "Pad " + (PadButton)Code,
            _ => ((DeviceAxis)Code).ToString(),
        };
        return Scale == 1f ? input : input + " x" + Scale.ToString(CultureInfo.InvariantCulture);
    }
}
