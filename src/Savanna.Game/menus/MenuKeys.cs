using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Game.menus;

/// <summary>
/// The menu's desktop keys: Escape (or the pad's B) goes back one panel, and on the main panel asks to
/// quit; while the player walks the panels with the keys or the pad, a panel that opens hands the focus
/// to its main control so Enter goes on at once.
/// </summary>
public class MenuKeys : Behaviour
{
    public MyMainMenu? Menu;
    public GunHandler? Shop;

    /// <summary>The panels that can take the focus, topmost first, each with its main control (none: the panel takes no keys).</summary>
    public SceneObject?[] FocusPanels = Array.Empty<SceneObject?>();
    public Widget?[] FocusDefaults = Array.Empty<Widget?>();

    protected override void Frame()
    {
        var input = Runtime.Input;
        // The press-to-bind listener takes every key while it waits, Escape included.
        if (Runtime.Ui.Suspended) return;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetPadButtonDown(PadButton.East)) Back();
        var ui = Runtime.Ui;
        if (!ui.FocusVisible || TopPanel() is not int top) return;
        if (Usable(ui.Selected) && Inside(ui.Selected!.Owner, FocusPanels[top]!)) return;
        if (top < FocusDefaults.Length && FocusDefaults[top] is { } control && Usable(control)) ui.Select(control);
    }

    private int? TopPanel()
    {
        for (int i = 0; i < FocusPanels.Length; i++)
        {
            if (On(FocusPanels[i])) return i;
        }
        return null;
    }

    private static bool Inside(SceneObject obj, SceneObject panel)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == panel) return true;
        }
        return false;
    }

    /// <summary>One step back from the topmost panel; nothing while the overlay or the loading picture is up.</summary>
    public void Back()
    {
        var menu = Menu;
        if (menu is null) return;
        if (On(menu.adLoadingPanel) || On(menu.Loadingimg)) return;
        if (On(menu.exitPanel)) menu.btnPress("No");
        else if (On(menu.SettingPnl)) menu.btnPress("SettingsBack");
        else if (On(menu.COngPanel))
        {
            if (On(menu.COngOk)) menu.CloseCongratulation();
        }
        else if (Shop is not null && On(Shop.Nocashpnl)) Shop.NoCashOk();
        else if (On(menu.Gunpnl)) menu.btnPress("GunToLevel");
        else if (On(menu.Levelpnl)) menu.btnPress("LevelToMode");
        else if (On(menu.ModePnl)) menu.btnPress("ModeToMain");
        else if (On(menu.missionselection)) menu.btnPress("MissionToMain");
        else if (On(menu.Mainpnl)) menu.btnPress("Exit");
    }

    /// <summary>The main control of the topmost panel that is shown, or null.</summary>
    public Widget? DefaultControl() => TopPanel() is int top && top < FocusDefaults.Length ? FocusDefaults[top] : null;

    private static bool On(SceneObject? panel) => panel is { Exists: true, ActiveInHierarchy: true };

    private static bool Usable(Widget? w) => w switch
    {
        Button b => b.Interactable && b.IsActiveAndEnabled,
        Slider s => s.Interactable && s.IsActiveAndEnabled,
        _ => false,
    };
}
