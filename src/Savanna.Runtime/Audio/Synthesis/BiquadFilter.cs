namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>What a <see cref="BiquadFilter"/> lets through.</summary>
public enum FilterKind
{
    LowPass,
    HighPass,

    /// <summary>A band around the centre frequency, with a gain of one at its peak; Q sets the narrowness.</summary>
    BandPass,
}

/// <summary>
/// A second-order (−12 dB per octave) filter from the well-known audio cookbook formulas. Its cutoff
/// may sweep over time (<see cref="ProcessSweep(Span{float}, ReadOnlySpan{float})"/>, or along a <see cref="Curve"/>), which is how formants move and wind gusts whistle.
/// </summary>
public struct BiquadFilter : IAudioProcessor
{
    // Coefficients are recomputed this often during a sweep; finer costs more and sounds the same.
    private const int SweepStride = 16;

    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public BiquadFilter(FilterKind kind, float frequency, float q, int sampleRate)
    {
        Kind = kind;
        Q = q;
        SampleRate = sampleRate;
        _b0 = _b1 = _b2 = _a1 = _a2 = 0;
        _z1 = _z2 = 0;
        SetFrequency(frequency);
    }

    public static BiquadFilter LowPass(float frequency, int sampleRate, float q = 0.7071f) => new(FilterKind.LowPass, frequency, q, sampleRate);

    public static BiquadFilter HighPass(float frequency, int sampleRate, float q = 0.7071f) => new(FilterKind.HighPass, frequency, q, sampleRate);

    public static BiquadFilter BandPass(float frequency, float q, int sampleRate) => new(FilterKind.BandPass, frequency, q, sampleRate);

    public FilterKind Kind { get; }

    public float Q { get; }

    public int SampleRate { get; }

    /// <summary>Moves the cutoff (or centre) frequency in hertz, keeping the filter's memory.</summary>
    public void SetFrequency(float frequency)
    {
        double f = Math.Clamp(frequency, 5.0, SampleRate * 0.49);
        double q = Math.Max(Q, 0.05);
        double w0 = 2.0 * Math.PI * f / SampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2.0 * q);
        double a0 = 1.0 + alpha;
        double b0, b1, b2;
        switch (Kind)
        {
            case FilterKind.HighPass:
                b0 = (1.0 + cos) / 2.0;
                b1 = -(1.0 + cos);
                b2 = b0;
                break;
            case FilterKind.BandPass:
                b0 = alpha;
                b1 = 0.0;
                b2 = -alpha;
                break;
            default:
                b0 = (1.0 - cos) / 2.0;
                b1 = 1.0 - cos;
                b2 = b0;
                break;
        }
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2.0 * cos / a0;
        _a2 = (1.0 - alpha) / a0;
    }

    /// <summary>Filters one sample.</summary>
    public float Next(float x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    public void Process(Span<float> samples)
    {
        for (int n = 0; n < samples.Length; n++) samples[n] = Next(samples[n]);
    }

    /// <summary>Filters with a cutoff in hertz given for every sample.</summary>
    public void ProcessSweep(Span<float> samples, ReadOnlySpan<float> frequencies)
    {
        int count = Math.Min(samples.Length, frequencies.Length);
        for (int n = 0; n < count; n++)
        {
            if (n % SweepStride == 0) SetFrequency(frequencies[n]);
            samples[n] = Next(samples[n]);
        }
    }

    /// <summary>Filters with a cutoff that follows a curve over time.</summary>
    public void ProcessSweep(Span<float> samples, Curve frequency)
    {
        var freqs = new float[samples.Length];
        frequency.Fill(freqs, SampleRate);
        ProcessSweep(samples, freqs);
    }
}
