/*
 * Builds single notes, drum hits and animal calls as sample arrays at the rate the caller passes
 * in. The common path is to add oscillators or noise to a fresh buffer, filter it, shape it with
 * an envelope and scale it by the amplitude. Buffers are often longer than the length asked for,
 * to leave room for the release, so a caller placing notes must allow for the tail. Methods that
 * take a generator by ref advance the caller's sequence, so the order of calls affects how later
 * notes sound.
 */
using Savanna.Runtime.Audio.Synthesis;
using static Savanna.Scenes.Sounds.SoundKit;

namespace Savanna.Scenes.Sounds;

/// <summary>
/// The instruments of the music and jingles. Each returns one note as its own buffer, to be placed in
/// a clip (or round a loop) by the caller.
/// </summary>
internal static class Instruments
{
    /// <summary>A thumb piano: a round tone, a quick metallic overtone and the tick of the thumb.</summary>
    public static float[] Kalimba(int rate, float hz, float amplitude, ref SynthRandom rng)
    {
        var note = Buffer(1.6f, rate);
        var part = new float[note.Length];
        Oscillator.Add(part, Waveform.Sine, hz, rate, 1f);
        Oscillator.Add(part, Waveform.Sine, hz * 2f, rate, 0.12f);
        Envelope.ApplyExponential(part, rate, 0.42f, 0.002f);
        Mix.Add(note, part, amplitude);
        // The oscillator adds to the buffer, so the body tone must be wiped before the overtone
        // gets its own, much shorter envelope.
        Array.Clear(part);
        // Tones above half the sample rate fold back as false pitches, so the overtone is dropped
        // from 0.45 of the rate. At 44100 Hz that silences it for notes above about 3360 Hz. The
        // skipped branch also draws no random phase, which shifts the draws that follow.
        if (hz * 5.9f < rate * 0.45f)
        {
            Oscillator.Add(part, Waveform.Sine, hz * 5.9f, rate, 1f, rng.NextFloat());
            Envelope.ApplyExponential(part, rate, 0.035f, 0.0005f);
            Mix.Add(note, part, amplitude * 0.3f);
        }
        Burst(note, rate, ref rng, 0f, FilterKind.BandPass, MathF.Min(hz * 4f, rate * 0.4f), 1.2f, 0.0002f, 0.003f, amplitude * 0.35f);
        // An exponential never quite reaches zero, so the end is faded to avoid a click where the
        // buffer stops.
        Envelope.FadeOut(note, rate, 0.05f);
        return note;
    }

    /// <summary>A bright bell-like pluck for the jingles.</summary>
    public static float[] Bell(int rate, float hz, float decay, float amplitude, float maxSeconds = 3f)
    {
        // Six decays long, up to the cap: a decay of 0.3 gives 1.8 s, while 0.8 would give 4.8 s
        // and is cut to 3 s by default.
        var note = Buffer(MathF.Min(decay * 6f, maxSeconds), rate);
        ReadOnlySpan<float> harmonics = stackalloc float[] { 1f, 2f, 3f, 4.2f };
        ReadOnlySpan<float> levels = stackalloc float[] { 1f, 0.35f, 0.15f, 0.08f };
        var part = new float[note.Length];
        for (int i = 0; i < harmonics.Length; i++)
        {
            // Partials too close to half the sample rate are left out, as they would alias.
            if (hz * harmonics[i] >= rate * 0.45f) continue;
            Array.Clear(part);
            Oscillator.Add(part, Waveform.Sine, hz * harmonics[i], rate, levels[i]);
            // Higher partials die sooner, so the strike is bright and the tail mellow: a decay of
            // 0.6 becomes 0.6, 0.3, 0.2 and 0.15. This is why each partial is shaped alone before
            // mixing.
            Envelope.ApplyExponential(part, rate, decay / (1f + i), 0.003f);
            Mix.Add(note, part, amplitude);
        }
        Envelope.FadeOut(note, rate, 0.05f);
        return note;
    }

    /// <summary>A soft brass-like note (for the sad jingle): a buzzing tone whose filter opens and closes.</summary>
    public static float[] Horn(int rate, float hz, float length, float amplitude, float vibrato)
    {
        var note = Buffer(length + 0.25f, rate);
        var freqs = new float[note.Length];
        for (int n = 0; n < freqs.Length; n++)
        {
            float t = n / (float)rate;
            // Vibrato is a fraction of the pitch. It is absent for the first 0.15 s and full from
            // 0.65 s; 0.01 on a 440 Hz note then swings it by 4.4 Hz either way.
            float depth = vibrato * Ramp(t, 0.15f, 0.5f);
            freqs[n] = hz * (1f + depth * MathF.Sin(2f * MathF.PI * 5.2f * t));
        }
        Oscillator.Add(note, Waveform.Saw, freqs, rate, 0.7f);
        Oscillator.Add(note, Waveform.Square, freqs, rate, 0.3f);
        var wah = BiquadFilter.LowPass(400f, rate, 1.4f);
        // The last two points follow the note's length, so the filter closes as the 0.2 s release
        // ends. For a length of 1 they fall at 0.7 and 1.2 s.
        wah.ProcessSweep(note, new Curve(CurveShape.Exponential, (0f, 350f), (0.08f, 1500f), (length * 0.6f + 0.1f, 900f), (length + 0.2f, 300f)));
        Envelope.ApplyAdsr(note, rate, 0.03f, 0.12f, 0.75f, 0.2f, length);
        Mix.Scale(note, amplitude);
        return note;
    }

