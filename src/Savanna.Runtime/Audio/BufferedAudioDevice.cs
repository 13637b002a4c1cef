namespace Savanna.Runtime.Audio;

/// <summary>
/// A sound device for an output that plays on its own thread: each frame, on the game's thread, the
/// <see cref="Mixer"/> renders just enough to keep <see cref="Latency"/> seconds queued, and the
/// output's thread takes them with <see cref="Pull"/>. Longer game frames queue a little more, so a
/// frame that runs late does not starve the output.
/// </summary>
public sealed class BufferedAudioDevice : IAudioDevice
{
    /// <summary>The longest a sound waits in the queue, in seconds, however slow the frames.</summary>
    public const float MaxLatency = 0.2f;

    private readonly StereoRingBuffer _queue;
    private readonly float[] _scratch;
    private float _latency = 0.05f;
    private float _frameTime = 1f / 60f;

    public BufferedAudioDevice(int sampleRate = AudioMixer.DefaultSampleRate, int capacity = AudioMixer.DefaultCapacity)
    {
        Mixer = new AudioMixer(sampleRate, capacity);
        int maxFrames = (int)MathF.Ceiling(MaxLatency * Mixer.SampleRate);
        _queue = new StereoRingBuffer(maxFrames);
        _scratch = new float[maxFrames * 2];
    }

    public AudioMixer Mixer { get; }

    /// <summary>Sound queued ahead of the output, in seconds: 0.05 by default, at least two game frames, at most <see cref="MaxLatency"/>.</summary>
    public float Latency
    {
        get => _latency;
        set => _latency = float.IsFinite(value) ? Math.Clamp(value, 0.005f, MaxLatency) : _latency;
    }

    /// <summary>Frames queued now.</summary>
    public int Queued => _queue.Count;

    /// <summary>Frames the output asked for and found missing, in total.</summary>
    public long Underruns => _queue.Underruns;

    /// <summary>How many frames the queue is kept at, given the recent game frame length.</summary>
    public int TargetFrames => (int)(Math.Min(MathF.Max(_latency, 2f * _frameTime), MaxLatency) * Mixer.SampleRate);

    public void Play(AudioSource source) => Mixer.Play(source);

    public void Stop(AudioSource source) => Mixer.Stop(source);

    public void Pause(AudioSource source, bool paused) => Mixer.Pause(source, paused);

    public void OneShot(AudioSource source, AudioClip clip, float volumeScale) => Mixer.OneShot(source, clip, volumeScale);

    /// <summary>Game thread, once a frame: tops the queue up.</summary>
    public void Update(AudioSystem audio)
    {
        float dt = audio.Runtime.Clock.UnscaledDelta;
        if (dt > 0f) _frameTime += (dt - _frameTime) * 0.1f;
        int need = Math.Min(TargetFrames - _queue.Count, _queue.Free);
        if (need <= 0) return;
        var block = _scratch.AsSpan(0, need * 2);
        Mixer.Render(block, audio);
        _queue.Write(block);
    }

    /// <summary>
    /// The output's thread: fills the buffer with the next interleaved stereo frames, silence for any the
    /// game has not mixed yet; returns the frames that were there.
    /// </summary>
    public int Pull(Span<float> stereo) => _queue.Read(stereo);
}
