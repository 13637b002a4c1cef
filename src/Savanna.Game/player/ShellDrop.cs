/*
 * Started takes the object's audio source only if there are clips, and both Frame and Contact skip
 * sound without it; the impact effect needs neither.
 */
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Runtime.Physics;

namespace Savanna.Game.player;

/// <summary>A spent case: a clink on every bounce (its pitch follows slow motion) and an optional impact effect.</summary>
public class ShellDrop : Behaviour
{
    public AudioSource? audiosource;
    public Template? ParticleHit;
    public AudioClip[] Sounds = Array.Empty<AudioClip>();

    protected override void Started()
    {
        var source = Owner.Find<AudioSource>();
        if (source is not null && Sounds.Length > 0) audiosource = source;
    }

    protected override void Frame()
    {
        if (audiosource is null || Sounds.Length == 0) return;
        float scale = Clock.TimeScale;
        // Only the low end is bounded: a time scale of 0.2 plays at 0.5, while 2 plays at 2.
        audiosource.Pitch = scale < 0.5f ? 0.5f : scale;
    }

    protected override void Contact(ContactInfo contact)
    {
        if (audiosource is not null && Sounds.Length > 0) audiosource.PlayOneShot(Sounds[Runtime.Random.Range(0, Sounds.Length)]);
        if (ParticleHit is not null)
        {
            var fx = Spawn(ParticleHit, Owner.Position, Owner.Rotation);
            // Each contact spawns its own effect, so each needs its own timed removal.
            Destroy(fx, 3f);
        }
    }
}
