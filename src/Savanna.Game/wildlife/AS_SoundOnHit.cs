using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Game.wildlife;

/// <summary>
/// Plays one hit sound, placed in 3D, whose pitch follows the global time scale, so a hit in slow
/// motion sounds slowed down.
/// </summary>
public class AS_SoundOnHit : Behaviour
{
    public AudioSource? audiosource;
    public AudioClip[] Sounds = Array.Empty<AudioClip>();

    /// <summary>The lowest pitch the sound starts at, however slow the time scale.</summary>
    public const float LowestStartPitch = 0.5f;

    private int _startFrame = -1;

    // The sound comes with a source of its own.
    protected override void Created()
    {
        if (Owner.Find<AudioSource>() is null) Owner.Add<AudioSource>();
    }

    protected override void Started()
    {
        var source = Owner.Find<AudioSource>();
        if (source is null || Sounds.Length == 0) return;
        audiosource = source;
        _startFrame = Clock.FrameCount;
        float pitch = Clock.TimeScale;
        source.SpatialBlend = 1f;
        if (pitch < LowestStartPitch) pitch = LowestStartPitch;
        source.Pitch = pitch;
        source.Clip = Sounds[Runtime.Random.Range(0, Sounds.Length)];
        source.Loop = false;
        source.Play();
    }

    protected override void Frame()
    {
        // The frame it started in keeps the starting pitch with its floor.
        if (audiosource is null || Sounds.Length == 0 || Clock.FrameCount == _startFrame) return;
        audiosource.Pitch = Clock.TimeScale;
    }
}
