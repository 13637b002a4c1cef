using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Physics;

namespace Savanna.Game.player;

/// <summary>
/// One bullet in flight: a physics body that drifts with the wind (and falls when its body uses gravity),
/// followed by ray tests that find what it hits. The fields are the bullet template's designer values and
/// its flight state.
/// </summary>
public class AS_Bullet : Behaviour
{
    public bool Homing = true;
    public int Damage = 10;
    public string DamageMethodName = "ApplyDamage";
    public string DoHitMethodName = "DoHit";
    public float MuzzleVelocity = 790f;
    public float LifeTime = 3f;
    public float DestroyDuration = 2f;
    public int HitForce = 3000;
    public int HitCountMax = 10;
    public bool DestroyWhenHit = true;
    public float RunningRaylength = 40f;
    public float FirstRaylength = 20f;
    public float DetectorLength = 2000f;
    public string[] IgnoreTag = { "Player" };
    public string[] DestroyerTag = { "Finish" };
    public Vector3 WindSpeed;
    public Template? lineRenderer;
    public float HitDistance;
    public bool hited;
    public bool firsthited;
    public bool destroyed;
    public actioncam.AS_ActionPreset? actionPreset;
    public Vector3 pointShoot;
    public Vector3 initialPosition;
    public Vector3 initialVelocity;
    public Vector3 initialDirection;
    public List<Collider> hittedList = new();
    public SceneObject? targetLocked;
    public Vector3 targetLockedOffset;
    public RigidBody? rigidBodyComp;
    public bool ok;
    public float runningmMagnitude;
    public Vector3 latestPosition;
    public int hitcount;
    public bool l;
    public bool targetdetected;
}
