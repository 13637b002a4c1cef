using Savanna.Runtime;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>The light of a muzzle flash, fading at <see cref="Speed"/> intensity units per second.</summary>
public class MuzzleFlash : Behaviour
{
    public float Speed = 1f;
    public Light? lightComp;

    protected override void Started()
    {
        lightComp = Owner.Find<Light>();
    }

    protected override void Frame()
    {
        if (lightComp is null) return;
        if (lightComp.Intensity > 0f) lightComp.Intensity -= Speed * Clock.Delta;
        if (lightComp.Intensity < 0.05f) lightComp.Intensity = 0f;
    }
}
