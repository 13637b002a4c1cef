using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Game.levelflow;

/// <summary>
/// Escape pauses a running level and resumes a paused one, as the pause and resume buttons do. It does
/// nothing over the instruction, lost or complete panels: only while the countdown runs with the
/// playing panel up.
/// </summary>
public sealed class PauseKey : Behaviour
{
    /// <summary>The level manager whose buttons the key presses.</summary>
    public GAmeManager? Manager;

    /// <summary>The key that pauses and resumes.</summary>
    public KeyCode Key = KeyCode.Escape;

    protected override void Frame()
    {
        var manager = Manager;
        if (!Live(manager) || !Runtime.Input.GetKeyDown(Key)) return;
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
