using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Game.options;

/// <summary>
/// The options screen: its sections (one shown at a time, picked by its tab), the rows that show each
/// option's value, the press-to-bind listener and its notice. The rows are the builder's; the screen runs
/// their refresh whenever an option or a binding changed, so what it shows is always what is in force.
/// Where <see cref="ClosesOnEscape"/> is set (over the pause panel) Escape closes it; in the menu the
/// menu's keys do that.
/// </summary>
public sealed class OptionsPanel : Behaviour
{
    private static readonly GameStatic<OptionsPanel?> Running = new(null);

    public SceneObject?[] Sections = Array.Empty<SceneObject?>();
    public Button?[] Tabs = Array.Empty<Button?>();
    public RebindListener? Listener;
    public Text? Notice;
    public bool ClosesOnEscape;

    /// <summary>What the notice line says in each section while nothing else is to be said.</summary>
    public string[] Hints = Array.Empty<string>();

    /// <summary>The colours of a tab: picked, and not.</summary>
    public Color TabOn = new(0.93f, 0.60f, 0.16f, 1f);
    public Color TabOff = new(0.20f, 0.21f, 0.23f, 0.96f);

    private readonly List<Action> _refreshers = new();
    private int _shownRevision = -1;
    private int _closedOnFrame = -1;
    private bool _shownListening;

    /// <summary>The section shown, by index.</summary>
    public int Section { get; private set; }

    /// <summary>Told when the screen closes.</summary>
    public event Action? Closed;

    /// <summary>
    /// True while the level's options screen has the keys: it is open, it closed this frame, or its
    /// listener is waiting for a key. The pause key leaves them to it.
    /// </summary>
    public static bool HoldsKeys(GameRuntime runtime)
    {
        var panel = Running.Value;
        if (!Behaviour.Live(panel)) return runtime.Ui.Suspended;
        return panel!.Owner.ActiveInHierarchy || panel._closedOnFrame == runtime.Clock.FrameCount
            || (panel.Listener?.HoldsKeys ?? false) || runtime.Ui.Suspended;
    }

    /// <summary>Adds a row's refresh: it sets the row's texts from the options in force.</summary>
    public void AddRefresh(Action refresh) => _refreshers.Add(refresh);

    protected override void Created()
    {
        Running.Value = this;
        if (Listener is not null) Listener.Ended += () => _shownRevision = -1;
    }

    protected override void Destroyed()
    {
        if (Running.Value == this) Running.Value = null;
    }

    protected override void SwitchedOn()
    {
        Show(Section);
        Refresh();
    }

    /// <summary>Opens the screen at the section it showed last.</summary>
    public void Open() => Owner.SetActive(true);

    public void Close()
    {
        if (!Owner.ActiveInHierarchy) return;
        Listener?.Cancel();
        _closedOnFrame = Clock.FrameCount;
        Owner.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Shows one section and lights its tab.</summary>
    public void Show(int section)
    {
        if (Sections.Length == 0) return;
        Section = Math.Clamp(section, 0, Sections.Length - 1);
        Listener?.Cancel();
        for (int i = 0; i < Sections.Length; i++) Sections[i]?.SetActive(i == Section);
        for (int i = 0; i < Tabs.Length; i++)
        {
            if (Tabs[i] is not { } tab) continue;
            tab.Color = i == Section ? TabOn : TabOff;
        }
        if (Notice is not null) Notice.Content = Section < Hints.Length ? Hints[Section] : "";
        Listener?.ForgetNotice();
    }

    /// <summary>Runs every row's refresh now.</summary>
    public void Refresh()
    {
        _shownRevision = PlayerOptions.Current.Revision;
        _shownListening = Listener?.Listening ?? false;
        foreach (var refresh in _refreshers) refresh();
        if (Notice is not null && Listener is not null)
        {
            Notice.Content = Listener.Listening
                ? "Press a " + (Listener.Slot == BindingSlot.Pad ? "pad button" : "key or mouse button") + " for " + Listener.Row!.Label + " \u2014 Esc cancels, Backspace empties"
                : Listener.LastNotice;
        }
        if (Notice is { Content.Length: 0 } idle && Section < Hints.Length) idle.Content = Hints[Section];
    }

    protected override void Frame()
    {
        if (ClosesOnEscape && !(Listener?.HoldsKeys ?? false) && Runtime.Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }
        if (_shownRevision != PlayerOptions.Current.Revision || _shownListening != (Listener?.Listening ?? false)) Refresh();
    }
}
