using Savanna.Runtime;

namespace Savanna.Game.player;

/// <summary>
/// Takes the aim mark and its texts off the screen while a panel wants the pointer (the briefing, the
/// pause, the lost and complete panels, a dialog), so no crosshair is ever drawn over a panel's buttons,
/// and puts them back as the panel goes.
/// </summary>
public class AimCover : Behaviour
{
    /// <summary>The object of the aim mark's widgets; it must not be this behaviour's own object.</summary>
    public SceneObject? AimHud;

    protected override void LateFrame()
    {
        var hud = AimHud;
        if (!SceneObject.Live(hud)) return;
        bool show = !Runtime.Ui.WantsPointer;
        if (hud!.ActiveSelf != show) hud.SetActive(show);
    }
}
