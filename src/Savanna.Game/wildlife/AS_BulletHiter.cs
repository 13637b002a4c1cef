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

    protected override void Created()
    {
        if (RootObject is null) RootObject = Owner.Root;
    }

    /// <summary>The hit's effects; derived zones add their damage first.</summary>
    public virtual void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
    }
}
