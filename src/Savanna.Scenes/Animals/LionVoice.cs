using Savanna.Runtime;
using Savanna.Runtime.Animation;
using Savanna.Runtime.Audio;

namespace Savanna.Scenes.Animals;

/// <summary>
/// Gives a lion its voice: a roar each time it starts to roar at a waypoint, a snarl when it is hit
/// and when it goes for the player. It listens to the clips its behaviour plays.
/// </summary>
public sealed class LionVoice : Behaviour
{
    public AudioClip? Roar;
    public AudioClip? Snarl;

    private AnimationPlayer? _anim;
    private AudioSource? _source;
    private bool _roaring;
    private bool _snarling;

    protected override void Started()
    {
        _anim = Owner.Find<AnimationPlayer>();
        _source = Owner.Find<AudioSource>();
    }

    protected override void Frame()
    {
        if (_anim is null || _source is null) return;
        bool roaring = _anim.IsPlaying(Cats.Roar);
        bool snarling = _anim.IsPlaying(Cats.Hit) || _anim.IsPlaying(Cats.Attack);
        if (roaring && !_roaring) _source.PlayOneShot(Roar);
        if (snarling && !_snarling) _source.PlayOneShot(Snarl);
        _roaring = roaring;
        _snarling = snarling;
    }
}
