namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>Putting buffers together and measuring them.</summary>
public static class Mix
{
    /// <summary>Adds <paramref name="source"/> × gain into <paramref name="destination"/> from sample <paramref name="offset"/>; what falls past the end is dropped.</summary>
    public static void Add(Span<float> destination, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        for (int n = 0; n < source.Length; n++)
        {
            int i = offset + n;
            if (i < 0) continue;
            if (i >= destination.Length) break;
            destination[i] += source[n] * gain;
        }
    }

    /// <summary>
    /// Adds into a loop: what falls past the end comes round to the start, so a note ringing over the
    /// loop point carries on seamlessly when the loop repeats.
    /// </summary>
    public static void AddWrapped(Span<float> loop, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        int len = loop.Length;
        if (len == 0) return;
        int i = ((offset % len) + len) % len;
        for (int n = 0; n < source.Length; n++)
        {
            loop[i] += source[n] * gain;
            if (++i == len) i = 0;
        }
    }

    public static void Scale(Span<float> samples, float gain)
    {
        for (int n = 0; n < samples.Length; n++) samples[n] *= gain;
    }

    /// <summary>Multiplies sample by sample (ring modulation, or applying a ready-made envelope).</summary>
    public static void Multiply(Span<float> destination, ReadOnlySpan<float> by)
    {
        int count = Math.Min(destination.Length, by.Length);
        for (int n = 0; n < count; n++) destination[n] *= by[n];
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>Root mean square: the loudness of the buffer as a whole.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak = 0.95f)
    {
        float p = Peak(samples);
        if (p <= 1e-9f || !float.IsFinite(p)) return;
        Scale(samples, peak / p);
    }

    /// <summary>Takes away any constant offset (it wastes headroom and thumps when a sound starts).</summary>
    public static void RemoveDc(Span<float> samples)
    {
        if (samples.Length == 0) return;
        double sum = 0;
        foreach (float s in samples) sum += s;
        float mean = (float)(sum / samples.Length);
        for (int n = 0; n < samples.Length; n++) samples[n] -= mean;
    }
}
