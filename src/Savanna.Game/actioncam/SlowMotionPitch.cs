using Savanna.Game.levelflow;
using Savanna.Game.menus;
using Savanna.Runtime;
using Savanna.Runtime.Audio;

namespace Savanna.Game.actioncam;

/// <summary>
/// Lets the sound sources of its object, and with <see cref="GameplayMusic"/> the level's music and
/// ambience, fall and rise in pitch with slow motion as the guns' and the hits' sounds do, never below
/// <see cref="LowestPitch"/>: the savanna slows down with the action camera's shot and comes back with
/// normal speed. The pause panel's frozen time is no slow motion: meanwhile they keep their own pitch.
/// </summary>
public class SlowMotionPitch : Behaviour
{
    /// <summary>The lowest pitch slow motion brings a source to.</summary>
    public float LowestPitch = 0.5f;

    /// <summary>Also bend the run's gameplay music, which lives on the sound object across scenes.</summary>
    public bool GameplayMusic;

    private readonly List<AudioSource> _sources = new(2);
    private AudioSource? _music;

    protected override void Started() => Owner.FindAll(_sources);

    protected override void Frame()
    {
        bool paused = GAmeManager.GameInstance is { } level && Live(level) && level.IsPaused;
        float scale = paused ? 1f : Clock.TimeScale;
        float pitch = scale < LowestPitch ? LowestPitch : scale;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Pitch = pitch;
        if (!GameplayMusic) return;
        var sound = SoundHandler.SoundInstance;
        _music = Live(sound) ? sound!.GamePlaymusic : null;
        if (_music is not null) _music.Pitch = pitch;
    }

    // The music outlives the level: it must not carry the last slow motion into the menu.
    protected override void Destroyed()
    {
        if (Live(_music)) _music!.Pitch = 1f;
    }
}
