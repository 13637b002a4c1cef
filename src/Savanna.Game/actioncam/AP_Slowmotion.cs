using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>Slow motion from the first detection on, seen through the player's own view; the hit ends everything.</summary>
public class AP_Slowmotion : AS_ActionPreset
{
    /// <summary>Scale of the camera's offset from the bullet at the first detection.</summary>
    public float ZoomMulti = 1f;

    protected override void BeforeShoot(AS_ActionCamera cam, SceneObject bullet)
    {
        cam.ObjectFollowing = null;
        cam.ObjectLookAt = null;
        cam.InAction = false;
        cam.Follow = false;
        cam.FOVTarget = 20f;
    }

    protected override void BeforeFirstDetected(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
        if (cam.InAction) return;
        var b = bullet.Owner;
        cam.Follow = true;
        cam.SetPosition(b.Position + ZoomMulti * b.Right - 2f * ZoomMulti * b.Forward, false);
        cam.Slowmotion(0.1f, 1f);
    }

    protected override void BeforeTargetHited(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
        cam.ClearTarget();
        cam.ResetFOV();
    }
}
