/*
 * Binds the touch areas and finds the gun handler and movement controller on its own object, then
 * polls the aim and move areas each frame and passes the jump input on. The slider reaches the
 * zoom by two paths: the frame step reads its sign while zoom is set, and changeZoom turns its
 * movement into steps counted from lastvalue. The remaining methods switch guns or hide the
 * empty-magazine object on request.
 */
using Savanna.Game.levelflow;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Game.player;

/// <summary>
/// A touch controller on the game's own anchored touch areas: it tracks the aim and move areas, drives
/// jump, and steps the zoom with its slider.
/// </summary>
public class FPSInputControllerMobile : Behaviour
{
    public GunHanddle? gunHanddle;
    public FPSController? FPSmotor;
    public TouchScreenVal? touchMove;
    public TouchScreenVal? touchAim;
    public TouchScreenVal? touchShoot;
    public TouchScreenVal? touchZoom;
    public TouchScreenVal? touchJump;
    public Slider? slider;
    public bool zoom;
    public Texture2D? ImgButton;
    public float TouchSensMult = 0.05f;
    /// <summary>
    /// Whole part of the slider's value at the last changeZoom call; it starts at 0, so the first
    /// change counts from there.
    /// </summary>
    public int lastvalue;
    public SceneObject? bulletButton;
    public SceneObject? NoBullet;
    public SceneObject? GunChange;
    public Text? showBullet;

    protected override void Created()
    {
        FPSmotor = Owner.Find<FPSController>();
        gunHanddle = Owner.Find<GunHanddle>();
        touchMove?.Bind(Runtime);
        touchAim?.Bind(Runtime);
        touchShoot?.Bind(Runtime);
        touchZoom?.Bind(Runtime);
        touchJump?.Bind(Runtime);
    }

    protected override void Started()
    {
        slider?.Owner.SetActive(false);
        zoom = false;
        Clock.TargetFrameRate = 60;
        Runtime.Input.CursorLocked = false;
        Runtime.Input.CursorVisible = true;
    }

    protected override void Frame()
    {
        // Without both areas the whole frame is skipped, jump and slider included.
        if (touchAim is null || touchMove is null) return;
        touchAim.OnDragDirection(true);
        touchMove.OnTouchDirection(false);
        FPSmotor?.Jump(Runtime.Input.GetButton("Jump"));
        if (zoom)
        {
            slider?.Owner.SetActive(true);
            float value = slider?.Value ?? 0f;
            // Only the sign counts here, and the step repeats every frame the slider stays off
            // zero.
            if (value < 0f) gunHanddle?.ZoomAdjust(-1);
            if (value > 0f) gunHanddle?.ZoomAdjust(1);
        }
        else
        {
            slider?.Owner.SetActive(false);
        }
    }

    public void ChangeGunStart()
    {
        gunHanddle?.SwitchGun(_PlayerPref.GetSelectedGun());
    }

    public void ChangeGun() => gunHanddle?.SwitchGun();

    /// <summary>Steps the zoom one level per whole slider unit moved since the last change.</summary>
    public void changeZoom()
    {
        if (slider is null) return;
        // The cast drops the fraction: with lastvalue 1, a slider at 3.7 gives 3 and two steps in.
        int v = (int)slider.Value;
        if (v < lastvalue)
        {
            for (int i = 0; i < lastvalue - v; i++)
            {
                Log.Info(lastvalue - v);
                gunHanddle?.ZoomAdjust(-1);
            }
        }
        else
        {
            for (int i = 0; i < v - lastvalue; i++)
            {
                Log.Info(v - lastvalue);
                gunHanddle?.ZoomAdjust(1);
            }
        }
        lastvalue = v;
    }

    public void SetFalse() => NoBullet?.SetActive(false);

    public void ActiveButton()
    {
    }
}
