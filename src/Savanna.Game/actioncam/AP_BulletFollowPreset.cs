using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>
/// The camera rides with the bullet in extreme slow motion from the first detection, closes in when the
/// bullet nears the target, and frames the impact from the side and above.
/// </summary>
public class AP_BulletFollowPreset : AS_ActionPreset
{
    // One instance serves every bullet that drew it, so this is the last bullet's, not each bullet's.
    private bool detected;

    public override void Shoot(SceneObject bullet)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        detected = false;
        cam.FOVTarget = 20f;
        cam.InAction = false;
        cam.ObjectLookAt = bullet;
        cam.SetPosition(bullet.Position, false);
        base.Shoot(bullet);
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        if (!cam.InAction)
        {
            var b = bullet.Owner;
            // Read before the base hook sets it: a resting camera is placed at once, a running ride glides.
            bool glide = cam.Detected;
            cam.ObjectLookAt = b;
            cam.Follow = true;
            cam.ActionBullet(30f);
            cam.SlowmotionNow(0.01f, 30f);
            cam.LengthMult = 1e-10f;
            cam.SetPosition(b.Position + b.Right - b.Forward, glide);
            cam.CameraOffset = b.Right - b.Forward;
            detected = true;
        }
        base.FirstDetected(bullet, target, point);
    }

    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        if (!cam.HitTarget)
        {
            var b = bullet.Owner;
            bool glide = cam.Detected;
            cam.Follow = true;
            cam.ActionBullet(10f);
            cam.Slowmotion(0.015f, 10f);
            cam.LengthMult = 1e-9f;
            cam.SetFOV(10f, true, 0.01f);
            cam.SetPosition(b.Position + b.Right - b.Forward, glide);
            cam.CameraOffset = 0.1f * b.Right - b.Forward;
        }
        base.TargetDetected(bullet, target, point);
    }

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        var cam = ActionCam!;
        var b = bullet.Owner;
        if (cam.ObjectLookAt == b) cam.ObjectLookAt = null;
        if (detected)
        {
            cam.ActionBullet(3f);
            cam.SlowmotionNow(0.1f, 2f);
            cam.Follow = false;
            cam.lookAtPosition = point;
            cam.SetPosition(b.Position + 2f * b.Right + new Vector3(0f, 5f, 0f), false);
            cam.CameraOffset = Vector3.Zero;
            cam.ResetFOV();
        }
        else
        {
            cam.ResetFOV();
            cam.FOVTarget = 10f;
            cam.ActionBullet(5f);
            cam.SlowmotionNow(0.1f, 5f);
            cam.Follow = false;
            cam.SetPosition(point - 5f * b.Forward, false);
            cam.lookAtPosition = point;
        }
        base.TargetHited(bullet, target, point);
    }
}
