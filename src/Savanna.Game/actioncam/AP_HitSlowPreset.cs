using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>The camera takes over at the moment of impact and looks at the point of impact from behind, drawing back as it zooms in.</summary>
public class AP_HitSlowPreset : AS_ActionPreset
{
    public override void Shoot(SceneObject bullet)
    {
        if (!HasCamera) return;
        ActionCam!.ObjectLookAt = null;
        base.Shoot(bullet);
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        base.FirstDetected(bullet, target, point);
    }

    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        base.TargetDetected(bullet, target, point);
    }

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        cam.SetPositionDistance(point, true);
        cam.lookAtPosition = point;
        cam.ActionBullet(2f);
        cam.SlowmotionNow(0.03f, 1f);
        cam.SetFOV(20f, true, 0.1f);
        cam.ObjectFollowing = null;
        cam.Follow = true;
        cam.SetPosition(point - 5f * bullet.Owner.Forward, false);
        base.TargetHited(bullet, target, point);
    }
}
