using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Input;

namespace Savanna.Game.player;

/// <summary>
/// Controls a desktop player expects beyond the main input controller's: the mouse wheel steps the
/// scope's zoom level, and a gamepad reloads, changes guns, zooms, holds the breath and zeroes.
/// It sits after <see cref="FPSInputController"/> on the player object, so its breath hold wins.
/// </summary>
public class DesktopHabits : Behaviour
{
    public GunHanddle? gunHanddle;
    public FPSController? FPSmotor;

    private float _wheel;

    protected override void Created()
    {
        gunHanddle ??= Owner.Find<GunHanddle>();
        FPSmotor ??= Owner.Find<FPSController>();
    }

    protected override void Frame()
    {
        var input = Runtime.Input;
        var guns = gunHanddle;
        if (guns is null) return;

        var gun = guns.CurrentGun;
        bool zoomed = gun is { Zooming: true };
        // A wheel notch is one zoom level; smooth wheels add up to whole notches.
        _wheel = zoomed ? _wheel + input.Scroll : 0f;
        while (_wheel >= 1f)
        {
            guns.ZoomAdjust(1);
            _wheel -= 1f;
        }
        while (_wheel <= -1f)
        {
            guns.ZoomAdjust(-1);
            _wheel += 1f;
        }

        if (input.GetPadButtonDown(PadButton.West)) guns.Reload();
        if (input.GetPadButtonDown(PadButton.North)) guns.SwitchGun();
        if (zoomed && input.GetPadButtonDown(PadButton.RightShoulder)) guns.ZoomAdjust(1);
        if (zoomed && input.GetPadButtonDown(PadButton.LeftShoulder)) guns.ZoomAdjust(-1);
        if (input.GetPadButtonDown(PadButton.DpadDown)) guns.OffsetAdjust(new Vector2(0f, -1f));
        if (input.GetPadButtonDown(PadButton.DpadUp)) guns.OffsetAdjust(new Vector2(0f, 1f));
        if (input.GetPadButtonDown(PadButton.DpadLeft)) guns.OffsetAdjust(new Vector2(-1f, 0f));
        if (input.GetPadButtonDown(PadButton.DpadRight)) guns.OffsetAdjust(new Vector2(1f, 0f));

        if (FPSmotor is not null && input.Raw.IsPadHeld(PadButton.LeftStick))
        {
            FPSmotor.Boost(1.7f);
            FPSmotor.breathHolderValtarget = 0f;
        }
    }
}
