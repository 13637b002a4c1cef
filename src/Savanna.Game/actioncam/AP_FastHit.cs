using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>Slow motion at the moment of impact; the player's view never changes.</summary>
public class AP_FastHit : AS_ActionPreset
{
    public float ZoomMulti = 1f;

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
        ActionCam!.SlowmotionNow(0.1f, 1f);
        base.TargetHited(bullet, target, point);
    }
}
