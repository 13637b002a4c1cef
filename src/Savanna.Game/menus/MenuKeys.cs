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
        if (input.GetKeyDown(KeyCode.Escape) || input.GetPadButtonDown(PadButton.East)) Back();
        var ui = Runtime.Ui;
        if (ui.FocusVisible && !Usable(ui.Selected) && DefaultControl() is { } control && Usable(control)) ui.Select(control);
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
    public Widget? DefaultControl()
    {
        for (int i = 0; i < FocusPanels.Length; i++)
        {
            if (On(FocusPanels[i])) return i < FocusDefaults.Length ? FocusDefaults[i] : null;
        }
        return null;
    }

    private static bool On(SceneObject? panel) => panel is { Exists: true, ActiveInHierarchy: true };

    private static bool Usable(Widget? w) => w switch
    {
        Button b => b.Interactable && b.IsActiveAndEnabled,
        Slider s => s.Interactable && s.IsActiveAndEnabled,
        _ => false,
    };
}
