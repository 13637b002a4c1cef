using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>Shrinks a muzzle flash's visible burst with the flash's fading light, and hides it once the light is out.</summary>
public class FlashFade : Behaviour
{
    public Light? Flash;

    private float _startIntensity;
    private Vector3 _startScale;

    protected override void Started()
    {
        Flash ??= Owner.FindInParents<Light>();
        _startIntensity = Flash?.Intensity ?? 0f;
        _startScale = Owner.LocalScale;
    }

    protected override void Frame()
    {
        if (Flash is null || !(_startIntensity > 0f)) return;
        float share = MathUtil.Clamp01(Flash.Intensity / _startIntensity);
        if (share <= 0f)
        {
            Owner.SetActive(false);
            return;
        }
        Owner.LocalScale = _startScale * (0.4f + 0.6f * share);
    }
}
