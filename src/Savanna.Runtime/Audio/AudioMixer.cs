using System.Numerics;

namespace Savanna.Runtime.Audio;

/// <summary>
/// The game's software mixer. It hears of every play, stop, pause and one-shot as the sound device,
/// and <see cref="Render"/> mixes what is playing into interleaved stereo: each source's main clip
/// (looping or not) and its one-shots on top, with the source's volume and pitch (by resampling),
/// its 3D placement against the listener (distance fade between MinDistance and MaxDistance, pan
/// from the listener's right axis), the master <see cref="AudioSystem.ListenerVolume"/> and the
/// global <see cref="AudioSystem.Paused"/>.
/// </summary>
/// <remarks>
/// It reads the sources and the scene, so it runs on the game's thread; a device that plays on its own
/// thread takes the output through a <see cref="StereoRingBuffer"/> (see <see cref="BufferedAudioDevice"/>).
/// Rendering allocates nothing. Changes of volume and pan, stops and the global pause glide over at
/// most <see cref="FadeFrames"/> frames so they never click.
/// </remarks>
public sealed class AudioMixer : IAudioDevice
{
    /// <summary>The output rate a mixer starts with, in frames per second.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>How many sounds may play at once before the oldest give way.</summary>
    public const int DefaultCapacity = 64;

    /// <summary>Longest glide of a volume, pan, stop or pause change, in output frames (about 6 ms).</summary>
    public const int FadeFrames = 256;

    // The far ear keeps a fifth of a sound that is fully to one side, as a head does.
    private const float PanDepth = 0.8f;

    // Above this the output bends softly towards full scale instead of clipping hard.
    private const float SoftClipKnee = 0.9f;

