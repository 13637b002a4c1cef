using System.Numerics;
using Savanna.Game.player;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;

namespace Savanna.Game.wildlife;

/// <summary>
/// A surface bullets can hit: the base of every hit zone. It plays the hit's effects; the damaging zones
/// derived from it also hurt their damage receiver.
/// </summary>
public class AS_BulletHiter : Behaviour
{
    public bool ParticleSticky = true;
    public Template? ParticleHit;
    public Template? ParticleFlow;
    public float ParticleLifeTime = 5f;
    public float ParticleParticleFlowLifeTime = 5f;
    public SceneObject? RootObject;
    public Template? DecayFX;
    public float DecayDuration = 10f;
    public int Suffix;
    public AudioClip[] Sounds = Array.Empty<AudioClip>();
    public bool HasAction = true;
    public float BaseActionDistance;

    /// <summary>Name of a sticky impact particle on its zone; the pose copy of a dead body carries these along.</summary>
    public const string StickyParticleName = "FX";

    /// <summary>Name of the short-lived object that plays a hit sound.</summary>
    public const string SoundObjectName = "SoundHit";

    /// <summary>Game seconds a hit sound's object lives.</summary>
    public const float SoundLifeTime = 3f;

    protected override void Created()
    {
        if (RootObject is null) RootObject = Owner.Root;
    }

    /// <summary>The hit's effects: the mark, the impact particle and the particle that rides with the bullet.</summary>
    public virtual void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        var hitRotation = (hit.BodyOrObject ?? Owner).Rotation;

        if (DecayFX is not null)
        {
            var mark = Spawn(DecayFX, hit.Point, Quaternion.Identity);
            var facing = bullet.Owner.Forward - 0.2f * Rotations.Up;
            if (facing.LengthSquared() > 1e-8f) mark.SetForward(facing);
            Destroy(mark, DecayDuration);
        }

        if (ParticleHit is not null)
        {
            var particle = Spawn(ParticleHit, hit.Point, hitRotation);
            if (hit.Normal.LengthSquared() > 1e-8f) particle.SetForward(hit.Normal);
            if (ParticleSticky)
            {
                particle.SetParent(Owner, keepWorldPose: true);
                particle.Name = StickyParticleName;
            }
            Destroy(particle, ParticleLifeTime);
        }

        if (ParticleFlow is not null)
        {
            var flow = Spawn(ParticleFlow, Owner.Position, hitRotation);
            flow.SetParent(bullet.Owner, keepWorldPose: true);
            Destroy(flow, ParticleParticleFlowLifeTime);
        }
    }

    /// <summary>One hit sound at <paramref name="point"/>, from a short-lived object of its own.</summary>
    public void AddAudio(Vector3 point)
    {
        var obj = Runtime.CreateObject(SoundObjectName);
        obj.Position = point;
        var sound = obj.Add<AS_SoundOnHit>();
        sound.Sounds = Sounds;
        Destroy(obj, SoundLifeTime);
    }
}
