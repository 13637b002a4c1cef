namespace Savanna.Runtime.Input;

/// <summary>
/// Whether a named input is meant to be pressed like a button or read as a value like an axis, for an
/// options screen's list; the kit reads either kind either way.
/// </summary>
public enum InputKind : byte
{
    Button,
    Axis,
}

/// <summary>
/// One named input and the device inputs bound to it. Its bindings can be changed and put back to the
/// defaults it was made with; controllers read it by name through the input kit, so a change counts from
/// the next read on.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings;
    private readonly InputBinding[] _defaults;

    internal InputAction(string name, InputKind kind, bool clamped, InputBinding[] defaults)
    {
        Name = name;
        Kind = kind;
        Clamped = clamped;
        _defaults = Distinct(defaults);
        _bindings = new List<InputBinding>(_defaults);
    }

    public string Name { get; }

    public InputKind Kind { get; }

    /// <summary>An axis whose value stays within −1..1 however many inputs push it (walking).</summary>
    public bool Clamped { get; }

    /// <summary>The bindings in force, in the order they were made.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>The bindings the action was made with, which <see cref="Reset"/> puts back.</summary>
    public IReadOnlyList<InputBinding> Defaults => _defaults;

    /// <summary>Binds one more device input; false when that input is bound here already.</summary>
    public bool Add(InputBinding binding)
    {
        if (IndexOfInput(binding) >= 0) return false;
        _bindings.Add(binding);
        return true;
    }

    /// <summary>Unbinds a binding (input and scale); false when it was not bound.</summary>
    public bool Remove(InputBinding binding) => _bindings.Remove(binding);

    /// <summary>
    /// Puts <paramref name="replacement"/> in the place of <paramref name="binding"/>; false when that is
    /// not bound, or when the replacement's input is bound here already under another binding.
    /// </summary>
    public bool Replace(InputBinding binding, InputBinding replacement)
    {
        int at = _bindings.IndexOf(binding);
        if (at < 0) return false;
        int other = IndexOfInput(replacement);
        if (other >= 0 && other != at) return false;
        _bindings[at] = replacement;
        return true;
    }

    /// <summary>Unbinds everything: the action reads as released and 0 until bound again.</summary>
    public void Clear() => _bindings.Clear();

    /// <summary>Puts the default bindings back.</summary>
    public void Reset()
    {
        _bindings.Clear();
        _bindings.AddRange(_defaults);
    }

    /// <summary>Whether this device input is bound here, with any scale.</summary>
    public bool IsBoundTo(InputBinding input) => IndexOfInput(input) >= 0;

    public override string ToString() => Name + ": " + string.Join(", ", _bindings);

    private int IndexOfInput(InputBinding input)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].SameInput(input)) return i;
        }
        return -1;
    }

    private static InputBinding[] Distinct(InputBinding[] bindings)
    {
        var kept = new List<InputBinding>(bindings.Length);
        foreach (var b in bindings)
        {
            if (!kept.Exists(k => k.SameInput(b))) kept.Add(b);
        }
        return kept.ToArray();
    }
}

/// <summary>
/// The one table of named inputs the controllers read: each name with its kind and the keys, mouse
/// buttons, wheel, pad buttons, sticks and triggers bound to it. An options screen lists the actions,
/// changes their bindings and resets them; the game adds its own names beside the kit's standard ones.
/// </summary>
public sealed class InputBindings
{
    /// <summary>An analogue input read as a button counts as held past this value (a trigger half pressed).</summary>
    public const float PressedAt = 0.5f;

    /// <summary>Axis units per pixel of mouse movement, unless changed.</summary>
    public const float DefaultMouseSensitivity = 0.1f;

    /// <summary>Look units per frame of the right stick at full deflection, unless its bindings are changed.</summary>
    public const float StickLookSpeed = 0.6f;

    private readonly List<InputAction> _actions = new();
    private readonly Dictionary<string, InputAction> _byName = new(StringComparer.Ordinal);

