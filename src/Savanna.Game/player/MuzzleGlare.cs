using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Game.player;

/// <summary>
/// Shows the current gun's muzzle flash as light added onto the view, for as long as the flash's own light
/// burns: beside the gun a soft glow at the muzzle, as the gun's camera sees it; through the scope a short
/// flare low in the lens, where the muzzle lies below the line of sight. Brightness and size follow the
/// fading light, so the flash is brief and never a shape.
/// </summary>
public class MuzzleGlare : Behaviour
{
    public GunHanddle? gunHanddle;

    /// <summary>The camera that draws the gun, through which the muzzle is placed on the screen.</summary>
    public Camera? GunView;

    /// <summary>The glow beside the gun (additive).</summary>
    public Image? Glow;

    /// <summary>The flare in the scope (additive).</summary>
    public Image? Flare;

    /// <summary>Side of the glow at the flash's brightest, reference units.</summary>
    public float GlowSize = 230f;

    /// <summary>Width of the flare at the flash's brightest, reference units; it is a quarter as high.</summary>
    public float FlareWidth = 520f;

    /// <summary>Where the flare sits, from the screen's centre, reference units (below the reticle).</summary>
    public float FlareDrop = 250f;

    private MuzzleFlash? _flash;
    private float _startIntensity;

    protected override void Started() => Hide();

    protected override void LateFrame()
    {
        var gun = gunHanddle?.CurrentGun;
        float share = Share(gun);
        if (gun is null || share <= 0f || Runtime.Ui.WantsPointer)
        {
            Hide();
            return;
        }
        // A bright start that falls away fast.
        float bright = share * share;
        if (gun.Zooming)
        {
            Show(Flare, new Vector2(0f, -FlareDrop), new Vector2(FlareWidth, FlareWidth * 0.25f) * (0.6f + 0.4f * share), bright);
            Show(Glow, Vector2.Zero, Vector2.Zero, 0f);
            return;
        }
        Show(Flare, Vector2.Zero, Vector2.Zero, 0f);
        if (GunView is null || gun.MuzzlePoint is null || !GunView.IsActiveAndEnabled) return;
        var screen = GunView.WorldToScreenPoint(gun.MuzzlePoint.Position);
        if (!(screen.Z > 0f) || !float.IsFinite(screen.X)) return;
        var canvas = Runtime.Ui.PointerToCanvas(new Vector2(screen.X, screen.Y));
        var centre = Runtime.Ui.CanvasRect;
        Show(Glow, canvas - new Vector2(centre.Width * 0.5f, centre.Height * 0.5f), new Vector2(GlowSize) * (0.5f + 0.5f * share), bright);
    }

    /// <summary>How much of the current gun's flash is still burning, 0..1.</summary>
    private float Share(Gun? gun)
    {
        var point = gun?.MuzzlePoint;
        if (point is null) return 0f;
        MuzzleFlash? live = null;
        foreach (var child in point.Children)
        {
            if (child.Exists && child.Find<MuzzleFlash>() is { } f) live = f;
        }
        if (live != _flash)
        {
            _flash = live;
            _startIntensity = live?.lightComp?.Intensity ?? live?.Owner.Find<Light>()?.Intensity ?? 0f;
        }
        var light = live?.lightComp ?? live?.Owner.Find<Light>();
        if (light is null || !(_startIntensity > 0f)) return 0f;
        return MathUtil.Clamp01(light.Intensity / _startIntensity);
    }

    private static void Show(Image? image, Vector2 fromCentre, Vector2 size, float alpha)
    {
        if (image is null) return;
        bool on = alpha > 0.01f && size.X > 0f;
        if (image.Owner.ActiveSelf != on) image.Owner.SetActive(on);
        if (!on) return;
        image.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), fromCentre, size);
        image.Color = new Color(1f, 1f, 1f, alpha);
    }

    private void Hide()
    {
        if (Glow is not null && Glow.Owner.ActiveSelf) Glow.Owner.SetActive(false);
        if (Flare is not null && Flare.Owner.ActiveSelf) Flare.Owner.SetActive(false);
    }
}
