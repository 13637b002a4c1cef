namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>Distortion: bends the wave's shape, adding harmonics, grit and weight.</summary>
public static class Shaper
{
    /// <summary>
    /// Soft saturation (a tanh curve): the higher <paramref name="drive"/>, the rounder and louder the
    /// body; full scale in stays full scale out, so it never clips by itself.
    /// </summary>
    public static void Saturate(Span<float> samples, float drive)
    {
        if (!(drive > 0f)) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int n = 0; n < samples.Length; n++) samples[n] = MathF.Tanh(drive * samples[n]) * norm;
    }

    /// <summary>
    /// Saturation that squashes one side of the wave more than the other, like an overdriven throat or
    /// speaker; adds even harmonics. <paramref name="bias"/> about 0.1 to 0.4.
    /// </summary>
    public static void SaturateAsymmetric(Span<float> samples, float drive, float bias)
    {
        if (!(drive > 0f)) return;
        float offset = MathF.Tanh(bias);
        float norm = 1f / MathF.Tanh(drive);
        for (int n = 0; n < samples.Length; n++) samples[n] = (MathF.Tanh(drive * samples[n] + bias) - offset) * norm;
    }

    /// <summary>Cuts everything beyond ±<paramref name="limit"/>.</summary>
    public static void HardClip(Span<float> samples, float limit = 1f)
    {
        limit = MathF.Abs(limit);
        for (int n = 0; n < samples.Length; n++) samples[n] = Math.Clamp(samples[n], -limit, limit);
    }
}
