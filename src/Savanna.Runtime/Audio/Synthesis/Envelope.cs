namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>
/// Loudness shapes applied to a buffer in place (each sample multiplied by the envelope). Times are in
/// seconds from the start of the buffer.
/// </summary>
public static class Envelope
{
    // Curvature of the decay and release segments: steep at first, like a struck or plucked thing.
    private const float Bend = 4f;
    private static readonly float BendEnd = MathF.Exp(-Bend);

    /// <summary>
    /// Attack, decay, sustain, release: rises linearly to 1 over <paramref name="attack"/>, falls to
    /// <paramref name="sustain"/> over <paramref name="decay"/>, holds until the note is let go at
    /// <paramref name="gate"/>, then falls to 0 over <paramref name="release"/>; silent afterwards.
    /// A gate that comes before the end of the attack or decay releases from wherever the level is.
    /// </summary>
    public static void ApplyAdsr(Span<float> samples, int sampleRate, float attack, float decay, float sustain, float release, float gate)
    {
        sustain = Math.Clamp(sustain, 0f, 1f);
        attack = MathF.Max(attack, 0f);
        decay = MathF.Max(decay, 0f);
        int gateAt = Math.Clamp((int)MathF.Round(MathF.Max(gate, 0f) * sampleRate), 0, samples.Length);
        int attackEnd = Math.Min(gateAt, (int)MathF.Round(MathF.Max(attack, 0f) * sampleRate));
        int decayEnd = Math.Min(gateAt, (int)MathF.Round(MathF.Max(attack + decay, 0f) * sampleRate));
        float dt = 1f / sampleRate;

        for (int n = 0; n < attackEnd; n++) samples[n] *= n * dt / attack;
        BentSegment(samples[attackEnd..decayEnd], 1f, sustain, (int)MathF.Round(decay * sampleRate), attackEnd - (int)MathF.Round(attack * sampleRate));
        for (int n = decayEnd; n < gateAt; n++) samples[n] *= sustain;

        float releaseFrom = AdsrBeforeRelease(gateAt * dt, attack, decay, sustain);
        int releaseLength = (int)MathF.Round(MathF.Max(release, 0f) * sampleRate);
        int releaseEnd = Math.Min(samples.Length, gateAt + releaseLength);
        BentSegment(samples[gateAt..releaseEnd], releaseFrom, 0f, releaseLength, 0);
        samples[releaseEnd..].Clear();
    }

    // Multiplies by the bent fall from `from` to `to` that takes `length` samples, starting `skip` samples in.
    private static void BentSegment(Span<float> samples, float from, float to, int length, int skip)
    {
        if (samples.Length == 0) return;
        if (length <= 0)
        {
            Mix.Scale(samples, to);
            return;
        }
        // e^(−Bend·u) moves by a constant factor per sample, so no exponential is taken per sample.
        double step = Math.Exp(-Bend / (double)length);
        double e = Math.Exp(-Bend * (double)skip / length);
        double span = 1.0 - BendEnd;
        for (int n = 0; n < samples.Length; n++)
        {
            float shaped = (float)((e - BendEnd) / span);
            samples[n] *= to + (from - to) * shaped;
            e *= step;
        }
    }

    /// <summary>The ADSR level at a time while the note is held.</summary>
    public static float AdsrBeforeRelease(float t, float attack, float decay, float sustain)
    {
        if (t < attack) return attack <= 0f ? 1f : t / attack;
        if (t < attack + decay) return Bent(1f, sustain, (t - attack) / decay);
        return sustain;
    }

    /// <summary>
    /// A percussive shape: a linear rise over <paramref name="attack"/>, then an exponential fall that
    /// loses 1/e every <paramref name="decay"/> seconds (about −8.7 dB).
    /// </summary>
    public static void ApplyExponential(Span<float> samples, int sampleRate, float decay, float attack = 0f)
    {
        float dt = 1f / sampleRate;
        float k = decay > 0f ? MathF.Exp(-dt / decay) : 0f;
        float fall = 1f;
        for (int n = 0; n < samples.Length; n++)
        {
            float t = n * dt;
            if (attack > 0f && t < attack)
            {
                samples[n] *= t / attack;
                continue;
            }
            samples[n] *= fall;
            fall *= k;
        }
    }

    /// <summary>Multiplies by a curve of levels over time.</summary>
    public static void Apply(Span<float> samples, int sampleRate, Curve levels, float startSeconds = 0f)
    {
        var env = new float[samples.Length];
        levels.Fill(env, sampleRate, startSeconds);
        for (int n = 0; n < samples.Length; n++) samples[n] *= env[n];
    }

    /// <summary>A linear fade from silence over the first <paramref name="seconds"/>.</summary>
    public static void FadeIn(Span<float> samples, int sampleRate, float seconds)
    {
        int count = Math.Min(samples.Length, (int)(seconds * sampleRate));
        for (int n = 0; n < count; n++) samples[n] *= n / (float)count;
    }

    /// <summary>A linear fade to silence over the last <paramref name="seconds"/>, so a cut tail never clicks.</summary>
    public static void FadeOut(Span<float> samples, int sampleRate, float seconds)
    {
        int count = Math.Min(samples.Length, (int)(seconds * sampleRate));
        int start = samples.Length - count;
        for (int n = 0; n < count; n++) samples[start + n] *= 1f - (n + 1) / (float)count;
    }

    private static float Bent(float from, float to, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float shaped = (MathF.Exp(-Bend * u) - BendEnd) / (1f - BendEnd);
        return to + (from - to) * shaped;
    }
}
