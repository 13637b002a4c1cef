using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Game.wildlife;

/// <summary>
/// Gives a lion its voice: a roar each time it starts to roar at a waypoint, a snarl when it is hit
/// and when it goes for the player. Its lion tells it each change of state; a state left sounds on
/// while its clip fades out (<see cref="LionAI.ClipFade"/>), so coming straight back to it is no new call.
/// </summary>
public sealed class LionVoice : Behaviour
{
    public AudioClip? Roar;
    public AudioClip? Snarl;

    private AudioSource? _source;
    private LionAI.State _state;
    private double _roarLeftAt = double.NegativeInfinity;
    private double _snarlLeftAt = double.NegativeInfinity;

    /// <summary>The lion's message: it now does <paramref name="state"/>.</summary>
    public void LionStateChanged(LionAI.State state)
    {
        double now = Clock.GameTimeExact;
        bool roaring = _state == LionAI.State.Roaring || now < _roarLeftAt + LionAI.ClipFade;
        bool snarling = Snarls(_state) || now < _snarlLeftAt + LionAI.ClipFade;
        if (_state == LionAI.State.Roaring && state != LionAI.State.Roaring) _roarLeftAt = now;
        if (Snarls(_state) && !Snarls(state)) _snarlLeftAt = now;
        _state = state;
        _source ??= Owner.Find<AudioSource>();
        if (_source is null) return;
        if (state == LionAI.State.Roaring && !roaring)
        {
            _source.PlayOneShot(Roar);
            options.ShotCues.Lion(roar: true, Owner.Position);
        }
        if (Snarls(state) && !snarling)
        {
            _source.PlayOneShot(Snarl);
            options.ShotCues.Lion(roar: false, Owner.Position);
        }
    }

    private static bool Snarls(LionAI.State state) => state is LionAI.State.Hit or LionAI.State.Attacking;
}
