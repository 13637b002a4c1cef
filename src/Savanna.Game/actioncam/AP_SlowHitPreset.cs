using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>
/// Mild slow motion once the target is found, a deep slow motion and the take-over when the bullet
/// closes in, a short take-over at the hit.
/// </summary>
public class AP_SlowHitPreset : AS_ActionPreset
{
    public override void Shoot(SceneObject bullet)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        cam.ObjectLookAt = null;
        cam.FOVTarget = 20f;
        cam.SetPosition(bullet.Position, false);
        base.Shoot(bullet);
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        if (!ActionCam!.InAction) ActionCam.Slowmotion(0.5f, 1f);
        base.FirstDetected(bullet, target, point);
    }

    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        cam.lookAtPosition = point;
        cam.Follow = false;
        cam.SlowmotionNow(0.02f, 3f);
        cam.SetPositionDistance(point, false);
        cam.ActionBullet(10f);
        cam.SetFOV(10f, true, 0.1f);
        base.TargetDetected(bullet, target, point);
    }

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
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
        base.TargetHited(bullet, target, point);
    }
}
