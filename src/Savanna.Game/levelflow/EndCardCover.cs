using Savanna.Runtime;

namespace Savanna.Game.levelflow;

/// <summary>
/// Takes the playing HUD (the kills and countdown cards, pause, the player's round buttons, gun card and
/// zoom rocker) and the gun in the hand off the screen while the level's end is shown: the complete or the
/// lost panel, or the look at the field behind them. The end cards are wide and fill the middle of the
/// screen, nothing of the HUD can be used there, and the gun's near, dark shape read through the cards. Only what this cover took away is put back when they go, so the panels'
/// own showing and hiding of the HUD stays theirs.
/// </summary>
public class EndCardCover : Behaviour
{
    /// <summary>The level manager whose end panels count.</summary>
    public GAmeManager? Manager;

    /// <summary>The HUD's objects to take away; none may be this behaviour's own object.</summary>
    public SceneObject?[] Hud = Array.Empty<SceneObject?>();

    private bool[] _taken = Array.Empty<bool>();

    /// <summary>Whether one of the manager's end panels is up.</summary>
    public static bool EndShown(GAmeManager m) => Up(m.GameComplete) || Up(m.gameoverpnl) || Up(m.Cross_Btn);

    private static bool Up(SceneObject? o) => SceneObject.Live(o) && o!.ActiveInHierarchy;

    protected override void LateFrame()
    {
        var m = Manager;
        if (!Live(m)) return;
        if (_taken.Length != Hud.Length) _taken = new bool[Hud.Length];
        bool end = EndShown(m!);
        for (int i = 0; i < Hud.Length; i++)
        {
            var o = Hud[i];
            if (!SceneObject.Live(o)) continue;
            if (end && o!.ActiveSelf)
            {
                o.SetActive(false);
                _taken[i] = true;
            }
            else if (!end && _taken[i])
            {
                o!.SetActive(true);
                _taken[i] = false;
            }
        }
    }
}
