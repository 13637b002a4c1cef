using System.Numerics;
using Savanna.Runtime;
using Savanna.Runtime.Audio;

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

    public virtual void AfterDead(int suffix)
    {
    }

    /// <summary>A strike that names no hit zone (a lion's attack). True when the receiver is dead already or dies now.</summary>
    public virtual bool ApplyDamage(int damage, Vector3 velosity, SceneObject hit, float distance)
    {
        if (hp < 1) return true;
        Log.Info("Damage Received");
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
            Send(Owner, "OnHit");
            return false;
        }
        return true;
    }
}
