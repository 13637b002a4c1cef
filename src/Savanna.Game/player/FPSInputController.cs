using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.UI;

namespace Savanna.Game.player;

/// <summary>
/// The player's main input: look, move, jump, breath, fire, scope, zoom level, reload, next gun and
/// zeroing from the input kit's named inputs (the kit's binding table says which keys, mouse, wheel and
/// pad feed each, <see cref="PlayerControls"/>), and the zoom slider and scope overlay while the gun is
/// zoomed. While a panel wants the pointer the player stands still and the gun is left alone. It also equips the gun chosen in the shop shortly after the level starts.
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

    private float _zoomSteps;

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
        // A panel that is up (the briefing, the pause, a dialog) has the pointer and the keys: the view and
        // the gun get nothing, so a click or Space on its buttons neither fires, scopes, looks nor jumps.
        if (Runtime.Ui.WantsPointer)
        {
            Idle(motor, guns);
            return;
        }
        if (motor is not null)
        {
            float pitch = input.GetAxis("Mouse Y");
            motor.mouseDirection = new Vector2(input.GetAxis("Mouse X"), options.PlayerOptions.Current.InvertY ? -pitch : pitch);
            motor.Move(new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical")));
            motor.Jump(input.GetButton("Jump"));
            bool breath = input.GetButton(PlayerControls.HoldBreath);
            if (breath) motor.Boost(1.7f);
            motor.breathHolderValtarget = 1f;
            if (breath) motor.breathHolderValtarget = 0f;
        }
        if (guns is null) return;

        if (input.GetButton("Fire1")) guns.Shoot();
        if (options.PlayerOptions.Current.HoldToScope) HoldScope(guns, input.GetButton("Fire2"));
        else if (input.GetButtonDown("Fire2"))
        {
            guns.Zoom();
            zoom = !zoom;
        }
        if (input.GetButtonDown(PlayerControls.Reload)) guns.Reload();
        if (input.GetButtonDown(PlayerControls.NextGun)) guns.SwitchGun();
        if (input.GetButtonDown(PlayerControls.ZeroLower)) guns.OffsetAdjust(new Vector2(0f, -1f));
        if (input.GetButtonDown(PlayerControls.ZeroHigher)) guns.OffsetAdjust(new Vector2(0f, 1f));
        if (input.GetButtonDown(PlayerControls.ZeroLeft)) guns.OffsetAdjust(new Vector2(-1f, 0f));
        if (input.GetButtonDown(PlayerControls.ZeroRight)) guns.OffsetAdjust(new Vector2(1f, 0f));

        var gun = guns.CurrentGun;
        if (gun is null) return;
        bool zoomed = gun.Zooming;
        // A wheel notch or a shoulder press is one zoom level while scoped; smooth wheels add up to whole notches.
        _zoomSteps = zoomed ? _zoomSteps + input.GetSteps(PlayerControls.Zoom) : 0f;
        StepZoom(guns);
        slider?.Owner.SetActive(zoomed);
        ZoomScope?.SetActive(zoomed);
    }

    private void Idle(FPSController? motor, GunHanddle? guns)
    {
        if (motor is not null)
        {
            motor.mouseDirection = Vector2.Zero;
            motor.Move(Vector3.Zero);
            motor.Jump(false);
            motor.breathHolderValtarget = 1f;
        }
        _zoomSteps = 0f;
        var gun = guns?.CurrentGun;
        if (gun is null) return;
        slider?.Owner.SetActive(gun.Zooming);
        ZoomScope?.SetActive(gun.Zooming);
    }

    /// <summary>Hold to scope: the scope is up exactly while the input is held, outside the action camera's take-over.</summary>
    private void HoldScope(GunHanddle guns, bool held)
    {
        var gun = guns.CurrentGun;
        if (gun is null) return;
        if (CheckzoomState)
        {
            // The action camera has the view; letting go means the scope does not come back after it.
            if (!held) CheckzoomState = false;
            return;
        }
        if (held == gun.Zooming) return;
        // Only the player's own view scopes in: not while another camera has it.
        if (held && guns.FPScamera is { } view && !view.IsActiveAndEnabled) return;
        guns.Zoom();
        zoom = gun.Zooming;
    }

    private void StepZoom(GunHanddle guns)
    {
        while (_zoomSteps >= 1f)
        {
            guns.ZoomAdjust(1);
            _zoomSteps -= 1f;
        }
        while (_zoomSteps <= -1f)
        {
            guns.ZoomAdjust(-1);
            _zoomSteps += 1f;
        }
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
