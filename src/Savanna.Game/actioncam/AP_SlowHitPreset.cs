using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>
/// Mild slow motion once the target is found, a deep slow motion and the take-over when the bullet
/// closes in, a short take-over at the hit.
/// </summary>
public class AP_SlowHitPreset : AS_ActionPreset
{
    protected override void BeforeShoot(AS_ActionCamera cam, SceneObject bullet)
    {
        cam.ObjectLookAt = null;
        cam.FOVTarget = 20f;
        cam.SetPosition(bullet.Position, false);
    }

    protected override void BeforeFirstDetected(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
        if (!cam.InAction) cam.Slowmotion(0.5f, 1f);
    }

    protected override void BeforeTargetDetected(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
        cam.lookAtPosition = point;
        cam.Follow = false;
        cam.SlowmotionNow(0.02f, 3f);
        cam.SetPositionDistance(point, false);
        cam.ActionBullet(10f);
        cam.SetFOV(10f, true, 0.1f);
    }

    protected override void BeforeTargetHited(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
        if (cam.Detected)
        {
            cam.ActionBullet(3f);
        }
        else
        {
            cam.SetPositionDistance(point, true);
            cam.ActionBullet(3f);
            cam.SlowmotionNow(0.03f, 2f);
            cam.ObjectFollowing = null;
            cam.Follow = false;
        }
    }
}
