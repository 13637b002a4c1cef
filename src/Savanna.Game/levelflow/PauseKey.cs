using Savanna.Game.player;
using Savanna.Runtime;

namespace Savanna.Game.levelflow;

/// <summary>
/// The pause input (Escape or the pad's Start unless rebound) pauses a running level and resumes a
/// paused one, as the pause and resume buttons do. It does nothing over the instruction, lost or complete
/// panels: only while the countdown runs with the playing panel up.
/// </summary>
public sealed class PauseKey : Behaviour
{
    /// <summary>The level manager whose buttons the key presses.</summary>
    public GAmeManager? Manager;

    /// <summary>The named input that pauses and resumes.</summary>
    public string InputName = PlayerControls.Pause;

    protected override void Frame()
    {
        var manager = Manager;
        if (!Live(manager) || !Runtime.Input.GetButtonDown(InputName)) return;
        // The options screen over the pause panel takes its own keys.
        if (options.OptionsPanel.HoldsKeys(Runtime)) return;
        if (manager!.IsPaused)
        {
            manager.Buttonresume();
        }
        else if (manager.Check && SceneObject.Live(manager.Mainpnl) && manager.Mainpnl!.ActiveInHierarchy)
        {
            manager.ButtonPause();
        }
    }
}
