using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Game.options;

/// <summary>
/// Press-to-bind: once told which slot to fill, it waits for every key and button to be let go (the
/// press that asked for it included), then takes the next key or mouse button (a pad button for a pad
/// slot) as the new binding. Escape cancels and Backspace or Delete empties the slot. While it listens the
/// interface leaves the keys alone, and for the frame after it has finished too, so the key that ended
/// the listening does nothing else.
/// </summary>
public sealed class RebindListener : Behaviour
{
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();
    private static readonly MouseButton[] AllMouseButtons = Enum.GetValues<MouseButton>();

    private bool _armed;
    private int _endedOnFrame = -1;

    public BindingRow? Row { get; private set; }

    public BindingSlot Slot { get; private set; }

    public bool Listening { get; private set; }

    /// <summary>True while listening and on the frame it ended: the keys of that frame belong to it.</summary>
    public bool HoldsKeys => Listening || _endedOnFrame == Clock.FrameCount;

    /// <summary>What the last listening did: the rebinding, or null when it was cancelled or emptied the slot.</summary>
    public RebindResult? LastResult { get; private set; }

    /// <summary>How the last listening ended, for the screen's notice.</summary>
    public string LastNotice { get; private set; } = "";

    /// <summary>Told when a listening ends, however it ends.</summary>
    public event Action? Ended;

    /// <summary>Starts listening for the slot of a line.</summary>
    public void Listen(BindingRow row, BindingSlot slot)
    {
        Row = row;
        Slot = slot;
        Listening = true;
        _armed = false;
        Runtime.Ui.Suspended = true;
    }

    /// <summary>Clears the last notice (another section is shown).</summary>
    public void ForgetNotice() => LastNotice = "";

    /// <summary>Stops listening without a change.</summary>
    public void Cancel()
    {
        if (!Listening) return;
        Finish(null, "Cancelled: nothing changed.");
    }

    protected override void SwitchedOff()
    {
        if (Listening) Finish(null, "");
        Runtime.Ui.Suspended = false;
    }

    protected override void Frame()
    {
        if (!Listening)
        {
            if (_endedOnFrame >= 0 && _endedOnFrame < Clock.FrameCount)
            {
                _endedOnFrame = -1;
                Runtime.Ui.Suspended = false;
            }
            return;
        }
        var input = Runtime.Input;
        if (!_armed)
        {
            _armed = !AnyHeld(input);
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Cancel();
            return;
        }
        if (input.GetKeyDown(KeyCode.Backspace) || input.GetKeyDown(KeyCode.Delete))
        {
            var table = input.Bindings;
            ControlBindings.Clear(table, Row!, Slot);
            PlayerOptions.Current.BindingsChanged();
            Finish(null, Row!.Label + ": slot emptied.");
            return;
        }
        if (Pressed(input) is { } binding)
        {
            var result = ControlBindings.Rebind(input.Bindings, Row!, Slot, binding);
            if (result.Changed) PlayerOptions.Current.BindingsChanged();
            string notice = !result.Changed
                ? Row!.Label + " keeps " + ControlBindings.Describe(binding) + "."
                : result.MovedFrom is { } from
                    ? ControlBindings.Describe(binding) + " moved here from " + from.Label + ", which now has " + ControlBindings.Describe(result.MovedBack) + "."
                    : Row!.Label + " is now " + ControlBindings.Describe(binding) + ".";
            Finish(result, notice);
        }
    }

    private InputBinding? Pressed(InputKit input)
    {
        if (Slot == BindingSlot.Pad)
        {
            foreach (var p in AllPadButtons)
            {
                if (input.GetPadButtonDown(p)) return InputBinding.Pad(p);
            }
            return null;
        }
        foreach (var k in AllKeys)
        {
            if (input.GetKeyDown(k)) return InputBinding.Key(k);
        }
        foreach (var m in AllMouseButtons)
        {
            if (input.GetMouseButtonDown(m)) return InputBinding.Mouse(m);
        }
        return null;
    }

    private static bool AnyHeld(InputKit input)
    {
        foreach (var k in AllKeys)
        {
            if (input.GetKey(k)) return true;
        }
        foreach (var m in AllMouseButtons)
        {
            if (input.GetMouseButton(m)) return true;
        }
        foreach (var p in AllPadButtons)
        {
            if (input.Raw.IsPadHeld(p)) return true;
        }
        return false;
    }

    private void Finish(RebindResult? result, string notice)
    {
        Listening = false;
        LastResult = result;
        LastNotice = notice;
        _endedOnFrame = Clock.FrameCount;
        Ended?.Invoke();
    }
}
