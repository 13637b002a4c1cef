using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Input;
using Savanna.Runtime.UI;

namespace Savanna.Game.player;

/// <summary>
/// The player's main input: look, move, jump, breath, fire, scope, reload, next gun and zeroing from the
/// input kit's named inputs, and the zoom slider and scope overlay while the gun is zoomed. It also
/// equips the gun chosen in the shop shortly after the level starts.
/// </summary>
public class FPSInputController : Behaviour
{
    public GunHanddle? gunHanddle;
    public FPSController? FPSmotor;
    public int lastvalue;
    public bool zoom;
    public Slider? slider;
    public SceneObject? ZoomScope;
    public bool CheckzoomState;

    /// <summary>Seconds after the start at which the stored gun is selected.</summary>
    public const float ChangeGunDelay = 0.1f;

    protected override void Created()
    {
        FPSmotor = Owner.Find<FPSController>();
        gunHanddle = Owner.Find<GunHanddle>();
    }

    protected override void Started()
    {
        Clock.TargetFrameRate = 60;
        zoom = false;
        slider?.Owner.SetActive(false);
        ZoomScope?.SetActive(false);
        CallLater(nameof(ChangeGunStart), ChangeGunDelay);
    }

    protected override void Frame()
    {
        var input = Runtime.Input;
        var motor = FPSmotor;
        var guns = gunHanddle;
        if (motor is not null)
        {
            motor.mouseDirection = new Vector2(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"));
            motor.Move(new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical")));
            motor.Jump(input.GetButton("Jump"));
            bool shift = input.GetKey(KeyCode.LeftShift);
            if (shift) motor.Boost(1.7f);
            motor.breathHolderValtarget = 1f;
            if (shift) motor.breathHolderValtarget = 0f;
        }
        if (guns is null) return;

        if (input.GetButton("Fire1")) guns.Shoot();
        if (input.GetButtonDown("Fire2"))
        {
            guns.Zoom();
            zoom = !zoom;
        }
        if (input.GetKeyDown(KeyCode.R)) guns.Reload();
        if (input.GetKeyDown(KeyCode.Q)) guns.SwitchGun();
        if (input.GetKeyDown(KeyCode.Z)) guns.OffsetAdjust(new Vector2(0f, -1f));
        if (input.GetKeyDown(KeyCode.X)) guns.OffsetAdjust(new Vector2(0f, 1f));
        if (input.GetKeyDown(KeyCode.C)) guns.OffsetAdjust(new Vector2(-1f, 0f));
        if (input.GetKeyDown(KeyCode.V)) guns.OffsetAdjust(new Vector2(1f, 0f));

        var gun = guns.CurrentGun;
        if (gun is null) return;
        bool zoomed = gun.Zooming;
        slider?.Owner.SetActive(zoomed);
        ZoomScope?.SetActive(zoomed);
    }

    /// <summary>The zoom slider moved: a value of 1 or more zooms in one level, anything lower out one level.</summary>
    public void changeZoom()
    {
        if (gunHanddle is null || slider is null) return;
        gunHanddle.ZoomAdjust((int)slider.Value);
    }

    /// <summary>Takes the view out of the scope for the action camera; remembers whether it did.</summary>
    public void ZoomStart()
    {
        var gun = gunHanddle?.CurrentGun;
        if (gun is null || !gun.Zooming) return;
        gunHanddle!.Zoom();
        // The overlay follows the zoom only on this controller's next frame, and the gun puts its scope
        // mark away only while its own view is drawn: neither may linger over the action camera's picture.
        gun.ZoomCursor?.SetActive(false);
        ZoomScope?.SetActive(false);
        slider?.Owner.SetActive(false);
        CheckzoomState = true;
        zoom = gun.Zooming;
    }

    /// <summary>Gives back the scope view that <see cref="ZoomStart"/> took away.</summary>
    public void ZoomOff()
    {
        if (!CheckzoomState) return;
        CheckzoomState = false;
        var guns = gunHanddle;
        if (guns is null) return;
        guns.Zoom();
        if (guns.CurrentGun is not null) zoom = guns.CurrentGun.Zooming;
    }

    /// <summary>Selects the gun the player chose in the shop.</summary>
    public void ChangeGunStart()
    {
        gunHanddle?.SwitchGun(_PlayerPref.GetSelectedGun());
    }
}
