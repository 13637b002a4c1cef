using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Game.actioncam;

/// <summary>
/// Decides how the action camera shows one bullet's shot. The bullet calls the five hooks in this order
/// as its flight unfolds; every hook does nothing while the scene has no action camera. The base keeps
/// the camera's bookkeeping: which bullet flies, which target it should hit, where it hit, and the end
/// of an action whose bullet is spent without hitting its target.
/// </summary>
public class AS_ActionPreset : Behaviour
{
    public AS_ActionCamera? ActionCam;

    /// <summary>Distance, metres, the camera keeps behind its follow point; the bullet sets it from the hit zone.</summary>
    public float BaseDistance;

    /// <summary>Height above a point from which <see cref="TerrainFloor"/> looks down for the ground.</summary>
    public const float FloorProbeHeight = 100f;

    protected override void Started() => Initialize();

    /// <summary>Finds the scene's action camera.</summary>
    public virtual void Initialize() => ActionCam = Runtime.FindFirst<AS_ActionCamera>();

    /// <summary>True while the camera exists; every hook checks it first.</summary>
    protected bool HasCamera => Behaviour.Live(ActionCam);

    public virtual void Shoot(SceneObject bullet)
    {
        if (!HasCamera) return;
        BeforeShoot(ActionCam!, bullet);
        ActionCam!.BaseDistance = BaseDistance;
        ActionCam.CurrentBullet = bullet;
    }

    public virtual void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        BeforeFirstDetected(ActionCam!, bullet, point);
        Detect(bullet, target);
    }

    public virtual void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        BeforeTargetDetected(ActionCam!, bullet, point);
        Detect(bullet, target);
    }

    public virtual void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (!HasCamera) return;
        BeforeTargetHited(ActionCam!, bullet, point);
        ActionCam!.BaseDistance = BaseDistance;
        ActionCam.HitTarget = true;
        ActionCam.PositionHit = point;
    }

    // A preset's own camera moves for each hook. They run only while the camera exists, and before the
    // bookkeeping, so they still see the camera as the previous hook left it.

    protected virtual void BeforeShoot(AS_ActionCamera cam, SceneObject bullet)
    {
    }

    protected virtual void BeforeFirstDetected(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
    }

    protected virtual void BeforeTargetDetected(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
    }

    protected virtual void BeforeTargetHited(AS_ActionCamera cam, AS_Bullet bullet, Vector3 point)
    {
    }

    /// <summary>A bullet spent without hitting its action target ends the action and asks for normal speed.</summary>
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
        ActionCam!.BaseDistance = BaseDistance;
        ActionCam.Detected = true;
        ActionCam.ObjectLookAtRoot = target.RootObject;
        ActionCam.TargetShouldHit = target.Owner;
        ActionCam.PositionFirstDetect = bullet.Owner.Position;
    }

    // ---- placing a camera on the ground ----

    /// <summary>
    /// The ground straight below <paramref name="position"/> when the scene has a terrain and the ray
    /// meets something; otherwise a result at <paramref name="position"/> itself with nothing hit.
    /// </summary>
    public RaycastHit PositionOnTerrain(Vector3 position)
    {
        var result = new RaycastHit { Point = position };
        var physics = Runtime.Physics;
        if (!physics.HasTerrain) return result;
        return physics.Raycast(position, -Rotations.Up, out var hit) ? hit : result;
    }

    /// <summary>A point below the ground lifted to 1 metre above it; any other point as it is.</summary>
    public Vector3 TerrainFloor(Vector3 position)
    {
        var h = PositionOnTerrain(position + FloorProbeHeight * Rotations.Up);
        return h.Point.Y > position.Y ? new Vector3(position.X, h.Point.Y + 1f, position.Z) : position;
    }

    /// <summary>A point up to <paramref name="size"/> metres away across the ground (x and z), at the same height.</summary>
    public Vector3 GetRandomArea(Vector3 position, float size)
    {
        var random = Runtime.Random;
        float a = random.Range(-size, size);
        float b = random.Range(-size, size);
        return new Vector3(position.X + a, position.Y, position.Z + b);
    }
}
