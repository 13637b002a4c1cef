namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>A gentle first-order filter (−6 dB per octave past the cutoff): cheap smoothing and thinning.</summary>
public struct OnePoleFilter : IAudioProcessor
{
    private readonly float _a;
    private readonly bool _highPass;
    private float _low;

    private OnePoleFilter(float cutoff, int sampleRate, bool highPass)
    {
        cutoff = Math.Clamp(cutoff, 1f, sampleRate * 0.49f);
        _a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        _highPass = highPass;
        _low = 0f;
    }

    /// <summary>Passes what lies below <paramref name="cutoff"/> hertz.</summary>
    public static OnePoleFilter LowPass(float cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: false);

    /// <summary>Passes what lies above <paramref name="cutoff"/> hertz.</summary>
    public static OnePoleFilter HighPass(float cutoff, int sampleRate) => new(cutoff, sampleRate, highPass: true);

    /// <summary>Filters one sample.</summary>
    public float Next(float x)
    {
        _low += _a * (x - _low);
        return _highPass ? x - _low : _low;
    }

    public void Process(Span<float> samples)
    {
        for (int n = 0; n < samples.Length; n++) samples[n] = Next(samples[n]);
    }
}
