namespace Savanna.Runtime.Audio;

/// <summary>The sound device: told of every play, stop and one-shot; polled for its state.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source) { }

    void Stop(AudioSource source) { }

    void Pause(AudioSource source, bool paused) { }

    void OneShot(AudioSource source, AudioClip clip, float volumeScale) { }

    /// <summary>Once per frame: apply volumes, pitches and positions.</summary>
    void Update(AudioSystem audio) { }
}

/// <summary>A device that plays nothing: the game runs silently.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
}

/// <summary>
/// The game's audio: every source, the listener, the master volume and the global pause. Playback
/// positions advance in real time here, so the game behaves the same with or without a device.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private float _volume = 1f;
    private IAudioDevice _device = new SilentAudioDevice();

    internal AudioSystem(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    internal GameRuntime Runtime => _runtime;

    /// <summary>
    /// Where the sound goes; silent by default. A device put in place while sources play is told of
    /// them, so their main clips carry on from where they are.
    /// </summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            _device = value ?? new SilentAudioDevice();
            foreach (var s in _sources)
            {
                if (!s.IsPlaying && !s.IsPaused) continue;
                _device.Play(s);
                if (s.IsPaused) _device.Pause(s, true);
            }
        }
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Master volume of all game audio, 0..1.</summary>
    public float ListenerVolume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? MathUtil.Clamp01(value) : _volume;
    }

    /// <summary>All game audio is paused.</summary>
    public bool Paused { get; set; }

    /// <summary>The listener the player hears through: the first enabled one on an active object.</summary>
    public AudioListener? Listener
    {
        get
        {
            foreach (var l in _listeners) if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    internal void Register(AudioSource s) => _sources.Add(s);

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void RegisterListener(AudioListener l) => _listeners.Add(l);

    internal void UnregisterListener(AudioListener l) => _listeners.Remove(l);

    internal void NotifyPlay(AudioSource s) => Device.Play(s);

    internal void NotifyStop(AudioSource s) => Device.Stop(s);

    internal void NotifyPause(AudioSource s, bool paused) => Device.Pause(s, paused);

    internal void NotifyOneShot(AudioSource s, AudioClip clip, float volumeScale) => Device.OneShot(s, clip, volumeScale);

    void IRuntimeSystem.LateFrame()
    {
        if (!Paused)
        {
            float dt = _runtime.Clock.UnscaledDelta;
            foreach (var s in _sources)
            {
                if (!s.IsPlaying || s.Clip is null) continue;
                s.Time += dt * s.Pitch;
                float len = s.Clip.Length;
                if (s.Time >= len)
                {
                    if (s.Loop && len > 0f) s.Time %= len;
                    else
                    {
                        s.IsPlaying = false;
                        s.Time = 0f;
                    }
                }
            }
        }
        Device.Update(this);
    }
}
