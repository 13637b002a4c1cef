using System.Globalization;
using System.Text;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.Storage;

namespace Savanna.Game.options;

/// <summary>
/// One line of the controls table that the player can rebind: a named input, and for an axis the direction
/// this line pushes it (walking forward is "Vertical" pushed up). Each line has two keyboard-and-mouse
/// slots and one pad slot; the mouse's movement, the sticks, the triggers and the wheel stay as they are.
/// </summary>
public sealed record BindingRow(string Label, string Action, float Sign = 1f)
{
    /// <summary>Whether a binding belongs to this line: a key or button of this line's direction.</summary>
    public bool Holds(InputBinding b) => b.IsDigital && MathF.Sign(b.Scale) == MathF.Sign(Sign);
}

/// <summary>Which of a line's bindings a slot is.</summary>
public enum BindingSlot
{
    Key1,
    Key2,
    Pad,
}

/// <summary>What a rebinding did.</summary>
public readonly record struct RebindResult(bool Changed, BindingRow? MovedFrom, InputBinding? MovedBack);

/// <summary>
/// The controls a player can rebind (the level's controls table), how a new binding replaces an old one,
/// and how the table is kept in the settings store. One device input does one thing: binding an input
/// that another line holds swaps the two lines' bindings, so nothing is left bound twice.
/// </summary>
public static class ControlBindings
{
    /// <summary>The lines, in the order of the controls table.</summary>
    public static readonly BindingRow[] Rows =
    {
        new("WALK FORWARD", "Vertical", 1f),
        new("WALK BACK", "Vertical", -1f),
        new("WALK LEFT", "Horizontal", -1f),
        new("WALK RIGHT", "Horizontal", 1f),
        new("JUMP", "Jump"),
        new("FIRE", "Fire1"),
        new("SCOPE IN / OUT", "Fire2"),
        new("ZOOM IN", PlayerControls.Zoom, 1f),
        new("ZOOM OUT", PlayerControls.Zoom, -1f),
        new("HOLD BREATH", PlayerControls.HoldBreath),
        new("RELOAD", PlayerControls.Reload),
        new("NEXT GUN", PlayerControls.NextGun),
        new("ZERO LOWER", PlayerControls.ZeroLower),
        new("ZERO HIGHER", PlayerControls.ZeroHigher),
        new("ZERO LEFT", PlayerControls.ZeroLeft),
        new("ZERO RIGHT", PlayerControls.ZeroRight),
        new("PAUSE", PlayerControls.Pause),
    };

    /// <summary>The store key of a named input's bindings.</summary>
    public static string KeyOf(string action) => "Bind " + action;

    private static IEnumerable<string> Actions => Rows.Select(r => r.Action).Distinct();

    /// <summary>Whether a slot takes this kind of input: keys and mouse buttons, or pad buttons.</summary>
    public static bool Accepts(BindingSlot slot, InputBinding input) =>
        slot == BindingSlot.Pad ? input.Source == InputSource.PadButton : input.Source is InputSource.Key or InputSource.MouseButton;

    /// <summary>The binding in a slot of a line, or null when the slot is empty.</summary>
    public static InputBinding? Get(InputBindings table, BindingRow row, BindingSlot slot)
    {
        if (table.Find(row.Action) is not { } action) return null;
        int seen = 0;
        foreach (var b in action.Bindings)
        {
            if (!row.Holds(b) || !Accepts(slot, b)) continue;
            if (slot == BindingSlot.Pad || seen++ == (int)slot) return b;
        }
        return null;
    }

