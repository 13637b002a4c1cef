using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>Slow motion at the moment of impact; the player's view never changes.</summary>
public class AP_FastHit : AS_ActionPreset
{
    public float ZoomMulti = 1f;

    protected override void BeforeShoot(AS_ActionCamera cam, SceneObject bullet) => cam.ObjectLookAt = null;

    protected override void BeforeTargetHited(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point) => cam.SlowmotionNow(0.1f, 1f);
}
