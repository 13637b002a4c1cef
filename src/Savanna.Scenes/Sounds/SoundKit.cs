using Savanna.Runtime.Audio;
using Savanna.Runtime.Audio.Synthesis;

namespace Savanna.Scenes.Sounds;

/// <summary>The building blocks the bank's recipes share: thumps, bursts, rings, notes and the finishing touches.</summary>
internal static class SoundKit
{
    /// <summary>Rate of short effects: their cracks and rings reach high.</summary>
    public const int EffectRate = 44100;

    /// <summary>Rate of the long loops: half the memory, and wind, drums and soft notes lose nothing.</summary>
    public const int LoopRate = 22050;

    public static float[] Buffer(float seconds, int rate) => new float[(int)MathF.Round(seconds * rate)];

    public static int At(float seconds, int rate) => (int)MathF.Round(seconds * rate);

    /// <summary>Frequency in hertz of a note number (69 is the A at 440 Hz, 60 middle C).</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// The buffer of a sound that starts <paramref name="at"/> seconds into <paramref name="dst"/> and lasts
    /// <paramref name="seconds"/>, cut where <paramref name="dst"/> ends; null when it would start past the end.
    /// </summary>
    private static float[]? Part(Span<float> dst, int rate, float at, float seconds, out int start)
    {
        start = At(at, rate);
        return start >= dst.Length ? null : new float[Math.Min(dst.Length - start, At(seconds, rate) + 1)];
    }

    /// <summary>A sine that drops in pitch as it fades: the body of every thud, boom and drum.</summary>
    public static void Thump(Span<float> dst, int rate, float at, float fromHz, float toHz, float sweep, float decay, float amplitude, float attack = 0.0005f)
    {
        if (Part(dst, rate, at, decay * 7f + attack, out int start) is not { } part) return;
        Oscillator.Add(part, Waveform.Sine, Curve.Sweep(fromHz, toHz, sweep), rate, amplitude);
        Envelope.ApplyExponential(part, rate, decay, attack);
        Mix.Add(dst, part, 1f, start);
    }

    /// <summary>A burst of filtered white noise with a quick rise and an exponential fall.</summary>
    public static void Burst(Span<float> dst, int rate, ref SynthRandom random, float at, FilterKind kind, float hz, float q,
        float attack, float decay, float amplitude)
        => NoiseBurst(dst, rate, ref random, at, new BiquadFilter(kind, hz, q, rate), null, attack, decay, amplitude);

    /// <summary>A noise burst whose filter sweeps as it fades, like a blast opening out and dulling.</summary>
    public static void SweptBurst(Span<float> dst, int rate, ref SynthRandom random, float at, FilterKind kind, Curve hz, float q,
        float attack, float decay, float amplitude)
        => NoiseBurst(dst, rate, ref random, at, new BiquadFilter(kind, hz.Evaluate(0f), q, rate), hz, attack, decay, amplitude);

    private static void NoiseBurst(Span<float> dst, int rate, ref SynthRandom random, float at, BiquadFilter filter, Curve? sweep,
        float attack, float decay, float amplitude)
    {
        if (Part(dst, rate, at, decay * 7f + attack, out int start) is not { } part) return;
        Noise.AddWhite(part, ref random, amplitude);
        if (sweep is null) filter.Process(part);
        else filter.ProcessSweep(part, sweep);
        Envelope.ApplyExponential(part, rate, decay, attack);
        Mix.Add(dst, part, 1f, start);
    }

    /// <summary>Struck metal: a few inharmonic partials, each ringing down on its own, higher ones sooner.</summary>
    public static void Ring(Span<float> dst, int rate, float at, float baseHz, ReadOnlySpan<float> ratios, float decay, float amplitude, ref SynthRandom random)
    {
        if (Part(dst, rate, at, decay * 7f, out int start) is not { } part) return;
        var partial = new float[part.Length];
        for (int i = 0; i < ratios.Length; i++)
        {
            float hz = baseHz * ratios[i];
            if (hz >= rate * 0.45f) continue;
            Array.Clear(partial);
            float level = amplitude * random.Range(0.5f, 1f) / (1f + 0.4f * i);
            Oscillator.Add(partial, Waveform.Sine, hz, rate, level, random.NextFloat());
            Envelope.ApplyExponential(partial, rate, decay / (1f + 0.5f * i), 0.0002f);
            Mix.Add(part, partial);
        }
        Mix.Add(dst, part, 1f, start);
    }

    /// <summary>A small mechanical click: a sharp tick of band-passed noise and a faint metallic ring.</summary>
    public static void Click(Span<float> dst, int rate, ref SynthRandom random, float at, float hz, float amplitude)
    {
        Burst(dst, rate, ref random, at, FilterKind.BandPass, hz, 1.5f, 0.0001f, 0.0015f, amplitude * 2.5f);
        Ring(dst, rate, at, hz * 0.8f, stackalloc float[] { 1f, 1.47f, 2.09f, 2.76f }, 0.012f, amplitude * 0.35f, ref random);
    }

    /// <summary>Metal sliding on metal: band-passed noise that swells and fades, with a grainy flutter.</summary>
    public static void Slide(Span<float> dst, int rate, ref SynthRandom random, float from, float to, float hz, float amplitude)
    {
        int start = At(from, rate);
        int length = Math.Min(dst.Length - start, At(to - from, rate));
        if (length <= 0) return;
        var part = new float[length];
        Noise.AddWhite(part, ref random, amplitude);
        var band = BiquadFilter.BandPass(hz, 2.5f, rate);
        band.Process(part);
        // Grain: the surfaces catch and let go many times a second.
        var grain = new float[length];
        Noise.AddWhite(grain, ref random, 1f);
        var smooth = OnePoleFilter.LowPass(90f, rate);
        smooth.Process(grain);
        for (int n = 0; n < length; n++)
        {
            float u = n / (float)length;
            float hump = MathF.Sin(MathF.PI * u);
            part[n] *= hump * hump * (0.55f + 4f * MathF.Abs(grain[n]));
        }
        Mix.Add(dst, part, 1f, start);
    }

    /// <summary>
    /// The finishing steps of every effect: rumble under 25 Hz taken out, a short fade so the cut end never
    /// clicks, scaled to the designed peak, and checked for anything non-finite.
    /// </summary>
    public static AudioClip Finish(string name, float[] data, int rate, float peak, float fadeOut = 0.02f)
    {
        var highPass = BiquadFilter.HighPass(25f, rate);
        highPass.Process(data);
        Envelope.FadeOut(data, rate, fadeOut);
        Mix.Normalize(data, peak);
        return Checked(name, data, rate);
    }

    /// <summary>The finishing steps of a loop: no fade (its end runs into its start), scaled, checked.</summary>
    public static AudioClip FinishLoop(string name, float[] data, int rate, float peak)
    {
        Mix.RemoveDc(data);
        Mix.Normalize(data, peak);
        return Checked(name, data, rate);
    }

    private static AudioClip Checked(string name, float[] data, int rate)
    {
        for (int n = 0; n < data.Length; n++)
        {
            if (!float.IsFinite(data[n])) throw new InvalidOperationException($"sound '{name}' came out with a non-finite sample at {n}");
        }
        return new AudioClip(name, data, rate);
    }
}
