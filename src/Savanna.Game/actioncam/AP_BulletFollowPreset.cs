using System.Numerics;
using Savanna.Game.player;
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

    protected override void BeforeShoot(AS_ActionCamera cam, SceneObject bullet)
    {
        detected = false;
        cam.FOVTarget = 20f;
        cam.InAction = false;
        cam.ObjectLookAt = bullet;
        cam.SetPosition(bullet.Position, false);
    }

    protected override void BeforeFirstDetected(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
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
    }

    protected override void BeforeTargetDetected(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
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
    }

    protected override void BeforeTargetHited(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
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
    }
}
