using System.Numerics;
using Savanna.Game.actioncam;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Physics;
using Savanna.Runtime.Rendering;

namespace Savanna.Game.player;

/// <summary>
/// One bullet in flight: a physics body that drifts with the wind (and falls when its body uses gravity),
/// followed by ray tests that find what it hits. On a hit it pushes the hit body, hands the hit to the
/// target's hit zone, sends the damage message up from the hit collider and the hit message up from
/// itself, and decides whether it is spent. It tells its action preset when an action target lies on its
/// path, when it comes close to one, when it hits one and when it is spent.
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

    /// <summary>Seconds a stretch of tracer that does not fade by itself stays in the world.</summary>
    private const float TracerLifetime = 10f;

    private TracerPool? _tracers;
    public float HitDistance;
    public bool hited;
    public bool firsthited;
    public bool destroyed;
    public AS_ActionPreset? actionPreset;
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

    /// <summary>Every layer but those a shot flies through (<see cref="Layers.ShotPassesThrough"/>): what the hit ray can strike.</summary>
    public const int ignoreWalkThru = ~Layers.ShotPassesThrough;

    /// <summary>The velocity at launch is the muzzle velocity scaled by the frame length times this.</summary>
    private const float LaunchFrameFactor = 62f;

    // A cached comparison rather than a comparer object: sorting with a comparer makes a new delegate per call.
    private static readonly Comparison<RaycastHit> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    // Ray results are reused from step to step, so a bullet in flight allocates nothing.
    private readonly List<RaycastHit> _hits = new(8);
    /// <summary>Set once this bullet has wounded or killed an animal; a bullet spent without it was a miss.</summary>
    public bool StruckAnimal;

    private bool _reportedSpent;
    private bool _launched;
    private Vector3 _flown;
    private object? _boxedDamage;
    private int _boxedFor;

    protected override void Created()
    {
        if (Live(AS_SniperKit.Environment)) WindSpeed = AS_SniperKit.Environment!.WindSpeed;
        if (Live(AS_SniperKit.ActionCam))
        {
            actionPreset = AS_SniperKit.ActionCam!.GetPresets();
            actionPreset?.Shoot(Owner);
        }
    }

    protected override void Started()
    {
        _launched = true;
        destroyed = false;
        hited = false;
        firsthited = false;
        targetLocked = null;

        initialPosition = pointShoot = latestPosition = Owner.Position;
        initialDirection = Owner.Forward;
        initialVelocity = Owner.Forward * MuzzleVelocity;

        rigidBodyComp = Owner.Find<RigidBody>();
        if (rigidBodyComp is not null)
        {
            rigidBodyComp.Mass = 1f;
            rigidBodyComp.Drag = 0f;
            rigidBodyComp.AngularDrag = 0f;
            // The real frame length: a shot fired in slow motion (or while the clock stands still) still
            // leaves the muzzle at full speed in game time.
            rigidBodyComp.Velocity = initialVelocity * Clock.UnscaledDelta * LaunchFrameFactor;
        }

        if (!HitRay(first: true))
        {
            if (rigidBodyComp is { UseGravity: true }) PredictTrajectory();
            else LaunchDetection();
        }

        Owner.SetForward(MathUtil.SafeNormalize(initialVelocity));
        Destroy(Owner, LifeTime);
    }

    protected override void Frame()
    {
        runningmMagnitude = Vector3.Distance(Owner.Position, latestPosition);
        if (runningmMagnitude == 0f) runningmMagnitude = 0.2f;
    }

    protected override void PhysicsStep()
    {
        var body = rigidBodyComp;
        // The way the bullet flew in the last step, taken before homing turns it: the hit ray covers that stretch.
        _flown = MathUtil.SafeNormalize(body?.Velocity ?? Vector3.Zero);
        if (body is not null)
        {
            if (SceneObject.Live(targetLocked) && Homing)
            {
                var aim = targetLocked!.Position + targetLockedOffset;
                body.Velocity = MathUtil.SafeNormalize(aim - Owner.Position) * MuzzleVelocity;
            }
            body.Velocity += WindSpeed * Clock.PhysicsStep;
            Owner.SetForward(body.Velocity);
        }
        if (!destroyed)
        {
            HitRay(first: false);
            if (!hited) LookAhead();
        }
        latestPosition = Owner.Position;
    }

    /// <summary>
    /// Casts the hit ray: at launch along the launch direction from the launch point, in flight over the
    /// stretch just flown. Every collider on it is hit once, nearest first; true when any was hit.
    /// </summary>
    private bool HitRay(bool first)
    {
        Vector3 d;
        float length;
        if (first)
        {
            d = initialDirection;
            length = MathF.Max(FirstRaylength, 2f);
        }
        else
        {
            d = _flown;
            // A bullet with no speed of its own looks along the way it is turned.
            if (d == Vector3.Zero) d = Owner.Forward;
            length = MathF.Max(runningmMagnitude, 2f);
        }
        var origin = first ? initialPosition : Owner.Position - d * length;

        if (lineRenderer is not null)
        {
            if (first)
            {
                // Once a shot: made and removed, like the shot's other marks.
                var tracer = Spawn(lineRenderer, origin, Quaternion.Identity);
                tracer.Find<LineRenderer>()?.SetPositions(origin, origin + d * length);
                Destroy(tracer, TracerLifetime);
            }
            else
            {
                // Every physics step of the flight: faded stretches are used again.
                var tracer = (_tracers ??= TracerPool.Of(Runtime)).Take(lineRenderer, origin, TracerLifetime);
                tracer.Find<LineRenderer>()?.SetPositions(origin, origin + d * length);
                tracer.Find<TracerFade>()?.Restart();
            }
        }

        var hits = _hits;
        Runtime.Physics.RaycastAll(origin, d, length, ignoreWalkThru, hits);
        if (hits.Count > 1) hits.Sort(NearestFirst);

        bool result = false;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var collider = hit.Collider;
            if (collider is null || !collider.Exists) continue;
            if (!(Vector3.Dot(MathUtil.SafeNormalize(hit.Point - initialPosition), initialDirection) > 0.5f)) continue;
            var target = collider.Owner;
            if (IsIgnored(target.Tag) || target == Owner) continue;
            if (hittedList.Contains(collider)) continue;
            hittedList.Add(collider);

            result = true;
            if (first) firsthited = true;
            else hited = true;
            targetLocked = null;

            collider.AttachedBody?.AddForce(d * HitForce * Clock.Delta, ForceMode.Force);

            var zone = target.Find<AS_BulletHiter>();
            if (zone is not null)
            {
                if (actionPreset is not null && !firsthited && zone.HasAction && ShowsAction(zone))
                {
                    actionPreset.BaseDistance = zone.BaseActionDistance;
                    actionPreset.TargetHited(this, zone, hit.Point);
                }
                zone.OnHit(hit, this);
                levelflow.HuntEvents.Struck(this, zone, hit.Point);
            }

            SendUpwards(target, DamageMethodName, BoxedDamage());
            SendUpwards(Owner, DoHitMethodName);

            hitcount += 1;
            if (DestroyWhenHit || hitcount >= HitCountMax || HasTag(DestroyerTag, target.Tag)) destroyed = true;
        }

        if (destroyed)
        {
            ReportSpent();
            actionPreset?.OnBulletDestroy();
            Destroy(Owner, DestroyDuration);
        }
        return result;
    }

    protected override void Destroyed() => ReportSpent();

    private void ReportSpent()
    {
        if (_reportedSpent || !_launched) return;
        _reportedSpent = true;
        if (!StruckAnimal) options.ShotCues.Missed();
    }

    /// <summary>
    /// Whether this bullet may show an action on <paramref name="zone"/>: always, unless the player wants
    /// the action camera only for kills and this hit would not kill.
    /// </summary>
    private bool ShowsAction(AS_BulletHiter zone)
    {
        if (options.PlayerOptions.Current.ActionCamera != options.ActionCameraMode.OnlyKills) return true;
        if (zone is not DamageZone { damageManage: { } receiver } damaging || !Live(receiver) || receiver.hp < 1) return false;
        return receiver.hp - (int)(damaging.DamageMult * Damage) < 1;
    }

    /// <summary>Straight bullets look along their whole reach at launch and report every action target on it.</summary>
    private void LaunchDetection()
    {
        // Only the preset hears about it, so without one there is nothing to look for.
        if (actionPreset is null || firsthited) return;
        var hits = _hits;
        Runtime.Physics.RaycastAll(Owner.Position, Owner.Forward, DetectorLength, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var zone = ActionZone(hit);
            if (zone is null || actionPreset is null || firsthited || !ShowsAction(zone)) continue;
            actionPreset.BaseDistance = zone.BaseActionDistance;
            actionPreset.FirstDetected(this, zone, hit.Point);
        }
    }

    /// <summary>
    /// Falling bullets follow their predicted path in steps of about one metre; the first action target
    /// on it is locked for homing and reported to the preset.
    /// </summary>
    private void PredictTrajectory()
    {
        var g = Runtime.Physics.Gravity;
        int n = (int)DetectorLength;
        if (n < 1) return;
        float speed = initialVelocity.Length();
        if (!(speed > 0f)) return;
        float dt = 1f / speed;
        var p = initialPosition;
        var v = initialVelocity;
        var hits = _hits;
        for (int step = 1; step <= n; step++)
        {
            var next = p + v * dt + 0.5f * g * dt * dt;
            var towards = next - p;
            if (towards.LengthSquared() > 0f && Runtime.Physics.RaycastAll(p, towards, 1f, hits) > 0)
            {
                for (int i = 0; i < hits.Count; i++)
                {
                    var hit = hits[i];
                    var zone = hit.Collider?.Owner.Find<AS_BulletHiter>();
                    if (zone is null || !zone.HasAction) continue;
                    targetLocked = zone.Owner;
                    targetLockedOffset = hit.Point - zone.Owner.Position;
                    if (actionPreset is not null && !firsthited && ShowsAction(zone))
                    {
                        actionPreset.BaseDistance = zone.BaseActionDistance;
                        actionPreset.FirstDetected(this, zone, hit.Point);
                        return;
                    }
                }
            }
            p = next;
            v += (g + WindSpeed) * dt;
        }
    }

    /// <summary>Looks ahead for an action target while the bullet has hit nothing; reports the first once.</summary>
    private void LookAhead()
    {
        if (actionPreset is null || firsthited || targetdetected) return;
        var hits = _hits;
        Runtime.Physics.RaycastAll(Owner.Position, Owner.Forward, RunningRaylength, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var zone = ActionZone(hit);
            if (zone is null) continue;
            if (!ShowsAction(zone))
            {
                targetdetected = true;
                return;
            }
            actionPreset.BaseDistance = zone.BaseActionDistance;
            actionPreset.TargetDetected(this, zone, hit.Point);
            targetLocked = null;
            targetdetected = true;
            return;
        }
    }

    /// <summary>The hit zone of a hit that may start an action shot, or null.</summary>
    private AS_BulletHiter? ActionZone(in RaycastHit hit)
    {
        var collider = hit.Collider;
        if (collider is null || !collider.Exists) return null;
        var target = collider.Owner;
        if (IsIgnored(target.Tag)) return null;
        if (target == Owner) return null;
        var zone = target.Find<AS_BulletHiter>();
        return zone is { HasAction: true } ? zone : null;
    }

    private bool IsIgnored(string tag) => HasTag(IgnoreTag, tag);

    private static bool HasTag(string[] tags, string tag)
    {
        for (int i = 0; i < tags.Length; i++)
        {
            if (tags[i] == tag) return true;
        }
        return false;
    }

    private object BoxedDamage()
    {
        if (_boxedDamage is null || _boxedFor != Damage)
        {
            _boxedDamage = (float)Damage;
            _boxedFor = Damage;
        }
        return _boxedDamage;
    }
}
