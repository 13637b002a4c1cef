namespace Savanna.Runtime.Audio;

/// <summary>
/// Plays clips at its object's position: one main clip (play, stop, pause, loop) and any number of
/// one-shot clips on top. <see cref="SpatialBlend"/> 0 is flat, 1 fully positioned in 3D.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? MathUtil.Clamp01(value) : _volume;
    }

    /// <summary>Playback speed and pitch; 1 is normal. Kept within 0.01..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? MathUtil.Clamp(value, 0.01f, 3f) : _pitch;
    }

    public bool Loop { get; set; }

    /// <summary>0 plays flat; 1 is placed in 3D and fades with distance from the listener.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Distance in metres within which a 3D sound plays at full volume.</summary>
    public float MinDistance { get; set; } = 2f;

    /// <summary>Distance in metres beyond which a 3D sound no longer fades further.</summary>
    public float MaxDistance { get; set; } = 400f;

    /// <summary>Starts the main clip when the source starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The main clip is playing (and not paused).</summary>
    public bool IsPlaying { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time { get; internal set; }

    /// <summary>Counts plays of the main clip, so a device can tell a restart from a continuing play.</summary>
    public int PlayCount { get; internal set; }

    /// <summary>One-shots started so far; read by the device and by tests.</summary>
    public int OneShotCount { get; internal set; }

    /// <summary>Starts the main clip from the beginning.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Time = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
        Runtime.Audio.NotifyPlay(this);
    }

    public void Stop()
    {
        if (!IsPlaying && !IsPaused) return;
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
        Runtime.Audio.NotifyStop(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        Runtime.Audio.NotifyPause(this, true);
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        Runtime.Audio.NotifyPause(this, false);
    }

    /// <summary>Plays a clip once over whatever else this source plays, at its pitch and position.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        OneShotCount++;
        Runtime.Audio.NotifyOneShot(this, clip, volumeScale);
    }

    protected internal override void Created() => Runtime.Audio.Register(this);

    protected internal override void Started()
    {
        if (PlayOnStart) Play();
    }

    // A source switched off falls silent, paused or not; switching it on again does not resume it.
    protected internal override void SwitchedOff()
    {
        if (IsPlaying || IsPaused) Stop();
    }

    protected internal override void Destroyed() => Runtime.Audio.Unregister(this);
}

/// <summary>Where the player hears from; the enabled listener on the active camera wins.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void Created() => Runtime.Audio.RegisterListener(this);

    protected internal override void Destroyed() => Runtime.Audio.UnregisterListener(this);
}