    /// <summary>The line that holds this device input, or null.</summary>
    public static BindingRow? RowOf(InputBindings table, InputBinding input)
    {
        foreach (var row in Rows)
        {
            if (table.Find(row.Action) is not { } action) continue;
            foreach (var b in action.Bindings)
            {
                if (row.Holds(b) && b.SameInput(input)) return row;
            }
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="input"/> to a slot of a line. When another line (or another slot of this one)
    /// holds it, that slot takes this slot's old binding instead (or is left empty), and the result says so.
    /// An input of the wrong kind for the slot changes nothing.
    /// </summary>
    public static RebindResult Rebind(InputBindings table, BindingRow row, BindingSlot slot, InputBinding input)
    {
        if (!input.IsDigital || !Accepts(slot, input) || table.Find(row.Action) is not { } action) return default;
        var old = Get(table, row, slot);
        if (old is { } same && same.SameInput(input)) return default;
        var placed = input.WithScale(row.Sign);

        var mine = new List<InputBinding>(action.Bindings);
        int at = old is { } o ? mine.IndexOf(o) : -1;
        if (at >= 0) mine[at] = placed;

        BindingRow? from = null;
        InputBinding? movedBack = null;
        var holder = RowOf(table, input);
        if (holder is not null)
        {
            var holderAction = table[holder.Action];
            var theirs = holderAction.Bindings.First(b => holder.Holds(b) && b.SameInput(input));
            movedBack = old?.WithScale(holder.Sign);
            // The other slot takes this one's old binding, or is left empty.
            var list = holderAction == action ? mine : new List<InputBinding>(holderAction.Bindings);
            int theirsAt = list.FindIndex(b => b == theirs);
            if (holderAction == action && theirsAt == at) theirsAt = list.FindIndex(at + 1, b => b == theirs);
            if (movedBack is { } back) list[theirsAt] = back;
            else list.RemoveAt(theirsAt);
            if (holderAction != action) Set(holderAction, list);
            if (holder != row) from = holder;
        }
        if (at < 0) mine.Add(placed);
        Set(action, mine);
        return new RebindResult(true, from, from is null ? null : movedBack);
    }

    private static void Set(InputAction action, List<InputBinding> bindings)
    {
        action.Clear();
        foreach (var b in bindings) action.Add(b);
    }

    /// <summary>Empties a slot.</summary>
    public static bool Clear(InputBindings table, BindingRow row, BindingSlot slot)
    {
        if (Get(table, row, slot) is not { } b) return false;
        return table[row.Action].Remove(b);
    }

    /// <summary>Puts every rebindable line back to its defaults.</summary>
    public static void ResetAll(InputBindings table)
    {
        foreach (var name in Actions) table.Find(name)?.Reset();
    }

    // ---- the store ----

    /// <summary>Writes the bindings of every rebindable input.</summary>
    public static void Write(InputBindings table, KeyValueStore store)
    {
        foreach (var name in Actions)
        {
            if (table.Find(name) is { } action) store.SetString(KeyOf(name), Encode(action.Bindings));
        }
    }

    /// <summary>
    /// Reads the stored bindings. An input whose text can't be read keeps its defaults, and an input bound
    /// to two lines is left to the first of them; each repair is one log line.
    /// </summary>
    public static void Read(InputBindings table, KeyValueStore store, GameLog log)
    {
        foreach (var name in Actions)
        {
            if (table.Find(name) is not { } action) continue;
            string key = KeyOf(name);
            if (!store.HasKey(key)) continue;
            string text = store.GetString(key, "\0");
            if (text == "\0" || Decode(text) is not { } bindings)
            {
                log.Info($"options: {key} can't be read; using the default");
                action.Reset();
                continue;
            }
            action.Clear();
            foreach (var b in bindings) action.Add(b);
        }
        Repair(table, log);
    }

    /// <summary>Unbinds every input that a later line holds as well as an earlier one; true when something was unbound.</summary>
    public static bool Repair(InputBindings table, GameLog? log)
    {
        bool repaired = false;
        var owners = new Dictionary<(InputSource, int), BindingRow>();
        foreach (var row in Rows)
        {
            if (table.Find(row.Action) is not { } action) continue;
            foreach (var b in action.Bindings.ToArray())
            {
                if (!row.Holds(b)) continue;
                if (owners.TryGetValue((b.Source, b.Code), out var first))
                {
                    action.Remove(b);
                    repaired = true;
                    log?.Info($"options: {Describe(b)} was bound to {first.Label} and {row.Label}; kept for {first.Label}");
                }
                else
                {
                    owners[(b.Source, b.Code)] = row;
                }
            }
        }
        return repaired;
    }

    /// <summary>Bindings as text: "k:R;p:West;a:RightStickX*0.6", the scale after a star when it is not 1.</summary>
    public static string Encode(IEnumerable<InputBinding> bindings)
    {
        var sb = new StringBuilder();
        foreach (var b in bindings)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(b.Source switch
            {
                InputSource.Key => "k:" + (KeyCode)b.Code,
                InputSource.MouseButton => "m:" + (MouseButton)b.Code,
                InputSource.PadButton => "p:" + (PadButton)b.Code,
                _ => "a:" + (DeviceAxis)b.Code,
            });
            if (b.Scale != 1f) sb.Append('*').Append(b.Scale.ToString("R", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The bindings in a text that <see cref="Encode"/> wrote; null when any part is not one.</summary>
    public static List<InputBinding>? Decode(string text)
    {
        var list = new List<InputBinding>();
        if (text.Length == 0) return list;
        foreach (var part in text.Split(';'))
        {
            if (part.Length < 3 || part[1] != ':') return null;
            string rest = part[2..];
            float scale = 1f;
            int star = rest.IndexOf('*');
            if (star >= 0)
            {
                if (!float.TryParse(rest[(star + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || !float.IsFinite(scale) || scale == 0f || MathF.Abs(scale) > 100f) return null;
                rest = rest[..star];
            }
            InputBinding? b = part[0] switch
            {
                'k' when Enum.TryParse<KeyCode>(rest, out var k) && Enum.IsDefined(k) && k != KeyCode.None => InputBinding.Key(k, scale),
                'm' when Enum.TryParse<MouseButton>(rest, out var m) && Enum.IsDefined(m) => InputBinding.Mouse(m, scale),
                'p' when Enum.TryParse<PadButton>(rest, out var p) && Enum.IsDefined(p) => InputBinding.Pad(p, scale),
                'a' when Enum.TryParse<DeviceAxis>(rest, out var a) && Enum.IsDefined(a) => InputBinding.Axis(a, scale),
                _ => null,
            };
            // Names only: a number would parse as any value of the enum.
            if (b is null || char.IsDigit(rest[0]) || rest[0] == '-') return null;
            list.Add(b.Value);
        }
        return list;
    }

    /// <summary>A binding as the player reads it: "R", "LEFT MOUSE", "PAD A".</summary>
    public static string Describe(InputBinding? binding)
    {
        if (binding is not { } b) return "—";
        return b.Source switch
        {
            InputSource.Key => KeyName((KeyCode)b.Code),
            InputSource.MouseButton => (MouseButton)b.Code switch
            {
                MouseButton.Left => "LEFT MOUSE",
                MouseButton.Right => "RIGHT MOUSE",
                _ => "MIDDLE MOUSE",
            },
            InputSource.PadButton => PadName((PadButton)b.Code),
            _ => ((DeviceAxis)b.Code).ToString().ToUpperInvariant(),
        };
    }

    private static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (k - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.LeftShift => "LEFT SHIFT",
        KeyCode.RightShift => "RIGHT SHIFT",
        KeyCode.LeftControl => "LEFT CTRL",
        KeyCode.RightControl => "RIGHT CTRL",
        KeyCode.LeftAlt => "LEFT ALT",
        KeyCode.RightAlt => "RIGHT ALT",
        KeyCode.Return => "ENTER",
        _ => k.ToString().ToUpperInvariant(),
    };

    private static string PadName(PadButton p) => p switch
    {
        PadButton.South => "PAD A",
        PadButton.East => "PAD B",
        PadButton.West => "PAD X",
        PadButton.North => "PAD Y",
        PadButton.LeftShoulder => "PAD LB",
        PadButton.RightShoulder => "PAD RB",
        PadButton.Start => "PAD START",
        PadButton.Select => "PAD BACK",
        PadButton.LeftStick => "PAD L3",
        PadButton.RightStick => "PAD R3",
        PadButton.DpadUp => "D-PAD UP",
        PadButton.DpadDown => "D-PAD DOWN",
        PadButton.DpadLeft => "D-PAD LEFT",
        _ => "D-PAD RIGHT",
    };
}
