using System.Numerics;
using Savanna.Game.levelflow;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>
/// The hit points of an animal or of the player, on its root object: damage, death into a posed dead
/// body, and the report to the level manager.
/// </summary>
public class DamageManager : Behaviour
{
    public Template[] deadbody = Array.Empty<Template>();
    public float DeadBodyLifeTime = 60f;
    public AudioClip[] hitsound = Array.Empty<AudioClip>();
    public int hp = 100;
    public int GiveScore = 10;
    public float distancedamage;
    public bool IsPlayer;
    public int deadsuffix;
    public Vector3 hitvelocity;
    public SceneObject? hitobject;
    public Vector3 hitpoint;

    /// <summary>Game seconds between death and the removal of the living object.</summary>
    public const float RemoveAfterDeath = 1f;

    /// <summary>The message a receiver that survives a hit sends to its own object.</summary>
    public const string SurvivedMessage = "OnHit";

    /// <summary>The line a strike that names no hit zone logs.</summary>
    public const string StrikeLogLine = "Damage Received";

    /// <summary>The dead body made by the last death, for the scene and tests; null before.</summary>
    public SceneObject? DeadBody { get; private set; }

    protected override void Frame()
    {
        if (hp <= 0) Dead(deadsuffix);
    }

    /// <summary>The score a death hands on; the player's death hands on nothing.</summary>
    public virtual void AfterDead(int suffix)
    {
        var score = Runtime.FindFirst<ScoreManager>();
        if (score is not null) score.AddScore(GiveScore, distancedamage, suffix);
    }

    /// <summary>A strike that names no hit zone (a lion's attack). True when the receiver is dead already or dies now.</summary>
    public virtual bool ApplyDamage(int damage, Vector3 velosity, SceneObject hit, float distance)
    {
        if (hp < 1) return true;
        Log.Info(StrikeLogLine);
        return Take(damage, velosity, hit, distance);
    }

    /// <summary>Damage through a hit zone of kind <paramref name="suffix"/>. True when the receiver is dead already or dies now.</summary>
    public virtual bool ApplyDamage(int damage, Vector3 velosity, SceneObject hit, float distance, int suffix)
    {
        if (hp < 1) return true;
        deadsuffix = suffix;
        return Take(damage, velosity, hit, distance);
    }

    private bool Take(int damage, Vector3 velosity, SceneObject hit, float distance)
    {
        hp -= damage;
        distancedamage = distance;
        hitvelocity = velosity;
        hitobject = hit;
        if (hp >= 1)
        {
            Send(Owner, SurvivedMessage);
            return false;
        }
        return true;
    }

    /// <summary>Death: the dead body in the living pose, the report to the level, and the living object's end.</summary>
    public void Dead(int suffix)
    {
        if (deadbody is { Length: > 0 })
        {
            var template = deadbody[Runtime.Random.Range(0, deadbody.Length)];
            if (template is not null)
            {
                var body = Spawn(template, Owner.Position, Owner.Rotation);
                CopyTransformsRecurse(Owner, body);
                Destroy(body, DeadBodyLifeTime);
                DeadBody = body;
            }
        }

        var level = GAmeManager.GameInstance;
        if (Live(level))
        {
            if (IsPlayer) level!.GameOver();
            else level!.IncreaseEnemyDeadCount();
        }

        Destroy(Owner, RemoveAfterDeath);
        Owner.SetActive(false);

        if (!IsPlayer) AfterDead(suffix);
    }

    /// <summary>
    /// Puts every part of <paramref name="target"/> (a dead body) at the pose of the part of
    /// <paramref name="source"/> (the living model) with the same name, child by child, carrying the
    /// sticky impact particles along; the part struck last is pushed and the action camera looks at it.
    /// </summary>
    public void CopyTransformsRecurse(SceneObject source, SceneObject target)
    {
        target.Rotation = source.Rotation;
        target.Position = source.Position;

        // Particles stuck to a leaf part go along too, so they are taken at every level, not only
        // where a child matched.
        int own = target.Children.Count;
        for (int i = source.Children.Count - 1; i >= 0; i--)
        {
            var fx = source.Children[i];
            if (fx.Exists && fx.Name == AS_BulletHiter.StickyParticleName) fx.SetParent(target, keepWorldPose: true);
        }

        for (int i = 0; i < own && i < target.Children.Count; i++)
        {
            var child = target.Children[i];
            var match = source.FindChild(child.Name);
            if (match is not null) CopyTransformsRecurse(match, child);
        }

        if (hitobject is not null && target.Name == hitobject.Name)
        {
            var cam = AS_SniperKit.ActionCam;
            if (cam is not null) cam.ObjectLookAt = target;
            var body = BodyOf(target);
            body?.AddForce(hitvelocity, ForceMode.Impulse);
        }
    }

    // A part of a dead body moves with its own rigid body, or with the one its collider is welded into.
    private static RigidBody? BodyOf(SceneObject part)
    {
        var own = part.Find<RigidBody>();
        if (own is not null) return own;
        return part.Find<Collider>()?.AttachedBody;
    }
}