    /// <summary>A warm held chord tone: three slightly detuned saws under a low-pass, slow to rise and fall.</summary>
    public static float[] Pad(int rate, float hz, float length, float amplitude, ref SynthRandom rng)
    {
        // Used for both the buffer and the envelope, so the fade ends where the buffer does;
        // change them together.
        float release = 0.8f;
        var note = Buffer(length + release, rate);
        for (int i = -1; i <= 1; i++)
        {
            // At 220 Hz the saws lie about 0.77 Hz apart, which gives a slow beating. Random
            // phases keep them from starting in step, and three levels of 0.33 sum to just under
            // 1.
            Oscillator.Add(note, Waveform.Saw, hz * (1f + 0.0035f * i), rate, 0.33f, rng.NextFloat());
        }
        // The cutoff follows the pitch up to 400 Hz, where the 1400 Hz cap takes over and keeps
        // higher notes soft.
        var warm = BiquadFilter.LowPass(MathF.Min(hz * 3.5f, 1400f), rate, 0.6f);
        warm.Process(note);
        Envelope.ApplyAdsr(note, rate, 0.5f, 0.6f, 0.8f, release, length);
        Mix.Scale(note, amplitude);
        return note;
    }

    /// <summary>A round plucked bass.</summary>
    public static float[] Bass(int rate, float hz, float length, float amplitude)
    {
        var note = Buffer(length + 0.2f, rate);
        Oscillator.Add(note, Waveform.Sine, hz, rate, 0.85f);
        Oscillator.Add(note, Waveform.Triangle, hz * 2f, rate, 0.15f);
        Envelope.ApplyAdsr(note, rate, 0.008f, 0.25f, 0.55f, 0.18f, length);
        Mix.Scale(note, amplitude);
        return note;
    }

    /// <summary>The deep open stroke of a hand drum.</summary>
    public static float[] DrumLow(int rate, float amplitude, ref SynthRandom rng)
    {
        var hit = Buffer(0.6f, rate);
        Thump(hit, rate, 0f, 135f, 78f, 0.05f, 0.11f, 1f, 0.002f);
        Burst(hit, rate, ref rng, 0f, FilterKind.LowPass, 500f, 0.8f, 0.001f, 0.02f, 0.8f);
        // Scaling comes last, so the amplitude changes loudness without upsetting the balance of
        // thump and noise.
        Mix.Scale(hit, amplitude);
        return hit;
    }

    /// <summary>The slapped edge of a hand drum.</summary>
    public static float[] DrumSlap(int rate, float amplitude, ref SynthRandom rng)
    {
        var hit = Buffer(0.35f, rate);
        Thump(hit, rate, 0f, 360f, 300f, 0.02f, 0.035f, 0.6f, 0.001f);
        Burst(hit, rate, ref rng, 0f, FilterKind.BandPass, 1600f, 1.1f, 0.0005f, 0.025f, 1.6f);
        Mix.Scale(hit, amplitude);
        return hit;
    }

    /// <summary>One shake of a seed shaker.</summary>
    public static float[] Shaker(int rate, float amplitude, ref SynthRandom rng)
    {
        var hit = Buffer(0.12f, rate);
        Noise.AddWhite(hit, ref rng, 1f);
        // The cutoff gives way to 0.3 of the rate below 20000 Hz, which keeps it under half the
        // rate.
        var bright = BiquadFilter.HighPass(MathF.Min(6000f, rate * 0.3f), rate);
        bright.Process(hit);
        // With no sustain the hit is silent after attack and decay, 0.062 s in, well before the
        // buffer ends.
        Envelope.ApplyAdsr(hit, rate, 0.012f, 0.05f, 0f, 0f, 0.12f);
        Mix.Scale(hit, amplitude);
        return hit;
    }

