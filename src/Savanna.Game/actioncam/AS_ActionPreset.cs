using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;

namespace Savanna.Game.actioncam;

/// <summary>
/// Decides how the action camera shows one bullet's shot. The bullet calls the five hooks in this order
/// as its flight unfolds; every hook does nothing while the scene has no action camera.
/// </summary>
public class AS_ActionPreset : Behaviour
{
    public AS_ActionCamera? ActionCam;
    public float BaseDistance;

    protected override void Started() => Initialize();

    /// <summary>Finds the scene's action camera.</summary>
    public virtual void Initialize() => ActionCam = Runtime.FindFirst<AS_ActionCamera>();

    protected bool HasCamera => Behaviour.Live(ActionCam);

    public virtual void Shoot(SceneObject bullet)
    {
        if (!HasCamera) return;
        ActionCam!.BaseDistance = BaseDistance;
        ActionCam.CurrentBullet = bullet;
    }

    public virtual void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point) => Detect(bullet, target);

    public virtual void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point) => Detect(bullet, target);

    public virtual void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        ActionCam!.BaseDistance = BaseDistance;
        ActionCam.HitTarget = true;
        ActionCam.PositionHit = point;
    }

    public virtual void OnBulletDestroy()
    {
        if (!HasCamera) return;
        ActionCam!.BaseDistance = BaseDistance;
        if (ActionCam.HitTarget) return;
        ActionCam.ClearTarget();
        ActionCam.timeScaleTarget = 1f;
        ActionCam.timeSetByASK = true;
    }

    private void Detect(AS_Bullet bullet, AS_BulletHiter target)
    {
        if (!HasCamera) return;
        ActionCam!.BaseDistance = BaseDistance;
        ActionCam.Detected = true;
        ActionCam.ObjectLookAtRoot = target.RootObject;
        ActionCam.TargetShouldHit = target.Owner;
        ActionCam.PositionFirstDetect = bullet.Owner.Position;
    }
}