    /// <summary>Axis units per pixel of mouse movement, for every binding of the mouse's movement.</summary>
    public float MouseSensitivity
    {
        get => _mouseSensitivity;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the mouse sensitivity must be a finite number");
            _mouseSensitivity = value;
        }
    }

    private float _mouseSensitivity = DefaultMouseSensitivity;

    /// <summary>Every action, in the order it was added.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>The action of this name, or null.</summary>
    public InputAction? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The action of this name; throws when there is none.</summary>
    public InputAction this[string name] => Find(name) ?? throw new KeyNotFoundException($"there is no input named '{name}'");

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>Adds a button with its default bindings; a name can be added once.</summary>
    public InputAction AddButton(string name, params InputBinding[] defaults) => Add(new InputAction(name, InputKind.Button, false, defaults));

    /// <summary>Adds an axis with its default bindings; a <paramref name="clamped"/> axis stays within −1..1.</summary>
    public InputAction AddAxis(string name, bool clamped, params InputBinding[] defaults) => Add(new InputAction(name, InputKind.Axis, clamped, defaults));

    /// <summary>Puts every action's default bindings and the default mouse sensitivity back.</summary>
    public void ResetAll()
    {
        foreach (var action in _actions) action.Reset();
        _mouseSensitivity = DefaultMouseSensitivity;
    }

    /// <summary>The actions a device input is bound to, in table order: where a new binding would clash.</summary>
    public List<InputAction> BoundTo(InputBinding input) => _actions.FindAll(a => a.IsBoundTo(input));

    private InputAction Add(InputAction action)
    {
        if (!_byName.TryAdd(action.Name, action)) throw new InvalidOperationException($"an input named '{action.Name}' exists already");
        _actions.Add(action);
        return action;
    }

    /// <summary>
    /// The kit's standard names with the desktop's bindings: look by the mouse and the right stick, walking
    /// by W A S D, the arrow keys and the left stick, jump, fire and scope by keys, mouse buttons, pad and
    /// triggers, the wheel, and submit and cancel.
    /// </summary>
    public static InputBindings Standard()
    {
        var t = new InputBindings();
        t.AddAxis("Mouse X", false, InputBinding.Axis(DeviceAxis.MouseX), InputBinding.Axis(DeviceAxis.RightStickX, StickLookSpeed));
        t.AddAxis("Mouse Y", false, InputBinding.Axis(DeviceAxis.MouseY), InputBinding.Axis(DeviceAxis.RightStickY, StickLookSpeed));
        t.AddAxis("Horizontal", true,
            InputBinding.Key(KeyCode.D), InputBinding.Key(KeyCode.RightArrow),
            InputBinding.Key(KeyCode.A, -1f), InputBinding.Key(KeyCode.LeftArrow, -1f),
            InputBinding.Axis(DeviceAxis.LeftStickX));
        t.AddAxis("Vertical", true,
            InputBinding.Key(KeyCode.W), InputBinding.Key(KeyCode.UpArrow),
            InputBinding.Key(KeyCode.S, -1f), InputBinding.Key(KeyCode.DownArrow, -1f),
            InputBinding.Axis(DeviceAxis.LeftStickY));
        t.AddButton("Jump", InputBinding.Key(KeyCode.Space), InputBinding.Pad(PadButton.South));
        t.AddButton("Fire1", InputBinding.Mouse(MouseButton.Left), InputBinding.Axis(DeviceAxis.RightTrigger));
        t.AddButton("Fire2", InputBinding.Mouse(MouseButton.Right), InputBinding.Axis(DeviceAxis.LeftTrigger));
        t.AddAxis("Mouse ScrollWheel", false, InputBinding.Axis(DeviceAxis.Wheel));
        t.AddButton("Submit", InputBinding.Key(KeyCode.Return), InputBinding.Pad(PadButton.South));
        t.AddButton("Cancel", InputBinding.Key(KeyCode.Escape), InputBinding.Pad(PadButton.Start));
        return t;
    }
}