    /// <summary>A distant songbird's phrase: a few quick whistled chirps, each sliding in pitch.</summary>
    public static float[] BirdPhrase(int rate, float baseHz, int chirps, float amplitude, ref SynthRandom rng)
    {
        float gap = rng.Range(0.09f, 0.16f);
        // Allows for the longest chirp, 0.09 s, in every slot, so the last one ends inside the
        // buffer whatever lengths are drawn.
        var phrase = Buffer(chirps * (gap + 0.09f) + 0.2f, rate);
        for (int c = 0; c < chirps; c++)
        {
            float len = rng.Range(0.05f, 0.09f);
            float from = baseHz * rng.Range(0.85f, 1.15f);
            // A factor below 1 makes the chirp fall and one above 1 makes it rise.
            float to = from * rng.Range(0.7f, 1.45f);
            var chirp = Buffer(len, rate);
            var freqs = new float[chirp.Length];
            Curve.Sweep(from, to, len).Fill(freqs, rate);
            for (int n = 0; n < freqs.Length; n++) freqs[n] *= 1f + 0.04f * MathF.Sin(2f * MathF.PI * 38f * n / rate);
            Oscillator.Add(chirp, Waveform.Sine, freqs, rate, 1f);
            Envelope.Apply(chirp, rate, new Curve(CurveShape.Linear, (0f, 0f), (len * 0.25f, 1f), (len * 0.6f, 0.7f), (len, 0f)));
            Mix.Add(phrase, chirp, amplitude * rng.Range(0.6f, 1f), At(c * (gap + len), rate));
        }
        return phrase;
    }

    /// <summary>A dove's low two-note coo.</summary>
    public static float[] Coo(int rate, float amplitude)
    {
        var call = Buffer(1.1f, rate);
        ReadOnlySpan<float> starts = stackalloc float[] { 0f, 0.42f };
        ReadOnlySpan<float> pitches = stackalloc float[] { 560f, 500f };
        for (int i = 0; i < 2; i++)
        {
            // The notes last 0.32 and 0.47 s, so the first ends 0.1 s before the second starts at
            // 0.42 s, and the second ends at 0.89 s, inside the 1.1 s buffer.
            float len = 0.32f + 0.15f * i;
            var note = Buffer(len, rate);
            Oscillator.Add(note, Waveform.Sine, Curve.Sweep(pitches[i] * 0.94f, pitches[i], len * 0.4f), rate, 1f);
            // 1.88 is twice 0.94, so the overtone stays an exact octave above the note throughout
            // the glide.
            Oscillator.Add(note, Waveform.Sine, Curve.Sweep(pitches[i] * 1.88f, pitches[i] * 2f, len * 0.4f), rate, 0.08f);
            Envelope.Apply(note, rate, new Curve(CurveShape.Linear, (0f, 0f), (0.06f, 1f), (len * 0.7f, 0.8f), (len, 0f)));
            Mix.Add(call, note, amplitude, At(starts[i], rate));
        }
        return call;
    }

    /// <summary>One cicada's call: a buzzing hiss that swells and dies away.</summary>
    public static float[] Cicada(int rate, float length, float pulseHz, float amplitude, ref SynthRandom rng)
    {
        var call = Buffer(length, rate);
        Noise.AddWhite(call, ref rng, 1f);
        var band = BiquadFilter.BandPass(MathF.Min(5200f, rate * 0.35f), 5f, rate);
        band.Process(call);
        float phase = rng.NextFloat();
        for (int n = 0; n < call.Length; n++)
        {
            float t = n / (float)rate;
            phase += pulseHz / rate;
            float s = MathF.Sin(MathF.PI * phase);
            // The even power makes both halves of the sine positive, giving one pulse per whole
            // step of phase, so pulseHz is pulses per second. It also narrows them: a sine of
            // 0.707 becomes 0.25.
            float pulse = s * s * s * s;
            // Rises over the first 30 percent and falls over the last 35 percent: a 10 s call is
            // full from 3 to 6.5 s.
            float swell = Ramp(t, 0f, length * 0.3f) * Ramp(length - t, 0f, length * 0.35f);
            call[n] *= pulse * swell * amplitude * 3f;
        }
        return call;
    }

    /// <summary>A cricket's chirp: three quick pulses of a pure high tone.</summary>
    public static float[] Cricket(int rate, float hz, float amplitude)
    {
        var chirp = Buffer(0.12f, rate);
        for (int p = 0; p < 3; p++)
        {
            var pulse = Buffer(0.016f, rate);
            Oscillator.Add(pulse, Waveform.Sine, hz, rate, 1f);
            // Starting and ending at zero keeps the short pulses free of clicks.
            Envelope.Apply(pulse, rate, new Curve(CurveShape.Linear, (0f, 0f), (0.003f, 1f), (0.012f, 0.6f), (0.016f, 0f)));
            // Pulses of 16 ms start every 32 ms, so the gaps equal the pulses and the last ends at
            // 0.08 s.
            Mix.Add(chirp, pulse, amplitude, At(0.032f * p, rate));
        }
        return chirp;
    }

    // 0 before `from`, rising linearly to 1 over `over` seconds, then 1.
    private static float Ramp(float t, float from, float over) => over <= 0f ? (t >= from ? 1f : 0f) : Math.Clamp((t - from) / over, 0f, 1f);
}
