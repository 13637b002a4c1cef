using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Game.actioncam;

/// <summary>
/// Lets the sound sources of its object fall and rise in pitch with slow motion, as the guns' and the
/// hits' sounds do, never below <see cref="LowestPitch"/>: the voices of the savanna slow down with
/// the action camera's shot and come back with normal speed.
/// </summary>
public class SlowMotionPitch : Behaviour
{
    /// <summary>The lowest pitch slow motion brings a source to.</summary>
    public float LowestPitch = 0.5f;

    private readonly List<AudioSource> _sources = new(2);

    protected override void Started() => Owner.FindAll(_sources);

    protected override void Frame()
    {
        float scale = Clock.TimeScale;
        float pitch = scale < LowestPitch ? LowestPitch : scale;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Pitch = pitch;
    }
}
