using System.Numerics;
using Savanna.Runtime.Audio;

namespace Savanna.Runtime.Tests.Audio;

/// <summary>
/// A runtime whose sound goes to a mixer at 1000 frames a second, with a listener at the origin facing
/// +Z, so one clip sample is one output frame and levels read off directly.
/// </summary>
internal sealed class MixerFixture
{
    public const int Rate = 1000;

    public MixerFixture(int capacity = AudioMixer.DefaultCapacity)
    {
        Runtime = new GameRuntime(new RuntimeOptions { Seed = 7 });
        Mixer = new AudioMixer(Rate, capacity);
        Runtime.Audio.Device = Mixer;
        using (Runtime.Building())
        {
            ListenerObject = Runtime.CreateObject("Listener");
            ListenerObject.Add<AudioListener>();
        }
    }

    public GameRuntime Runtime { get; }

    public AudioMixer Mixer { get; }

    public SceneObject ListenerObject { get; }

    /// <summary>A clip holding the same value throughout.</summary>
    public static AudioClip Constant(float value, int samples, int rate = Rate)
    {
        var data = new float[samples];
        Array.Fill(data, value);
        return new AudioClip("constant", data, rate);
    }

    /// <summary>A clip rising evenly from 0 by <paramref name="perSample"/> each sample.</summary>
    public static AudioClip Ramp(int samples, float perSample, int rate = Rate)
    {
        var data = new float[samples];
        for (int i = 0; i < samples; i++) data[i] = i * perSample;
        return new AudioClip("ramp", data, rate);
    }

    public AudioSource Source(AudioClip? clip, Vector3 position = default, float spatialBlend = 0f, bool loop = false)
    {
        using (Runtime.Building())
        {
            var obj = Runtime.CreateObject("Source");
            obj.Position = position;
            var source = obj.Add<AudioSource>();
            source.Clip = clip;
            source.SpatialBlend = spatialBlend;
            source.Loop = loop;
            return source;
        }
    }

    /// <summary>Mixes <paramref name="frames"/> frames; returns the interleaved stereo.</summary>
    public float[] Render(int frames)
    {
        var stereo = new float[frames * 2];
        Mixer.Render(stereo, Runtime.Audio);
        return stereo;
    }

    public static float Left(float[] stereo, int frame) => stereo[2 * frame];

    public static float Right(float[] stereo, int frame) => stereo[2 * frame + 1];

    /// <summary>Frames of the left channel that are not silent.</summary>
    public static int SoundingFrames(float[] stereo)
    {
        int n = 0;
        for (int f = 0; f < stereo.Length / 2; f++) if (MathF.Abs(stereo[2 * f]) > 1e-6f) n++;
        return n;
    }
}
