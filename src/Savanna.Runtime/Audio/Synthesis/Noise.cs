namespace Savanna.Runtime.Audio.Synthesis;

/// <summary>
/// Noise added into a buffer: white (flat), pink (−3 dB per octave: wind, surf) and brown (−6 dB per
/// octave: rumble). Pink and brown come out at about the same loudness as white of the same amplitude.
/// </summary>
public static class Noise
{
    public static void AddWhite(Span<float> destination, ref SynthRandom random, float amplitude = 1f)
    {
        for (int n = 0; n < destination.Length; n++) destination[n] += amplitude * random.NextSigned();
    }

    public static void AddPink(Span<float> destination, ref SynthRandom random, float amplitude = 1f)
    {
        var pinking = new PinkingFilter();
        for (int n = 0; n < destination.Length; n++) destination[n] += amplitude * pinking.Next(random.NextSigned());
    }

    public static void AddBrown(Span<float> destination, ref SynthRandom random, float amplitude = 1f)
    {
        // A leaky integral of white noise; the leak keeps it from wandering off centre.
        float y = 0f;
        float gain = amplitude * 3.5f;
        for (int n = 0; n < destination.Length; n++)
        {
            y = 0.995f * y + 0.02f * random.NextSigned();
            destination[n] += gain * y;
        }
    }
}