    private struct Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float VolumeScale;
        public float Step;
        public float Left;
        public float Right;
        public long Serial;
        public bool IsMain;
        public bool Loop;
        public bool Paused;
        public bool Fading;
        public bool HasGains;
    }

    private readonly Voice[] _voices;
    private int _count;
    private long _serial;
    private float _master = -1f;

    public AudioMixer(int sampleRate = DefaultSampleRate, int capacity = DefaultCapacity)
    {
        SampleRate = Math.Max(1, sampleRate);
        _voices = new Voice[Math.Max(1, capacity)];
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>The most sounds that play at once.</summary>
    public int Capacity => _voices.Length;

    /// <summary>Sounds held now: playing, paused or fading out.</summary>
    public int VoiceCount => _count;

    /// <summary>Sounds cut short so far because <see cref="Capacity"/> were already playing.</summary>
    public int StolenVoices { get; private set; }

    /// <summary>Sounds of one source held now (its main clip and its one-shots, fading ones included).</summary>
    public int VoicesOf(AudioSource source)
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (_voices[i].Source == source) n++;
        return n;
    }

    // ---- what the game tells the device ----

    /// <summary>Starts the source's main clip from its current time; an earlier play of it fades out.</summary>
    public void Play(AudioSource source)
    {
        int old = FindMain(source);
        if (old >= 0) _voices[old].Fading = true;
        var clip = source.Clip;
        if (clip is null || clip.Samples.Length == 0) return;
        ref var v = ref Allocate();
        v.Source = source;
        v.Clip = clip;
        v.Position = Math.Clamp(source.Time, 0f, clip.Length) * (double)clip.SampleRate;
        v.VolumeScale = 1f;
        v.IsMain = true;
        v.Paused = source.IsPaused;
    }

    public void Stop(AudioSource source)
    {
        int i = FindMain(source);
        if (i >= 0) _voices[i].Fading = true;
    }

    public void Pause(AudioSource source, bool paused)
    {
        int i = FindMain(source);
        if (i >= 0) _voices[i].Paused = paused;
    }

    public void OneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (clip.Samples.Length == 0) return;
        ref var v = ref Allocate();
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.VolumeScale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f;
        v.IsMain = false;
    }

    // ---- mixing ----

    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames (left, right, left, right...) at <see cref="SampleRate"/>,
    /// replacing what the buffer held, and moves every sound on by that much. While the game's audio is
    /// paused the output fades to silence and no sound moves on.
    /// </summary>
    public void Render(Span<float> stereo, AudioSystem audio)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;

        float masterTarget = audio.Paused ? 0f : audio.ListenerVolume;
        if (_master < 0f) _master = masterTarget;
        int mixFrames = frames;
        if (audio.Paused)
        {
            if (_master <= 0f) return;
            // The pause fades the sound out; once silent, nothing moves on until it ends.
            mixFrames = Math.Min(frames, FadeFrames);
        }

        var listener = audio.Listener;
        bool hasListener = listener is not null;
        Vector3 listenerPos = hasListener ? listener!.Owner.Position : Vector3.Zero;
        Vector3 listenerRight = hasListener ? listener!.Owner.Right : Vector3.UnitX;

        int i = 0;
        while (i < _count)
        {
            ref var v = ref _voices[i];
            if (MixVoice(ref v, stereo, mixFrames, hasListener, listenerPos, listenerRight)) i++;
            else RemoveAt(i);
        }

        ApplyMaster(stereo, mixFrames, masterTarget);
    }

    // False when the voice has ended and should be freed.
    private bool MixVoice(ref Voice v, Span<float> stereo, int frames, bool hasListener, Vector3 listenerPos, Vector3 listenerRight)
    {
        var src = v.Source;
        if (!v.Fading && !(src.Exists && src.IsActiveAndEnabled)) v.Fading = true;
        if (v.Paused && !v.Fading) return true;

        float targetLeft = 0f, targetRight = 0f;
        if (!v.Fading)
        {
            Gains(src, v.VolumeScale, hasListener, listenerPos, listenerRight, out targetLeft, out targetRight);
            v.Step = src.Pitch * v.Clip.SampleRate / SampleRate;
            v.Loop = v.IsMain && src.Loop;
        }
        if (!v.HasGains)
        {
            v.Left = targetLeft;
            v.Right = targetRight;
            v.HasGains = true;
        }

        var data = v.Clip.Samples;
        int len = data.Length;
        double pos = v.Position;
        double step = v.Step;
        bool loop = v.Loop;
        int ramp = Math.Min(frames, FadeFrames);
        // A fading sound is silent once its glide is over.
        int count = v.Fading ? ramp : frames;
        float left = v.Left, right = v.Right;
        float dl = (targetLeft - left) / ramp, dr = (targetRight - right) / ramp;
        bool ended = false;

        int k = 0;
        while (k < count)
        {
            // The bulk: frames whose two neighbouring samples both lie inside the clip, with no
            // end or wrap to watch for. One frame is left to the careful path against rounding.
            double inside = pos < len - 1 ? Math.Ceiling((len - 1 - pos) / step) - 1 : 0;
            int run = inside >= count - k ? count - k : (int)inside;
            if (run > 0)
            {
                int end = k + run;
                for (; k < end; k++)
                {
                    int a = (int)pos;
                    float s0 = data[a];
                    float s = s0 + (data[a + 1] - s0) * (float)(pos - a);
                    if (k < ramp)
                    {
                        left += dl;
                        right += dr;
                    }
                    stereo[2 * k] += s * left;
                    stereo[2 * k + 1] += s * right;
                    pos += step;
                }
                continue;
            }

            // The careful path: the last sample, the end of the clip, the wrap of a loop.
            if (pos >= len)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }
                pos -= len * Math.Floor(pos / len);
            }
            int i = Math.Min((int)pos, len - 1);
            float frac = (float)(pos - i);
            float first = data[i];
            float second = i + 1 < len ? data[i + 1] : loop ? data[0] : 0f;
            float sample = first + (second - first) * frac;
            if (k < ramp)
            {
                left += dl;
                right += dr;
            }
            stereo[2 * k] += sample * left;
            stereo[2 * k + 1] += sample * right;
            pos += step;
            k++;
        }

        v.Position = pos;
        v.Left = targetLeft;
        v.Right = targetRight;
        return !ended && !v.Fading;
    }

    private static void Gains(AudioSource src, float volumeScale, bool hasListener, Vector3 listenerPos, Vector3 listenerRight,
        out float left, out float right)
    {
        float gain = src.Volume * volumeScale;
        float blend = float.IsFinite(src.SpatialBlend) ? MathUtil.Clamp01(src.SpatialBlend) : 0f;
        float pan = 0f;
        if (blend > 0f && hasListener)
        {
            var offset = src.Owner.Position - listenerPos;
            float distance = offset.Length();
            gain *= 1f + (DistanceGain(distance, src.MinDistance, src.MaxDistance) - 1f) * blend;
            pan = Vector3.Dot(MathUtil.SafeNormalize(offset), listenerRight) * blend * PanDepth;
        }
        left = gain * (1f - MathF.Max(0f, pan));
        right = gain * (1f + MathF.Min(0f, pan));
    }

    /// <summary>
    /// The loudness of a 3D sound at a distance in metres: full within <paramref name="minDistance"/>,
    /// then falling as minDistance / distance (half as loud at twice the distance), no further past
    /// <paramref name="maxDistance"/>.
    /// </summary>
    public static float DistanceGain(float distance, float minDistance, float maxDistance)
    {
        float min = float.IsFinite(minDistance) ? MathF.Max(minDistance, 0.01f) : 1f;
        float max = float.IsFinite(maxDistance) ? MathF.Max(maxDistance, min) : min;
        if (!float.IsFinite(distance)) return min / max;
        return min / Math.Clamp(distance, min, max);
    }

    private void ApplyMaster(Span<float> stereo, int frames, float target)
    {
        float g = _master;
        int ramp = Math.Min(frames, FadeFrames);
        float dg = (target - g) / ramp;
        for (int k = 0; k < frames; k++)
        {
            if (k < ramp) g += dg;
            stereo[2 * k] = SoftClip(stereo[2 * k] * g);
            stereo[2 * k + 1] = SoftClip(stereo[2 * k + 1] * g);
        }
        _master = target;
    }

    private static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= SoftClipKnee) return x;
        float bent = SoftClipKnee + (1f - SoftClipKnee) * MathF.Tanh((a - SoftClipKnee) / (1f - SoftClipKnee));
        return x < 0f ? -bent : bent;
    }

    // ---- voices ----

    private int FindMain(AudioSource source)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (v.IsMain && !v.Fading && v.Source == source) return i;
        }
        return -1;
    }

    private ref Voice Allocate()
    {
        int slot;
        if (_count < _voices.Length)
        {
            slot = _count++;
        }
        else
        {
            slot = Victim();
            StolenVoices++;
        }
        ref var v = ref _voices[slot];
        v = default;
        v.Serial = ++_serial;
        return ref v;
    }

    // A sound already fading goes first, then the oldest one-shot, then the oldest of all.
    private int Victim()
    {
        int oldest = 0, oldestShot = -1;
        for (int i = 0; i < _count; i++)
        {
            ref var v = ref _voices[i];
            if (v.Fading) return i;
            if (v.Serial < _voices[oldest].Serial) oldest = i;
            if (!v.IsMain && (oldestShot < 0 || v.Serial < _voices[oldestShot].Serial)) oldestShot = i;
        }
        return oldestShot >= 0 ? oldestShot : oldest;
    }

    private void RemoveAt(int i)
    {
        _count--;
        if (i != _count) _voices[i] = _voices[_count];
        _voices[_count] = default;
    }
}
