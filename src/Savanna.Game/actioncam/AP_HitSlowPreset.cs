using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>The camera takes over at the moment of impact and looks at the point of impact from behind, drawing back as it zooms in.</summary>
public class AP_HitSlowPreset : AS_ActionPreset
{
    protected override void BeforeShoot(AS_ActionCamera cam, SceneObject bullet) => cam.ObjectLookAt = null;

    protected override void BeforeTargetHited(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
        cam.SetPositionDistance(point, true);
        cam.lookAtPosition = point;
        cam.ActionBullet(2f);
        cam.SlowmotionNow(0.03f, 1f);
        cam.SetFOV(20f, true, 0.1f);
        cam.ObjectFollowing = null;
        cam.Follow = true;
        cam.SetPosition(point - 5f * bullet.Owner.Forward, false);
    }
}
