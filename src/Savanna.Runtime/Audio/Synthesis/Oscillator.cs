namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>The basic wave shapes.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>
/// Oscillators that add a wave into a buffer, at a fixed frequency or following a per-sample frequency
/// (a pitch sweep). Square and saw are band-limited at their edges so high notes don't alias into hiss.
/// Each returns the phase (0..1) it ended on, so a wave can continue in another buffer.
/// </summary>
public static class Oscillator
{
    /// <summary>Adds a wave of a fixed frequency in hertz.</summary>
    public static float Add(Span<float> destination, Waveform shape, float frequency, int sampleRate,
        float amplitude = 1f, float phase = 0f, float pulseWidth = 0.5f)
    {
        float dt = frequency / sampleRate;
        phase -= MathF.Floor(phase);
        switch (shape)
        {
            case Waveform.Sine:
                return AddSine(destination, dt, amplitude, phase);
            case Waveform.Saw:
                return AddSaw(destination, dt, amplitude, phase);
            default:
                for (int n = 0; n < destination.Length; n++)
                {
                    destination[n] += amplitude * Sample(shape, phase, dt, pulseWidth);
                    phase = Advance(phase, dt);
                }
                return phase;
        }
    }

    /// <summary>Adds a wave whose frequency in hertz is given for every sample (see <see cref="Curve.Fill"/>).</summary>
    public static float Add(Span<float> destination, Waveform shape, ReadOnlySpan<float> frequencies, int sampleRate,
        float amplitude = 1f, float phase = 0f, float pulseWidth = 0.5f)
    {
        int count = Math.Min(destination.Length, frequencies.Length);
        float inv = 1f / sampleRate;
        phase -= MathF.Floor(phase);
        for (int n = 0; n < count; n++)
        {
            float dt = frequencies[n] * inv;
            destination[n] += amplitude * Sample(shape, phase, dt, pulseWidth);
            phase = Advance(phase, dt);
        }
        return phase;
    }

    /// <summary>Adds a wave that follows a frequency curve over time.</summary>
    public static float Add(Span<float> destination, Waveform shape, Curve frequency, int sampleRate,
        float amplitude = 1f, float phase = 0f, float pulseWidth = 0.5f)
    {
        var freqs = new float[destination.Length];
        frequency.Fill(freqs, sampleRate);
        return Add(destination, shape, freqs, sampleRate, amplitude, phase, pulseWidth);
    }

    private static float Advance(float phase, float dt)
    {
        phase += dt;
        if (phase >= 1f || phase < 0f) phase -= MathF.Floor(phase);
        return phase;
    }

    // The saw on its own: pads stack many of them.
    private static float AddSaw(Span<float> destination, float dt, float amplitude, float phase)
    {
        float step = MathF.Abs(dt);
        float inv = step > 0f ? 1f / step : 0f;
        for (int n = 0; n < destination.Length; n++)
        {
            float t = phase;
            float v = 2f * t - 1f;
            if (t < step)
            {
                float x = t * inv;
                v -= x + x - x * x - 1f;
            }
            else if (t > 1f - step)
            {
                float x = (t - 1f) * inv;
                v -= x * x + x + x + 1f;
            }
            destination[n] += amplitude * v;
            phase = Advance(phase, dt);
        }
        return phase;
    }

    // A steady sine by rotating a phasor: two multiplies a sample instead of a sine, drift-free in double.
    private static float AddSine(Span<float> destination, float dt, float amplitude, float phase)
    {
        double w = 2.0 * Math.PI * dt;
        double cosW = Math.Cos(w), sinW = Math.Sin(w);
        double re = Math.Cos(2.0 * Math.PI * phase), im = Math.Sin(2.0 * Math.PI * phase);
        for (int n = 0; n < destination.Length; n++)
        {
            destination[n] += amplitude * (float)im;
            double r = re * cosW - im * sinW;
            im = re * sinW + im * cosW;
            re = r;
            // Keep the phasor on the unit circle against rounding.
            if ((n & 1023) == 1023)
            {
                double len = Math.Sqrt(re * re + im * im);
                re /= len;
                im /= len;
            }
        }
        double end = phase + (double)dt * destination.Length;
        return (float)(end - Math.Floor(end));
    }

    /// <summary>One sample of a wave at a phase 0..1 advancing <paramref name="dt"/> cycles per sample.</summary>
    public static float Sample(Waveform shape, float phase, float dt, float pulseWidth = 0.5f)
    {
        dt = MathF.Abs(dt);
        switch (shape)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Saw:
                return 2f * phase - 1f - PolyBlep(phase, dt);
            case Waveform.Square:
            {
                float pw = Math.Clamp(pulseWidth, 0.01f, 0.99f);
                float v = phase < pw ? 1f : -1f;
                v += PolyBlep(phase, dt);
                float shifted = phase + 1f - pw;
                v -= PolyBlep(shifted - MathF.Floor(shifted), dt);
                return v;
            }
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            default:
                return 0f;
        }
    }

    // Smooths the jump of a naive edge over one sample either side.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
