using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>Slow motion from the first detection on, seen through the player's own view; the hit ends everything.</summary>
public class AP_Slowmotion : AS_ActionPreset
{
    /// <summary>Scale of the camera's offset from the bullet at the first detection.</summary>
    public float ZoomMulti = 1f;

    public override void Shoot(SceneObject bullet)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        cam.ObjectFollowing = null;
        cam.ObjectLookAt = null;
        cam.InAction = false;
        cam.Follow = false;
        cam.FOVTarget = 20f;
        base.Shoot(bullet);
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        if (!cam.InAction)
        {
            var b = bullet.Owner;
            cam.Follow = true;
            cam.SetPosition(b.Position + ZoomMulti * b.Right - 2f * ZoomMulti * b.Forward, false);
            cam.Slowmotion(0.1f, 1f);
        }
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
        ActionCam!.ClearTarget();
        ActionCam.ResetFOV();
        base.TargetHited(bullet, target, point);
    }
}
